using Quirdelax.Client.Board;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Bench;

/// <summary>
/// Main-thread cost of the game's own screens with a real game, headless: opening the board (its first frames,
/// the JIT's first run included), the first tap on a cell, then frames of the board standing still and of the
/// word screen with its round running (update, tweens, layout, draw list), and the bytes each frame allocates.
/// </summary>
internal static class UiFrameBenchmark
{
    private const double FrameBudgetMs = 8;
    private const long StillFrameBytes = 1024;

    public static bool Run(int frames, bool warm, TextWriter output)
    {
        var ui = new HeadlessHost();
        var scene = GameScene.Start(ui.Host, ui.Step);
        try
        {
            var met = true;
            // As in the game once home shows; a player takes a moment before opening a game.
            var warming = System.Diagnostics.Stopwatch.StartNew();
            if (warm) Desktop.Platform.CodeWarmUp.Start(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance,
                Desktop.Platform.CodeWarmUp.ScreenAssemblies).GetAwaiter().GetResult();
            output.WriteLine(warm ? $"[ui] screens' code warmed up in {warming.Elapsed.TotalSeconds:F2} s" : "[ui] no warm-up");

            var game = scene.Fetch(scene.NewGame());
            scene.Open(game);
            var opening = Frames(ui, (int)(0.6 / HeadlessHost.FrameSeconds)); // the slide in and what follows it
            var screen = (GameController)scene.Session.UIManager.Current;
            var cell = Find<Cell>(ui.Root, c => c.Model.IsPlaced() && !screen.Board.InitialChars.Contains(c.Model.Letter))
                ?? throw new InvalidOperationException("No hidden cell on the board");
            ui.Root.LayoutTree();
            var at = ui.Root.ToScreen(cell.WorldRect.Center);
            ui.Input.PointerDown(at);
            ui.Input.PointerUp(at);
            var tap = Frames(ui, 1)[0];
            Frames(ui, 120); // what the tap set moving comes to rest
            output.WriteLine($"[ui] board (frame CPU ms): opening {opening[0]:F2} ms first frame, {opening.Max():F2} ms worst of {opening.Count}; first tap {tap:F2} ms");
            met &= opening.Max() <= FrameBudgetMs && tap <= FrameBudgetMs;
            met &= Steady(ui, "board, still", frames, output, StillFrameBytes);
            // Opened again (another game): what the screen costs to build, with nothing left to compile.
            scene.Open(scene.Fetch(scene.NewGame()));
            var again = Frames(ui, (int)(0.6 / HeadlessHost.FrameSeconds));
            output.WriteLine($"[ui] board opened again: {again[0]:F2} ms first frame, {again.Max():F2} ms worst of {again.Count}");
            met &= again.Max() <= FrameBudgetMs;

            var words = scene.Fetch(scene.NewGameInWords());
            scene.Open(words);
            scene.RunningRound(ui.Step, () => ui.Key(Toolkit.Input.Key.Enter));
            Frames(ui, 60);
            met &= Steady(ui, "word screen, round running", frames, output, null);
            return met;
        }
        finally
        {
            scene.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Frames in a row, each timed in milliseconds of this thread's CPU: the frame's own work, which a loaded
    /// machine does not stretch by running something else meanwhile.
    /// </summary>
    private static List<double> Frames(HeadlessHost ui, int count)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var start = ThreadClock.NowMs();
            ui.Step();
            times.Add(ThreadClock.NowMs() - start);
        }
        return times;
    }

    /// <summary>Times <paramref name="frames"/> frames and counts what they allocate; false when a frame or the allocation is over its goal.</summary>
    private static bool Steady(HeadlessHost ui, string what, int frames, TextWriter output, long? bytesGoal)
    {
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var times = Frames(ui, frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        times.Sort();
        var p50 = times[times.Count / 2];
        var p99 = times[(int)(times.Count * 0.99)];
        output.WriteLine($"[ui] {what}: {Count(ui.Root)} elements, {ui.Host.DrawList.Commands.Count} draw commands; frame ms (CPU) p50 {p50:F3}  p99 {p99:F3}  max {times[^1]:F3}; {perFrame} bytes a frame; gen-0 collections {GC.CollectionCount(0) - gen0}");
        return p99 <= FrameBudgetMs && (bytesGoal is not { } goal || perFrame <= goal);
    }

    private static T? Find<T>(Element root, Func<T, bool> match) where T : Element
    {
        if (root is T t && match(t)) return t;
        foreach (var child in root.Children)
            if (Find(child, match) is { } found) return found;
        return null;
    }

    private static int Count(Element e) => 1 + e.Children.Sum(Count);
}
