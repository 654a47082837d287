using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Opens the window with the <see cref="DemoHost"/>: for trying the window by hand, for the window tests
/// (screenshots, input driven by xdotool) and for measuring it. Options:
/// <code>
///   --size WxH          window size (540x960)
///   --frames N          exit after N frames
///   --screenshot FILE   with --frames: save the last frame as a PNG (the folder is created)
///   --seconds S         exit after S seconds at the latest
///   --busy              keep the demo moving, so the window never sleeps
///   --cap N             frames per second while busy (default: as fast as it goes)
///   --events FILE       write what the demo receives to FILE, one line each, after a first
///                       line "ready button=X,Y field=X,Y" (centres in window pixels)
///   --quit-on-back      exit on the back key (Escape)
///   --bench-busy S      measure frames per second over S seconds with the demo moving
///   --bench-idle S      measure this process's CPU over S seconds with the demo still
///   --idle-interval S   longest time between two frames while the demo is still (default 0.5)
///   --due S             timed work at S seconds of the demo's clock: "due S ran T" in the events
///   --post-at S         another thread asks for a frame after S seconds: "posted ran T later" in the events
///   --atlas-per-size    every font size in a texture of its own instead of shared pages
///   --post-for-work     the post wakes the window for its work only, drawn if the screen changes (as the
///                       game's replies do); the events then say "drawn N" for every frame drawn
/// </code>
/// </summary>
public static class WindowDemo
{
    private const double WarmUp = 3.0; // start-up and the JIT settle first

