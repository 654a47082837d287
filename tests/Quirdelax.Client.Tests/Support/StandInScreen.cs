using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// A screen with nothing on it but its name and its back navigation, for tests about the screen manager and
/// the session rather than a screen: the first screen of a test session, and the game screens of a table
/// whose game screens need no real game.
/// </summary>
public sealed class StandInScreen : ScreenElement, IGameScreen<Game>
{
    public StandInScreen(GameScreen screen)
    {
        Name = screen.ToString();
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new TextLabel { Text = screen.ToString(), Position = new(0, 200), RelativeSizeAxes = Axes.X, Size = new(1, 80), FontSize = Style.TitleSize, HorizontalAlign = TextAlign.Center });
        Navigator = Add(new UINavigator { Screen = GameScreen.Home, UsesPreviousScreen = screen != GameScreen.Settings });
    }

    public UINavigator Navigator { get; }

    public Game? Game { get; private set; }

    public void OnGetParameters(Game param) => Game = param;

    public void OnScreenLeave() { }

    /// <summary>The game's screen table with stand-ins for the two game screens.</summary>
    public static IReadOnlyList<Func<Element>> Table() =>
        [.. GameAssets.Screens.Select((make, i) => (GameScreen)i is GameScreen.Board or GameScreen.WordBoard ? () => new StandInScreen((GameScreen)i) : make)];
}
