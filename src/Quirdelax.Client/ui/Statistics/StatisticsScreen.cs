using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Statistics;

/// <summary>
/// The player's statistics, fetched from the server each time the screen opens: all games, or one language's,
/// chosen with the buttons under the title. While the figures load a spinner shows; when they cannot be
/// fetched, the error with a retry; a player with no ended game is told so.
/// </summary>
public sealed class StatisticsScreen : ScreenElement
{
    private static readonly ILogger Log = ClientLog.For("Statistics");

    private readonly Stack scopes;
    private readonly ScrollView scroll;
    private readonly Element loading;
    private readonly Element failed;
    private readonly TextLabel failure;
    private readonly LocalizedLabel empty;
    private StatisticsView? view;
    private int requests;

    public StatisticsScreen()
    {
        Name = "Statistics";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 340), Fill = Style.Accent });
        Navigator = Add(new UINavigator { Screen = GameScreen.Home });
        Add(new BackArrow { Position = new(40, 70) }).Clicked += Navigator.SwitchBackToScreen;
        Add(new LocalizedLabel("statistics")
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 70), Size = new(700, 120), FontSize = Style.TitleSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        // The cards scroll between the header and a margin at the bottom, clipped to that band.
        var band = Add(new Element { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Padding = new Thickness(0, 340, 0, 80) });
        scroll = band.Add(new ScrollView { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Padding = new Thickness(40, 32, 40, 32) });
        scroll.Content.Spacing = Style.Gap;
        // Above the scroll area, which covers the whole screen, so the buttons take their presses.
        scopes = Add(new Stack { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 220), Size = new(0, 90), Direction = Direction.Horizontal, Spacing = 20, AutoSize = true });

        loading = Add(new Element { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(800, 240) });
        loading.Add(new Spinner { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(200, 80) });
        loading.Add(Widgets.Message("statistics_loading").With(l => l.Position = new(0, 120)));

        failed = Add(new Box { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(960, 0), FitsChildrenHeight = true, Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = Thickness.All(48) });
        failure = failed.Add(Widgets.Message(new TextLabel()));
        RetryButton = failed.Add(Widgets.Button("retry", Load).With(b => b.Position = new(0, 200)));

        empty = Add(Widgets.Message(new LocalizedLabel("statistics_empty")).With(l => { l.Anchor = new(0.5f, 0.5f); l.Pivot = new(0.5f, 0.5f); l.Size = new(0.8f, 0); }));
        Show(StatisticsState.Loading);
    }

    public UINavigator Navigator { get; }

    public Button RetryButton { get; }

    public StatisticsState State { get; private set; }

    /// <summary>The figures last fetched; null until they come.</summary>
    public PlayerStatistics? Statistics { get; private set; }

    /// <summary>The language whose games are shown; null for all of them.</summary>
    public string? Scope { get; private set; }

    /// <summary>The scrolling area of the figures' cards.</summary>
    public ScrollView Scroll => scroll;

    /// <summary>The cards of the figures shown; null while none show.</summary>
    public StatisticsView? View => view;

    /// <summary>The scope buttons: all games first, then each language the player has ended a game in.</summary>
    public IEnumerable<Button> ScopeButtons => scopes.Children.OfType<Button>();

    /// <summary>The message of a failed fetch.</summary>
    public string FailureText => failure.Text;

    protected override void OnAttached()
    {
        this.Session().AnalyticsActions.AddEvent(AnalyticsActions.OPENED_STATISTICS_SCREEN);
        Load();
    }

    /// <summary>Fetches the figures again; an answer to an earlier fetch that comes late is dropped.</summary>
    public async void Load()
    {
        var session = this.Session();
        var request = ++requests;
        Show(StatisticsState.Loading);
        try
        {
            var statistics = await session.QuirdelaxAPI.GetStatistics();
            if (request != requests || !IsAlive) return;
            Statistics = statistics;
            MakeScopes();
            ShowScope(Scope is { } kept && statistics.Languages.Any(l => l.Lang == kept) ? kept : null);
        }
        catch (Exception e)
        {
            if (request != requests || !IsAlive) return;
            Log.LogWarning("Could not load the statistics: {Message}", e.Message);
            failure.Text = session.Localization.Translate(RequestError.KeyFor(e, "error_loading_statistics")!);
            Show(StatisticsState.Failed);
            Root?.SetFocus(RetryButton);
        }
    }

    /// <summary>Shows the figures of one language's games, or of all with null.</summary>
    public void ShowScope(string? lang)
    {
        if (Statistics is not { } statistics) return;
        Scope = lang;
        var figures = lang is null ? statistics.Overall : statistics.Languages.FirstOrDefault(l => l.Lang == lang)?.Figures ?? statistics.Overall;
        view?.RemoveFromParent();
        view = null;
        foreach (var button in ScopeButtons) MarkScope(button, button.Name == (lang ?? "all"));
        if (figures.Played + figures.Expired == 0)
        {
            Show(StatisticsState.Empty);
            return;
        }
        view = scroll.Content.Add(new StatisticsView(figures, this.Session().Localization));
        scroll.ScrollTo(0);
        Show(StatisticsState.Shown);
    }

    private void MakeScopes()
    {
        foreach (var old in scopes.Children.ToArray()) old.RemoveFromParent();
        if (Statistics is not { Languages.Count: > 1 } statistics) return; // one language or none: nothing to choose
        var localization = this.Session().Localization;
        scopes.Add(ScopeButton("all", localization.Translate("statistics_all"), null));
        foreach (var lang in statistics.Languages) scopes.Add(ScopeButton(lang.Lang, localization.GetLanguageName(lang.Lang), lang.Lang));
    }

    private Button ScopeButton(string name, string text, string? lang)
    {
        var button = new Button { Name = name, Size = new(230, 90), CornerRadius = 45, OutlineThickness = Style.OutlineThickness };
        button.Add(new TextLabel { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = text, FontSize = Style.SmallSize, Bold = true, HorizontalAlign = TextAlign.Center, IgnoresPointer = true });
        button.Clicked += () => ShowScope(lang);
        return button;
    }

    /// <summary>The chosen scope is white with accent text, the others outlined in white on the accent.</summary>
    private static void MarkScope(Button button, bool chosen)
    {
        button.Fill = chosen ? Style.Card : Style.Accent;
        button.Outline = Style.Card;
        button.Children.OfType<TextLabel>().Single().TextColour = chosen ? Style.Accent : Style.Card;
    }

    private void Show(StatisticsState state)
    {
        State = state;
        loading.Visible = state == StatisticsState.Loading;
        failed.Visible = state == StatisticsState.Failed;
        empty.Visible = state == StatisticsState.Empty;
        scroll.Visible = state == StatisticsState.Shown;
        scopes.Visible = state is StatisticsState.Shown or StatisticsState.Empty;
    }
}