    public static int RunDemo(string[] args)
    {
        DemoOptions options;
        try
        {
            options = DemoOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using var loggers = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        using var window = new RaylibWindow(options.Width, options.Height, "Quirdelax", loggers, fontPages: !options.AtlasPerSize);
        window.LetterboxColour = new Toolkit.Graphics.Color(32, 40, 48);
        window.BusyFrameCap = options.Cap;
        var picture = DemoHost.GradientPng();
        window.Textures.Register(key => key == DemoHost.PictureKey ? picture : null);

        var host = new DemoHost(window.TextMeasurer, options.Busy || options.BenchBusy > 0) { DueAt = options.Due };
        if (options.IdleInterval > 0) window.IdleFrameInterval = options.IdleInterval;
        host.Posted += options.PostForWork ? window.WakeForWork : window.Wake;
        using var post = options.PostAt is { } postAt ? new Timer(_ => host.Post(), null, TimeSpan.FromSeconds(postAt), Timeout.InfiniteTimeSpan) : null;
        using var events = options.Events is null ? null : new StreamWriter(options.Events, append: false) { AutoFlush = true };
        if (events is not null) host.Happened += line => events.WriteLine(line);
        if (options.QuitOnBack) host.Happened += line => { if (line == "back") window.Close(); };

        var failed = false;
        var clock = Stopwatch.StartNew();
        long benchFrames = -1;
        double benchStart = 0;
        string? result = null;
        window.FrameDrawn += frame =>
        {
            if (options.PostForWork) events?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drawn {frame} at {clock.Elapsed.TotalSeconds:0.000}"));
            if (frame == 1 && events is not null)
            {
                var button = host.Root.ToScreen(host.Button.WorldRect.Center);
                var field = host.Root.ToScreen(host.Field.WorldRect.Center);
                events.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready button={button.X:0},{button.Y:0} field={field.X:0},{field.Y:0}"));
            }
            if (options.BenchBusy > 0)
            {
                var now = clock.Elapsed.TotalSeconds;
                if (benchFrames < 0 && now >= WarmUp) (benchFrames, benchStart) = (frame, now);
                else if (benchFrames >= 0 && now - benchStart >= options.BenchBusy)
                {
                    var fps = (frame - benchFrames) / (now - benchStart);
                    result = string.Create(CultureInfo.InvariantCulture,
                        $"busy: {fps:0.0} frames per second over {now - benchStart:0.0} s ({frame - benchFrames} frames, {options.Width}x{options.Height}, {window.LastFrameCommands} commands in {window.LastFrameBatches} draw batches per frame, cap {(options.Cap > 0 ? options.Cap : "none")})");
                    window.Close();
                }
            }
            if (options.Frames > 0 && frame < options.Frames) window.Wake(); // a still demo would otherwise not draw again
            if (options.Frames > 0 && frame >= options.Frames)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"last frame: {window.LastFrameCommands} commands in {window.LastFrameBatches} draw batches, text in {window.Fonts.TextureCount} textures"));
                if (options.Screenshot is { } path)
                    try
                    {
                        window.SaveScreenshot(path);
                    }
                    catch (IOException e)
                    {
                        Console.Error.WriteLine(e.Message);
                        failed = true;
                    }
                window.Close();
            }
        };

        Thread? idleBench = null;
        if (options.BenchIdle > 0)
        {
            // Measured from a thread of its own: the window thread is meant to be asleep.
            idleBench = new Thread(() =>
            {
                Thread.Sleep(TimeSpan.FromSeconds(WarmUp));
                var frames = window.FrameCount;
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(options.BenchIdle));
                var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
                result = string.Create(CultureInfo.InvariantCulture,
                    $"idle: {100 * used.TotalSeconds / wall.Elapsed.TotalSeconds:0.00}% of one core over {wall.Elapsed.TotalSeconds:0.0} s ({window.FrameCount - frames} frames drawn)");
                window.Close();
            }) { IsBackground = true };
            idleBench.Start();
        }

        using var limit = options.Seconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds)) : new CancellationTokenSource();
        window.Run(host, limit.Token);
        idleBench?.Join();
        if (result is not null) Console.WriteLine(result);
        return failed ? 1 : 0;
    }

    private sealed record DemoOptions
    {
        public int Width { get; private init; } = RaylibWindow.DefaultWidth;
        public int Height { get; private init; } = RaylibWindow.DefaultHeight;
        public int Frames { get; private init; }
        public string? Screenshot { get; private init; }
        public double Seconds { get; private init; }
        public bool Busy { get; private init; }
        public int Cap { get; private init; }
        public string? Events { get; private init; }
        public bool QuitOnBack { get; private init; }
        public double BenchBusy { get; private init; }
        public double BenchIdle { get; private init; }
        public double IdleInterval { get; private init; }
        public double? Due { get; private init; }
        public double? PostAt { get; private init; }
        public bool AtlasPerSize { get; private init; }
        public bool PostForWork { get; private init; }

        public static DemoOptions Parse(string[] args)
        {
            var options = new DemoOptions();
            for (var i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                double Number() => double.TryParse(Value(), CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new FormatException($"{args[i - 1]} needs a number");
                options = args[i] switch
                {
                    "--size" => Size(options, Value()),
                    "--frames" => options with { Frames = (int)Number() },
                    "--screenshot" => options with { Screenshot = Value() },
                    "--seconds" => options with { Seconds = Number() },
                    "--busy" => options with { Busy = true },
                    "--cap" => options with { Cap = (int)Number() },
                    "--events" => options with { Events = Value() },
                    "--quit-on-back" => options with { QuitOnBack = true },
                    "--bench-busy" => options with { BenchBusy = Number() },
                    "--bench-idle" => options with { BenchIdle = Number() },
                    "--idle-interval" => options with { IdleInterval = Number() },
                    "--due" => options with { Due = Number() },
                    "--post-at" => options with { PostAt = Number() },
                    "--atlas-per-size" => options with { AtlasPerSize = true },
                    "--post-for-work" => options with { PostForWork = true },
                    _ => throw new FormatException($"Unknown option {args[i]}"),
                };
            }
            if (options.Screenshot is not null && options.Frames <= 0) options = options with { Frames = 3 };
            return options;
        }

        private static DemoOptions Size(DemoOptions options, string value)
        {
            var parts = value.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 100 && h >= 100)
                return options with { Width = w, Height = h };
            throw new FormatException($"--size takes WIDTHxHEIGHT, e.g. 540x960: '{value}'");
        }
    }
}
