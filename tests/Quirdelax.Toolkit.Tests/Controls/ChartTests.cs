/*
 * Checks the geometry and the drawing of the bar chart and the donut chart. The tests place a
 * chart in a harness tree, give it values, run a frame and compare three things: the chart's own
 * geometry, the world places of its labels and the commands left in the draw list. Values need a
 * frame before labels and commands can be read, while bar geometry can be asked for directly with
 * any size.
 */
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Tests.Support;
using LineCommand = Quirdelax.Toolkit.Graphics.Line;

namespace Quirdelax.Toolkit.Tests.Controls;

public class ChartTests
{
    /// <summary>
    /// The colours are far apart so that a line command can be traced to its arc, or to the gaps,
    /// by colour alone.
    /// </summary>
    private static readonly Color Red = new(200, 0, 0), Green = new(0, 150, 0), Blue = new(0, 0, 200);

    [Fact]
    public void Bars_stand_on_one_base_line_as_tall_as_their_share_of_the_largest_with_their_numbers_over_them()
    {
        var ui = new TreeHarness();
        var chart = ui.Root.Add(new BarChart { Position = new(40, 100), Size = new(1000, 400), FontSize = 30 });
        chart.SetBars([new(4, "4", "a"), new(0, "0", "b"), new(1, "1", "c"), new(2, "2", "d")]);
        ui.Frame();

        // One text band is kept free above the bars for the numbers and one below for the
        // captions, so only the rest of the height is for bars.
        var plot = 400 - 2 * chart.TextBand;
        var rects = Enumerable.Range(0, 4).Select(i => chart.BarRect(i, new(1000, 400))).ToList();
        // The largest value, 4, takes the whole plot height, so 0, 1 and 2 get none, a quarter and
        // half of it.
        Assert.Equal([plot, 0, plot / 4, plot / 2], rects.Select(r => r.Height), (a, b) => Math.Abs(a - b) < 0.01f);
        // One distinct bottom means a shared base line, which the empty bar keeps to as well.
        Assert.Single(rects.Select(r => r.Bottom).Distinct());
        Assert.Single(rects.Select(r => r.Width).Distinct());
        Assert.True(rects.Zip(rects.Skip(1)).All(p => p.First.Right < p.Second.X), "bars overlap");
        // Each number stands right over its bar, each caption under the base line, in the bar's slot.
        for (var i = 0; i < 4; i++)
        {
            var (value, caption) = chart.LabelsOf(i);
            // Bar rectangles are relative to the chart and labels are in world units, so the
            // chart's Y of 100 is taken off here and its X of 40 is added below.
            Assert.Equal(rects[i].Y, value.WorldRect.Bottom - 100, 0.01f);
            Assert.Equal(rects[i].Bottom, caption.WorldRect.Y - 100, 0.01f);
            Assert.InRange(rects[i].Center.X + 40, value.WorldRect.X, value.WorldRect.Right);
        }
        // Texts are drawn bar by bar, number before caption, and a zero bar still has both.
        Assert.Equal(["4", "a", "0", "b", "1", "c", "2", "d"], ui.Draw.Texts.Select(t => t.Text));
        // The drawn bars are the geometry's, the empty one a stub on the base line.
        var drawn = ui.Draw.Commands.OfType<FillRect>().ToList();
        Assert.Equal(4, drawn.Count);
        Assert.Equal(rects[0].Height, drawn[0].Rect.Height, 0.01f);
        Assert.Equal(rects[3].Height, drawn[3].Rect.Height, 0.01f);
        // BarRect gives the zero bar no height, but it is drawn a few units tall in the base
        // line's colour so that its slot does not look missing.
        Assert.True(drawn[1].Rect.Height is > 0 and < 10 && drawn[1].Color == chart.BaseLineColour);
    }

