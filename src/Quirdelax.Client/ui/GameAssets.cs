using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The catalogue of templates screens are made from: one factory per screen and per shared piece.
/// </summary>
public static class GameAssets
{
    /// <summary>The screen templates, in <see cref="GameScreen"/> order.</summary>
    public static IReadOnlyList<Func<Element>> Screens { get; } = Enum.GetValues<GameScreen>().Select(Template).ToArray();

    private static Func<Element> Template(GameScreen screen) => screen switch
    {
        GameScreen.Login => () => new Login(),
        GameScreen.Home => () => new Home.HomeScreen(),
        GameScreen.Settings => () => new Settings.SettingsScreen(),
        GameScreen.NewGame => () => new NewGame.NewGameScreen(),
        GameScreen.Board => () => new Board.GameController(),
        GameScreen.WordBoard => () => new Definitions.WordBoardController(),
        GameScreen.Statistics => () => new Statistics.StatisticsScreen(),
        GameScreen.Glossary => () => new Glossary.GlossaryScreen(),
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "no template for this screen"),
    };

    /// <summary>The modal catalogue.</summary>
    public static class Modals
    {
        /// <summary>The base modal window: backdrop and card.</summary>
        public static ModalWindow pfBaseModal() => new();
    }

    /// <summary>The board's cell markers, laid behind a cell's letter.</summary>
    public static class Cells
    {
        /// <summary>The marker of the selected cell.</summary>
        public static Box pfSelectedCell() => Marker("SelectedCell", GameColors.DEFAULT_KEY);

        /// <summary>The marker of every cell of the selected cell's group.</summary>
        public static Box pfFarSelectedCell() => Marker("FarSelectedCell", GameColors.LIGHT_BLUE);

        private static Box Marker(string name, Color fill) => new()
        {
            Name = name,
            RelativeSizeAxes = Axes.Both,
            Size = Vector2.One,
            Anchor = new Vector2(0.5f),
            Pivot = new Vector2(0.5f),
            Fill = fill,
            CornerRadius = Style.SmallRadius / 2,
            IgnoresPointer = true,
        };
    }
}
