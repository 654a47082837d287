/*
 * Picks the regular and bold font files by platform and reports them as paths, without opening or
 * parsing them. The parameterless Find chooses a candidate list, and on systems other than Windows
 * and macOS also a query to fontconfig, then passes both to the other Find with File.Exists. That
 * overload holds all the selection rules and reaches the machine only through the two delegates it
 * is given. A pair is chosen by its regular face alone, so Bold can be null beside a found
 * Regular, and both are null when nothing fits.
 */
using System.Diagnostics;

namespace Quirdelax.Desktop.Window;

/// <summary>The font files text is drawn with; null when none was found.</summary>
public sealed record FontFiles(string? Regular, string? Bold);

/// <summary>Finds a sans-serif TrueType font on this machine, regular and bold.</summary>
public static class FontLocator
{
    /// <summary>
    /// Compared with a lower-cased extension, so "ARIAL.TTF" passes, while a ".pcf" or ".pfb"
    /// answer from fontconfig is refused.
    /// </summary>
    private static readonly string[] Usable = [".ttf", ".otf", ".ttc"];

    public static FontFiles Find() =>
        OperatingSystem.IsWindows() ? Find(WindowsCandidates(WindowsFontFolder()), null, File.Exists)
        : OperatingSystem.IsMacOS() ? Find(MacCandidates, null, File.Exists)
        : Find(LinuxCandidates, FcMatch, File.Exists);

    /// <summary>
    /// The first pair whose regular face exists: fontconfig's answer for DejaVu Sans when there is a
    /// fontconfig, then the <paramref name="candidates"/>. A missing bold face is left null.
    /// </summary>
    public static FontFiles Find(IEnumerable<(string Regular, string Bold)> candidates, Func<string, string?>? fcMatch, Func<string, bool> exists)
    {
        bool Fits(string? path) => !string.IsNullOrWhiteSpace(path) && Usable.Contains(Path.GetExtension(path).ToLowerInvariant()) && exists(path);
        // fc-match names its nearest font even when DejaVu Sans is not installed, so the answer
        // may be another family; one that does not fit falls through to the candidates.
        if (fcMatch is not null && fcMatch("DejaVu Sans") is { } regular && Fits(regular))
        {
            var bold = fcMatch("DejaVu Sans:bold");
            return new FontFiles(regular, Fits(bold) ? bold : null);
        }
        // Order is preference: a pair with only its regular face present wins with a null bold,
        // even if a later pair has both.
        foreach (var (regularPath, boldPath) in candidates)
            if (Fits(regularPath)) return new FontFiles(regularPath, Fits(boldPath) ? boldPath : null);
        return new FontFiles(null, null);
    }

    public static readonly (string, string)[] LinuxCandidates =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
    ];

    /// <summary>
    /// The first entry names one .ttc collection for both faces, so Regular and Bold are then the
    /// same path.
    /// </summary>
    public static readonly (string, string)[] MacCandidates =
    [
        ("/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/Helvetica.ttc"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
    ];

    public static (string, string)[] WindowsCandidates(string fonts) =>
    [
        (Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "segoeuib.ttf")),
        (Path.Combine(fonts, "arial.ttf"), Path.Combine(fonts, "arialbd.ttf")),
    ];

    private static string WindowsFontFolder()
    {
        // GetFolderPath gives an empty string, not null, when the folder cannot be found.
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return string.IsNullOrEmpty(folder) ? @"C:\Windows\Fonts" : folder;
    }

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, or null without fontconfig.</summary>
    private static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With this format only the file's path is printed; as separate arguments, the space
            // in "DejaVu Sans" needs no quoting.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            // Reading starts before the wait and does not block, so the three-second limit below
            // still applies when fc-match hangs.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