    [Fact]
    public void Bars_of_nothing_at_all_stay_on_the_base_line()
    {
        // The largest value is 0 here, so a plain value / largest would give NaN; the height must
        // come out as 0.
        var chart = new BarChart { Size = new(500, 300) };
        chart.SetBars([new(0, "0", "a"), new(0, "0", "b")]);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(0, chart.BarRect(i, new(500, 300)).Height));
    }

    /// <summary>
    /// The rows cover all slices showing, a single full slice, and a zero between others with a
    /// slice too thin for a number: 0.5 of 10.5 is about 17 degrees.
    /// </summary>
    public static TheoryData<double[]> Shares => new()
    {
        new double[] { 4, 1, 2, 1 },
        new double[] { 1, 0, 0, 0 },
        new double[] { 0.5, 0, 7, 3 },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void The_donut_arcs_follow_each_other_in_proportion_and_make_the_whole_turn(double[] values)
    {
        var ui = new TreeHarness();
        // Gaps and ring strokes are both line commands; a gap colour no slice uses lets the checks
        // below tell them apart.
        var chart = ui.Root.Add(new DonutChart { Position = new(100, 100), Size = new(400, 400), GapColour = Blue });
        Color[] colours = [Red, Green, Red, Green];
        chart.SetSlices([.. values.Select((v, i) => new ChartSlice(v, colours[i], v.ToString()))]);
        ui.Frame();

        var arcs = chart.Arcs;
        Assert.Equal(2 * Math.PI, arcs.Sum(a => a.Sweep), 9);
        for (var i = 0; i < values.Length; i++)
        {
            // For 4, 1, 2, 1 the sum is 8, so the first arc sweeps half a turn and the second an
            // eighth.
            Assert.Equal(2 * Math.PI * values[i] / values.Sum(), arcs[i].Sweep, 9);
            if (i > 0) Assert.Equal(arcs[i - 1].Start + arcs[i - 1].Sweep, arcs[i].Start, 9);
        }
        // The ring's strokes run along its middle, at the colour of the arc they belong to.
        var centre = new Vector2(300, 300);
        // The outer radius is 200, half the size, and the stroke runs half a ring width inside it;
        // a RingShare of 0.3 would give 170.
        var mid = 200 - 200 * chart.RingShare / 2;
        var strokes = ui.Draw.Commands.OfType<LineCommand>().Where(l => l.Color != Blue).ToList();
        Assert.All(strokes, s => Assert.Equal(mid, Vector2.Distance(s.From, centre), 0.5f));
        foreach (var s in strokes)
        {
            // The stroke's midpoint as a clockwise angle from the top: Y points down, hence the
            // minus, and a point straight right of the centre gives a quarter turn. Adding a turn
            // before the remainder brings negative angles into 0 to 2π.
            var angle = (Math.Atan2(s.To.X + s.From.X - 2 * centre.X, -(s.To.Y + s.From.Y - 2 * centre.Y)) + 2 * Math.PI) % (2 * Math.PI);
            // The slack of 0.02 allows for strokes that end right on a boundary.
            var owner = arcs.Select((a, i) => (a, i)).First(x => angle >= x.a.Start - 0.02 && angle <= x.a.Start + x.a.Sweep + 0.02).i;
            Assert.Equal(colours[owner], s.Color);
        }
        // A gap at each boundary when more than one arc shows; a number on every arc wide enough for it.
        var shown = values.Count(v => v > 0);
        // A single full slice has no boundary, so 1, 0, 0, 0 draws no gap, while 0.5, 0, 7, 3
        // draws three.
        Assert.Equal(shown > 1 ? shown : 0, ui.Draw.Commands.OfType<LineCommand>().Count(l => l.Color == Blue));
        // The limit is 30 degrees, so an eighth of a turn still carries its number.
        Assert.Equal(arcs.Select(a => a.Sweep >= Math.PI / 6), chart.SliceLabels.Select(l => l.Visible));
    }

    [Fact]
    public void An_empty_donut_is_one_whole_ring_of_its_empty_colour()
    {
        var ui = new TreeHarness();
        var chart = ui.Root.Add(new DonutChart { Size = new(300, 300) });
        chart.SetSlices([new(0, Red, "0"), new(0, Green, "0")]);
        ui.Frame();
        // The arcs stay empty although a ring is drawn, so the ring cannot come from the arcs.
        Assert.All(chart.Arcs, a => Assert.Equal(0, a.Sweep));
        var strokes = ui.Draw.Commands.OfType<LineCommand>().ToList();
        Assert.NotEmpty(strokes);
        Assert.All(strokes, s => Assert.Equal(chart.EmptyColour, s.Color));
        Assert.All(chart.SliceLabels, l => Assert.False(l.Visible));
    }
}
