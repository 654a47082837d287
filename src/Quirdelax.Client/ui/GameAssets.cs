using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The catalogue of templates screens are made from: one factory per screen and per shared piece. Later
/// screens replace their placeholder entry here.
/// </summary>
public static class GameAssets
{
    /// <summary>The screen templates, in <see cref="GameScreen"/> order.</summary>
    public static Func<Element>[] Screens { get; } = Enum.GetValues<GameScreen>().Select(Template).ToArray();

    private static Func<Element> Template(GameScreen screen) => screen switch
    {
        GameScreen.Login => () => new Login(),
        GameScreen.Home => () => new Home.HomeScreen(),
        GameScreen.Settings => () => new Settings.SettingsScreen(),
        GameScreen.NewGame => () => new NewGame.NewGameScreen(),
        _ => () => new PlaceholderScreen(screen),
    };

    /// <summary>The modal catalogue.</summary>
    public static class Modals
    {
        /// <summary>The base modal window: backdrop and card.</summary>
        public static ModalWindow pfBaseModal() => new();
    }
}
