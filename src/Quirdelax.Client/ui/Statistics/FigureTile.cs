/*
 * Stacks a ready-made value over its caption and takes its height from them, so the caller gives
 * only the width and texts already translated.
 */
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Statistics;

/// <summary>One figure on a soft tile: the number large, what it counts under it.</summary>
public sealed class FigureTile : Box
{
    public FigureTile(string value, string caption, float width)
    {
        Size = new(width, 0);
        FitsChildrenHeight = true;
        Fill = Style.Background;
        CornerRadius = Style.SmallRadius;
        Padding = new Thickness(16, 16, 16, 20);
        Value = Add(new TextLabel { RelativeSizeAxes = Axes.X, Size = new(1, 80), Text = value, FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
        // Starts 4 below the value's 80; position and size are set after Message has styled the
        // label, so these values win.
        Caption = Add(Widgets.Message(new TextLabel { Text = caption }).With(l => { l.Position = new(0, 84); l.FontSize = Style.SmallSize; }));
    }

    public TextLabel Value { get; }
    public TextLabel Caption { get; }
}
