using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using L = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// One player's client on a headless host in English: its session, its platform (a recording shell, memory
/// settings) and the session's parts under the names the game uses. Not started until <see cref="Start"/>.
/// </summary>
public class TestClient
{
    /// <param name="ui">The host to show the interface on; by default one at the reference size with the fixed-width measurer.</param>
    public TestClient(SessionOptions? options = null, MemoryPreferencesStore? store = null, string deviceLanguage = "English", TimeProvider? wallClock = null,
        HeadlessHost? ui = null, bool coachMarks = false)
    {
        Ui = ui ?? new HeadlessHost();
        Store = store ?? new MemoryPreferencesStore();
        Platform = new ClientPlatform { Shell = Shell, DeviceLanguage = () => deviceLanguage, WallClock = wallClock ?? TimeProvider.System };
        // Coach marks stay off unless a test asks for them: they would lie over the screens other tests play.
        Session = new ClientSession(Ui.Host, Platform, Store, (options ?? new SessionOptions()) with { CoachMarks = coachMarks });
    }

    public HeadlessHost Ui { get; }
    public NullShell Shell { get; } = new();
    public MemoryPreferencesStore Store { get; }
    public ClientPlatform Platform { get; }
    public ClientSession Session { get; }

    public GameManager GameManager => Session.GameManager;
    public QuirdelaxAPI QuirdelaxAPI => Session.QuirdelaxAPI;
    public LocalPreferences LocalPreferences => Session.LocalPreferences;
    public L Localization => Session.Localization;
    public UIManager UIManager => Session.UIManager;
    public AnalyticsActions AnalyticsActions => Session.AnalyticsActions;
    public ModalLayer Modals => Session.Modals;

    /// <summary>Puts the interface on the host with <paramref name="first"/> (a sign-in placeholder by default), one frame in.</summary>
    public TestClient Start(Element? first = null)
    {
        Session.Start(first ?? new StandInScreen(GameScreen.Login));
        Ui.Step();
        return this;
    }

    /// <summary>Signs the hub in as <paramref name="player"/> without the server.</summary>
    public TestClient SignedInAs(Player player)
    {
        GameManager.Player = player;
        GameManager.IsLoggedIn = true;
        return this;
    }
}
