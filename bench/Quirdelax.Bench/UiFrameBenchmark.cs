using System.Diagnostics;
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Bench;

/// <summary>Main-thread cost of one frame (update, tweens, layout, draw list) of a busy 500-element scene, headless.</summary>
internal static class UiFrameBenchmark
{
    public static bool Run(int frames, TextWriter output)
    {
        var ui = new HeadlessHost();
        var grid = ui.Root.Add(new Element { RelativeSizeAxes = Axes.Both, Size = Vector2.One });
        var cells = new List<Box>();
        for (var i = 0; i < 144; i++)
        {
            var cell = grid.Add(new Box { Size = new(80, 80), Position = new(20 + i % 12 * 86, 200 + i / 12 * 86), Fill = Color.White, CornerRadius = 12 });
            cell.Add(new Label { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = ((char)('A' + i % 26)).ToString(), FontSize = 48, HorizontalAlign = TextAlign.Center });
            cells.Add(cell);
        }
        var list = ui.Root.Add(new ScrollView { Position = new(0, 1300), Size = new(1080, 600) });
        for (var i = 0; i < 100; i++)
        {
            var row = list.Content.Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 120), Fill = new Color(240, 248, 250), CornerRadius = 24 });
            row.Add(new Label { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = $"Game {i} against a friend", FontSize = 40 });
        }
        var count = Count(ui.Root);

        // Keep a third of the cells tweening all the time.
        void Animate()
        {
            for (var i = 0; i < cells.Count; i += 3)
            {
                var cell = cells[i];
                cell.ScaleTo(cell.Scale.X > 1 ? Vector2.One : new Vector2(1.1f), 0.5);
                cell.FadeTo(cell.Alpha < 1 ? 1 : 0.7f, 0.5);
            }
        }
        for (var i = 0; i < 120; i++) // warm-up
        {
            if (i % 30 == 0) Animate();
            ui.Step();
        }

        var times = new List<double>(frames);
        var gcBefore = GC.CollectionCount(0);
        var tweens = 0;
        for (var i = 0; i < frames; i++)
        {
            if (i % 30 == 0) Animate();
            var clock = Stopwatch.StartNew();
            ui.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
            tweens = Math.Max(tweens, ui.Host.Tweens.Count);
        }
        times.Sort();
        var p50 = times[times.Count / 2];
        var p99 = times[(int)(times.Count * 0.99)];
        output.WriteLine($"[ui] {count} elements, up to {tweens} tweens running; frame ms p50 {p50:F3}  p99 {p99:F3}  max {times[^1]:F3}; {ui.Host.DrawList.Commands.Count} draw commands; gen-0 collections {GC.CollectionCount(0) - gcBefore}");
        return p50 <= 1.0;
    }

    private static int Count(Element e) => 1 + e.Children.Sum(Count);
}
