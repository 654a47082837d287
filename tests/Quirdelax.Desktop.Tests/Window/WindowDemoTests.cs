using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quirdelax.Desktop.Tests.Support;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// The real window, in a child process under Xvfb: the built quirdelax started with "--window-demo"
/// (see WindowDemo.RunDemo). Each test skips itself when the machine lacks what it needs (see WindowMachine).
/// </summary>
public class WindowDemoTests
{
    private static readonly (byte R, byte G, byte B) Letterbox = (32, 40, 48);
    private static readonly (byte R, byte G, byte B) Background = (246, 241, 232);

    [SkippableFact]
    public void A_screenshot_shows_the_demo_letterboxed_at_the_windows_size()
    {
        WindowMachine.Require();
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "not", "yet", "there.png");
        var (code, output) = RunUnderXvfb(Demo($"--size 600x900 --frames 3 --screenshot '{shot}'"));
        Assert.True(code == 0, output);

        var png = PngPixels.Read(shot);
        Assert.Equal((600, 900), (png.Width, png.Height));
        // 1080 × 1920 units in 600 × 900 pixels: scale 0.46875, bars of about 47 pixels left and right.
        Vector2 Pixel(float x, float y) => new Vector2(x, y) * 0.46875f + new Vector2(46.875f, 0);
        (byte, byte, byte) At(Vector2 p) => png[(int)p.X, (int)p.Y];
        Assert.Equal(Letterbox, png[10, 450]);
        Assert.Equal(Letterbox, png[590, 10]);
        Assert.Equal((38, 70, 83), At(Pixel(100, 60)));   // the header box
        // Boxes drawn after text take their white from the font atlas: the colours must still be exact.
        Assert.Equal((233, 196, 106), At(Pixel(700, 520)));
        Assert.Equal((231, 111, 81), At(Pixel(150, 860)));  // the button
        Assert.Equal(Background, At(Pixel(62, 422)));       // the picture's round corner is cut away
        var (r, g, b) = At(Pixel(210, 570));                // the middle of the 64 × 64 gradient picture
        Assert.InRange(r, 110, 146);
        Assert.InRange(g, 110, 146);
        Assert.InRange(b, 150, 170);

