using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Hosting;
using L = Quirdelax.Client.Localization.Localization;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// The game's interface on a headless host in English, starting on the given sign-in screen, one frame in.
/// <paramref name="platform"/> installs platform services on the host before the interface starts, as a host does.
/// </summary>
public sealed class UiSession
{
    public HeadlessHost Ui { get; } = new();
    public NullShell Shell { get; } = new();

    public UiSession(PlaceholderScreen? first = null, Action<HeadlessHost>? platform = null)
    {
        LocalPreferences.Use(new MemoryPreferencesStore());
        L.DeviceLanguage = () => "English";
        L.Create();
        GameManager.Create();
        platform?.Invoke(Ui);
        ClientUi.Install(Ui.Host, Shell, first ?? new PlaceholderScreen(GameScreen.Login));
        Ui.Step();
    }
}
