using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui;
using Quirdelax.Desktop.Platform;
using Quirdelax.Desktop.Window;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Bench;

/// <summary>
/// The game's board screen and word screen with a real game in the real window (needs a display or Xvfb): for each,
/// frames drawn one after another as fast as they go (wall time of a whole frame: the host's work, drawing and
/// showing it), then the window left still, with this process's CPU over that time and the frames it drew.
/// </summary>
internal static class WindowBenchmark
{
    private const double WallBudgetMs = 8;

    public static bool Run(double seconds, TextWriter output)
    {
        using var window = new RaylibWindow(NullLoggerFactory.Instance);
        window.LetterboxColour = Style.Letterbox;
        window.Textures.Register(PictureStore.Find);
        var host = new UiHost(new System.Numerics.Vector2(1080, 1920), window.TextMeasurer);
        host.Context.Posted += window.WakeForWork; // as the game does
        host.Root.SetWindowSize(new(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight));
        DrawList Frame() => host.Frame(HeadlessHost.FrameSeconds);
        var scene = GameScene.Start(host, Frame);
        try
        {
            CodeWarmUp.Start(NullLogger.Instance, CodeWarmUp.ScreenAssemblies).GetAwaiter().GetResult(); // as the game does once home shows
            var met = true;
            scene.Open(scene.Fetch(scene.NewGame()));
            met &= Measure(window, host, "board", seconds, output);
            scene.Open(scene.Fetch(scene.NewGameInWords()));
            scene.RunningRound(Frame, () =>
            {
                host.Input.KeyPress(Toolkit.Input.Key.Enter);
                Frame();
            });
            met &= Measure(window, host, "word screen, round running", seconds, output);
            return met;
        }
        finally
        {
            scene.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static bool Measure(RaylibWindow window, UiHost host, string what, double seconds, TextWriter output)
    {
        // Busy: every frame asks for the next, so each is drawn and shown.
        var intervals = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        using var done = new CancellationTokenSource();
        void Busy(long _)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (now > 1000) intervals.Add(now - last); // the screen's first second (its slide in) apart
            last = now;
            if (now > 1000 + seconds * 1000) done.Cancel();
            else window.Wake();
        }
        window.FrameDrawn += Busy;
        window.Run(host, done.Token);
        window.FrameDrawn -= Busy;
        intervals.Sort();
        var p50 = intervals[intervals.Count / 2];
        var p99 = intervals[(int)(intervals.Count * 0.99)];
        output.WriteLine($"[window] {what}: {intervals.Count} frames, {window.LastFrameCommands} commands in {window.LastFrameBatches} batches, {window.Fonts.AtlasCount} font sizes in {window.Fonts.TextureCount} textures; frame wall ms p50 {p50:F2}  p99 {p99:F2}  max {intervals[^1]:F2}");

        // Still: the window sleeps unless something is due.
        var frames = window.FrameCount;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        window.Run(host, stop.Token);
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        output.WriteLine($"[window] {what}, still: {100 * used.TotalSeconds / wall.Elapsed.TotalSeconds:0.00}% of one core over {wall.Elapsed.TotalSeconds:0.0} s ({window.FrameCount - frames} frames drawn)");
        return p99 <= WallBudgetMs;
    }
}