        // The line of accented letters is drawn: dark glyph pixels and their smoothed edges.
        var dark = 0;
        var shades = new HashSet<(byte, byte, byte)>();
        for (var y = (int)Pixel(0, 270).Y; y < (int)Pixel(0, 330).Y; y++)
            for (var x = (int)Pixel(60, 0).X; x < (int)Pixel(1000, 0).X; x++)
            {
                var pixel = png[x, y];
                shades.Add(pixel);
                if (pixel.R + pixel.G + pixel.B < 200) dark++;
            }
        Assert.True(dark > 300, $"{dark} dark pixels where the text is");
        Assert.True(shades.Count > 20, $"{shades.Count} shades where the text is");
    }

    [SkippableFact]
    public void Text_of_every_size_draws_the_same_from_shared_pages_in_fewer_batches()
    {
        WindowMachine.Require();
        using var folder = new TempFolder();
        string Shot(string name, string more)
        {
            var shot = Path.Combine(folder.Path, name);
            var (code, output) = RunUnderXvfb(Demo($"--size 600x900 --frames 3 --screenshot '{shot}' {more}"));
            Assert.True(code == 0, output);
            return output;
        }
        var own = Shot("own.png", "--atlas-per-size");
        var shared = Shot("shared.png", "");

        var (before, after) = (PngPixels.Read(Path.Combine(folder.Path, "own.png")), PngPixels.Read(Path.Combine(folder.Path, "shared.png")));
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        var differing = 0;
        for (var i = 0; i < before.Rgba.Length; i++)
            if (before.Rgba[i] != after.Rgba[i]) differing++;
        Assert.True(differing == 0, $"{differing} colour values differ between the two pictures");

        static (int Batches, int Textures) Counts(string output)
        {
            var line = output.Split('\n').Single(l => l.StartsWith("last frame:", StringComparison.Ordinal));
            var words = line.Split(' ');
            return (int.Parse(words[Array.IndexOf(words, "draw") - 1], CultureInfo.InvariantCulture),
                int.Parse(words[Array.IndexOf(words, "textures") - 1], CultureInfo.InvariantCulture));
        }
        var (ownBatches, ownTextures) = Counts(own);
        var (sharedBatches, sharedTextures) = Counts(shared);
        Assert.True(ownTextures >= 3, own); // the demo's text has several sizes
        Assert.Equal(1, sharedTextures);
        Assert.True(sharedBatches < ownBatches, $"{sharedBatches} batches from shared pages, {ownBatches} with a texture per size");
    }

    [SkippableFact]
    public void A_still_window_wakes_when_timed_work_is_due_and_when_another_thread_posts_work()
    {
        WindowMachine.Require();
        using var folder = new TempFolder();
        var events = Path.Combine(folder.Path, "events.txt");
        // Still, the window would draw again only after 20 seconds: what it draws sooner, something woke it for.
        var (code, output) = RunUnderXvfb(Demo($"--idle-interval 20 --due 1.5 --post-at 3 --events '{events}' --seconds 6"));
        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(events);
        var due = lines.Single(l => l.StartsWith("due ", StringComparison.Ordinal)).Split(' ');
        var late = double.Parse(due[3], CultureInfo.InvariantCulture) - double.Parse(due[1], CultureInfo.InvariantCulture);
        Assert.InRange(late, 0, 1.0);
        var posted = lines.Single(l => l.StartsWith("posted ", StringComparison.Ordinal)).Split(' ');
        Assert.InRange(double.Parse(posted[2], CultureInfo.InvariantCulture), 0, 1.0);
    }

    [SkippableFact]
    public void Work_posted_for_a_still_window_runs_at_once_and_draws_nothing_when_the_screen_stays_the_same()
    {
        WindowMachine.Require();
        using var folder = new TempFolder();
        var events = Path.Combine(folder.Path, "events.txt");
        // Still, the window would draw again only after 20 seconds (or when uncovered, which nothing does here).
        var (code, output) = RunUnderXvfb(Demo($"--idle-interval 20 --post-at 3 --post-for-work --events '{events}' --seconds 6"));
        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(events);
        var posted = lines.Single(l => l.StartsWith("posted ", StringComparison.Ordinal)).Split(' ');
        Assert.InRange(double.Parse(posted[2], CultureInfo.InvariantCulture), 0, 1.0);
        var drawnLate = lines.Where(l => l.StartsWith("drawn ", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ')[3], CultureInfo.InvariantCulture)).Where(at => at >= 2.5).ToList();
        Assert.True(drawnLate.Count == 0, $"frames drawn after the demo went still: {string.Join(", ", drawnLate)}\n{string.Join("\n", lines)}");
    }

    [SkippableFact]
    public void Mouse_keys_and_typed_accented_letters_reach_the_screen()
    {
        WindowMachine.Require("xdotool", "setxkbmap");
        using var folder = new TempFolder();
        var events = Path.Combine(folder.Path, "events.txt");
        // xdotool's own "click" presses and releases within one poll of the window, which Raylib cannot
        // tell from no click at all; a person's click (or a press held 150 ms) is seen.
        // A Spanish keyboard has ñ and ç on keys of their own, so xdotool types them as a person would;
        // otherwise it maps each onto a spare key for a moment, and a busy window may look the key up
        // only after it is mapped back, losing the letter.
        var script = $$"""
            setxkbmap es
            {{Demo($"--events '{events}' --quit-on-back --seconds 40")}} &
            demo=$!
            for i in $(seq 200); do grep -q ready '{{events}}' 2>/dev/null && break; sleep 0.05; done
            read -r _ button field < <(head -1 '{{events}}')
            button=${button#button=}; field=${field#field=}
            window=$(xdotool search --sync --name Quirdelax | head -1)
            press() { xdotool mousemove --window "$window" "${1%,*}" "${1#*,}" mousedown 1 sleep 0.15 mouseup 1; sleep 0.2; }
            press "$field"
            xdotool type --delay 100 'añoç'
            xdotool key BackSpace Return
            sleep 0.2
            press "$button"
            xdotool key Escape
            wait $demo
            """;
        var (code, output) = RunUnderXvfb(script);
        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(events);
        Assert.Equal(["text a", "text añ", "text año", "text añoç", "text año", "end año", "click 1", "back"], lines.Skip(1).Where(l => !l.StartsWith("focus")));
    }

    [SkippableFact]
    public void The_game_opens_on_its_first_screen_and_saves_a_picture_of_it()
    {
        WindowMachine.Require();
        using var folder = new TempFolder();
        var shot = System.IO.Path.Combine(folder.Path, "shots", "first.png");
        var game = System.IO.Path.Combine(AppContext.BaseDirectory, "quirdelax.dll");
        var (code, output) = RunUnderXvfb($"XDG_DATA_HOME='{folder.Path}' dotnet '{game}' --screenshot '{shot}' --screenshot-after 1.5");

        Assert.True(code == 0, output);
        Assert.Contains("Playing on the built-in server at http://127.0.0.1:", output); // no --server: the servers run inside
        var picture = PngPixels.Read(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.Equal((0x00, 0x76, 0x9E), picture[270, 20]); // the sign-in screen in the game's key colour
        Assert.Contains(Enumerable.Range(100, 340), x => picture[x, 255] == (255, 255, 255)); // the white title across its middle
        Assert.True(File.Exists(System.IO.Path.Combine(folder.Path, "Quirdelax", "profiles", "default", "settings.json")), "the window size is kept per profile");
    }

    [SkippableFact]
    public void A_new_player_names_themselves_starts_a_game_a_bot_joins_and_sees_it_listed()
    {
        WindowMachine.Require("xdotool");
        using var folder = new TempFolder();
        var shot = System.IO.Path.Combine(folder.Path, "home.png");
        // Back home twice (the board, then the new-game screen); the built-in server's bots join after 5 seconds.
        var (code, output) = RunUnderXvfb(NewPlayerStartsARandomGame(folder.Path, shot, 24, """
            xdotool key Escape
            sleep 1
            xdotool key Escape
            """));

        Assert.True(code == 0, output);
        Assert.Contains("Logged in as PlayerID", output);
        Assert.Contains("new_random_game", File.ReadAllText(System.IO.Path.Combine(folder.Path, "Quirdelax", "profiles", "default", "analytics.jsonl")));
        Assert.Contains("gameJoined", output); // the bot's arrival came through the push stream
        var picture = PngPixels.Read(shot);
        Assert.Equal((0x00, 0x76, 0x9E), picture[270, 20]);   // home's header in the key colour, above its buttons
        Assert.Equal((0xD3, 0xFA, 0xFF), picture[270, 245]);  // the game's row at the top of the list, in the colour of the player's turn
        Assert.Equal((0x00, 0x76, 0x9E), picture[100, 907]);  // the new-game button
    }

    [SkippableFact]
    public void A_new_player_places_a_letter_on_the_board_of_a_new_game_with_the_keyboard()
    {
        WindowMachine.Require("xdotool");
        using var folder = new TempFolder();
        var shot = System.IO.Path.Combine(folder.Path, "board.png");
        // The board opens on the player's turn; the arrow selects the first group still to find and the typed
        // letter goes on it.
        var (code, output) = RunUnderXvfb(NewPlayerStartsARandomGame(folder.Path, shot, 14, """
            xdotool key Right
            xdotool type e
            """));

        Assert.True(code == 0, output);
        Assert.Contains("new_random_game", File.ReadAllText(System.IO.Path.Combine(folder.Path, "Quirdelax", "profiles", "default", "analytics.jsonl")));
        var picture = PngPixels.Read(shot);
        var keys = new[] { (35, 815), (500, 817), (80, 760), (460, 760) }; // A, L, Q and O: keys of the keyboard, some of them free
        Assert.Contains(keys, k => picture[k.Item1, k.Item2] == (0x00, 0x76, 0x9E));
        Assert.Equal((0x00, 0x76, 0x9E), picture[400, 920]); // the send button
        var placed = LocalStoreLine(folder.Path);
        Assert.Contains("gamestatus_", placed); // the placement is kept for the turn
    }

    /// <summary>
    /// The script of the real program with its built-in server, on a fresh data folder: a new player types a name,
    /// presses New game and Random opponent (window pixels of the 540 × 960 screens), then does
    /// <paramref name="then"/>; the window saves <paramref name="shot"/> after <paramref name="seconds"/> and the
    /// script ends with the program's log.
    /// </summary>
    private static string NewPlayerStartsARandomGame(string folder, string shot, int seconds, string then)
    {
        var log = System.IO.Path.Combine(folder, "game.log");
        var game = System.IO.Path.Combine(AppContext.BaseDirectory, "quirdelax.dll");
        return $$"""
            XDG_DATA_HOME='{{folder}}' dotnet '{{game}}' --screenshot '{{shot}}' --screenshot-after {{seconds}} > '{{log}}' 2>&1 &
            run=$!
            for i in $(seq 300); do grep -q "waiting for input" '{{log}}' 2>/dev/null && break; sleep 0.05; done
            window=$(xdotool search --sync --name Quirdelax | head -1)
            xdotool windowfocus "$window"
            press() { xdotool mousemove --window "$window" $1 $2 mousedown 1 sleep 0.15 mouseup 1; sleep 0.3; }
            press 270 490
            xdotool type --delay 80 'Ana'
            press 270 571
            for i in $(seq 200); do grep -q "Logged in as" '{{log}}' 2>/dev/null && break; sleep 0.05; done
            sleep 1
            press 175 907
            sleep 1
            press 270 198
            sleep 2
            {{then}}
            wait $run
            cat '{{log}}'
            """;
    }

    /// <summary>The profile's settings file, where the board keeps the turn's placements.</summary>
    private static string LocalStoreLine(string data) =>
        File.ReadAllText(System.IO.Path.Combine(data, "Quirdelax", "profiles", "default", "settings.json"));

    private static string Demo(string options)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "quirdelax.dll");
        Assert.True(File.Exists(beside), $"The desktop build is not beside the tests: {beside}");
        return $"dotnet '{beside}' --window-demo {options}";
    }

    private static (int Code, string Output) RunUnderXvfb(string script)
    {
        for (var attempt = 1; ; attempt++)
        {
            var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script }) start.ArgumentList.Add(arg);
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Assert.Fail("xvfb-run is missing: apt-get install -y xvfb xdotool fonts-dejavu-core fontconfig");
                throw;
            }
            using (process)
            {
                var stdout = process.StandardOutput.ReadToEndAsync();
                var stderr = process.StandardError.ReadToEndAsync();
                if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
                {
                    process.Kill(entireProcessTree: true);
                    Assert.Fail("The window did not finish within a minute:\n" + stdout.Result + stderr.Result);
                }
                var output = stdout.Result + stderr.Result;
                // Two xvfb-run -a started at the same moment may pick the same display: one retry.
                if (process.ExitCode != 0 && attempt == 1 && output.Contains("Xvfb failed to start")) continue;
                return (process.ExitCode, output);
            }
        }
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("quirdelax-window-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
