using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Client.Ui.Glossary;

/// <summary>
/// The player's glossary: the words of the finished boards they met in a language (chosen under the title), latest
/// met first, fetched from the server a page at a time as the list scrolls; a search field above it and the totals.
/// While the first page loads a spinner shows; when it cannot be fetched, the error with a retry; a player with no
/// word yet is told how they come. Practice asks some of the words' definitions, for nothing.
/// </summary>
public sealed class GlossaryScreen : ScreenElement
{
    private static readonly ILogger Log = ClientLog.For("Glossary");

    /// <summary>How long the search waits after the last key before it asks the server.</summary>
    public const double SearchDelay = 0.4;

    /// <summary>The next page is asked when the list is scrolled this close to its end.</summary>
    private const float PageAhead = 600;

    private readonly Stack languages;
    private readonly Element tools;
    private readonly ScrollView scroll;
    private readonly Element loading;
    private readonly Element failed;
    private readonly TextLabel failure;
    private readonly Element empty;
    private readonly TextLabel noMatch;
    private readonly List<GlossaryEntry> entries = [];
    private ScheduledWork? pendingSearch;
    private Element? practiceBand;
    private string? next;
    private int requests;
    private bool pageRunning;

    public GlossaryScreen()
    {
        Name = "Glossary";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 340), Fill = Style.Accent });
        Navigator = Add(new UINavigator { Screen = GameScreen.Home });
        Add(new BackArrow { Position = new(40, 70) }).Clicked += Navigator.SwitchBackToScreen;
        Add(new LocalizedLabel("glossary")
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 70), Size = new(700, 120), FontSize = Style.TitleSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });

        // The list scrolls between the tools and a margin at the bottom, clipped to that band.
        var band = Add(new Element { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Padding = new Thickness(0, 590, 0, 40) });
        scroll = band.Add(new ScrollView { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Padding = new Thickness(40, 16, 40, 32) });
        scroll.Content.Spacing = 20;

        // Above the scroll area, which covers the whole screen, so they take their presses.
        languages = Add(new Stack { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 220), Size = new(0, 90), Direction = Direction.Horizontal, Spacing = 20, AutoSize = true });
        tools = Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 230), Position = new(0, 360), Padding = new Thickness(40, 0, 40, 0) });
        SearchField = tools.Add(new InputField
        {
            Name = "glossary search", RelativeSizeAxes = Axes.X, Size = new(0.64f, 110), MaxLength = 32, Fill = Style.Card, CornerRadius = Style.ButtonRadius,
            Outline = Style.Accent, OutlineThickness = Style.OutlineThickness, TextColour = Style.Ink, FontSize = Style.SmallSize,
        });
        SearchField.Changed += _ => SearchSoon();
        SearchField.Submitted += _ => SearchNow();
        PracticeButton = tools.Add(Widgets.Button("glossary_practice", StartPractice));
        PracticeButton.RelativeSizeAxes = Axes.X;
        PracticeButton.Size = new(0.33f, 110);
        PracticeButton.Anchor = PracticeButton.Pivot = new(1, 0);
        TotalsLabel = tools.Add(new TextLabel { Name = "glossary totals", RelativeSizeAxes = Axes.X, Size = new(1, 80), Position = new(0, 130), FontSize = Style.SmallSize, TextColour = Style.SoftInk, Wrap = true });

        loading = Add(new Element { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Position = new(0, 200), Size = new(800, 240) });
        loading.Add(new Spinner { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(200, 80) });
        loading.Add(Widgets.Message("glossary_loading").With(l => l.Position = new(0, 120)));

        failed = Add(new Box { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Position = new(0, 200), Size = new(960, 0), FitsChildrenHeight = true, Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = Thickness.All(48) });
        failure = failed.Add(Widgets.Message(new TextLabel()));
        RetryButton = failed.Add(Widgets.Button("retry", () => Load()).With(b => b.Position = new(0, 200)));

        empty = Add(new Stack { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Position = new(0, 200), RelativeSizeAxes = Axes.X, Size = new(0.8f, 0), AutoSize = true, Spacing = 24 });
        empty.Add(Widgets.Title("glossary_empty"));
        empty.Add(Widgets.Message("glossary_empty_hint"));
        noMatch = Add(Widgets.Message(new TextLabel { Name = "glossary no match" }).With(l => { l.Anchor = new(0.5f, 0.5f); l.Pivot = new(0.5f, 0.5f); l.Position = new(0, 200); l.Size = new(0.8f, 0); }));
        Show(GlossaryState.Loading);
    }

    public UINavigator Navigator { get; }
    public Button RetryButton { get; }
    public InputField SearchField { get; }
    public Button PracticeButton { get; }
    public TextLabel TotalsLabel { get; }

    public GlossaryState State { get; private set; }

    /// <summary>The language whose words are shown.</summary>
    public string Lang { get; private set; } = "";

    /// <summary>The search the list shows; empty for every word.</summary>
    public string Search { get; private set; } = "";

    /// <summary>The totals of the language's whole glossary; null until the first page comes.</summary>
    public GlossaryTotals? Totals { get; private set; }

    /// <summary>The words fetched so far, in the list's order.</summary>
    public IReadOnlyList<GlossaryEntry> Entries => entries;

    /// <summary>Whether the list has pages still to fetch.</summary>
    public bool HasMore => next is not null;

    public ScrollView Scroll => scroll;

    public IEnumerable<GlossaryRow> Rows => scroll.Content.Children.OfType<GlossaryRow>();

    /// <summary>The language buttons: one per language a game can be played in.</summary>
    public IEnumerable<Button> LanguageButtons => languages.Children.OfType<Button>();

    /// <summary>The practice on screen; null while the list shows.</summary>
    public GlossaryPracticeView? Practice { get; private set; }

    public string FailureText => failure.Text;

    public string NoMatchText => noMatch.Text;

    protected override void OnAttached()
    {
        var session = this.Session();
        session.AnalyticsActions.AddEvent(AnalyticsActions.OPENED_GLOSSARY_SCREEN);
        SearchField.Placeholder = session.Localization.Translate("glossary_search");
        // The interface's language first: the one the player most likely plays in.
        var mine = session.Localization.GetCurrentLanguage();
        Lang = GameLanguages.Codes.Contains(mine) ? mine : GameLanguages.Codes[0];
        MakeLanguages();
        Load();
    }

    public override bool OnBackKey()
    {
        if (Practice is null) return base.OnBackKey();
        ClosePractice();
        return true;
    }

    /// <summary>Shows the words of another language, from their first page.</summary>
    public void ShowLanguage(string lang)
    {
        if (!GameLanguages.Codes.Contains(lang)) return;
        ClosePractice(); // its words are the language shown
        Lang = lang;
        MarkLanguages();
        Load();
    }

    /// <summary>Fetches the first page again (of the language and search shown); an answer to an earlier fetch that comes late is dropped.</summary>
    public async void Load()
    {
        var session = this.Session();
        var request = ++requests;
        pendingSearch?.Cancel();
        pageRunning = true;
        Show(GlossaryState.Loading);
        try
        {
            var page = await session.QuirdelaxAPI.GetGlossary(Lang, Search, null);
            if (request != requests || !IsAlive) return;
            pageRunning = false;
            entries.Clear();
            foreach (var row in Rows.ToArray()) row.RemoveFromParent();
            Totals = page.Totals;
            ShowTotals();
            Add(page);
            scroll.ScrollTo(0);
            Show(page.Totals.Entries == 0 ? GlossaryState.Empty : entries.Count == 0 ? GlossaryState.NoMatch : GlossaryState.Shown);
            if (State == GlossaryState.NoMatch) noMatch.Text = session.Localization.Translate("glossary_no_match", Search);
        }
        catch (Exception e)
        {
            if (request != requests || !IsAlive) return;
            pageRunning = false;
            Log.LogWarning("Could not load the glossary: {Message}", e.Message);
            failure.Text = session.Localization.Translate(RequestError.KeyFor(e, "error_loading_glossary")!);
            Show(GlossaryState.Failed);
            Root?.SetFocus(RetryButton);
        }
    }

    /// <summary>Fetches the page after the last one shown, if there is one and none is on its way.</summary>
    public async void LoadMore()
    {
        if (next is not { } after || pageRunning || State != GlossaryState.Shown) return;
        var session = this.Session();
        var request = requests;
        pageRunning = true;
        try
        {
            var page = await session.QuirdelaxAPI.GetGlossary(Lang, Search, after);
            if (request != requests || !IsAlive) return;
            Totals = page.Totals;
            ShowTotals();
            Add(page);
        }
        catch (Exception e)
        {
            // The words shown stay; the next scroll to the end asks again.
            Log.LogWarning("Could not load more of the glossary: {Message}", e.Message);
        }
        finally
        {
            if (request == requests) pageRunning = false;
        }
    }

    public override void Update()
    {
        base.Update();
        if (State == GlossaryState.Shown && Practice is null && next is not null && !pageRunning && scroll.MaxOffset - scroll.Offset < PageAhead) LoadMore();
    }

    private void Add(GlossaryPage page)
    {
        next = page.Next;
        foreach (var entry in page.Entries)
        {
            entries.Add(entry);
            scroll.Content.Add(new GlossaryRow(entry));
        }
        PracticeButton.Enabled = entries.Any(e => e.Definitions.Count > 0);
    }

    private void ShowTotals()
    {
        if (Totals is not { } totals) return;
        var localization = this.Session().Localization;
        TotalsLabel.Text = localization.TranslateCount("glossary_totals", totals.Entries) + " · " + localization.TranslateCount("glossary_words_found", totals.Found)
            + " · " + localization.TranslateCount("glossary_words_missed", totals.Missed);
    }

    private void SearchSoon()
    {
        pendingSearch?.Cancel();
        pendingSearch = this.After(SearchDelay, SearchNow);
    }

    private void SearchNow()
    {
        pendingSearch?.Cancel();
        pendingSearch = null;
        var search = SearchField.Text.Trim();
        if (search == Search && State != GlossaryState.Failed) return;
        Search = search;
        Load();
    }

    /// <summary>Opens a practice of some of the words fetched, over the list.</summary>
    public void StartPractice()
    {
        var practice = new GlossaryPractice(entries, (int)this.Session().Platform.WallClock.GetUtcNow().ToUnixTimeSeconds());
        if (practice.Words.Count == 0) return;
        ClosePractice();
        // Under the header, in the list's place: the list and its tools are hidden meanwhile.
        practiceBand = Add(new Element { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Padding = new Thickness(0, 340, 0, 0) });
        Practice = practiceBand.Add(new GlossaryPracticeView(practice));
        Practice.Closed += ClosePractice;
        Practice.Again += StartPractice;
        tools.Visible = scroll.Visible = false;
    }

    public void ClosePractice()
    {
        if (Practice is null) return;
        practiceBand?.RemoveFromParent();
        practiceBand = null;
        Practice = null;
        tools.Visible = true;
        scroll.Visible = State == GlossaryState.Shown;
        Root?.SetFocus(PracticeButton);
    }

    private void MakeLanguages()
    {
        foreach (var old in languages.Children.ToArray()) old.RemoveFromParent();
        var localization = this.Session().Localization;
        foreach (var lang in GameLanguages.Codes) languages.Add(LanguageButton(lang, localization.GetLanguageName(lang)));
        MarkLanguages();
    }

    private Button LanguageButton(string lang, string text)
    {
        var button = new Button { Name = lang, Size = new(230, 90), CornerRadius = 45, OutlineThickness = Style.OutlineThickness };
        button.Add(new TextLabel { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = text, FontSize = Style.SmallSize, Bold = true, HorizontalAlign = TextAlign.Center, IgnoresPointer = true });
        button.Clicked += () => ShowLanguage(lang);
        return button;
    }

    /// <summary>The chosen language is white with accent text, the others outlined in white on the accent.</summary>
    private void MarkLanguages()
    {
        foreach (var button in LanguageButtons)
        {
            var chosen = button.Name == Lang;
            button.Fill = chosen ? Style.Card : Style.Accent;
            button.Outline = Style.Card;
            button.Children.OfType<TextLabel>().Single().TextColour = chosen ? Style.Accent : Style.Card;
        }
    }

    private void Show(GlossaryState state)
    {
        State = state;
        loading.Visible = state == GlossaryState.Loading;
        failed.Visible = state == GlossaryState.Failed;
        empty.Visible = state == GlossaryState.Empty;
        noMatch.Visible = state == GlossaryState.NoMatch;
        scroll.Visible = state == GlossaryState.Shown;
        TotalsLabel.Visible = state is GlossaryState.Shown or GlossaryState.NoMatch;
        PracticeButton.Visible = state == GlossaryState.Shown;
    }
}
