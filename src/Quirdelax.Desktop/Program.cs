using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Invites;
using Quirdelax.Client.Ui.Toasts;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Desktop;
using Quirdelax.Desktop.Platform;
using Quirdelax.Desktop.Window;
using Quirdelax.Toolkit.Hosting;
using Raylib_cs;

// The desktop game: one window showing the game's screens. Options:
//   --profile NAME             a separate local player (settings folder)
//   --server URL               a separate game server (its /api/ and /dict/); without it the servers run inside the game
//   --screenshot FILE          save a picture of the window after --screenshot-after seconds (default 1) and exit
//   --show SCREEN              open new-game, settings or coins once signed in (with --screenshot: a picture of it)
//   INVITE-LINK                a friend's invite link, taken as if it had been opened
if (args.Length > 0 && args[0] == "--window-demo") return WindowDemo.RunDemo(args[1..]);
// The launcher's icon files (packaging/icons), drawn by the same code as the window's icon.
if (args is ["--write-icons", var iconFolder]) { AppIcon.WriteAll(iconFolder); return 0; }

var options = DesktopOptions.Parse(args);
if (options.Error is { } problem)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

var trace = new StartTrace();
using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).AddProvider(RecentLog.Shared).SetMinimumLevel(LogLevel.Information));
ClientLog.Use(loggerFactory);
var log = loggerFactory.CreateLogger("Quirdelax");
// SIGTERM, Ctrl+C and the like end the game as closing its window does, keeping what is under way.
using var signals = new StopSignals(log);

var folder = DataFolders.ProfileFolder(DataFolders.UserDataRoot(), options.Profile);
// One game per profile: a second start hands its invite link to the running one and ends.
using var instance = SingleInstance.Claim(folder, loggerFactory.CreateLogger("Instance"));
if (instance is null)
{
    if (!SingleInstance.Hand(folder, options.Link))
    {
        Console.Error.WriteLine($"Quirdelax seems to be running for the profile '{options.Profile}' but does not answer; close it and start again.");
        return 1;
    }
    Console.WriteLine(options.Link is null
        ? $"Quirdelax is already running for the profile '{options.Profile}'; it was brought to the front."
        : $"Quirdelax is already running for the profile '{options.Profile}'; the invite link was handed to it.");
    return 0;
}
// Without --server the servers start inside the game, beside the window.
var embedded = options.Server is null ? EmbeddedServer.Start(Path.Combine(folder, "server"), loggerFactory) : null;
embedded?.Ready.ContinueWith(_ => trace.Mark("server listening"), TaskScheduler.Default);
var store = new JsonFilePreferencesStore(folder, [Constants.LOCAL_PLAYER], loggerFactory.CreateLogger("Settings"));

