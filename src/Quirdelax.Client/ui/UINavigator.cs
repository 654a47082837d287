using Quirdelax.Client.Core;

namespace Quirdelax.Client.Ui;

/// <summary>The plain back handling of simple screens: one configured screen, or the one shown before.</summary>
public sealed class UINavigator : BackGestureBehaviour
{
    public GameScreen Screen { get; set; } = GameScreen.Home;

    private UIManager Screens => this.Session().UIManager;

    /// <summary>A forward switch to the configured screen (a navigation button).</summary>
    public void SwitchScreen() => Screens.SwitchTo(Screen, false);

    /// <summary>The same target sliding in as a back switch (a back arrow).</summary>
    public void SwitchBackToScreen() => Screens.SwitchTo(Screen, true);

    public override void OnBack() => Screens.SwitchTo(Screen, true);

    public override void OnPreviousScreen() => Screens.SwitchTo(Screens.LastOpenedScreen, true);
}
