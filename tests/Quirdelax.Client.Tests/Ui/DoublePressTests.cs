/*
 * Presses controls twice in quick succession and counts what reaches the server. A
 * RecordingHandler under the API's HttpClient gathers the requests and an analytics sink gathers
 * the events; Sent and Assert.Single read them once the board is open or the turn is saved.
 * PressTwice feeds raw pointer input, so both taps take the route of real ones. The last test
 * covers a board screen that is reused for another game, and AssertKeysShow compares the keyboard
 * with the game's own data there and after a new game opens.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.NewGame;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Controls that send a request, pressed twice (two taps in one frame, and in two frames running) against the real
/// server: one request goes out, and the board that opens shows that one game.
/// </summary>
public sealed class DoublePressTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly RecordingHandler network = new();
    private readonly RecordedEvents events = new();

    /// <summary>
    /// The recorder and the sink go in before any test signs in, so they see all that the test then
    /// does.
    /// </summary>
    public DoublePressTests(LiveServer server)
    {
        live = new LiveUi(server);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
    }

    protected override TestClient Client => live;

    /// <summary>Frames between the two taps: none (both in one frame's input) and one.</summary>
    public static TheoryData<int> Gaps => new() { 0, 1 };

    /// <summary>
    /// The point is worked out once, after a layout pass has set the control's rectangle, so the
    /// second tap lands on the same spot even if the first changed the screen. With 0 frames
    /// between, a single Step handles both taps; with 1, the first tap is handled before the second
    /// is queued.
    /// </summary>
    private void PressTwice(Element control, int framesBetween)
    {
        live.Ui.Root.LayoutTree();
        var at = live.Ui.Root.ToScreen(control.WorldRect.Center);
        live.Ui.Input.PointerDown(at);
        live.Ui.Input.PointerUp(at);
        for (var i = 0; i < framesBetween; i++) live.Ui.Step();
        live.Ui.Input.PointerDown(at);
        live.Ui.Input.PointerUp(at);
        live.Ui.Step();
    }

    /// <summary>
    /// Matches the end of the path, so the server's address and any prefix do not matter. The list
    /// is locked because requests may be recorded on another thread while it is counted.
    /// </summary>
    private int Sent(string path)
    {
        lock (network.Requests) return network.Requests.Count(r => r.Address.AbsolutePath.EndsWith(path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Waits for the board, for the loading modal to go and for the event. Without the event in the
    /// condition, a count of events could run before it was recorded. If the wait fails, the
    /// message is that of the loading modal still open, if any.
    /// </summary>
    private GameController OpenedBoard(string analyticsEvent)
    {
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Board && LoadingModal.Current(Session) is null
            && events.Recorded.Contains(analyticsEvent)), LoadingModal.Current(Session)?.Message);
        live.Ui.Advance(0.5);
        return (GameController)UIManager.Current;
    }

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_double_press_on_random_opponent_makes_one_game(int framesBetween)
    {
        live.SignIn("Ana");
        var screen = NewGameTests.OpenNewGame(live);
        PressTwice(screen.Descendant("random_opponent"), framesBetween);

        var board = OpenedBoard(AnalyticsActions.NEW_RANDOM_GAME);
        // The request and the event are counted apart, since a second press could repeat either
        // one without the other.
        Assert.Equal(1, Sent("games/createRandom"));
        Assert.Single(events.Recorded, AnalyticsActions.NEW_RANDOM_GAME);
        Assert.Equal(board.ActiveGame.ID, GameManager.OpenedGameID);
        AssertKeysShow(board, board.ActiveGame);
    }

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_double_press_on_a_friend_makes_one_game(int framesBetween)
    {
        live.SignIn("Bea");
        live.NewFriend("Cai");
        var screen = NewGameTests.OpenNewGame(live);
        // This player has one friend, so the list must hold exactly one row, and that row is
        // pressed.
        PressTwice(Assert.Single(screen.Items), framesBetween);

        var board = OpenedBoard(AnalyticsActions.NEW_GAME);
        Assert.Equal(1, Sent("games/createWithOpponent"));
        Assert.Single(events.Recorded, AnalyticsActions.NEW_GAME);
        Assert.False(Modals.Content is ActiveGameModal, "a second creation found the first game running");
        AssertKeysShow(board, board.ActiveGame);
    }

    [Fact]
    public void While_a_game_is_being_made_the_screen_sends_nothing_else()
    {
        live.SignIn("Dora");
        live.NewFriend("Eli");
        var screen = NewGameTests.OpenNewGame(live);
        live.Ui.Root.LayoutTree();
        var random = screen.Descendant("random_opponent");
        var friend = Assert.Single(screen.Items);
        // Both controls are tapped before the next Step, so the friend's tap is handled in the
        // same frame as the one that starts the random game.
        foreach (var control in new[] { random, friend })
        {
            var at = live.Ui.Root.ToScreen(control.WorldRect.Center);
            live.Ui.Input.PointerDown(at);
            live.Ui.Input.PointerUp(at);
        }
        live.Ui.Step();
        // Read straight after that one step, while the request is still under way. OpenedBoard
        // pumps frames until it is over, so these checks have to come first.
        Assert.True(screen.Requests.Busy);
        Assert.False(((Toolkit.Controls.Button)random).Enabled);
        Assert.False(friend.Enabled);

        OpenedBoard(AnalyticsActions.NEW_RANDOM_GAME);
        Assert.Equal(1, Sent("games/createRandom"));
        // Counted after the board has opened, so a friend's game requested in the meantime would
        // show up here.
        Assert.Equal(0, Sent("games/createWithOpponent"));
    }

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_double_press_on_send_saves_the_turn_once(int framesBetween)
    {
        live.SignIn("Fede");
        var game = NewGame("Gala");
        var board = OpenBoard(game);
        // Takes as many unsolved groups as a turn allows. Each gets its own letter below, which
        // fills the turn, so that send does not stop at the question about remaining letters.
        var groups = board.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct().Where(l => !board.Board.InitialChars.Contains(l)).Take(board.Board.MaxLetters).ToList();
        foreach (var group in groups)
            live.Ui.InFrame(() =>
            {
                board.Board.GetBoardCells(group)[0].Select(false);
                board.ActiveKeyboard!.Keys[group].OnKeyPressed();
            });

        PressTwice(board.Descendant("send"), framesBetween); // every letter placed: it saves without asking
        Assert.True(live.Until(() => events.Recorded.Contains(AnalyticsActions.SAVE_TURN) && LoadingModal.Current(Session) is null), LoadingModal.Current(Session)?.Message);
        Assert.Equal(1, Sent("games/saveMove"));
        Assert.Single(events.Recorded, AnalyticsActions.SAVE_TURN);
    }

    [Fact]
    public void A_board_handed_another_game_shows_only_that_games_keys()
    {
        live.SignIn("Hugo");
        var first = NewGame("Ines");
        // The first game shows keys used that the second does not: those would stay used if the keyboard kept them.
        var second = NewGame("Jon");
        // Tries new opponents until the first game has a used letter that the second lacks. With A
        // and E used in the first, a second game with A, E and R proves nothing and is replaced;
        // one with A and R will do, since E must then become free again.
        for (var n = 0; Used(first).IsSubsetOf(Used(second)); n++) second = NewGame("Jon " + n);

        var board = OpenBoard(first);
        AssertKeysShow(board, first);

        live.Ui.InFrame(() => GameController.SwitchScreen(Session, second));
        live.Ui.Advance(0.5);
        // The same screen instance takes the second game, so its keyboard could carry over state
        // from the first.
        Assert.Same(board, UIManager.Current);
        Assert.Equal(second.ID, board.ActiveGame.ID);
        AssertKeysShow(board, second);
        // Picks a key that is free in the second game and occurs on its board. It need not be the
        // right answer for the group, since the test asks only that typing it places it there.
        var letter = board.ActiveKeyboard!.Keys.Keys.First(k => !Used(second).Contains(k) && second.Board!.Contains(k));
        var group = board.Board.Cells.First(c => c.IsPlaced() && !board.Board.InitialChars.Contains(c.Letter)).Letter;
        live.Ui.InFrame(() => board.Board.GetBoardCells(group)[0].Select(false));
        live.Ui.Type(letter.ToString());
        Assert.Equal(letter, board.Board.GetPlacedKeys()[group]);
    }

    /// <summary>The board screen of <paramref name="game"/>, once no loading modal (home's list, still on its way) stands over it.</summary>
    private GameController OpenBoard(Game game)
    {
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        Assert.True(live.Until(() => LoadingModal.Current(Session) is null));
        return (GameController)UIManager.Current;
    }

    private Game NewGame(string friendName)
    {
        var friend = live.NewFriend(friendName);
        return LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
    }

    /// <summary>The letters a game shows as used on my keyboard: its initial letters and those I found.</summary>
    private HashSet<char> Used(Game game) =>
        [.. (game.InitialChars ?? "").Replace("-", "", StringComparison.Ordinal), .. game.GetCurrentPlayerChars(GameManager.Me) ?? ""];

    /// <summary>
    /// Holds each key to the game's data: used letters are marked and cannot be touched, and the
    /// others are the reverse. It also expects no key to be placed, so call it before any letter is
    /// put on the board.
    /// </summary>
    private void AssertKeysShow(GameController board, Game game)
    {
        var used = Used(game);
        var keyboard = board.ActiveKeyboard!;
        Assert.All(keyboard.Keys, pair =>
        {
            Assert.Equal(used.Contains(pair.Key), pair.Value.IsUsed);
            Assert.False(pair.Value.IsPlaced, $"{pair.Key} shown placed");
            Assert.True(pair.Value.InBoard, $"{pair.Key} shown off the board");
            Assert.Equal(!used.Contains(pair.Key), pair.Value.Touchable);
        });
    }
}
