using System.Net;
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>The board screen's turn against the real server: placements kept, scored, saved and shown.</summary>
public sealed class GameControllerTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly LiveServer server;

    public GameControllerTests(LiveServer server) => (this.server, live) = (server, new LiveUi(server));

    protected override TestClient Client => live;

    /// <summary>A new game against a new friend, with the signed-in player to move, opened on its board screen.</summary>
    private GameController OpenNewGame()
    {
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        return Open(game);
    }

    private GameController Open(Game game)
    {
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        return (GameController)UIManager.Current;
    }

    /// <summary>The letters of the groups still to find, in reading order.</summary>
    private static List<char> OpenGroups(GameController screen) =>
        screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct().Where(l => !screen.Board.InitialChars.Contains(l)).ToList();

    private void Place(GameController screen, char group, char key) => live.Ui.InFrame(() =>
    {
        screen.Board.GetBoardCells(group)[0].Select(false);
        screen.ActiveKeyboard!.Keys[key].OnKeyPressed();
    });

    [Fact]
    public void A_turn_is_scored_as_the_server_scores_it_then_summed_up_and_the_board_locks()
    {
        var screen = OpenNewGame();
        Assert.False(screen.Board.IsLocked);
        var groups = OpenGroups(screen);
        Place(screen, groups[0], groups[0]);
        Place(screen, groups[1], groups[1]);
        Place(screen, groups[2], groups[3]); // a wrong letter

        live.Ui.InFrame(screen.SaveMove); // three placed: nothing left to ask about
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null), LoadingModal.Current(Session)?.Message);
        var summary = (FinishedTurn)Modals.Content!;
        Assert.Equal(2, summary.correct);
        var expected = Localization.GetLetterPoints("en", groups[0]) + Localization.GetLetterPoints("en", groups[1]) + Localization.GetGuessesMultiplier("en", 2);
        Assert.Equal(expected, screen.ActiveGame.GetMyScore(GameManager.Me)); // the server recomputed the same score and took it
        Assert.True(screen.Board.IsLocked);
        Assert.False(LocalPreferences.HasKey(Constants.STORAGE_GAME_STATUS + screen.ActiveGame.ID));
    }

    [Fact]
    public void With_letters_still_to_place_the_send_asks_first()
    {
        var screen = OpenNewGame();
        var groups = OpenGroups(screen);
        Place(screen, groups[0], groups[0]);
        live.Ui.InFrame(screen.SaveMove);
        live.Ui.Step();
        var question = Assert.IsType<RemainingLettersModal>(Modals.Content);
        Assert.Equal(2, question.RemainingLetters);
        live.Ui.InFrame(question.Cancel);
        Assert.Single(screen.Board.GetPlacedKeys()); // the turn goes on
    }

    [Fact]
    public void A_half_played_turn_comes_back_after_leaving_but_not_once_the_game_moved_on()
    {
        var screen = OpenNewGame();
        var game = screen.ActiveGame;
        var group = OpenGroups(screen)[0];
        Place(screen, group, group);
        Assert.NotEqual(0, live.Store.ChangesSinceFlush);
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        Assert.Equal(0, live.Store.ChangesSinceFlush); // leaving put the stored turn on disk
        live.Ui.Advance(0.5);

        var again = Open(game);
        Assert.Equal([group], again.Board.GetPlacedKeys().Keys);

        var state = LocalPreferences.GetItem<GameController.GameState>(Constants.STORAGE_GAME_STATUS + game.ID)!;
        Assert.Equal(group.ToString(), state.PlacedKeys.Single().Key);
        state.Serial = game.Serial - 1; // stored at an earlier turn
        LocalPreferences.SaveItem(Constants.STORAGE_GAME_STATUS + game.ID, state);
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);
        Assert.Empty(Open(game).Board.GetPlacedKeys());
    }

    [Fact]
    public void A_save_that_fails_keeps_the_board_and_the_stored_turn()
    {
        var screen = OpenNewGame();
        var groups = OpenGroups(screen);
        foreach (var g in groups.Take(3)) Place(screen, g, g);
        QuirdelaxAPI.Http = new HttpClient(new RecordingHandler(_ => Task.FromResult(RecordingHandler.Reply(HttpStatusCode.InternalServerError, """{"message":"down"}"""))));
        live.Ui.InFrame(screen.SaveMove);
        Assert.True(live.Until(() => LoadingModal.Current(Session) is { ShowsError: true }));
        Assert.Equal(Localization.Translate("error_saving_turn"), LoadingModal.Current(Session)!.Message);
        Assert.Equal(3, screen.Board.GetPlacedKeys().Count);
        Assert.Equal(3, LocalPreferences.GetItem<GameController.GameState>(Constants.STORAGE_GAME_STATUS + screen.ActiveGame.ID)!.PlacedKeys.Count);
        Assert.False(screen.Board.IsLocked);
    }

    [Fact]
    public void Another_game_handed_to_the_open_board_screen_shows_that_game()
    {
        var screen = OpenNewGame();
        var first = screen.ActiveGame;
        var other = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(live.NewFriend("Cy").ID!, "en"));
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Board, other, false)); // the same screen, kept
        live.Ui.Step();
        Assert.Same(screen, UIManager.Current);
        Assert.Equal(other.ID, screen.ActiveGame.ID);
        Assert.Equal(other.Board, screen.Board.RawBoard);
        Assert.NotEqual(first.ID, GameManager.OpenedGameID);
    }

    [Fact]
    public void The_keyboard_alone_plays_a_turn()
    {
        var screen = OpenNewGame();
        var groups = OpenGroups(screen);
        live.Ui.Key(InputKey.Right); // the first open group in reading order
        Assert.Equal(groups[0], screen.Board.CurrentSelectedCell!.Letter);
        live.Ui.Type(groups[1].ToString().ToLowerInvariant()); // a wrong letter, typed
        Assert.Equal(groups[1], screen.Board.GetPlacedKeys()[groups[0]]);
        Assert.Null(screen.Board.CurrentSelectedCell); // placing ends the selection
        live.Ui.Key(InputKey.Right); // the filled group is first again in reading order
        live.Ui.Key(InputKey.Right);
        Assert.Equal(groups[1], screen.Board.CurrentSelectedCell!.Letter);
        live.Ui.Key(InputKey.Left);
        Assert.Equal(groups[0], screen.Board.CurrentSelectedCell!.Letter);
        live.Ui.Key(InputKey.Backspace);
        Assert.Empty(screen.Board.GetPlacedKeys());

        foreach (var g in groups.Take(3))
        {
            live.Ui.InFrame(() => screen.Board.GetBoardCells(g)[0].Select(false));
            live.Ui.Type(g.ToString());
        }
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null));
        Assert.Equal(3, ((FinishedTurn)Modals.Content!).correct);
    }

    /// <summary>
    /// A game against a new friend played on the server by both players until only the signed-in player's last
    /// move is left (three letters at most), then opened on the board screen.
    /// </summary>
    private GameController OpenLastMove()
    {
        var me = live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var id = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en")).ID!;
        var players = new[] { ServerPlayer.Of(server, me), ServerPlayer.Of(server, friend) };
        var game = players[0].GetGame(id);
        while (!(players[0].HasTurn(game) && ServerPlayer.OpenLetters(game).Length <= 3))
        {
            var mover = players.Single(p => p.HasTurn(game));
            // The friend leaves the last letters to me; I leave at least one to find.
            var open = ServerPlayer.OpenLetters(game).Length;
            game = mover.PlayTurn(id, game, ReferenceEquals(mover, players[1]) ? (open <= 3 ? 0 : 3) : Math.Min(3, open - 1));
        }
        return Open(LiveUi.Call(() => QuirdelaxAPI.GetGame(id)));
    }

    [Fact]
    public void The_move_that_completes_the_board_is_summed_up_before_the_end_of_the_board_over_a_locked_board()
    {
        var screen = OpenLastMove();
        var groups = OpenGroups(screen);
        foreach (var g in groups) Place(screen, g, g);
        var before = screen.ActiveGame.GetMyScore(GameManager.Me);
        live.Ui.InFrame(screen.SaveMove);
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null), LoadingModal.Current(Session)?.Message);
        var summary = (FinishedTurn)Modals.Content!;

        // The end of the letter phase is pushed to both players; this client fetches the game as the push tells it.
        var updates = 0;
        GameManager.OnGameUpdate += (_, _) => updates++;
        live.Ui.InFrame(() => GameManager.UpdateGame(screen.ActiveGame.ID!, Constants.ACTION_FIRST_ROUND_FINISHED));
        Assert.True(live.Until(() => updates > 0), "the pushed game never came");
        live.Ui.Advance(1);
        Assert.Same(summary, Modals.Content); // the summary goes on
        Assert.True(screen.Board.IsLocked);
        Assert.False(screen.TurnLine.IsShown);
        Assert.False(screen.LettersLeft.IsShown);
        live.Ui.Type(groups[0].ToString()); // keys do nothing on the complete board
        Assert.Empty(screen.Board.GetPlacedKeys());

        live.Ui.Advance(1.5 * groups.Count + 4); // every letter has flown in and been counted
        var points = groups.Sum(g => Localization.GetLetterPoints("en", g));
        Assert.Equal(points.ToString(), summary.txtPoints.Text);
        Assert.Same(summary, Modals.Content);

        live.Ui.InFrame(summary.Close);
        Assert.True(live.Until(() => Modals.Content is FinishedStageModal), "the end of the board never opened");
        var stage = (FinishedStageModal)Modals.Content!;
        var total = before + points + Localization.GetGuessesMultiplier("en", groups.Count);
        Assert.Equal(Localization.TranslateCount("points", total), stage.myPoints.GetText());

        // The completed board once more, as a refresh brings it: the end of the board opens no second time.
        var seen = updates;
        live.Ui.InFrame(() => GameManager.UpdateGame(screen.ActiveGame.ID!, Constants.ACTION_FIRST_ROUND_FINISHED));
        Assert.True(live.Until(() => updates > seen), "the game never came again");
        live.Ui.Advance(2);
        Assert.Same(stage, Modals.Content);
    }

    [Fact]
    public void Undo_takes_back_the_latest_letter_without_a_selection_and_the_counter_follows()
    {
        var screen = OpenNewGame();
        var groups = OpenGroups(screen);
        Assert.Equal(3, screen.LettersLeft.Remaining);
        Assert.Equal("Letters left: 3", screen.LettersLeft.Text);
        Place(screen, groups[0], groups[0]);
        Place(screen, groups[1], groups[1]);
        Place(screen, groups[0], groups[2]); // replaced: now the latest placed
        live.Ui.Step();
        Assert.Equal(1, screen.LettersLeft.Remaining);
        Assert.Null(screen.Board.CurrentSelectedCell);

        live.Ui.Key(InputKey.Backspace);
        Assert.Equal([groups[1]], screen.Board.GetPlacedKeys().Keys);
        Assert.True(screen.ActiveKeyboard!.Keys[groups[2]].Touchable);
        live.Ui.Step();
        Assert.Equal(2, screen.LettersLeft.Remaining);

        live.Ui.Tap(screen.Named<Quirdelax.Toolkit.Controls.Button>("undo")); // the undo button does the same
        Assert.Empty(screen.Board.GetPlacedKeys());
        live.Ui.Step();
        Assert.Equal("Letters left: 3", screen.LettersLeft.Text);
        Assert.Empty(LocalPreferences.GetItem<GameController.GameState>(Constants.STORAGE_GAME_STATUS + screen.ActiveGame.ID)!.PlacedKeys);
    }

    [Theory]
    [InlineData(3, "3 of 3 letters used")]
    [InlineData(5, "5 of 5 letters used")] // more letters bought for the turn
    public void A_group_past_the_limit_says_how_many_letters_are_used(int limit, string said)
    {
        var screen = OpenNewGame();
        live.Ui.InFrame(() => screen.Board.MaxLetters = limit); // as the more-letters power-up sets it
        var groups = OpenGroups(screen);
        foreach (var g in groups.Take(limit - 1)) Place(screen, g, g);
        live.Ui.Step();
        Assert.Equal(1, screen.LettersLeft.Remaining);
        Assert.Equal("Letters left: 1", screen.LettersLeft.Text);
        Place(screen, groups[limit - 1], groups[limit - 1]);
        live.Ui.Step();
        Assert.Equal(0, screen.LettersLeft.Remaining);

        live.Ui.Tap(screen.BoardView.Cells.First(c => c.Letter == groups[limit]));
        live.Ui.Tap(screen.BoardView.Cells.First(c => c.Letter == groups[limit + 1]));
        Assert.Null(screen.Board.CurrentSelectedCell);
        Assert.Equal(said, screen.TurnLine.Text); // in place of "Your turn!", nothing moved aside for a toast
        Assert.Empty(Session.Toasts.Toasts);
        live.Ui.Advance(GameController.LimitSaidSeconds + 0.1);
        Assert.Equal("Your turn!", screen.TurnLine.Text);

        live.Ui.Tap(screen.BoardView.Cells.First(c => c.Letter == groups[0])); // a group of this turn can still change
        Assert.Equal(groups[0], screen.Board.CurrentSelectedCell?.Letter);
    }

    /// <summary>The letters <paramref name="playerId"/> has found in <paramref name="game"/> (a reply of the server), in the order found.</summary>
    private static string CharsOf(System.Text.Json.Nodes.JsonNode game, string playerId)
    {
        var players = game["players"]!.AsArray();
        var index = players.Select(p => p?["_id"]?.GetValue<string>()).ToList().IndexOf(playerId);
        return game["playerChars"]![index]!.GetValue<string>();
    }

    /// <summary>What the board screen shows of the opponent's move, frame by frame for <paramref name="seconds"/>.</summary>
    private (Dictionary<char, double> Pops, List<int> Theirs, HashSet<string> Floats) Watch(GameController screen, string groups, double seconds)
    {
        var pops = new Dictionary<char, double>();
        var theirs = new List<int>();
        var floats = new HashSet<string>();
        var start = live.Ui.Now;
        while (live.Ui.Now - start < seconds)
        {
            live.Ui.Step();
            foreach (var g in groups)
                if (!pops.ContainsKey(g) && screen.BoardView.Cells.Where(c => c.Letter == g).All(c => c.Scale.X >= 0.5f)) pops[g] = live.Ui.Now;
            if (screen.PlayerBar.ShownTheirs is { } points) theirs.Add(points);
            foreach (var f in screen.OpponentMove.Floats) floats.Add(f.Text);
        }
        return (pops, theirs, floats);
    }

    /// <summary>The opponent's letters popped in one by one, in the order found, each with its points, while their score counted up.</summary>
    private void AssertMoveShown(GameController screen, string groups, int from, int to, (Dictionary<char, double> Pops, List<int> Theirs, HashSet<string> Floats) seen)
    {
        Assert.Equal(groups.Length, seen.Pops.Count);
        for (var i = 1; i < groups.Length; i++)
        {
            var gap = seen.Pops[groups[i]] - seen.Pops[groups[i - 1]];
            Assert.InRange(gap, 0.1, 0.2);
        }
        foreach (var g in groups)
        {
            Assert.Contains($"+{Localization.GetLetterPoints("en", g)}", seen.Floats);
            Assert.Equal(g.ToString(), screen.BoardView.Cells.First(c => c.Letter == g).Text);
        }
        Assert.InRange(seen.Theirs[0], from, from + (to - from) / 3); // from the points seen before, a frame or two in
        Assert.Equal(to, seen.Theirs[^1]);
        Assert.True(seen.Theirs.Zip(seen.Theirs.Skip(1)).All(p => p.First <= p.Second), string.Join(",", seen.Theirs));
        Assert.True(seen.Theirs.Distinct().Count() >= 3, $"the points jumped: {string.Join(",", seen.Theirs.Distinct())}");
        Assert.Equal(Localization.TranslateCount("points", to), screen.PlayerBar.OpponentPoints);
        Assert.Empty(screen.OpponentMove.Floats); // gone once risen
    }

    [Fact]
    public void A_board_opened_after_the_opponent_moved_pops_their_letters_in_and_counts_their_points_up_once()
    {
        var me = live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var id = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en")).ID!;
        ServerPlayer.Of(server, me).PlayTurn(id);
        var after = ServerPlayer.Of(server, friend).PlayTurn(id);
        var theirs = CharsOf(after, friend.ID!);
        var game = LiveUi.Call(() => QuirdelaxAPI.GetGame(id));
        var score = game.GetOpponentScore(GameManager.Me);

        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        var screen = (GameController)UIManager.Current;
        AssertMoveShown(screen, theirs, 0, score, Watch(screen, theirs, 2));

        // Seen once: opened again, the board and the points are simply there.
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        var again = (GameController)UIManager.Current;
        var seen = Watch(again, theirs, 0.1);
        Assert.Equal(theirs.Length, seen.Pops.Count);
        Assert.All(seen.Theirs, p => Assert.Equal(score, p));
        Assert.Empty(seen.Floats);
    }

    [Fact]
    public void A_move_pushed_while_my_summary_shows_waits_for_it_then_pops_in()
    {
        live.SignIn("Ana");
        var opponent = live.NewFriend("Bo");
        var screen = Open(LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(opponent.ID!, "en")));
        var groups = OpenGroups(screen);
        foreach (var g in groups.Take(3)) Place(screen, g, g);
        live.Ui.InFrame(screen.SaveMove);
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null), LoadingModal.Current(Session)?.Message);
        var summary = (FinishedTurn)Modals.Content!;

        var after = ServerPlayer.Of(server, opponent).PlayTurn(screen.ActiveGame.ID!);
        var theirs = CharsOf(after, opponent.ID!);
        var updates = 0;
        GameManager.OnGameUpdate += (_, _) => updates++;
        live.Ui.InFrame(() => GameManager.UpdateGame(screen.ActiveGame.ID!, Constants.ACTION_GAME_PLAYED));
        Assert.True(live.Until(() => updates > 0), "the pushed game never came");
        live.Ui.Advance(0.5);
        Assert.All(theirs, g => Assert.Equal("", screen.BoardView.Cells.First(c => c.Letter == g).Text)); // not behind the summary
        Assert.Equal(0, screen.PlayerBar.ShownTheirs);

        live.Ui.InFrame(summary.Close);
        var score = screen.ActiveGame.GetOpponentScore(GameManager.Me);
        AssertMoveShown(screen, theirs, 0, score, Watch(screen, theirs, 2));
        Assert.False(screen.Board.IsLocked); // my turn again
    }
}

