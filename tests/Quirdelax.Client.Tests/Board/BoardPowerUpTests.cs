/*
 * Plays power-up purchases on a real board screen against a live server and compares what the
 * screen, the client's player and the server each say afterwards. A test opens a game with
 * OpenNewGame, or prepares its own and calls Open, which sets the shared screen field that the
 * other helpers read. Buy runs a purchase to its end, while Confirm only sends it, so that a test
 * can act while the request is under way. The network handler can hold or break that request, and
 * PlayRound carries the game over to the player's next turn.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Rules;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>The board screen's power-ups against the real server: bought, paid once, applied, and kept for as long as they last.</summary>
public sealed class BoardPowerUpTests : ClientTest, IClassFixture<LiveServer>
{
    /// <summary>
    /// Expected balances are worked out from this number, so it has to equal the coins of a freshly
    /// signed-in player.
    /// </summary>
    private const int StartingCoins = 50;

    /// <summary>
    /// xUnit shares this fixture among the tests of the class but builds a new test object, and so
    /// a new client and network handler, for each case. A broken or held request therefore does not
    /// carry over, while games and players on the server do.
    /// </summary>
    private readonly LiveServer server;
    private readonly LiveUi live;
    private readonly BreakableHandler network = new();
    private readonly RecordedEvents events = new();

    public BoardPowerUpTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
        // The handler has to be in place before the first request, otherwise a test could neither
        // hold, break nor count what the client sends.
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Open sets this anew each time, so a PowerUp or Board taken from it before a Reopen belongs
    /// to the previous screen.
    /// </summary>
    private GameController screen = null!;
    /// <summary>
    /// Only OpenNewGame sets this. A test that calls Open directly leaves it null and cannot use
    /// PlayRound.
    /// </summary>
    private ServerPlayer bo = null!;

    /// <summary>A new game against a new friend, with the signed-in player to move, on its board screen.</summary>
    private void OpenNewGame()
    {
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        // Bo acts on the server directly, so his turns reach this client only when it updates the
        // game.
        bo = ServerPlayer.Of(server, friend);
        Open(LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en")));
    }

    private void Open(Game game)
    {
        // The switch runs inside a frame, and half a second of UI time passes before Current is
        // read. The cast fails the test if the board screen is not the current one by then.
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        screen = (GameController)UIManager.Current;
    }

    /// <summary>Leaves for the home screen and opens the game again: a new board screen.</summary>
    private void Reopen()
    {
        // Taken before leaving because Open overwrites the field. It is the client's own copy of
        // the game, not a new fetch, so a recorded use must already be in what the client holds.
        var game = screen.ActiveGame;
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);
        Open(game);
    }

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a wrong set of power-ups fails
    /// here rather than later.
    /// </summary>
    private PowerUp PowerUp(string id) => screen.PowerUps.Single(p => p.powerUpId == id);

    /// <summary>
    /// The digit that opens the power-up: its position counted from one, so the third gives 3. An
    /// id that is not there gives 0, because FindIndex returns -1.
    /// </summary>
    private int Number(string id) => screen.PowerUps.ToList().FindIndex(p => p.powerUpId == id) + 1;

    /// <summary>
    /// One letter per group still to be filled, however many cells the group has, without the
    /// initial letters. ToList fixes the answer at this moment; after a letter is placed it has to
    /// be asked for again.
    /// </summary>
    private List<char> OpenGroups() =>
        screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct().Where(l => !screen.Board.InitialChars.Contains(l)).ToList();

    /// <summary>
    /// Any cell selects its whole group, so the first will do. Passing false keeps the turn limit
    /// in force: a new group is not selected once the turn's letters are used up. Selecting the
    /// selected cell again ends the selection.
    /// </summary>
    private void Select(char group) => live.Ui.InFrame(() => screen.Board.GetBoardCells(group)[0].Select(false));

    private void Place(char group, char key)
    {
        // The key goes to whatever group is selected, so the selection comes first. The same
        // letter for both arguments is a right answer, two different letters a wrong one.
        Select(group);
        live.Ui.InFrame(() => screen.ActiveKeyboard!.Keys[key].OnKeyPressed());
    }

    /// <summary>Its number key opens the confirmation, whose accept is pressed.</summary>
    private void Confirm(string id)
    {
        // Recorded before the key is typed, since typing may change the very state that explains a
        // missing confirmation.
        var before = $"enabled {PowerUp(id)._button.Enabled}, buying {PowerUp(id).Buying}, current {UIManager.Current?.GetType().Name}";
        live.Ui.Type(Number(id).ToString());
        Assert.True(Modals.Content is UsePowerUpModal, $"no confirmation: before the key {before}; after it enabled {PowerUp(id)._button.Enabled}, "
            + $"focus {live.Ui.Root.Focus?.GetType().Name}/{live.Ui.Root.Focus?.Name}, content {Modals.Content?.GetType().Name}, "
            + $"windows on {string.Join(",", live.Ui.Root.Children.Select(c => c.GetType().Name + ":" + c.Visible + ":" + c.Children.Count(w => w.Visible)))}");
        var modal = (UsePowerUpModal)Modals.Content!;
        Assert.Equal(id, modal.powerUpId);
        // Accepting only starts the purchase. Nothing here waits for the answer, which the tests
        // that hold the request rely on.
        live.Ui.InFrame(modal.Confirm);
    }

    private void Buy(string id)
    {
        Confirm(id);
        // Buying ends on a refusal as well as on success, so this proves only that an answer came;
        // callers check which one it was.
        Assert.True(live.Until(() => !PowerUp(id).Buying));
    }

    /// <summary>
    /// Each read is a new request, so this is the server's balance at that moment and independent
    /// of GameManager.Player.
    /// </summary>
    private int ServerCoins => LiveUi.Call(QuirdelaxAPI.GetCurrentPlayer).Coins;

    private Game ServerGame => LiveUi.Call(() => QuirdelaxAPI.GetGame(screen.ActiveGame.ID!));

    /// <summary>
    /// Evaluated anew on each use, against the board and keyboard of the current screen.
    /// </summary>
    private IEnumerable<Key> KeysNotOnBoard => screen.ActiveKeyboard!.Keys.Where(k => !screen.Board.RawBoard.Contains(k.Key)).Select(k => k.Value);

    /// <summary>Saves my turn with what is placed, closes the summary, lets Bo play his, and waits for my turn on the screen.</summary>
    private void PlayRound()
    {
        live.Ui.InFrame(screen.PerformSave);
        // The summary alone is not enough: the loading window must be gone too before the summary
        // is closed.
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null), LoadingModal.Current(Session)?.Message);
        live.Ui.InFrame(((FinishedTurn)Modals.Content!).Close);
        live.Ui.Advance(0.5);
        Assert.True(screen.Board.IsLocked);
        Assert.All(screen.PowerUps, p => Assert.False(p._button.Enabled)); // the opponent's turn
        bo.PlayTurn(screen.ActiveGame.ID!);
        // Bo's turn exists only on the server until this update. The board unlocking is the sign
        // that the client has taken it in.
        live.Ui.InFrame(() => GameManager.UpdateGame(screen.ActiveGame.ID!, Constants.ACTION_GAME_PLAYED));
        Assert.True(live.Until(() => !screen.Board.IsLocked));
    }

    /// <summary>Whether the power-up's effect shows on the board: <paramref name="group"/> is the group completed.</summary>
    private void AssertApplied(string id, char group)
    {
        // An id without a case here would pass unchecked, so a new power-up needs its own.
        switch (id)
        {
            case PowerUpIds.EasyKeyboard:
                // Assert.All passes on an empty sequence, so there must be at least one such key
                // for the next check to mean anything.
                Assert.NotEmpty(KeysNotOnBoard);
                Assert.All(KeysNotOnBoard, k => Assert.False(k.InBoard || k.Touchable));
                Assert.All(screen.ActiveKeyboard!.Keys.Values.Except(KeysNotOnBoard), k => Assert.True(k.InBoard));
                break;
            case PowerUpIds.CompleteCell:
                Assert.Equal(group, screen.Board.GetPlacedKeys()[group]);
                Assert.All(screen.Board.GetBoardCells(group), c => Assert.Equal(group.ToString(), c.Text));
                break;
            case PowerUpIds.MoreLetters:
                // The extra letters are added to the default of three, which gives the five that
                // other tests count.
                Assert.Equal(Constants.DEFAULT_MAX_LETTERS + GameNumbers.MoreLetters, screen.Board.MaxLetters);
                break;
        }
    }

    public static TheoryData<string, string> Bought => new()
    {
        { PowerUpIds.EasyKeyboard, AnalyticsActions.USED_POWERUP_EASY_KEYBOARD },
        { PowerUpIds.CompleteCell, AnalyticsActions.USED_POWERUP_COMPLETE_CELL },
        { PowerUpIds.MoreLetters, AnalyticsActions.USED_POWERUP_LETTERS },
    };

    [Theory]
    [MemberData(nameof(Bought))]
    public void A_power_up_is_paid_once_applied_and_kept_for_its_turn_or_its_game(string id, string analytics)
    {
        OpenNewGame();
        var price = PowerUpCatalogue.Bundled[id].Price;
        // Chosen before the purchase, because a completed group no longer counts as open.
        var group = OpenGroups()[0];
        Assert.True(PowerUp(id)._button.Enabled);
        // Only this power-up works on a selected cell; the others are bought without one.
        if (id == PowerUpIds.CompleteCell) Select(group);

        Buy(id);
        AssertApplied(id, group);
        // Client and server must agree, and a second charge would show here: at a price of 20, 50
        // becomes 30 on both sides, not 10.
        Assert.Equal((StartingCoins - price, StartingCoins - price), (GameManager.Player!.Coins, ServerCoins));
        Assert.Equal((StartingCoins - price).ToString(), screen.Coins.txtCoinAmount.Text);
        Assert.Single(events.Recorded, analytics);
        Assert.False(PowerUp(id)._button.Enabled); // not again this turn
        // The others depend on the new balance alone, and having exactly the price is enough: with
        // 30 coins left, one that costs 30 stays enabled.
        Assert.All(screen.PowerUps.Where(p => p.powerUpId != id), p => Assert.Equal(GameManager.Player.Coins >= p.cost, p._button.Enabled));

        Reopen(); // the same turn on a new screen: the recorded use comes back, unpaid
        AssertApplied(id, group);
        Assert.False(PowerUp(id)._button.Enabled);
        Assert.Equal(StartingCoins - price, ServerCoins);
        // Comes after the checks on the reopened screen, since it fills the rest of the turn, and
        // before PlayRound, which saves those letters.
        Live_turn_takes_what_was_bought(id, group);

        PlayRound();
        if (id == PowerUpIds.EasyKeyboard)
        {
            AssertApplied(id, group); // for the whole game
            Assert.False(PowerUp(id)._button.Enabled);
            Reopen();
            AssertApplied(id, group);
            Assert.False(PowerUp(id)._button.Enabled);
        }
        else
        {
            Assert.True(PowerUp(id)._button.Enabled); // a new turn
            Assert.Equal(Constants.DEFAULT_MAX_LETTERS, screen.Board.MaxLetters);
            Assert.Empty(screen.Board.GetPlacedKeys());
        }
        // Compares the two sides rather than a fixed sum, because the purchase is no longer the
        // only thing that may have changed the balance.
        Assert.Equal(GameManager.Player.Coins, ServerCoins);
    }

    /// <summary>The turn on top of the use: five letters with more letters, the completed group among them.</summary>
    private void Live_turn_takes_what_was_bought(string id, char group)
    {
        var others = OpenGroups();
        // The number to take is worked out once, before the first letter is placed, so it does not
        // shrink during the loop. After a completed cell one of three letters is used, two are
        // placed here, and the total is three.
        foreach (var g in others.Take(screen.Board.GetRemainingLetters())) Place(g, g);
        var placed = screen.Board.GetPlacedKeys().Count;
        Assert.Equal(id == PowerUpIds.MoreLetters ? 5 : 3, placed);
        if (id == PowerUpIds.CompleteCell) Assert.Equal(group, screen.Board.GetPlacedKeys()[group]);
    }

    [Fact]
    public void Easy_keyboard_takes_back_a_letter_not_on_the_board_from_the_turn_and_its_stored_state()
    {
        OpenNewGame();
        var group = OpenGroups()[0];
        var absent = KeysNotOnBoard.First().LetterKey;
        Place(group, absent);
        var stateKey = Constants.STORAGE_GAME_STATUS + screen.ActiveGame.ID;
        // Makes sure the letter was stored in the first place; otherwise the later check for an
        // empty stored state would prove nothing.
        Assert.Contains(group.ToString(), LocalPreferences.GetItem<GameController.GameState>(stateKey)!.PlacedKeys.Keys);

        Buy(PowerUpIds.EasyKeyboard);
        Assert.Empty(screen.Board.GetPlacedKeys());
        Assert.All(screen.Board.GetBoardCells(group), c => Assert.Equal("", c.Text));
        // The stored state has to lose the letter too, not just the board on screen.
        Assert.Empty(LocalPreferences.GetItem<GameController.GameState>(stateKey)!.PlacedKeys);
        var key = screen.ActiveKeyboard!.Keys[absent];
        Assert.False(key.InBoard || key.IsPlaced || key.Touchable);
        Assert.Equal(Constants.DEFAULT_MAX_LETTERS, screen.Board.GetRemainingLetters()); // the letter of the turn is free again
    }

    [Fact]
    public void Complete_cell_moves_its_letter_from_another_group_and_needs_a_selected_cell()
    {
        OpenNewGame();
        var groups = OpenGroups();
        Place(groups[1], groups[0]); // the right letter of the first group, on the second
        live.Ui.Type(Number(PowerUpIds.CompleteCell).ToString());
        var refused = Assert.IsType<UsePowerUpModal>(Modals.Content);
        Assert.False(refused.btnAccept.Enabled); // no cell selected
        Assert.Equal(Localization.Translate("powerUp_completeCell_error"), refused.txtError.Text);
        live.Ui.InFrame(refused.Close);
        live.Ui.Step();

        Select(groups[0]);
        Buy(PowerUpIds.CompleteCell);
        // The letter leaves the second group as it lands on the first, so one group is filled
        // rather than two.
        Assert.Equal([groups[0]], screen.Board.GetPlacedKeys().Keys);
        Assert.Equal(groups[0], screen.Board.GetPlacedKeys()[groups[0]]);
        Assert.All(screen.Board.GetBoardCells(groups[1]), c => Assert.Equal("", c.Text));
        var mine = ServerGame.GetPlayerIndex(GameManager.Me);
        // The server's record keeps the letter of the completed group, not just the fact of the
        // use. Records are looked up by the player's index in the game.
        Assert.Equal(groups[0].ToString(), ServerGame.PowerUps![mine]!.GetLastUseOf(PowerUpIds.CompleteCell)!.Data);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void More_letters_is_offered_only_while_more_letters_are_to_find_than_a_turn_allows(int toFind, bool offered)
    {
        // OpenNewGame is not used because the game has to be changed before its screen is built.
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        // A copy in which Bo has found all the board's letters but the last few.
        var open = game.Board!.Where(c => c is not ('-' or '*') && !(game.InitialChars ?? "").Contains(c)).Distinct().ToList();
        // With ten open letters and toFind 4, Bo gets the first six and four are left. Only the
        // client's copy changes, so this game must not be saved or fetched again in the test.
        game.PlayerChars![game.GetOpponentIndex(GameManager.Me)] = string.Concat(open.Take(open.Count - toFind));
        Open(game);
        Assert.Equal(toFind, OpenGroups().Count);
        Assert.Equal(offered, PowerUp(PowerUpIds.MoreLetters)._button.Enabled);
        // A refresh works the offer out again and must come to the same answer as opening the
        // screen did.
        live.Ui.InFrame(() => screen.RefreshGameStatus(screen.ActiveGame));
        Assert.Equal(offered, PowerUp(PowerUpIds.MoreLetters)._button.Enabled);
        Assert.True(PowerUp(PowerUpIds.CompleteCell)._button.Enabled);
    }

    /// <summary>
    /// These texts are also the case labels of the switch below, so the two must match exactly; an
    /// unmatched one would set up no refusal.
    /// </summary>
    public static TheoryData<string> Refusals => ["coins spent elsewhere", "turn played elsewhere", "used elsewhere"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_use_takes_nothing_and_gives_nothing(string refusal)
    {
        OpenNewGame();
        var game = screen.ActiveGame;
        var group = OpenGroups()[0];
        var other = OpenGroups()[1];
        // A letter already on the board, to show that a failed purchase leaves the rest of the
        // turn alone.
        Place(other, other);
        switch (refusal)
        {
            // Five coins are left on the server, too few for the 20 of a completed cell, while
            // this screen still counts 50.
            case "coins spent elsewhere": // another game of mine, from another device: 45 of the 50 coins
                var elsewhere = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(live.NewFriend("Cy").ID!, "en"));
                LiveUi.Call(() => QuirdelaxAPI.UsePowerUp(elsewhere, PowerUpIds.EasyKeyboard, 30, null));
                LiveUi.Call(() => QuirdelaxAPI.UsePowerUp(elsewhere, PowerUpIds.MoreLetters, 15, null));
                break;
            case "turn played elsewhere":
                ServerPlayer.Of(server, GameManager.Player!).PlayTurn(game.ID!);
                break;
            case "used elsewhere":
                LiveUi.Call(() => QuirdelaxAPI.UsePowerUp(game, PowerUpIds.CompleteCell, 20, group.ToString()));
                break;
        }
        // Read after the actions elsewhere, which may have cost coins themselves, so that only a
        // charge for the refused purchase would change it.
        var coins = ServerCoins;
        Assert.True(PowerUp(PowerUpIds.CompleteCell)._button.Enabled); // this screen does not know yet
        Select(group);
        Buy(PowerUpIds.CompleteCell);

        Assert.Equal(coins, ServerCoins);
        // The client keeps its old balance even where the server's is lower: a refusal neither
        // charges it nor brings it up to date.
        Assert.Equal(StartingCoins, GameManager.Player!.Coins);
        Assert.Equal([other], screen.Board.GetPlacedKeys().Keys);
        Assert.All(screen.Board.GetBoardCells(group), c => Assert.Equal("", c.Text));
        Assert.Contains(Session.Toasts.Toasts, t => t.Text == Localization.Translate("powerUp_failed"));
        Assert.DoesNotContain(AnalyticsActions.USED_POWERUP_COMPLETE_CELL, events.Recorded);
    }

    [Fact]
    public void A_use_on_its_way_applies_nothing_and_cannot_be_bought_twice()
    {
        OpenNewGame();
        network.Breaks = "usePowerUp";
        // The request waits on this gate and fails once it opens. Running continuations
        // asynchronously keeps the handler from continuing on the test's thread inside SetResult.
        network.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Confirm rather than Buy, which would wait for an end that cannot come while the gate is
        // closed.
        Confirm(PowerUpIds.MoreLetters);
        live.Ui.Step();
        var moreLetters = PowerUp(PowerUpIds.MoreLetters);
        Assert.True(moreLetters.Buying);
        Assert.False(moreLetters._button.Enabled);
        Assert.Equal(Constants.DEFAULT_MAX_LETTERS, screen.Board.MaxLetters); // nothing before the server's yes

        live.Ui.Type(Number(PowerUpIds.MoreLetters).ToString()); // no second confirmation
        Assert.Null(Modals.Content);
        // Calls Use directly, past the disabled button, so the power-up itself has to turn down a
        // second purchase.
        live.Ui.InFrame(moreLetters.Use); // nor a second request
        Assert.Equal(1, network.Sent("usePowerUp"));

        network.Gate.SetResult();
        Assert.True(live.Until(() => !moreLetters.Buying));
        Assert.Equal(Constants.DEFAULT_MAX_LETTERS, screen.Board.MaxLetters);
        Assert.Equal((StartingCoins, StartingCoins), (GameManager.Player!.Coins, ServerCoins));
        Assert.True(moreLetters._button.Enabled); // it can be tried again
        Assert.Contains(Session.Toasts.Toasts, t => t.Text == Localization.Translate("powerUp_failed"));
    }

    [Fact]
    public void A_stale_copy_of_the_game_arriving_around_the_purchase_keeps_the_bought_letters()
    {
        OpenNewGame();
        // This copy holds no record of the use, so taking it over as it stands would put the limit
        // back to three.
        var stale = ServerGame; // fetched before the use reaches the server
        network.Holds = "usePowerUp";
        network.Release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Confirm(PowerUpIds.MoreLetters);
        live.Ui.Step();
        live.Ui.InFrame(() => screen.OnGameUpdate(stale, Constants.ACTION_GAME_PLAYED)); // a status refresh mid-purchase
        // Neither the copy just received nor the unfinished purchase may make the button available
        // again.
        Assert.False(PowerUp(PowerUpIds.MoreLetters)._button.Enabled);

        network.Release.SetResult();
        Assert.True(live.Until(() => !PowerUp(PowerUpIds.MoreLetters).Buying));
        Assert.Equal(5, screen.Board.MaxLetters);
        live.Ui.InFrame(() => screen.OnGameUpdate(stale, Constants.ACTION_GAME_PLAYED)); // and once more after it
        Assert.Equal(5, screen.Board.MaxLetters);
        Assert.False(PowerUp(PowerUpIds.MoreLetters)._button.Enabled);

        foreach (var g in OpenGroups().Take(5)) Place(g, g);
        Assert.Equal(5, screen.Board.GetPlacedKeys().Count);
        live.Ui.InFrame(screen.PerformSave);
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null), LoadingModal.Current(Session)?.Message);
        // Five correct letters show that the server applied the higher limit too, not only this
        // screen.
        Assert.Equal(5, ((FinishedTurn)Modals.Content!).correct); // the server took the five
    }

    [Fact]
    public void A_game_without_use_records_gets_one_when_a_use_is_accepted()
    {
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        // Accepting a use then has to create the records before it can add to them.
        game.PowerUps = null;
        Open(game);
        Buy(PowerUpIds.MoreLetters);
        var mine = game.GetPlayerIndex(GameManager.Me);
        Assert.Equal(game.Serial, screen.ActiveGame.PowerUps![mine]!.GetLastUseOf(PowerUpIds.MoreLetters)!.Serial);
        // The refresh works the limit out from the game again, so five letters here show that the
        // new record is enough to keep the effect.
        live.Ui.InFrame(() => screen.RefreshGameStatus(screen.ActiveGame));
        Assert.Equal(5, screen.Board.MaxLetters);
        Assert.False(PowerUp(PowerUpIds.MoreLetters)._button.Enabled);
    }

    [Fact]
    public void The_number_keys_open_the_power_ups_in_order_and_typed_letters_still_play()
    {
        OpenNewGame();
        var group = OpenGroups()[0];
        // Selected before the digits are typed: the last check shows that the selection outlives
        // three opened and closed confirmations and still takes a letter.
        Select(group);
        for (var n = 1; n <= 3; n++)
        {
            live.Ui.Type(n.ToString());
            var modal = Assert.IsType<UsePowerUpModal>(Modals.Content);
            Assert.Equal(screen.PowerUps[n - 1].powerUpId, modal.powerUpId);
            live.Ui.InFrame(modal.Close);
            live.Ui.Step();
        }
        Assert.Equal([PowerUpIds.EasyKeyboard, PowerUpIds.CompleteCell, PowerUpIds.MoreLetters], screen.PowerUps.Select(p => p.powerUpId));
        live.Ui.Type(group.ToString());
        Assert.Equal(group, screen.Board.GetPlacedKeys()[group]);
    }

    [Fact]
    public void The_power_ups_sit_in_a_row_on_screen_clear_of_everything_else()
    {
        OpenNewGame();
        // One more frame before the rectangles are read, so that they come from a finished layout.
        live.Ui.Step();
        var rects = screen.PowerUps.Select(p => p.WorldRect).ToList();
        var window = screen.WorldRect;
        Assert.All(rects, r => Assert.True(r.X >= window.X && r.Y >= window.Y && r.Right <= window.Right && r.Bottom <= window.Bottom, $"{r} off {window}"));
        Assert.All(rects.Skip(1), r => Assert.Equal(rects[0].Y, r.Y)); // one row
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++) Assert.True(Disjoint(rects[i], rects[j]), $"{rects[i]} and {rects[j]}");
        var row = screen.PowerUps[0].Parent!;
        // The row itself is left out because it would overlap its own power-ups, and so are hidden
        // elements and boxes without children.
        var others = screen.Children.Where(e => e.Visible && !ReferenceEquals(e, row) && e is not Toolkit.Controls.Box { Children.Count: 0 })
            .Concat(screen.MagicLogo.Children).Where(e => e.Visible).ToList();
        // These four checks guard the filter above: if it dropped the main parts of the screen,
        // the overlap test would pass without testing them.
        Assert.Contains(screen.BoardView, others);
        Assert.Contains(screen.Coins, others);
        Assert.Contains(screen.ActiveKeyboard!, others);
        Assert.Contains(screen.PlayerBar, others);
        foreach (var other in others)
            foreach (var r in rects) Assert.True(Disjoint(r, other.WorldRect), $"{other.Name} at {other.WorldRect} under {r}");
    }

    /// <summary>
    /// Edges that only touch do not overlap: a rectangle ending at 100 and one starting at 100 are
    /// disjoint.
    /// </summary>
    private static bool Disjoint(Toolkit.Layout.Rect a, Toolkit.Layout.Rect b) => a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;
}
