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

var options = DesktopOptions.Parse(args);
if (options.Error is { } problem)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).AddProvider(RecentLog.Shared).SetMinimumLevel(LogLevel.Information));
ClientLog.Use(loggerFactory);
var log = loggerFactory.CreateLogger("Quirdelax");

var folder = DataFolders.ProfileFolder(DataFolders.UserDataRoot(), options.Profile);
LocalPreferences.Use(new JsonFilePreferencesStore(folder, [Constants.LOCAL_PLAYER], loggerFactory.CreateLogger("Settings")));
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
GameManager.Create();
Localization.Create();
AnalyticsActions.Sinks.Add(new AnalyticsFile(Path.Combine(folder, "analytics.jsonl")));
EmbeddedServer? embedded = null;
if (options.Server is { } server)
{
    var root = server.AbsoluteUri.TrimEnd('/');
    Constants.ConfigureServers(root + "/api/", root + "/dict/");
}
else
{
    embedded = EmbeddedServer.Start(Path.Combine(folder, "server"), loggerFactory);
    QuirdelaxAPI.ServersReady = embedded.Ready; // a returning player's home asks for games before the server is up
}

var (width, height) = WindowSize.Remembered();
RaylibWindow window;
try
{
    window = new RaylibWindow(width, height, "Quirdelax", loggerFactory);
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
    window.Textures.Register(PictureStore.Find);
    window.LetterboxColour = Style.Letterbox;
    var identity = new LocalIdentity(folder, loggerFactory.CreateLogger("Identity"));
    SignInPlatform.GameServices = identity;
    SignInPlatform.Push = new ProfileRegistration(identity.RegistrationToken);
    SignInPlatform.Services = new ServerCheck(embedded?.Ready ?? Task.CompletedTask, new HttpClient { Timeout = TimeSpan.FromSeconds(10) });
    // Rewarded videos are sponsor breaks and the store is the desktop's confirmation sheet.
    RewardedVideo.Current = new SponsorBreakAds(host.Scheduler, RewardedAds.rewardPlacement);
    InAppStore.Current = new CoinStore();
    var shell = new DesktopShell(window, loggerFactory.CreateLogger("Shell"));
    // Dynamic Links are the server's short links; sharing copies the invitation and says so in a toast.
    var links = new ServerLinks();
    links.Refused += _ => ToastTray.Show(Localization.Translate("invite_link_invalid"));
    LinkPlatform.Links = links;
    LinkPlatform.Share = new ClipboardShare(shell);
    // Cloud Messaging on the desktop: the game server's push stream, (re)opened by every completed sign-in.
    var push = new PushChannelMessaging(new HttpClient { Timeout = Timeout.InfiniteTimeSpan }, host.Scheduler);
    CloudMessaging.Current = push;
    Login.OnLoggedIn += push.Connect;
    ClientUi.Install(host, shell, new Login());
    if (options.Show is { } show) ShowOnSignIn.Arrange(host, show);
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
        typeof(GameManager).Assembly.GetName().Version, options.Profile, Localization.GetCurrentLanguage());
    window.Run(host);
    push.Stop();
    WindowSize.Remember(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
if (embedded is not null) await embedded.DisposeAsync();
return 0;
