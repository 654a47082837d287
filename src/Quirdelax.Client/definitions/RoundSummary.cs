using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// My round once it is over, as the server counted it: the words found and the points, whether the opponent
/// has still to play, and how to see a word's meaning.
/// </summary>
public sealed class RoundSummary : Box
{
    private readonly UIText words;
    private readonly UIText points;
    private readonly LocalizedLabel pending;

    public RoundSummary()
    {
        Name = "round summary";
        Fill = Style.Card;
        CornerRadius = Style.CardRadius;
        Padding = Thickness.All(Style.Gap);
        Visible = false;
        var column = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 14 });
        WordsLabel = column.Add(Widgets.Title(new TextLabel { Name = "words found" }));
        words = new UIText(WordsLabel);
        PointsLabel = column.Add(Widgets.Message(new TextLabel { Name = "round points", Bold = true, TextColour = Style.Accent }));
        points = new UIText(PointsLabel);
        pending = column.Add(Widgets.Message(new LocalizedLabel("pending_result")));
        column.Add(Widgets.Message(new LocalizedLabel("tap_word_meaning")).With(l => { l.FontSize = Style.SmallSize; l.TextColour = Style.SoftInk; }));
    }

    public TextLabel WordsLabel { get; }
    public TextLabel PointsLabel { get; }

    /// <summary>Whether it says that the opponent has still to play.</summary>
    public bool ShowsPending => pending.Visible;

    public void Show(Game game, string? me)
    {
        var mine = game.PlayerDefinitions is null ? null : game.GetPlayerDefinition(me);
        var found = mine?.CorrectWords ?? 0;
        if (found > 0) words.TranslateCount("words_found", found);
        else words.Translate("no_guessed_definitions");
        points.TranslateCount("points", mine?.Points ?? 0);
        pending.Visible = !game.IsFinished();
    }
}
