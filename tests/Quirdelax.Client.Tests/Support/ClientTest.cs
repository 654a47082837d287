using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using L = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Support;

/// <summary>A test of one client: the parts of its session under the names the game uses.</summary>
public abstract class ClientTest
{
    /// <summary>The client the test plays; made afresh for every test.</summary>
    protected abstract TestClient Client { get; }

    protected ClientSession Session => Client.Session;
    protected GameManager GameManager => Client.GameManager;
    protected QuirdelaxAPI QuirdelaxAPI => Client.QuirdelaxAPI;
    protected LocalPreferences LocalPreferences => Client.LocalPreferences;
    protected L Localization => Client.Localization;
    protected UIManager UIManager => Client.UIManager;
    protected AnalyticsActions AnalyticsActions => Client.AnalyticsActions;
    protected ModalLayer Modals => Client.Modals;
    protected ClientPlatform Platform => Client.Platform;
}
