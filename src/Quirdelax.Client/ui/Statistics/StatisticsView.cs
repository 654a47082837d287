/*
 * Builds the whole column of cards in the constructor from one set of figures, with the texts
 * translated at that moment. Nothing is refreshed later: the statistics screen removes the view
 * and makes a new one when the scope changes or new figures come. AddCard appends each card and
 * hands back the column inside it, so the order of those calls is the order on screen. The widths
 * are fixed constants derived from Width, which the tiles, donut and legend share.
 */
using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Localization;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Statistics;

/// <summary>
/// The cards of one set of figures: the results as a donut with its legend, the winning streaks, the rounds and
/// letters, and the games of each week as bars. Every number is written out; the colours only group them.
/// </summary>
public sealed class StatisticsView : Stack
{
    public const float Width = 1000;
    /// <summary>
    /// The width inside a card's padding of 48 on each side: 1000 - 96 = 904. It must change
    /// together with the padding in AddCard.
    /// </summary>
    private const float Inner = Width - 2 * 48;

    /// <summary>The results' colours, in the donut's order: won, tied, lost, left.</summary>
    public static readonly Color[] ResultColours = [GameColors.PLACED_BY_ME, GameColors.DEEP_ORANGE, Style.Danger, GameColors.USED_KEY];

    /// <summary>
    /// The screen builds a view when Played + Expired is above zero, so Played can be 0 here if
    /// games have only expired.
    /// </summary>
    public StatisticsView(StatisticsFigures figures, Localization.Localization texts)
    {
        Size = new(Width, 0);
        AutoSize = true;
        Spacing = Style.Gap;
        string Count(string key, long n, params string[] more) => texts.TranslateCount(key, n, more);
        // Keeps exactly one decimal, then swaps the invariant point for the language's own: 7.46
        // becomes "7.5", or "7,5" where the translation is a comma. The format has no group
        // separators, so the point is the only character replaced.
        string Decimal(double value) => value.ToString("0.0", CultureInfo.InvariantCulture).Replace(".", texts.Translate("decimal_point"));
        string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

        // Results.
        var results = AddCard();
        results.Add(Heading(Count("statistics_played", figures.Played)));
        // These counts, the keys below and ResultColours are matched by index; reorder all three
        // together, or slices and legend rows get the wrong colour or text.
        int[] counts = [figures.Won, figures.Tied, figures.Lost, figures.Abandoned];
        string[] keys = ["statistics_won", "statistics_tied", "statistics_lost", "statistics_left"];
        var row = results.Add(new Element { Size = new(Inner, DonutSize) });
        Donut = row.Add(new DonutChart
        {
            Size = new(DonutSize, DonutSize), FontSize = Style.SmallSize, GapColour = Style.Card, EmptyColour = GameColors.DISABLED_BG, TextColourOfCentre = Style.Ink,
        });
        Donut.SetSlices([.. counts.Select((n, i) => new ChartSlice(n, ResultColours[i], Whole(n)))]);
        // The centre shows the Played figure itself, not a sum of the four slices.
        Donut.CentreLabel.Text = Whole(figures.Played);
        var legend = row.Add(new Stack { Position = new(LegendAt, 0), Size = new(Inner - LegendAt, DonutSize), Spacing = 4 });
        Legend = [.. counts.Select((n, i) => LegendRow(legend, ResultColours[i], Count(keys[i], n)))];
        Notes = results.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 8 });
        Notes.Add(Note(Count("statistics_opponent_left", figures.OpponentAbandoned)));
        // The number of games against bots selects the wording; the games won are passed as an
        // extra value for the text.
        Notes.Add(Note(Count("statistics_bots", figures.BotPlayed, Whole(figures.BotWon))));
        Notes.Add(Note(Count("statistics_expired", figures.Expired)));

        // Streaks.
        var streaks = AddCard();
        streaks.Add(Heading(texts.Translate("statistics_streaks")));
        var pair = streaks.Add(TileRow());
        pair.Add(new FigureTile(Whole(figures.CurrentStreak), texts.Translate("statistics_current_streak"), Half));
        pair.Add(new FigureTile(Whole(figures.BestStreak), texts.Translate("statistics_best_streak"), Half));

        // Rounds and letters.
        var rounds = AddCard();
        rounds.Add(Heading(Count("statistics_rounds", figures.Rounds)));
        var words = rounds.Add(TileRow());
        words.Add(new FigureTile(Decimal(figures.AverageWords), texts.Translate("statistics_words_average"), Half));
        words.Add(new FigureTile(Whole(figures.BestWords), texts.Translate("statistics_words_best"), Half));
        var seconds = rounds.Add(TileRow());
        seconds.Add(new FigureTile(Decimal(figures.AverageSecondsLeft), texts.Translate("statistics_seconds_average"), Half));
        seconds.Add(new FigureTile(Whole(figures.BestSecondsLeft), texts.Translate("statistics_seconds_best"), Half));
        // Stands alone in its card, so it takes the full inner width instead of a half.
        rounds.Add(new FigureTile(Decimal(figures.LettersPerTurn), texts.Translate("statistics_letters") + " · " + Count("statistics_turns", figures.Turns), Inner));

        // Games per week.
        var weeks = AddCard();
        weeks.Add(Heading(texts.Translate("statistics_weeks")));
        Weeks = weeks.Add(new BarChart
        {
            Size = new(Inner, 420), FontSize = 28, BarColour = Style.Accent, BaseLineColour = Style.SoftInk, TextColour = Style.Ink,
        });
        var format = texts.Translate("statistics_week_format");
        // Start is in Unix milliseconds and is formatted in UTC, so the device's time zone can't
        // move a week's label to a neighbouring day. The pattern comes from the translations, but
        // the invariant culture applies it, so any month or day names in it would be English.
        Weeks.SetBars([.. figures.Weeks.Select(w => new ChartBar(w.Games, Whole(w.Games),
            DateTimeOffset.FromUnixTimeMilliseconds(w.Start).UtcDateTime.ToString(format, CultureInfo.InvariantCulture)))]);
    }

    /// <summary>
    /// Two tiles and the gap of 24 set in TileRow fill a card: 440 + 24 + 440 = 904.
    /// </summary>
    private const float Half = (Inner - 24) / 2;
    /// <summary>
    /// Also the height of the legend, whose four rows of 82 with three gaps of 4 make exactly 340.
    /// </summary>
    private const float DonutSize = 340;
    private const float LegendAt = DonutSize + 40;

    public DonutChart Donut { get; }
    public BarChart Weeks { get; }
    /// <summary>The legend's texts, in the donut's order.</summary>
    public IReadOnlyList<TextLabel> Legend { get; }
    public Stack Notes { get; }

    /// <summary>A rounded white card at the end of the view; answers the column its contents go in.</summary>
    private Stack AddCard()
    {
        // The box has no height of its own and grows with the column inside it, which in turn
        // grows as contents are added.
        var card = Add(new Box { Size = new(Width, 0), FitsChildrenHeight = true, Fill = Style.Card, CornerRadius = Style.CardRadius, Padding = Thickness.All(48) });
        return card.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 24 });
    }

    private static TextLabel Heading(string text) => new()
    {
        RelativeSizeAxes = Axes.X, Size = new(1, 0), Text = text, FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, Wrap = true, AutoHeight = true,
    };

    /// <summary>
    /// Size and alignment are set after Message has applied its own styling, which they override.
    /// </summary>
    private static TextLabel Note(string text) =>
        Widgets.Message(new TextLabel { Text = text }).With(l => { l.FontSize = Style.SmallSize; l.HorizontalAlign = TextAlign.Start; });

    private static Stack TileRow() => new Stack { Size = new(Inner, 0), Direction = Direction.Horizontal, Spacing = 24 }.With(r => r.FitsChildrenHeight = true);

    private static TextLabel LegendRow(Stack legend, Color colour, string text)
    {
        var row = legend.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 82) });
        row.Add(new Box { Position = new(0, 21), Size = new(40, 40), Fill = colour, CornerRadius = 10 });
        // Answers the label rather than the row, so that Legend exposes the texts. Its width is
        // what remains beside the donut and the colour swatch: 904 - 380 - 60 = 464.
        return row.Add(new TextLabel { Position = new(60, 0), Size = new(Inner - LegendAt - 60, 82), Text = text, FontSize = Style.BodySize, TextColour = Style.Ink });
    }
}
