using Quirdelax.Desktop.Tests.Window;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// A picture of every step of a test played in real windows, numbered in the order taken, in
/// TestResults/window-steps/NAME/ at the repository's root, where CI keeps the test results. A run starts the
/// folder afresh.
/// </summary>
public sealed class StepShots
{
    private readonly object gate = new();
    private int taken;

    public StepShots(string name)
    {
        Folder = Path.Combine(RepositoryRoot(), "TestResults", "window-steps", name);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>A picture of <paramref name="window"/>'s screen as the step <paramref name="step"/>; answers its file.</summary>
    public string Take(GameWindow window, string step)
    {
        int number;
        lock (gate) number = ++taken;
        var path = Path.Combine(Folder, $"{number:000}-{step}.png");
        window.Screenshot(path);
        return path;
    }

    /// <summary>
    /// Fails unless the window draws something new within <paramref name="seconds"/>, while something on it should
    /// move (a clock): two pictures that far apart with the same pixels mean it has stopped drawing.
    /// </summary>
    public void AssertDrawing(GameWindow window, string step, double seconds = 1.5)
    {
        var before = Take(window, step + "-a");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = Take(window, step + "-b");
        if (SamePixels(before, after))
            throw new GameWindowException($"The window drew nothing new in {seconds} s at {step} ({before}, {after}):\n{window.Log}");
    }

    /// <summary>Whether two pictures have the same pixels.</summary>
    public static bool SamePixels(string a, string b)
    {
        var (first, second) = (PngPixels.Read(a), PngPixels.Read(b));
        if (first.Width != second.Width || first.Height != second.Height) return false;
        for (var y = 0; y < first.Height; y++)
            for (var x = 0; x < first.Width; x++)
                if (first[x, y] != second[x, y]) return false;
        return true;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Quirdelax.sln"))) return folder.FullName;
        return Directory.GetCurrentDirectory();
    }
}
