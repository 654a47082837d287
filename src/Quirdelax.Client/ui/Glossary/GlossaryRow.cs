using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Glossary;

/// <summary>
/// One word of the glossary: the word, how often it was found and missed (in words, the colour only beside them) and
/// when it was last met; a press opens it to show its definitions, another closes it.
/// </summary>
public sealed class GlossaryRow : Button
{
    private readonly Stack content;
    private readonly Stack definitions;

    public GlossaryRow(GlossaryEntry entry)
    {
        Entry = entry;
        Name = "glossary " + entry.Key;
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        FitsChildrenHeight = true;
        Fill = Style.Card;
        CornerRadius = Style.SmallRadius;
        content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 8, Padding = new Thickness(36, 24, 36, 24), IgnoresPointer = true });
        var top = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 64), IgnoresPointer = true });
        WordLabel = top.Add(new TextLabel { RelativeSizeAxes = Axes.X, Size = new(0.5f, 64), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, Text = entry.Word.ToUpperInvariant(), IgnoresPointer = true });
        Marks = top.Add(new TextLabel
        {
            Anchor = new(1, 0), Pivot = new(1, 0), RelativeSizeAxes = Axes.X, Size = new(0.5f, 64), FontSize = Style.SmallSize, Bold = true,
            HorizontalAlign = TextAlign.End, IgnoresPointer = true,
            TextColour = entry.Found > 0 ? GameColors.PLACED_BY_OPPONENT : Style.Danger,
        });
        LastMet = content.Add(new TextLabel { RelativeSizeAxes = Axes.X, Size = new(1, 48), FontSize = Style.SmallSize, TextColour = Style.SoftInk, IgnoresPointer = true });
        definitions = content.Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 8, Visible = false, IgnoresPointer = true });
        Clicked += Toggle;
    }

    public GlossaryEntry Entry { get; }

    public TextLabel WordLabel { get; }

    /// <summary>"Found 2 · Missed 1": the word's marks, readable without their colour.</summary>
    public TextLabel Marks { get; }

    /// <summary>When the word was last met, as a relative date.</summary>
    public TextLabel LastMet { get; }

    /// <summary>Whether the definitions show.</summary>
    public bool IsOpen => definitions.Visible;

    /// <summary>The texts of the definitions shown when the row is open.</summary>
    public IEnumerable<string> DefinitionTexts => definitions.Children.OfType<TextLabel>().Select(l => l.Text);

    protected override void OnAttached()
    {
        var localization = this.Session().Localization;
        var found = localization.TranslateCount("glossary_found", Entry.Found);
        var missed = localization.TranslateCount("glossary_missed", Entry.Missed);
        Marks.Text = Entry.Found == 0 ? missed : Entry.Missed == 0 ? found : found + " · " + missed;
        LastMet.Text = localization.Translate("glossary_last_met", localization.GetFormattedDateText(Entry.LastMet));
        Tooltip = () => localization.Translate(IsOpen ? "glossary_row_close" : "glossary_row_open");
    }

    public void Toggle()
    {
        if (definitions.Children.Count == 0)
        {
            var texts = Entry.Definitions.Count == 0 ? [this.Session().Localization.Translate("glossary_no_definition")] : Entry.Definitions;
            for (var i = 0; i < texts.Count; i++)
                definitions.Add(new TextLabel
                {
                    RelativeSizeAxes = Axes.X, Size = new(1, 0), Wrap = true, AutoHeight = true, FontSize = Style.SmallSize, TextColour = Style.Ink,
                    Text = texts.Count > 1 ? $"{i + 1}. {texts[i]}" : texts[i], IgnoresPointer = true,
                });
        }
        definitions.Visible = !definitions.Visible;
    }
}
