using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Controls;

/// <summary>
/// Bars side by side, each as tall as its value against the largest, with its number written over it and its
/// caption under it (so the figure reads without the bar). A bar of nothing is a stub on the base line.
/// </summary>
public class BarChart : Element
{
    private readonly List<(Label Value, Label Caption)> labels = [];
    private IReadOnlyList<ChartBar> bars = [];

    public Color BarColour { get; set; } = new(0, 118, 158);
    public Color BaseLineColour { get; set; } = new(109, 109, 109);
    public Color TextColour { get; set; } = Color.Black;
    public float FontSize { get; set; } = 32;
    public float BarRadius { get; set; } = 8;
    /// <summary>The share of its slot a bar takes across.</summary>
    public float BarShare { get; set; } = 0.62f;

    public IReadOnlyList<ChartBar> Bars => bars;

    /// <summary>Height of the bands above and below the plot, where the numbers and captions stand.</summary>
    public float TextBand => FontSize * 1.4f;

    public void SetBars(IReadOnlyList<ChartBar> values)
    {
        bars = [.. values];
        foreach (var (value, caption) in labels)
        {
            value.RemoveFromParent();
            caption.RemoveFromParent();
        }
        labels.Clear();
        foreach (var bar in bars)
            labels.Add((Add(BandLabel(bar.ValueText, bold: true)), Add(BandLabel(bar.Caption, bold: false))));
    }

    /// <summary>The value's label and the caption's label of bar <paramref name="index"/>.</summary>
    public (Label Value, Label Caption) LabelsOf(int index) => labels[index];

    /// <summary>
    /// Where bar <paramref name="index"/> stands, in reference units from the chart's inner top-left, in a chart of
    /// inner size <paramref name="size"/>: its height is its share of the tallest bar's (the plot's full height).
    /// </summary>
    public Rect BarRect(int index, Vector2 size)
    {
        var slot = size.X / Math.Max(1, bars.Count);
        var plot = Math.Max(0, size.Y - 2 * TextBand);
        var max = bars.Count == 0 ? 0 : bars.Max(b => b.Value);
        var height = max > 0 ? (float)(plot * Math.Max(0, bars[index].Value) / max) : 0;
        var width = slot * BarShare;
        var baseLine = size.Y - TextBand;
        return new Rect(slot * index + (slot - width) / 2, baseLine - height, width, height);
    }

    protected override void LayoutChildren(Vector2 innerSize)
    {
        var slot = innerSize.X / Math.Max(1, bars.Count);
        for (var i = 0; i < labels.Count; i++)
        {
            var bar = BarRect(i, innerSize);
            var (value, caption) = labels[i];
            (value.Position, value.Size) = (new(slot * i, bar.Y - TextBand), new(slot, TextBand));
            (caption.Position, caption.Size) = (new(slot * i, innerSize.Y - TextBand), new(slot, TextBand));
        }
    }

    protected override void DrawSelf(DrawContext context)
    {
        var inner = InnerRect;
        var scale = WorldScale.X;
        var size = new Vector2(inner.Width, inner.Height) / scale;
        var baseLine = inner.Y + (size.Y - TextBand) * scale;
        context.Line(new(inner.X, baseLine), new(inner.Right, baseLine), BaseLineColour, 2 * scale);
        for (var i = 0; i < bars.Count; i++)
        {
            var local = BarRect(i, size);
            var stub = Math.Max(local.Height, 6); // a bar of nothing still shows where it stands
            var rect = new Rect(inner.X + local.X * scale, baseLine - stub * scale, local.Width * scale, stub * scale);
            context.FillRect(rect, local.Height > 0 ? BarColour : BaseLineColour, Math.Min(BarRadius, stub / 2) * scale);
        }
    }

    private Label BandLabel(string text, bool bold) => new()
    {
        Text = text, FontSize = FontSize, Bold = bold, TextColour = TextColour, HorizontalAlign = TextAlign.Center, IgnoresPointer = true,
    };
}
