using Quirdelax.Desktop.Window;

namespace Quirdelax.Desktop.Tests.Support;

/// <summary>
/// What the tests that open the real window need from the machine: xvfb-run (the tests bring their own X display,
/// whatever DISPLAY says), the programs a test drives it with, Mesa's software GL driver and a TrueType sans font.
/// A test missing any is skipped with the packages to install (.ci/run installs them), not failed.
/// QUIRDELAX_TEST_SYSTEM_ROOT, when set, is a folder that stands for "/" in this lookup, so a run can check how a
/// machine without the packages behaves.
/// </summary>
public static class WindowMachine
{
    private static readonly string? Root = Environment.GetEnvironmentVariable("QUIRDELAX_TEST_SYSTEM_ROOT") is { Length: > 0 } root ? root : null;

    private static readonly Dictionary<string, string> PackageOf = new()
    {
        ["xvfb-run"] = "xvfb",
        ["xdotool"] = "xdotool",
        ["setxkbmap"] = "x11-xkb-utils",
        ["pulseaudio"] = "pulseaudio",
        ["parec"] = "pulseaudio-utils",
        ["xclip"] = "xclip",
        ["import"] = "imagemagick",
    };

    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    /// <summary>Skips the calling test unless xvfb-run, <paramref name="programs"/>, a GL driver and a font are here.</summary>
    public static void Require(params string[] programs)
    {
        var missing = new List<(string What, string Package)>();
        foreach (var program in programs.Prepend("xvfb-run"))
            if (!OnPath(program)) missing.Add((program, PackageOf[program]));
        if (!HasSoftwareGl()) missing.Add(("Mesa's software GL driver (swrast_dri.so)", "libgl1-mesa-dri"));
        if (!HasFont()) missing.Add(("a TrueType sans font", "fonts-dejavu-core fontconfig"));
        Skip.If(missing.Count > 0,
            $"missing {string.Join(", ", missing.Select(m => m.What))}: apt-get install {string.Join(" ", missing.Select(m => m.Package).Distinct())} (bash .ci/run installs it)");
    }

    private static string At(string absolute) => Root is null ? absolute : Path.Join(Root, absolute);

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(At(folder), program)));

    private static bool HasSoftwareGl()
    {
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom
            ? custom.Split(Path.PathSeparator) : DriverFolders;
        return folders.Select(At).Any(folder => File.Exists(Path.Combine(folder, "swrast_dri.so")));
    }

    /// <summary>The game's own font lookup; under a stand-in root, its usual paths there.</summary>
    private static bool HasFont() => Root is null
        ? FontLocator.Find().Regular is not null
        : FontLocator.Find(FontLocator.LinuxCandidates.Select(c => (At(c.Item1), At(c.Item2))), null, File.Exists).Regular is not null;
}
