using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Desktop.Platform;
using Quirdelax.Server.Hosting;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Bench;

/// <summary>
/// The game's own screens with a real game: a server in this process (loopback, a temporary SQLite file, no bots),
/// a returning player signed in on a session over <see cref="Host"/>, and a friend's game against them, opened on
/// the board screen or, with its letter phase played through, on the word screen with its round running.
/// </summary>
internal sealed class GameScene : IAsyncDisposable
{
    private readonly string folder;
    private readonly RunningServer server;
    private readonly ServerPlayer me;
    private readonly ServerPlayer friend;

    private GameScene(string folder, RunningServer server, IUiHost host, ClientSession session, ServerPlayer me, ServerPlayer friend)
        => (this.folder, this.server, Host, Session, this.me, this.friend) = (folder, server, host, session, me, friend);

    public IUiHost Host { get; }

    public ClientSession Session { get; }

    /// <summary>
    /// Starts the server and signs a returning player in on a session over <paramref name="host"/> (the window's,
    /// or a headless one), up to home with its games; frames are drawn by <paramref name="frame"/>.
    /// </summary>
    public static GameScene Start(UiHost host, Func<DrawList> frame)
    {
        var folder = Directory.CreateTempSubdirectory("quirdelax-bench-").FullName;
        var server = QuirdelaxServer.StartAsync(new ServerOptions
        {
            DataDir = Path.Combine(folder, "server"),
            Bots = new BotOptions { Enabled = false },
            Limits = new LimitOptions { SignInPerMinute = 100_000, MovesPerMinute = 100_000 },
        }, logging => logging.ClearProviders()).GetAwaiter().GetResult();
        var identity = new LocalIdentity(Path.Combine(folder, "profile"), NullLogger.Instance);
        var platform = new ClientPlatform { GameServices = identity, Push = new ProfileRegistration(identity.RegistrationToken) };
        var session = new ClientSession(host, platform, new MemoryPreferencesStore(), new SessionOptions
        {
            Servers = new ServerAddresses(server.MainApiUrl, server.DictionaryApiUrl),
            CoachMarks = false,
        });
        platform.Services = new ServerCheck(session.QuirdelaxAPI, new HttpClient());
        // A returning player: known to the server and stored in the profile.
        var gpgId = identity.AuthenticateAsync().GetAwaiter().GetResult().UserId;
        var me = ServerPlayer.SignIn(server.MainApiUrl, "Ana", gpgId);
        session.LocalPreferences.SaveItem(Constants.LOCAL_PLAYER, new Player { ID = me.Id, Token = me.Token, Name = "Ana" });
        var friend = ServerPlayer.SignIn(server.MainApiUrl, "Bo");
        var scene = new GameScene(folder, server, host, session, me, friend);
        session.Start(new Login());
        scene.Until(frame, () => session.UIManager.CurrentOpenedScreen == GameScreen.Home && session.GameManager.IsLoggedIn
            && LoadingModal.Current(session) is null, "home with its games");
        return scene;
    }

    /// <summary>A new game against the friend with the player to move; answers its id.</summary>
    public string NewGame()
    {
        var id = me.CreateGameWith(friend.Id);
        if (!me.HasTurn(me.GetGame(id))) friend.PlayTurn(id);
        return id;
    }

    /// <summary>A new game against the friend whose letter phase is over: ready for its definitions round.</summary>
    public string NewGameInWords()
    {
        var id = me.CreateGameWith(friend.Id);
        ServerPlayer.PlayLetterPhase(id, me, friend);
        return id;
    }

    /// <summary>The game as the server has it now.</summary>
    public Game Fetch(string gameId) => Task.Run(() => Session.QuirdelaxAPI.GetGame(gameId)).GetAwaiter().GetResult();

    /// <summary>Opens the game as the home list does, in the next frame.</summary>
    public void Open(Game game) => Session.Host.Scheduler.After(0, () => GameController.SwitchScreen(Session, game));

    /// <summary>Frames until <paramref name="done"/>, waiting for the server's replies between them; fails after 30 s.</summary>
    public void Until(Func<DrawList> frame, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException($"No {what} within 30 s");
            Session.Host.Context.WaitForPost(TimeSpan.FromMilliseconds(5));
            frame();
        }
    }

    /// <summary>The word screen once its round runs (started by Enter once its definitions are in).</summary>
    public WordBoardController RunningRound(Func<DrawList> frame, Action enter)
    {
        WordBoardController? screen = null;
        Until(frame, () => (screen = Session.UIManager.Current as WordBoardController) is { Layout: WordBoardLayout.NotStarted }, "word screen ready");
        enter();
        Until(frame, () => screen!.Layout == WordBoardLayout.Running, "round running");
        return screen!;
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a file still held; the temporary folder goes with the machine's cleaning
        }
    }
}
