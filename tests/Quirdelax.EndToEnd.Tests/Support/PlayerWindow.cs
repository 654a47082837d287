using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Invites;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.EndToEnd.Tests.Support;

/// <summary>
/// One player's game window, headless: a session on a host of its own with its own memory settings, on the
/// sign-in screen of a new game-services account, its push messages over the server's real push stream, its
/// invite links through the server's short links, shared to its own clipboard, as on the desktop.
/// </summary>
public sealed class PlayerWindow : LiveClient, IDisposable
{
    public PlayerWindow(LiveServer live, string name)
        : base(live, new HttpClient(), new MemoryPreferencesStore(), "reg-" + name + "-" + Guid.NewGuid().ToString("N"))
    {
        Name = name;
        Ui.Host.Error += Errors.Add;
        Platform.GameServices = new FakeIdentity("gp-" + Guid.NewGuid().ToString("N"), name);
        Push = new PushChannelMessaging(Session, new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
        Push.MessageReceived += Delivered.Add;
        Platform.Messaging = Push;
        Session.OnLoggedIn += Push.Connect;
        Platform.Links = new ServerLinks(QuirdelaxAPI);
        Platform.Share = new ClipboardShare(Shell, Session);
        GameManager.OnGameUpdate += (game, action) => GameUpdates.Add((game.ID!, action));
        Login = new Login();
        Session.Start(Login);
    }

    public string Name { get; }
    public Login Login { get; }
    public PushChannelMessaging Push { get; }

    /// <summary>Every push message the window's messaging delivered, in order.</summary>
    public List<PushMessage> Delivered { get; } = [];

    /// <summary>Every game update the window's session hub raised: the game and the action.</summary>
    public List<(string Game, string Action)> GameUpdates { get; } = [];

    /// <summary>Failures of the window's frame work.</summary>
    public List<Exception> Errors { get; } = [];

    public string Me => GameManager.Me ?? throw new InvalidOperationException(Name + " is not signed in");

    public Element Screen => UIManager.Current;

    /// <summary>No loading modal over the screen.</summary>
    public bool Settled => LoadingModal.Current(Session) is null;

    /// <summary>Signed in, on the home screen, with its list loaded.</summary>
    public bool AtHome => GameManager.IsLoggedIn && Screen is HomeScreen { currentItemListController.loading: false } && Settled;

    /// <summary>The board screen, started on <paramref name="gameId"/>.</summary>
    public GameController? BoardOf(string gameId) =>
        Screen is GameController { activeGame: not null } board && board.ActiveGame.ID == gameId && GameManager.OpenedGameID == gameId ? board : null;

    /// <summary>A tap on the first element named <paramref name="name"/> on the current screen.</summary>
    public void Press(string name) => Ui.Tap(Screen.Descendant(name));

    /// <summary>A tap on the first element named <paramref name="name"/> in the open modal.</summary>
    public void PressInModal(string name) => Ui.Tap((Modals.Content ?? throw new InvalidOperationException("no modal is open on " + Name)).Descendant(name));

    /// <summary>Selects the letter group <paramref name="group"/> and presses the key of <paramref name="letter"/>, by taps.</summary>
    public void Place(GameController board, char group, char letter)
    {
        Ui.Tap(Views(board, group)[0]);
        Ui.Tap(board.ActiveKeyboard!.Keys[letter]);
    }

    /// <summary>The cells on screen that show letter group <paramref name="group"/>, in reading order.</summary>
    public static List<Cell> Views(GameController board, char group)
    {
        var cells = board.Board.GetBoardCells(group);
        return board.BoardView.Cells.Where(view => cells.Contains(view.Model)).ToList();
    }

    public void Dispose() => Push.Stop();
}
