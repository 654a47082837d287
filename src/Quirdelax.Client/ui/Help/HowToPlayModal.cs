using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Rules;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Ui.Help;

/// <summary>
/// How to play: the steps of a game one page at a time, each with its small picture, then the legend of the cells'
/// looks. Next and Previous (or the arrow keys) turn the pages, Enter presses Next and, on the last page, Close;
/// Escape or a touch outside closes it.
/// </summary>
public sealed class HowToPlayModal : BaseModal
{
    public const float PageHeight = 700;

    private readonly List<Element> pages = [];
    private Button previous = null!;
    private Button next = null!;
    private Button close = null!;
    private UIText pageNumber = null!;

    /// <summary>Opens How to play at its first page.</summary>
    public static HowToPlayModal Show(ClientSession session) =>
        Open(session, new HowToPlayModal { Name = "how to play", RelativeSizeAxes = Axes.X, Size = new(1, 0) });

    /// <summary>The steps of the game in order; the numbers in their texts are the game's own.</summary>
    public static IReadOnlyList<HelpStep> Steps(ClientSession session) =>
    [
        new("help_step_cell_title", "help_step_cell", [], HelpPictures.ChosenCell),
        new("help_step_letter_title", "help_step_letter", [], () => HelpPictures.ChosenLetter(c => Points(session, c))),
        new("help_step_send_title", "help_step_send", [Number(GameNumbers.LettersPerTurn)], HelpPictures.SendTurn),
        new("help_step_word_title", "help_step_word", [], () => HelpPictures.TracedWord(session.Localization.Translate("help_sample_word"))),
        new("help_step_clock_title", "help_step_clock",
            [Number(GameNumbers.RoundSeconds), Number(GameNumbers.PointsPerWord), Number(GameNumbers.SecondsPerWrongWord)], HelpPictures.Clock),
    ];

    /// <summary>The pages: one per step, then the legend.</summary>
    public IReadOnlyList<Element> Pages => pages;

    public int PageIndex { get; private set; }

    public Button PreviousButton => previous;
    public Button NextButton => next;
    public Button CloseButton => close;

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var session = this.Session();
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("rules_title"));
        var book = content.Add(new Element { Name = "pages", RelativeSizeAxes = Axes.X, Size = new(1, PageHeight) });
        foreach (var step in Steps(session))
            pages.Add(book.Add(new HelpPage(step.TitleKey, step.Picture(), step.TextKey, step.Values)));
        var legend = book.Add(new Stack { Name = "help_legend_title", RelativeSizeAxes = Axes.Both, Size = Vector2.One, Spacing = Style.Gap });
        legend.Add(Widgets.Title("help_legend_title"));
        legend.Add(new CellLegend());
        pages.Add(legend);

        var number = content.Add(Widgets.Message(new TextLabel { Name = "page number" }));
        number.FontSize = Style.SmallSize;
        pageNumber = new UIText(number);
        var row = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, Style.ButtonHeight) });
        previous = row.Add(Widgets.Button("help_previous", Previous, primary: false));
        next = row.Add(Widgets.Button("help_next", Next));
        close = row.Add(Widgets.Button("close", Close));
        foreach (var button in new[] { previous, next, close }) button.Size = new(0.48f, Style.ButtonHeight);
        next.Anchor = next.Pivot = close.Anchor = close.Pivot = new(1, 0);
        ShowPage(0);
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
    }

    public void Next() => ShowPage(PageIndex + 1);

    public void Previous() => ShowPage(PageIndex - 1);

    /// <summary>The arrow keys turn the pages; Enter presses the main button as in every modal.</summary>
    public override bool OnKey(InputKey key)
    {
        switch (key)
        {
            case InputKey.Right:
                Next();
                return true;
            case InputKey.Left:
                Previous();
                return true;
            default:
                return base.OnKey(key);
        }
    }

    private void ShowPage(int index)
    {
        PageIndex = Math.Clamp(index, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++) pages[i].Visible = i == PageIndex;
        var last = PageIndex == pages.Count - 1;
        previous.Enabled = PageIndex > 0;
        next.Visible = !last;
        close.Visible = last;
        pageNumber.Translate("help_page", [Number(PageIndex + 1), Number(pages.Count)]);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A letter's points in the interface language's table, when it has one.</summary>
    private static int? Points(ClientSession session, char letter)
    {
        try
        {
            return session.Localization.GetLetterPoints(session.Localization.GetCurrentLanguage(), letter);
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException)
        {
            return null;
        }
    }
}