var (width, height) = WindowSize.Remembered(new LocalPreferences(store));
RaylibWindow window;
try
{
    window = new RaylibWindow(width, height, "Quirdelax", loggerFactory);
    trace.Mark("window");
    WindowIcon.Apply(log);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"Quirdelax needs a display to open its window: {e.Message}");
    return 1;
}
using (window)
{
    var host = new UiHost(new Vector2(1080, 1920), window.TextMeasurer);
    host.Error += e => log.LogError(e, "A frame's work failed");
    host.Context.Posted += window.WakeForWork; // a reply or a push for the frame thread runs at once, drawn if it changes the screen
    window.Textures.Register(PictureStore.Find);
    window.LetterboxColour = Style.Letterbox;

    var identity = new LocalIdentity(folder, loggerFactory.CreateLogger("Identity"));
    var shell = new DesktopShell(window, loggerFactory.CreateLogger("Shell"));
    using var sound = new RaylibSoundPlayer(loggerFactory.CreateLogger("Sound"));
    var platform = new ClientPlatform
    {
        Shell = shell,
        GameServices = identity,
        Push = new ProfileRegistration(identity.RegistrationToken),
        // Rewarded videos are sponsor breaks and the store is the desktop's confirmation sheet, both over the whole window.
        RewardedVideo = new SponsorBreakAds(host.Root, host.Scheduler, RewardedAds.rewardPlacement),
        Store = new CoinStore(host.Root),
        Sound = sound,
    };
    platform.AnalyticsSinks.Add(new AnalyticsFile(Path.Combine(folder, "analytics.jsonl")));
    var session = new ClientSession(host, platform, store, new SessionOptions
    {
        Servers = options.Server is { } server ? ServerAddresses.At(server) : ServerAddresses.Local,
    });
    // A returning player's home asks for games before the built-in server is up: requests wait for it.
    if (embedded is not null) session.QuirdelaxAPI.ServersReady = PointAtAsync(session.QuirdelaxAPI, embedded);
    platform.Services = new ServerCheck(session.QuirdelaxAPI, new HttpClient { Timeout = TimeSpan.FromSeconds(10) });
    // Dynamic Links are the server's short links; sharing copies the invitation and says so in a toast.
    var links = new ServerLinks(session.QuirdelaxAPI);
    FriendInvites.ReportRefusedLinks(session, links);
    platform.Links = links;
    platform.Share = new ClipboardShare(shell, session);
    // Cloud Messaging on the desktop: the game server's push stream, (re)opened by every completed sign-in.
    var push = new PushChannelMessaging(session, new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
    platform.Messaging = push;
    session.OnLoggedIn += push.Connect;
    session.OnLoggedIn += () => trace.Mark("signed in");
    // Off the frames of the first board and round: once home shows, the screens' code is compiled in the background, and then what the start no longer needs is given back.
    StartupReport.Watch(session, log, trace, () => CodeWarmUp.Start(log, CodeWarmUp.ScreenAssemblies)
        .ContinueWith(_ =>
        {
            MemoryTrim.Now(log);
            host.Context.Post(_ => MemoryTrim.AfterEachScreen(session, log), null);
        }, TaskScheduler.Default));
    session.Start(new Login());
    if (options.Show is { } show) ShowOnSignIn.Arrange(session, show);
    // The sign-in holds the link until the player is in; resolving it waits for the server.
    if (options.Link is { } link) host.Scheduler.After(0, () => links.Open(link));
    instance.Handed += handed =>
    {
        host.Context.Post(_ =>
        {
            Raylib.RestoreWindow();
            Raylib.SetWindowFocused();
            if (handed.Length > 0) links.Open(handed);
        }, null);
        window.Wake();
    };

    window.BusyFrameCap = 60; // smooth on any display without burning a core
    using var screenshotDue = options.Screenshot is null ? null
        : new Timer(_ => window.Wake(), null, TimeSpan.FromSeconds(options.ScreenshotAfter), Timeout.InfiniteTimeSpan);
    if (options.Screenshot is { } shot)
    {
        var clock = Stopwatch.StartNew();
        window.FrameDrawn += _ =>
        {
            if (clock.Elapsed.TotalSeconds < options.ScreenshotAfter) return;
            window.SaveScreenshot(shot);
            log.LogInformation("Saved a picture of the window to {Path}", shot);
            window.Close();
        };
    }

    log.LogInformation("Quirdelax {Version}, profile {Profile}, language {Language}",
        typeof(ClientSession).Assembly.GetName().Version, options.Profile, session.Localization.GetCurrentLanguage());
    trace.Mark("session ready");
    window.FrameDrawn += frame => { if (frame == 1) trace.Mark("first frame"); };
    window.Run(host, signals.Stopping);
    // A round running when the window closes pauses on the server, so its clock stops with the window.
    session.Close(TimeSpan.FromSeconds(1.5));
    push.Stop();
    WindowSize.Remember(session.LocalPreferences, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    // Settings are written in the background; what is still pending (the last letter of a turn) goes to disk now.
    session.LocalPreferences.Flush();
}
if (embedded is not null) await embedded.DisposeAsync();
log.LogInformation("Stopped");
return 0;

// The session's requests wait for the built-in server, then go to its port.
static async Task PointAtAsync(QuirdelaxAPI api, EmbeddedServer embedded) => api.UseServers(await embedded.AddressesAsync().ConfigureAwait(false));
