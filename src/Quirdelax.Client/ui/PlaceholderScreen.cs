using Quirdelax.Client.Core;
using System.Numerics;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>
/// A screen whose content is still to come: its title, a line saying so, and the ways on (the other screens,
/// the rules). It takes a game like the game screens do, so every switch of the navigation already works.
/// </summary>
public sealed class PlaceholderScreen : ScreenElement, IGameScreen<Game>
{
    /// <summary>
    /// Needs an entry for every GameScreen value: the constructor looks up its own title and those
    /// of its buttons' targets, and a missing key throws.
    /// </summary>
    private static readonly Dictionary<GameScreen, string> Titles = new()
    {
        [GameScreen.Login] = "screen_login",
        [GameScreen.Home] = "screen_home",
        [GameScreen.Settings] = "screen_settings",
        [GameScreen.NewGame] = "screen_new_game",
        [GameScreen.Board] = "screen_board",
        [GameScreen.WordBoard] = "screen_word_board",
    };

    private readonly TextLabel subtitle;

    public PlaceholderScreen(GameScreen screen)
    {
        Name = screen.ToString();
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 500), Fill = Style.Accent });
        var column = Add(new Stack
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 130), Size = new(900, 0), AutoSize = true, Spacing = Style.Gap,
        });
        column.Add(new LocalizedLabel(Titles[screen])
        {
            RelativeSizeAxes = Axes.X, Size = new(1, 0), FontSize = screen == GameScreen.Login ? 120 : Style.TitleSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center, AutoHeight = true,
        });
        column.Add(Widgets.Message(new LocalizedLabel(screen == GameScreen.Login ? "app_tagline" : "coming_soon")).With(l => l.TextColour = Style.Card));
        subtitle = column.Add(Widgets.Message(new TextLabel()));

        var card = Add(new Box
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 600), Size = new(900, 0), Fill = Style.Card,
            CornerRadius = Style.CardRadius, Padding = Thickness.All(Style.Gap * 1.5f),
        });
        var buttons = card.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        // Login and the current screen get no button, so Home shows one fewer than Login. The
        // session is fetched when a button is pressed, not while the screen is being built.
        foreach (var target in Enum.GetValues<GameScreen>().Where(s => s is not GameScreen.Login && s != screen))
            buttons.Add(Widgets.Button(Titles[target], () => this.Session().UIManager.SwitchTo(target, false), primary: target == GameScreen.Home));
        buttons.Add(Widgets.Button("rules_title", () => RulesModal.Init(this.Session()), primary: false));
        card.Size = card.Size with { Y = 0 };
        Buttons = buttons;
        Card = card;

        Navigator = Add(new UINavigator { Screen = GameScreen.Home, UsesPreviousScreen = screen != GameScreen.Settings });
    }

    public UINavigator Navigator { get; }

    private Stack Buttons { get; }

    private Box Card { get; }

    public Game? Game { get; private set; }

    /// <summary>
    /// Replaces the game shown before; a game without an ID leaves the subtitle empty.
    /// </summary>
    public void OnGetParameters(Game param)
    {
        Game = param;
        subtitle.Text = param.ID ?? "";
    }

    /// <summary>
    /// Nothing is cleared on leaving, so Game and the subtitle keep the last game received.
    /// </summary>
    public void OnScreenLeave() { }

    /// <summary>
    /// The card does not size itself, and the number of buttons depends on the screen, so its
    /// height is worked out here: the stack is measured at the card's inner width, then the
    /// vertical padding is added.
    /// </summary>
    protected override void LayoutChildren(Vector2 innerSize) =>
        Card.Size = Card.Size with { Y = Buttons.Measure(new Vector2(Card.Size.X - Card.Padding.Horizontal, 0)).Y + Card.Padding.Vertical };
}

/// <summary>
/// The same instance comes back with its concrete type, so setup can be done inside an Add call and
/// the result still assigned.
/// </summary>
internal static class ElementSetup
{
    /// <summary>Adjusts an element where it is made, in an expression.</summary>
    public static T With<T>(this T element, Action<T> setup) where T : Element
    {
        setup(element);
        return element;
    }
}
