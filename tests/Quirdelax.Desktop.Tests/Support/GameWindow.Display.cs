using System.Diagnostics;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// What a person sees and shares on the window's own display: a picture of the window as the X server has it
/// (taken from outside the program, so it shows what was last really drawn), and the display's clipboard.
/// </summary>
public sealed partial class GameWindow
{
    /// <summary>
    /// The environment of a window that draws on one core: Mesa's software renderer otherwise starts a thread per
    /// core for every window, and a test of several busy windows would take the machine from the tests beside it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> LightRendering = new Dictionary<string, string> { ["LP_NUM_THREADS"] = "1" };

    /// <summary>Saves an 8-bit RGB PNG of the window as the display shows it (ImageMagick's import) to <paramref name="path"/>.</summary>
    public void Screenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        OnDisplay("import", ["-window", window ?? "root", "PNG24:" + path]);
    }

    /// <summary>The text on the display's clipboard, as another program there would paste it.</summary>
    public string ReadClipboard() => OnDisplay("xclip", ["-selection", "clipboard", "-o"]);

    /// <summary>
    /// Puts <paramref name="text"/> on the display's clipboard as another program there would copy it: xclip keeps
    /// it on offer in the background until something else is copied or the display ends.
    /// </summary>
    public void WriteClipboard(string text) => OnDisplay("bash", ["-c", "exec xclip -selection clipboard -i > /dev/null 2>&1"], text);

    /// <summary>Runs <paramref name="program"/> on the window's display; answers what it printed.</summary>
    private string OnDisplay(string program, string[] args, string? input = null)
    {
        if (display is null) throw new GameWindowException($"{program} before the window was up");
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false, RedirectStandardInput = input is not null,
            // xclip copying stays behind to serve the text: it must hold no pipe this side waits to close.
            RedirectStandardOutput = input is null, RedirectStandardError = input is null,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment["XAUTHORITY"] = xauthority;
        using var run = Process.Start(start)!;
        var output = input is null ? run.StandardOutput.ReadToEndAsync() : Task.FromResult("");
        var error = input is null ? run.StandardError.ReadToEndAsync() : Task.FromResult("");
        if (input is not null)
        {
            run.StandardInput.Write(input);
            run.StandardInput.Close();
        }
        if (!run.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            run.Kill();
            throw new GameWindowException($"{program} {string.Join(" ", args)} did not finish:\n{Log}");
        }
        if (run.ExitCode != 0) throw new GameWindowException($"{program} {string.Join(" ", args)}: {error.Result}");
        return output.Result;
    }
}
