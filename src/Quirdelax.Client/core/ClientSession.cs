using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Sound;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Invites;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Toasts;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Screens;
using L = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Core;

/// <summary>What a session needs to know besides its platform: where the servers are and how to reach them.</summary>
public sealed record SessionOptions
{
    public ServerAddresses Servers { get; init; } = ServerAddresses.Local;

    /// <summary>The HTTP client of the request layer (tests put a recording or failing handler under it).</summary>
    public HttpClient? Http { get; init; }

    /// <summary>Completes once the servers answer (a server inside the game starts beside the window).</summary>
    public Task ServersReady { get; init; } = Task.CompletedTask;

    /// <summary>The text resources; the embedded ones unless a test brings its own.</summary>
    public Localization.ITextResources? TextResources { get; init; }

    /// <summary>One factory per screen, in screen order; the game's own unless a test brings stand-ins.</summary>
    public IReadOnlyList<Func<Quirdelax.Toolkit.Elements.Element>>? Screens { get; init; }

    /// <summary>Whether a new player's first board and first round show their coach marks.</summary>
    public bool CoachMarks { get; init; } = true;
}

/// <summary>
/// One signed-in window: the session hub, the request layer, localization, local preferences, the platform
/// services, the screens and the modals. Everything of the game's client hangs off one of these; two of them
/// can live side by side in one process (a test's two players). Screens and modals find it on their tree's
/// root (<see cref="SessionLookup.Session"/>).
/// </summary>
public sealed class ClientSession
{
    private readonly ToastTray toasts;

    public ClientSession(UiHost host, ClientPlatform platform, IPreferencesStore store, SessionOptions? options = null)
    {
        options ??= new SessionOptions();
        Host = host;
        Platform = platform;
        CoachMarks = options.CoachMarks;
        LocalPreferences = new LocalPreferences(store);
        Localization = new L(LocalPreferences, platform.DeviceLanguage, platform.WallClock, options.TextResources);
        AnalyticsActions = new AnalyticsActions(platform.AnalyticsSinks);
        Sounds = new GameSounds(platform, new SoundSettings(LocalPreferences), host.Clock);
        QuirdelaxAPI = new QuirdelaxAPI(this, options.Http ?? new HttpClient(), options.Servers) { ServersReady = options.ServersReady };
        GameManager = new GameManager(this);
        host.Root.Services.Set(this);
        host.Root.Services.Set<Toolkit.Input.IClipboard>(new ShellClipboard(platform));
        Screens = new ScreenStack();
        Modals = new ModalLayer(new ModalStack());
        toasts = new ToastTray(Screens);
        UIManager = new UIManager(this, Screens, options.Screens ?? GameAssets.Screens);
        ShareData = new ShareData(platform);
        DynamicLinks = new DynamicLinksManager(this);
        Notifications = new NotificationManager(this);
        Chats = new Chat.ChatInbox(this);
    }

    public UiHost Host { get; }

    /// <summary>Whether coach marks show at all (<see cref="SessionOptions.CoachMarks"/>).</summary>
    public bool CoachMarks { get; }
    public ClientPlatform Platform { get; }
    public LocalPreferences LocalPreferences { get; }
    public L Localization { get; }
    public AnalyticsActions AnalyticsActions { get; }
    public GameSounds Sounds { get; }
    public QuirdelaxAPI QuirdelaxAPI { get; }
    public GameManager GameManager { get; }
    public ApplicationFocus ApplicationFocus { get; } = new();
    public UIManager UIManager { get; }
    public ScreenStack Screens { get; }
    public ModalLayer Modals { get; }
    public ShareData ShareData { get; }
    public DynamicLinksManager DynamicLinks { get; }
    public NotificationManager Notifications { get; }
    /// <summary>The chats of the player's games: their messages, what is unread, which are muted.</summary>
    public Chat.ChatInbox Chats { get; }

    /// <summary>The in-app notification tray: the toasts over the screens.</summary>
    public INotificationTray NotificationTray => toasts;

    public ToastTray Toasts => toasts;

    public bool IsStarted { get; private set; }

    /// <summary>Raised each time a sign-in completes; the push and invite handlers start on the first.</summary>
    public event Action? OnLoggedIn;

    /// <summary>The window is about to close: what must reach the server first (a running round's pause) adds its task.</summary>
    public event Action<ICollection<Task>>? Closing;

    /// <summary>
    /// Tells <see cref="Closing"/>, then pumps the frame thread's posts until those tasks are done or
    /// <paramref name="timeout"/> has passed (the frame loop has stopped; replies still need the thread).
    /// </summary>
    public void Close(TimeSpan timeout)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Context); // the replies come back to this thread
        try
        {
            var tasks = new List<Task>();
            Closing?.Invoke(tasks);
            var deadline = DateTime.UtcNow + timeout;
            while (tasks.Any(t => !t.IsCompleted) && DateTime.UtcNow < deadline)
                if (Host.Context.WaitForPost(TimeSpan.FromMilliseconds(50))) Host.Context.Pump();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    internal void RaiseLoggedIn() => OnLoggedIn?.Invoke();

    /// <summary>
    /// Puts the session's interface on its host with <paramref name="firstScreen"/> (the sign-in screen)
    /// shown: the screens, the toasts above them, the modals above those; the background refresh, the
    /// wrong-version handling and the ad service start.
    /// </summary>
    public void Start(Element firstScreen)
    {
        if (IsStarted) throw new InvalidOperationException("The session has started already");
        IsStarted = true;
        SharedPictures.Register();
        var root = Host.Root;
        root.FocusRing = Style.Ink;
        // What shows around the screens while they make room for toasts.
        root.Add(new Toolkit.Controls.Box { Name = "backdrop", RelativeSizeAxes = Toolkit.Layout.Axes.Both, Size = System.Numerics.Vector2.One, Fill = Style.Background });
        root.Add(Screens);
        root.Add(toasts);
        root.Add(Modals.Stack);
        root.Add(new TooltipLayer(Host.Input));
        UIManager.Begin(firstScreen);
        Host.FrameEnded += ShareData.EndFrame;
        Host.WindowFocusChanged += ApplicationFocus.Set;
        DynamicLinks.Start();
        Notifications.Start();
        QuirdelaxAPI.WrongVersionHandler = () => WrongVersionModal.Init(this);
        GameManager.StartBackgroundRefresh(Host.Scheduler);
        Ui.Coins.RewardedAds.Initialize(Platform.RewardedVideo);
    }
}
