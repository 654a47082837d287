using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Controls;

/// <summary>
/// A ring cut into arcs, one per slice, each as long as its share of the whole, clockwise from the top; the
/// number of each arc wide enough to hold it is written on it, and a text stands in the middle. Drawn with
/// straight strokes along the ring, each a few degrees long, with a gap at every boundary between arcs.
/// </summary>
public class DonutChart : Element
{
    /// <summary>Longest stroke along the ring, in radians.</summary>
    private const double StepRadians = Math.PI / 60;
    /// <summary>Narrowest arc that gets its number written on it, in radians.</summary>
    private const double LabelledRadians = Math.PI / 6;

    private readonly List<Label> sliceLabels = [];
    private IReadOnlyList<ChartSlice> slices = [];

    public DonutChart()
    {
        CentreLabel = Add(new Label { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), HorizontalAlign = TextAlign.Center, IgnoresPointer = true, Bold = true });
    }

    /// <summary>The ring's width as a share of the chart's radius.</summary>
    public float RingShare { get; set; } = 0.3f;
    public Color EmptyColour { get; set; } = new(183, 198, 216);
    /// <summary>The colour of the gaps between arcs: the surface the chart stands on.</summary>
    public Color GapColour { get; set; } = Color.White;
    public Color SliceTextColour { get; set; } = Color.White;
    public float FontSize { get; set; } = 32;

    /// <summary>The text in the ring's middle.</summary>
    public Label CentreLabel { get; }

    public IReadOnlyList<ChartSlice> Slices => slices;

    /// <summary>The label on each slice (hidden on an arc too narrow for it).</summary>
    public IReadOnlyList<Label> SliceLabels => sliceLabels;

    public void SetSlices(IReadOnlyList<ChartSlice> values)
    {
        slices = [.. values];
        foreach (var label in sliceLabels) label.RemoveFromParent();
        sliceLabels.Clear();
        foreach (var slice in slices)
            sliceLabels.Add(Add(new Label
            {
                Text = slice.Text, FontSize = FontSize, Bold = true, TextColour = SliceTextColour, HorizontalAlign = TextAlign.Center, IgnoresPointer = true,
            }));
    }

    /// <summary>
    /// Each slice's arc: where it starts and how far it sweeps, in radians clockwise from the top. The sweeps are
    /// the slices' shares of their total and together make the whole turn; with nothing to show, every sweep is 0.
    /// </summary>
    public IReadOnlyList<(double Start, double Sweep)> Arcs
    {
        get
        {
            var total = slices.Sum(s => Math.Max(0, s.Value));
            var arcs = new List<(double, double)>();
            var at = 0.0;
            foreach (var slice in slices)
            {
                var sweep = total > 0 ? 2 * Math.PI * Math.Max(0, slice.Value) / total : 0;
                arcs.Add((at, sweep));
                at += sweep;
            }
            return arcs;
        }
    }

    protected override void LayoutChildren(Vector2 innerSize)
    {
        var radius = Math.Min(innerSize.X, innerSize.Y) / 2;
        var ring = radius * RingShare;
        var centre = innerSize / 2;
        CentreLabel.FontSize = FontSize * 1.5f;
        CentreLabel.TextColour = TextColourOfCentre;
        CentreLabel.Size = new(2 * (radius - ring) * 0.9f, FontSize * 2);
        var arcs = Arcs;
        for (var i = 0; i < sliceLabels.Count; i++)
        {
            var (start, sweep) = arcs[i];
            var label = sliceLabels[i];
            label.Visible = sweep >= LabelledRadians && slices[i].Text.Length > 0;
            var mid = PointAt(centre, radius - ring / 2, start + sweep / 2);
            (label.Position, label.Size) = (mid - new Vector2(ring, ring / 2), new(2 * ring, ring));
        }
    }

    /// <summary>The colour of the text in the middle.</summary>
    public Color TextColourOfCentre { get; set; } = Color.Black;

    protected override void DrawSelf(DrawContext context)
    {
        var inner = InnerRect;
        var radius = Math.Min(inner.Width, inner.Height) / 2;
        var ring = radius * RingShare;
        var mid = radius - ring / 2;
        var centre = inner.Center;
        var arcs = Arcs;
        var shown = arcs.Count(a => a.Sweep > 0);
        if (shown == 0)
        {
            Stroke(context, centre, mid, ring, 0, 2 * Math.PI, EmptyColour);
            return;
        }
        for (var i = 0; i < arcs.Count; i++)
            if (arcs[i].Sweep > 0) Stroke(context, centre, mid, ring, arcs[i].Start, arcs[i].Sweep, slices[i].Colour);
        if (shown > 1)
            foreach (var (start, sweep) in arcs.Where(a => a.Sweep > 0))
                context.Line(PointAt(centre, radius - ring - 1, start), PointAt(centre, radius + 1, start), GapColour, Math.Max(2, ring * 0.08f));
    }

    /// <summary>Straight strokes along the ring's middle, each reaching a little into the next so no seam shows.</summary>
    private static void Stroke(DrawContext context, Vector2 centre, float mid, float ring, double start, double sweep, Color colour)
    {
        var steps = Math.Max(1, (int)Math.Ceiling(sweep / StepRadians));
        var step = sweep / steps;
        var overlap = Math.Min(step / 4, 0.01);
        for (var s = 0; s < steps; s++)
        {
            var from = start + s * step - (s > 0 ? overlap : 0);
            var to = start + (s + 1) * step + (s < steps - 1 ? overlap : 0);
            context.Line(PointAt(centre, mid, from), PointAt(centre, mid, to), colour, ring);
        }
    }

    /// <summary>The point at <paramref name="radius"/> from the centre, <paramref name="angle"/> radians clockwise from the top.</summary>
    public static Vector2 PointAt(Vector2 centre, float radius, double angle) =>
        centre + new Vector2((float)Math.Sin(angle), -(float)Math.Cos(angle)) * radius;
}