/// <summary>A whole letter phase against a bot through the real server, played on the board screen.</summary>
public sealed class LetterPhaseAgainstBotTests : ClientTest, IClassFixture<BotServer>
{
    private readonly LiveUi live;

    public LetterPhaseAgainstBotTests(BotServer server) => live = new LiveUi(server);

    protected override TestClient Client => live;

    [Fact]
    public void Turns_against_a_bot_run_until_the_board_is_complete_and_the_definitions_are_next()
    {
        live.SignIn("Ana");
        var created = LiveUi.Call(QuirdelaxAPI.CreateRandomGame);
        var (screen, turns, toFind) = LetterPhaseAgainstBot.Play(live, created);
        Assert.Equal(Constants.GAME_STATUS_WORDS, screen.ActiveGame.Status);
        // Each turn finds at most MaxLetters groups and the turns alternate, so this player had at least half of them.
        var fewestTurns = (toFind + screen.Board.MaxLetters - 1) / screen.Board.MaxLetters / 2;
        Assert.True(turns >= fewestTurns, $"{turns} turns for {toFind} letter groups");
    }
}

/// <summary>Plays a letter phase on the board screen against a bot, as a player who sees the hidden board would.</summary>
internal static class LetterPhaseAgainstBot
{
    /// <summary>Opens <paramref name="created"/> and plays my turns until the end-of-board modal; answers the screen, my turns and the groups there were to find.</summary>
    public static (GameController Screen, int Turns, int ToFind) Play(LiveUi live, Game created)
    {
        var modals = live.Modals;
        live.Ui.InFrame(() => GameController.SwitchScreen(live.Session, created));
        live.Ui.Advance(0.5);
        var screen = (GameController)live.UIManager.Current;
        var turns = 0;
        var toFind = screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct()
            .Count(l => !screen.Board.InitialChars.Contains(l));
        var polled = double.NegativeInfinity;
        while (modals.Content is not FinishedStageModal)
        {
            Assert.True(turns < 60, "the letter phase never ended");
            if (screen.Board.IsLocked)
            {
                // The opponent's turn: ask for the game every 0.2 s of the frame clock, as the push stream would tell.
                Assert.True(live.Until(() =>
                {
                    if (!screen.Board.IsLocked || modals.Content is FinishedStageModal) return true;
                    if (live.Ui.Now - polled >= 0.2)
                    {
                        polled = live.Ui.Now;
                        live.Ui.InFrame(() => live.GameManager.UpdateGame(created.ID!, Constants.ACTION_GAME_PLAYED));
                    }
                    return false;
                }, 30), "the bot never moved");
                continue;
            }
            var groups = screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct()
                .Where(l => !screen.Board.InitialChars.Contains(l)).Take(screen.Board.MaxLetters).ToList();
            foreach (var g in groups)
                live.Ui.InFrame(() =>
                {
                    screen.Board.GetBoardCells(g)[0].Select(false);
                    screen.ActiveKeyboard!.Keys[g].OnKeyPressed();
                });
            live.Ui.InFrame(screen.SaveMove);
            Assert.True(live.Until(() => modals.Content is FinishedTurn && LoadingModal.Current(live.Session) is null), LoadingModal.Current(live.Session)?.Message ?? "no summary");
            turns++;
            var summary = (FinishedTurn)modals.Content!;
            Assert.Equal(groups.Count, summary.correct);
            live.Ui.InFrame(summary.Close);
            live.Ui.Advance(0.5);
        }
        return (screen, turns, toFind);
    }
}
