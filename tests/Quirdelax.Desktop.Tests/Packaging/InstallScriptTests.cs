using System.Diagnostics;
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Packaging;

/// <summary>
/// packaging/install.sh on a fresh home folder, installing a stand-in build: a program that writes down the
/// arguments it was started with, beside the build's real icons.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class InstallScriptTests : IDisposable
{
    private const string Scheme = "x-scheme-handler/quirdelax";
    private readonly string root = Path.Combine(Path.GetTempPath(), $"quirdelax-install-{Guid.NewGuid():N}");
    private string home = "";
    private string build = "";

    /// <summary>A fresh home folder named <paramref name="name"/> with what a player has before, and the stand-in build.</summary>
    private void Prepare(string name = "home")
    {
        home = Path.Combine(root, name);
        build = Path.Combine(root, "build");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(build);
        var program = Path.Combine(build, "quirdelax");
        File.WriteAllText(program, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$HOME/started-with.txt\"\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "icons"), Path.Combine(build, "icons"));
        // What the player has before: a profile, and a default of their own for another kind of link.
        Write(".local/share/Quirdelax/profiles/default/settings.json", "{\"volume\":3}");
        Write(".config/mimeapps.list", "[Default Applications]\nx-scheme-handler/mailto=mail.desktop\n");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>A home whose path has a space gets its command quoted; a plain one stays bare, as plain xdg-open reads it.</summary>
    [Theory]
    [InlineData("home", false)]
    [InlineData("my home", true)]
    public void Install_writes_the_menu_entry_the_icons_and_the_link_scheme_and_its_launcher_starts_the_game_with_the_link(string homeName, bool quoted)
    {
        Prepare(homeName);
        Install("--from", build);

        var entry = DesktopEntry(Path.Combine(home, ".local/share/applications/quirdelax.desktop"));
        var launcher = Path.Combine(home, ".local/bin/quirdelax");
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Quirdelax", entry["Name"]);
        Assert.Equal(quoted ? $"\"{launcher}\" %u" : $"{launcher} %u", entry["Exec"]);
        Assert.Equal("quirdelax", entry["Icon"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
        Assert.Contains(Scheme, entry["MimeType"].Split(';'));
        Assert.Equal(Path.Combine(home, ".local/lib/quirdelax/quirdelax"), new FileInfo(launcher).LinkTarget);
        foreach (var size in AppIcon.Sizes)
        {
            var icon = $"icons/hicolor/{size}x{size}/apps/quirdelax.png";
            Assert.Equal(File.ReadAllBytes(Path.Combine(build, icon)), File.ReadAllBytes(Path.Combine(home, ".local/share", icon)));
        }
        var defaults = File.ReadAllText(Path.Combine(home, ".config/mimeapps.list"));
        Assert.Contains("x-scheme-handler/mailto=mail.desktop", defaults);
        if (OnPath("xdg-mime")) Assert.Contains($"{Scheme}=quirdelax.desktop", defaults.Split('\n'));
        if (OnPath("desktop-file-validate")) Assert.Equal("", Run("desktop-file-validate", Path.Combine(home, ".local/share/applications/quirdelax.desktop")));

        // What the desktop does with a clicked link: the entry's command with %u replaced by it.
        const string link = "quirdelax://play.example/l/abcd2345";
        var command = ExecWords(entry["Exec"]).Select(w => w == "%u" ? link : w).ToArray();
        Run(command[0], command[1..]);
        Assert.Equal([link], File.ReadAllLines(Path.Combine(home, "started-with.txt")));

        // A click in a browser or chat without a desktop of its own goes through plain xdg-open and the default set.
        if (OnPath("xdg-open") && OnPath("xdg-mime") && !quoted)
        {
            File.Delete(Path.Combine(home, "started-with.txt"));
            Run("xdg-open", link + "2");
            Assert.Equal([link + "2"], File.ReadAllLines(Path.Combine(home, "started-with.txt")));
        }
    }

    [Fact]
    public void Uninstall_takes_away_what_install_put_there_and_keeps_the_players_profiles_and_defaults()
    {
        Prepare();
        var before = Tree();
        Install("--from", build);
        Assert.NotEqual(before, Tree());

        var said = Install("--uninstall");

        Assert.Equal(before, Tree());
        Assert.Equal("{\"volume\":3}", File.ReadAllText(Path.Combine(home, ".local/share/Quirdelax/profiles/default/settings.json")));
        Assert.DoesNotContain("quirdelax.desktop", File.ReadAllText(Path.Combine(home, ".config/mimeapps.list")));
        Assert.Contains("are kept", said);
    }

    [Fact]
    public void Installing_again_replaces_the_first_install_and_one_uninstall_takes_both_away()
    {
        Prepare();
        var before = Tree();
        Install("--from", build);
        var installed = Tree();
        Install("--from", build);
        Assert.Equal(installed, Tree());
        Install("--uninstall");
        Assert.Equal(before, Tree());
    }

    /// <summary>Every file and folder under the home folder, with each file's content.</summary>
    private List<string> Tree() =>
        Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Where(p => !p.EndsWith("started-with.txt", StringComparison.Ordinal))
            .Select(p => Path.GetRelativePath(home, p) + (File.Exists(p) ? " = " + Convert.ToHexString(File.ReadAllBytes(p)) : "/"))
            .Order(StringComparer.Ordinal).ToList();

    private string Install(params string[] args) => Run("bash", [Script(), .. args]);

    private string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // A desktop of the test machine's own must not decide where xdg-mime writes.
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = Environment.GetEnvironmentVariable("PATH");
        start.Environment["LANG"] = "C.UTF-8";
        start.Environment["DISPLAY"] = ":0"; // xdg-open hands links to applications only on a graphical session; none is opened
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), $"{program} did not finish");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} ended with {process.ExitCode}: {output.Result}{errors.Result}");
        return output.Result + errors.Result;
    }

    private static string Script()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quirdelax.sln"))) return Path.Combine(dir.FullName, "packaging", "install.sh");
        throw new DirectoryNotFoundException("Quirdelax.sln not found above the test folder");
    }

    private static Dictionary<string, string> DesktopEntry(string path)
    {
        var keys = new Dictionary<string, string>();
        var inEntry = false;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith('[')) inEntry = line == "[Desktop Entry]";
            else if (inEntry && line.IndexOf('=') is > 0 and var at) keys[line[..at]] = line[(at + 1)..];
        }
        return keys;
    }

    /// <summary>An Exec value's words, double quotes taken away as the desktop reads them.</summary>
    private static List<string> ExecWords(string exec)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var c in exec)
        {
            if (c == '"') quoted = !quoted;
            else if (c == ' ' && !quoted)
            {
                if (word.Length > 0) words.Add(word.ToString());
                word.Clear();
            }
            else word.Append(c);
        }
        if (word.Length > 0) words.Add(word.ToString());
        return words;
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }
}
