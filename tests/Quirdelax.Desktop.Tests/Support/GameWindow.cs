using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// The built quirdelax in a child process under xvfb-run, driven from the test with xdotool on that display:
/// the test reads the program's log as it goes and places the pointer in the game's 1080 × 1920 reference
/// units, letterboxed into the window as the program draws them. Disposing ends the child and its display.
/// A wait that runs out or a failed xdotool throws <see cref="GameWindowException"/> with the program's log.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    private static readonly Vector2 Reference = new(1080, 1920);

    private Process process;
    private readonly string logPath;
    private readonly string displayPath;
    private string? display;
    private string? xauthority;
    private string? window;
    private int? programId;

    /// <param name="dataHome">The XDG_DATA_HOME of the program (its profiles live under it).</param>
    /// <param name="arguments">The program's options, already quoted for bash.</param>
    /// <param name="environment">More environment for the program (e.g. where its sound server is).</param>
    public GameWindow(string dataHome, string arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        logPath = Path.Combine(dataHome, "game.log");
        displayPath = Path.Combine(dataHome, "display.txt");
        var game = Path.Combine(AppContext.BaseDirectory, "quirdelax.dll");
        if (!File.Exists(game)) throw new GameWindowException($"The desktop build is not beside this program: {game}");
        // The script tells where its display is and its process id, which the program keeps as it becomes the program.
        script = $"""
            printf '%s\n%s\n%s\n' "$DISPLAY" "$XAUTHORITY" "$$" > '{displayPath}.part' && mv '{displayPath}.part' '{displayPath}'
            {string.Concat((environment ?? new Dictionary<string, string>()).Select(v => $"export {v.Key}='{v.Value}'\n"))}XDG_DATA_HOME='{dataHome}' exec dotnet '{game}' {arguments} > '{logPath}' 2>&1
            """;
        process = Start();
    }

    private readonly string script;
    private readonly System.Text.StringBuilder xvfbErrors = new();

    private Process Start()
    {
        File.Delete(displayPath); // an earlier start's
        lock (xvfbErrors) xvfbErrors.Clear();
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script }) start.ArgumentList.Add(arg);
        var started = Process.Start(start)!;
        started.OutputDataReceived += (_, _) => { };
        started.ErrorDataReceived += (_, e) =>
        {
            lock (xvfbErrors) xvfbErrors.AppendLine(e.Data);
        };
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        return started;
    }

    /// <summary>What the program has logged so far.</summary>
    public string Log
    {
        get
        {
            try
            {
                using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd();
            }
            catch (IOException)
            {
                return "";
            }
        }
    }

    /// <summary>Waits for <paramref name="text"/> to be logged <paramref name="times"/> times; fails with the log after <paramref name="seconds"/>.</summary>
    public void WaitForLog(string text, double seconds = 15, int times = 1) =>
        WaitFor(() => Count(Log, text) >= times, seconds, $"'{text}' logged {times} times");

    /// <summary>Polls <paramref name="done"/> every 50 ms; fails with the log after <paramref name="seconds"/>, or when the program has ended.</summary>
    public void WaitFor(Func<bool> done, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (process.HasExited) throw new GameWindowException($"The program ended while waiting for {what}:\n{Log}{XvfbErrors}");
            if (clock.Elapsed.TotalSeconds > seconds) throw new GameWindowException($"No {what} within {seconds} s:\n{Log}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits for the window to be up, <paramref name="line"/> logged (by default the sign-in waiting for a new
    /// player's name), and gives it the keyboard.
    /// </summary>
    public void WaitUntilReady(string line = "waiting for input")
    {
        // Two xvfb-run -a started at the same moment may pick the same display: one more start.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(displayPath) && !process.HasExited && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
        if (!File.Exists(displayPath) && process.HasExited && XvfbErrors.Contains("Xvfb failed to start"))
        {
            process.Dispose();
            process = Start();
        }
        WaitForLog(line, 30);
        WaitFor(() => File.Exists(displayPath), 5, "display");
        var lines = File.ReadAllLines(displayPath);
        (display, xauthority) = (lines[0], lines.Length > 1 ? lines[1] : "");
        programId = lines.Length > 2 && int.TryParse(lines[2], out var id) ? id : null;
        window = Xdotool("search", "--sync", "--onlyvisible", "--name", "Quirdelax").Split('\n')[0].Trim();
        // A window just mapped may not take the focus yet (X answers BadMatch): a few more tries over two seconds.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Xdotool("windowfocus", window);
                return;
            }
            catch (GameWindowException) when (attempt < 20)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 Size()
    {
        var geometry = Xdotool("getwindowgeometry", window!);
        var m = GeometryLine().Match(geometry);
        if (!m.Success) throw new GameWindowException("No window size in: " + geometry);
        return new(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The window pixel of a point of the reference layout: scaled to fit and centred between bars.</summary>
    public Vector2 Pixel(Vector2 reference)
    {
        var size = Size();
        var scale = Math.Min(size.X / Reference.X, size.Y / Reference.Y);
        return reference * scale + (size - Reference * scale) / 2;
    }

    /// <summary>
    /// A person's click at <paramref name="reference"/>, the press held a moment (<see cref="QuickClick"/> is the
    /// tap whose press and release come within one poll of the window).
    /// </summary>
    public void Click(Vector2 reference)
    {
        var p = Pixel(reference);
        Xdotool("mousemove", "--window", window!, Px(p.X), Px(p.Y), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Thread.Sleep(200);
    }

    /// <summary>
    /// A click as xdotool makes it, the release right after the press with no time between (a touchpad tap): both
    /// reach the window within one of its polls.
    /// </summary>
    public void QuickClick(Vector2 reference)
    {
        var p = Pixel(reference);
        Xdotool("mousemove", "--window", window!, Px(p.X), Px(p.Y), "mousedown", "1", "mouseup", "1");
    }

    /// <summary>Presses at the first point, moves through the others in small steps, and releases on the last.</summary>
    public void Drag(IReadOnlyList<Vector2> references)
    {
        var points = references.Select(Pixel).ToList();
        var args = new List<string> { "mousemove", "--window", window!, Px(points[0].X), Px(points[0].Y), "mousedown", "1", "sleep", "0.15" };
        for (var i = 1; i < points.Count; i++)
            for (var step = 1; step <= 4; step++)
            {
                var p = Vector2.Lerp(points[i - 1], points[i], step / 4f);
                args.AddRange(["mousemove", "--window", window!, Px(p.X), Px(p.Y), "sleep", "0.03"]);
            }
        args.AddRange(["sleep", "0.15", "mouseup", "1"]);
        Xdotool([.. args]);
        Thread.Sleep(200);
    }

    /// <summary>Types <paramref name="text"/> as key presses.</summary>
    public void Type(string text) => Xdotool("type", "--delay", "60", text);

    /// <summary>Presses keys by their X names (Return, F5, ...).</summary>
    public void Key(params string[] keys) => Xdotool(["key", "--delay", "60", .. keys]);

    /// <summary>Runs xdotool on the program's display; answers what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment["XAUTHORITY"] = xauthority;
        using var xdotool = Process.Start(start)!;
        var output = xdotool.StandardOutput.ReadToEndAsync();
        var error = xdotool.StandardError.ReadToEndAsync();
        if (!xdotool.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            xdotool.Kill();
            throw new GameWindowException($"xdotool {string.Join(" ", args)} did not finish");
        }
        if (xdotool.ExitCode != 0) throw new GameWindowException($"xdotool {string.Join(" ", args)}: {error.Result}");
        return output.Result;
    }

    /// <summary>Waits for the program to end by itself (after its --screenshot); fails with its log after <paramref name="seconds"/>.</summary>
    public void WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new GameWindowException($"The program did not end within {seconds} s:\n{Log}");
        process.WaitForExit();
    }

    /// <summary>
    /// Sends the program (not xvfb-run around it) the signal <paramref name="signal"/> (15 is SIGTERM) and answers
    /// the seconds until it had ended; fails with its log when it is still running after <paramref name="seconds"/>.
    /// </summary>
    public double Signal(int signal, double seconds)
    {
        if (programId is not { } id) throw new GameWindowException("The program's process id is not known before WaitUntilReady");
        if (kill(id, signal) != 0) throw new GameWindowException($"kill {id} failed: {Marshal.GetLastPInvokeError()}");
        var clock = Stopwatch.StartNew();
        while (Directory.Exists($"/proc/{id}") && !IsZombie(id))
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new GameWindowException($"The program was still running {seconds} s after signal {signal}:\n{Log}");
            Thread.Sleep(20);
        }
        var took = clock.Elapsed.TotalSeconds;
        process.WaitForExit(10_000);
        return took;
    }

    private static bool IsZombie(int id)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{id}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (IOException)
        {
            return true; // gone while being read
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }

    private string XvfbErrors
    {
        get
        {
            lock (xvfbErrors) return xvfbErrors.ToString();
        }
    }

    private static string Px(float value) => ((int)Math.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static int Count(string text, string part)
    {
        var n = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [GeneratedRegex(@"Geometry:\s*(\d+)x(\d+)")]
    private static partial Regex GeometryLine();
}

/// <summary>The window did not do what was waited for; the message carries the program's log.</summary>
public sealed class GameWindowException(string message) : Exception(message);
