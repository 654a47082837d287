/*
 * Sends push messages and focus changes into a client session that talks to a live server, then
 * checks its requests, screen, modals and log. Deliver hands a message over inside one frame;
 * whatever needs the server comes back in later frames, so tests wait with UntilAnswered before
 * they look. ServerPlayer plays the other person directly on the server. The server is shared by
 * the tests of the class, but each test has its own session and log, and requests are counted on
 * that session's wire.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Platform;

/// <summary>What push messages and the focus do to the session, against the real server.</summary>
[Collection(ClientLogCollection.Name)]
public sealed class NotificationManagerTests : ClientTest, IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveSession session;
    /// <summary>
    /// Made by the initialiser, so it exists before the constructor body builds the session.
    /// Dispose releases it after each test.
    /// </summary>
    private readonly CapturedLog log = new();

    private readonly LiveServer live;

    public NotificationManagerTests(LiveServer live)
    {
        this.live = live;
        session = new LiveSession(live);
    }

    protected override TestClient Client => session;

    public void Dispose() => log.Dispose();

    private HeadlessHost Ui => session.Ui;
    /// <summary>
    /// Needs a signed-in player: before SignIn there may be no Player, and the ! operators do not
    /// check for one.
    /// </summary>
    private string Me => GameManager.Player!.ID!;

    /// <summary>
    /// A null action leaves the key out instead of storing null, which is how the test of
    /// actionless messages gets a message without one.
    /// </summary>
    private static Dictionary<string, string> Data(string? action, string type, string id)
    {
        var data = new Dictionary<string, string> { [Constants.TYPE] = type, [Constants.ID] = id };
        if (action is not null) data[Constants.ACTION] = action;
        return data;
    }

    /// <summary>
    /// With opened set, the message stands for a notification that the player has acted on, not one
    /// that merely arrived. The call returns after its frame, so only immediate effects can be
    /// checked straight away.
    /// </summary>
    private void Deliver(Dictionary<string, string> data, bool opened = false) =>
        Ui.InFrame(() => session.Messages.Deliver(new PushMessage(data, opened)));

    /// <summary>
    /// Compares the end of the path, so the server's base address and any query string do not
    /// matter.
    /// </summary>
    private int Requests(string path) => session.Wire.Requests.Count(r => r.Address.AbsolutePath.EndsWith(path));

    /// <summary>
    /// Read from the log anew at each use, so the same property can be empty before sign-in and
    /// filled after it.
    /// </summary>
    private IEnumerable<string> Received => log.Lines.Select(l => l.Message).Where(m => m.StartsWith("RECEIVED NOTIFICATION "));

    /// <summary>A game between the player and a new opponent, started by the opponent.</summary>
    private string NewGame() => ServerPlayer.SignIn(live, "Bo").CreateGameWith(Me);

    [Fact]
    public void A_message_before_sign_in_waits_and_is_handled_once_sign_in_completes()
    {
        // The silent action lets the made-up id "g" do: such a message is only logged, so the game
        // is never asked for.
        Deliver(Data(Constants.ACTION_SILENT, Constants.NOTIFICATION_GAME, "g"));
        Assert.Equal(1, session.Messages.Held);
        Assert.Empty(Received);

        session.SignIn();
        Assert.Equal(0, session.Messages.Held);
        Assert.Equal(["RECEIVED NOTIFICATION {\"type\":\"game\",\"id\":\"g\",\"action\":\"silent\"}"], Received);
    }

    [Theory]
    [InlineData(Constants.ACTION_SILENT)]
    [InlineData(null)]
    public void A_silent_or_actionless_message_is_only_logged(string? action)
    {
        session.SignIn();
        // Two separate games let the update list show which of the two messages caused an update.
        var quiet = NewGame();
        var played = NewGame();
        var updates = new List<(string?, string)>();
        GameManager.OnGameUpdate += (game, what) => updates.Add((game.ID, what));

        Deliver(Data(action, Constants.NOTIFICATION_GAME, quiet));
        Deliver(Data(Constants.ACTION_GAME_PLAYED, Constants.NOTIFICATION_GAME, played)); // anything the first one did would come before

        Assert.True(Ui.UntilAnswered(() => updates.Count > 0));
        Assert.Equal([(played, Constants.ACTION_GAME_PLAYED)], updates);
        // The one request belongs to the played game. Had the first message fetched its game as
        // well, there would be two.
        Assert.Equal(1, Requests("games/getGame"));
        Assert.Equal(2, Received.Count());
    }

    [Fact]
    public void A_game_message_refreshes_the_player_and_hands_the_game_with_its_action_to_the_screens()
    {
        session.SignIn();
        var id = NewGame();
        // Counted after sign-in, so that requests made by the sign-in itself do not enter the
        // comparison below.
        var signIns = Requests("player/get");

        Deliver(Data(Constants.ACTION_GAME_PLAYED, Constants.NOTIFICATION_GAME, id));

        var home = (HomeScreen)UIManager.Current;
        Assert.True(Ui.UntilAnswered(() => home.Items.Any(i => i.Game.ID == id)));
        Assert.Equal(id, GameManager.AllGames.Items[0].ID);
        Assert.Equal(signIns + 1, Requests("player/get")); // the player fetched again
        // The message was not opened by the player, so it may update the list but must not change
        // the screen.
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
    }

    [Fact]
    public void An_opened_silent_message_still_opens_its_game_behind_the_loading_modal()
    {
        session.SignIn();
        var id = NewGame();

        Deliver(Data(Constants.ACTION_SILENT, Constants.NOTIFICATION_GAME, id), opened: true);
        // Checked without waiting: the modal has to be up in the frame that handles the message,
        // before the server can have answered.
        Assert.Equal("Loading…", LoadingModal.Current(Session)?.Message);

        Assert.True(Ui.UntilAnswered(() => UIManager.CurrentOpenedScreen == GameScreen.Board));
        Assert.Equal(id, ((Quirdelax.Client.Board.GameController)UIManager.Current).activeGame?.ID);
        Assert.Null(LoadingModal.Current(Session));
        Assert.Equal(1, Requests("games/getGame"));
    }

    [Fact]
    public void Opening_a_game_notification_while_that_game_is_open_makes_its_screen_afresh()
    {
        session.SignIn();
        var id = NewGame();
        Ui.InFrame(() => GameController.SwitchScreen(Session, GameManager.AllGames.Items.Single(g => g.ID == id)));
        // The screen is a Board before and after, so only comparing the instances can show that it
        // was made again.
        var open = UIManager.Current;

        Deliver(Data(Constants.ACTION_GAME_PLAYED, Constants.NOTIFICATION_GAME, id), opened: true);

        Assert.True(Ui.UntilAnswered(() => UIManager.Current != open));
        Assert.Equal(GameScreen.Board, UIManager.CurrentOpenedScreen);
        Assert.Equal(id, ((Quirdelax.Client.Board.GameController)UIManager.Current).activeGame?.ID);
    }

    [Fact]
    public void An_opened_notification_whose_game_cannot_be_had_shows_the_error_and_the_screen_stays()
    {
        session.SignIn();

        Deliver(Data(Constants.ACTION_GAME_PLAYED, Constants.NOTIFICATION_GAME, "no-such-game"), opened: true);

        // The loading modal is not closed on failure but turns into the error, so the wait is for
        // ShowsError and not for the modal to go away.
        Assert.True(Ui.UntilAnswered(() => LoadingModal.Current(Session) is { ShowsError: true }));
        Assert.Equal(Localization.Translate("error_loading"), LoadingModal.Current(Session)!.Message);
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
        Assert.Contains("Could not get game no-such-game from opened notification", log.Errors);
    }

    [Fact]
    public void An_opened_new_friend_notification_goes_to_the_new_game_screen_and_shows_the_friend_once_the_friends_arrive()
    {
        session.SignIn();
        var bo = ServerPlayer.SignIn(live, "Bo");
        bo.AddFriend(Me);
        var reloads = Requests("games/allGames");

        Deliver(Data(Constants.NOTIFICATION_ADD_FRIEND, Constants.NOTIFICATION_FRIEND, bo.Id), opened: true);
        // The screen changes at once, while the friend modal has to wait for the server. Both
        // lines run before any answer is awaited, so the order is checked too.
        Assert.Equal(GameScreen.NewGame, UIManager.CurrentOpenedScreen);
        Assert.Null(Modals.Content);

        Assert.True(Ui.UntilAnswered(() => Modals.Content is AddedFriendModal));
        Assert.Contains("Received new friend", log.Lines.Select(l => l.Message));
        Assert.Equal(reloads + 1, Requests("games/allGames")); // the session reloaded
        Assert.True(Ui.UntilAnswered(() => GameManager.Friends.Items.Any(f => f.ID == bo.Id)));
    }

    [Fact]
    public void Regaining_the_focus_reloads_the_session_only_once_signed_in()
    {
        // Losing and regaining the focus while signed out must load nothing. The count of one
        // friends request after sign-in proves it, since a reload here would have made it two.
        Ui.InFrame(() => Ui.Host.FocusChanged(false));
        Ui.InFrame(() => Ui.Host.FocusChanged(true));
        session.SignIn();
        Assert.Equal(1, Requests("player/friends")); // the sign-in's own first load
        var reloads = Requests("games/allGames");
        var refreshed = false;
        // Attached after sign-in, so the flag can only be set by a refresh that ends later, and
        // waiting on it waits for the reload to finish.
        GameManager.OnRefresh += () => refreshed = true;

        Ui.InFrame(() => Ui.Host.FocusChanged(false));
        Ui.InFrame(() => Ui.Host.FocusChanged(true));

        Assert.True(Ui.UntilAnswered(() => refreshed));
        // The games may be asked for more than once during a reload, so this count only has to
        // grow, while the friends below are counted exactly.
        Assert.True(Requests("games/allGames") > reloads);
        Assert.Equal(2, Requests("player/friends"));
    }
}
