using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Hosting;
using Raylib_cs;
using Color = Quirdelax.Toolkit.Graphics.Color;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// The game's native window: shows any <see cref="IUiHost"/> letterboxed into a resizable window, feeds it
/// mouse and keyboard input, and sleeps while nothing moves or is due. Raylib allows one window per process, used
/// from the thread that opened it (except <see cref="Wake"/> and <see cref="Close"/>).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static int open;

    private readonly ILogger logger;
    private readonly DrawListRenderer renderer;
    private readonly RaylibInput input;
    private readonly FramePacer pacer = new();
    private readonly DrawnCommands onScreen = new();
    private readonly EventWait? events;
    private readonly ExposeWatch? exposes;
    private volatile bool closeRequested;
    private int wakeRequested; // 1 once Wake or WakeForWork is called, until a frame takes it
    private int drawRequested; // 1 once Wake is called: the next frame is drawn even if it looks unchanged
    private IUiHost? shown;
    private DrawList? lastList;
    private bool drawing;
    private bool disposed;

    /// <summary>
    /// Opens a resizable window; Escape does not close it. With <paramref name="vsync"/> frames wait for the
    /// screen's refresh; leave it off under Xvfb, which has none, and for measuring. With <paramref name="fontPages"/>
    /// off every font size has a texture of its own (to compare the shared pages against).
    /// </summary>
    public RaylibWindow(int width, int height, string title, ILoggerFactory loggerFactory, bool vsync = false, bool fontPages = true)
    {
        if (Interlocked.Exchange(ref open, 1) == 1) throw new InvalidOperationException("Raylib shows one window per process, and it is open");
        logger = loggerFactory.CreateLogger("Window");
        input = new RaylibInput(logger);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // its warnings are about glyph sizes; our own code reports what fails
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref open, 0);
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key
        Raylib.SetWindowMinSize(180, 320);
        Fonts = new FontCache(loggerFactory.CreateLogger("Fonts"), fontPages);
        Textures = new TextureCache(loggerFactory.CreateLogger("Pictures"));
        TextMeasurer = new RaylibTextMeasurer(Fonts);
        renderer = new DrawListRenderer(Fonts, Textures);
        // Idle, the window sleeps in the window system until something comes or is due, in one wait.
        events = EventWait.TryCreate();
        if (events is not null) pacer.IdleStep = double.PositiveInfinity;
        // Told when the window is uncovered, a still screen is drawn again only then (and once a minute at most).
        exposes = ExposeWatch.TryCreate();
        if (exposes is not null) RefreshInterval = 60;
        logger.LogInformation("Window open at {Width} × {Height}{Waiting}", Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            events is null ? " (idle: polls every " + pacer.IdleStep * 1000 + " ms)" : "");
    }

    public RaylibWindow(ILoggerFactory loggerFactory) : this(DefaultWidth, DefaultHeight, "Quirdelax", loggerFactory) { }

    public FontCache Fonts { get; }

    public TextureCache Textures { get; }

    /// <summary>The measurer to build the host's <see cref="Toolkit.Elements.UiRoot"/> with.</summary>
    public RaylibTextMeasurer TextMeasurer { get; }

    /// <summary>The colour of the bars beside (or above and below) the portrait area.</summary>
    public Color LetterboxColour { get; set; } = new(16, 16, 20);

    /// <summary>Frames per second while the host is busy; 0 (the default) draws as fast as it can.</summary>
    public int BusyFrameCap
    {
        get => pacer.BusyFrameCap;
        set => pacer.BusyFrameCap = Math.Max(0, value);
    }

    /// <summary>Longest time between two frames while the host is idle and has nothing due, in seconds.</summary>
    public double IdleFrameInterval
    {
        get => pacer.IdleFrameInterval;
        set => pacer.IdleFrameInterval = Math.Max(0.01, value);
    }

    /// <summary>
    /// Longest time a still screen goes without being drawn again, in seconds: without a compositor a
    /// window that was covered shows what covered it until it is drawn. Where the window system says when
    /// the window was uncovered, it is drawn again then, and this is a minute.
    /// </summary>
    public double RefreshInterval { get; set; } = 5;

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Texture and clip switches of the last frame: about its number of draw calls.</summary>
    public int LastFrameBatches => renderer.LastFrameBatches;

    /// <summary>Draw commands of the last frame drawn.</summary>
    public int LastFrameCommands => renderer.LastFrameCommands;

    /// <summary>
    /// Raised with the frame's number after the frame is drawn and before it is shown: a screenshot taken
    /// here (<see cref="SaveScreenshot"/>) is that frame.
    /// </summary>
    public event Action<long>? FrameDrawn;

    /// <summary>
    /// Shows <paramref name="host"/> until the window is closed, <see cref="Close"/> is called or
    /// <paramref name="cancellation"/> fires. Each frame: the host's frame with the seconds since the last
    /// one, then its draw list; then input, and a sleep while the host is idle and nothing arrives. A quiet
    /// frame (idle, no input) whose draw list is the one already on screen is not drawn again.
    /// </summary>
    public void Run(IUiHost host, CancellationToken cancellation = default)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        shown = host;
        TextMeasurer.Follow(host.Root);
        host.Root.SetWindowSize(new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        using var wakeOnCancel = cancellation.Register(Wake);
        var clock = Stopwatch.StartNew();
        var frameStart = clock.Elapsed.TotalSeconds;
        var lastDrawn = double.NegativeInfinity;
        var quiet = false;
        while (!Ending(cancellation))
        {
            var now = clock.Elapsed.TotalSeconds;
            var list = host.Frame(now - frameStart);
            frameStart = now;
            var exposed = exposes?.Take() == true;
            if (!quiet || exposed || now - lastDrawn >= RefreshInterval || renderer.MissedPictures || !onScreen.SameAs(list))
            {
                DrawFrame(host, list);
                onScreen.Remember(list);
                lastDrawn = now;
            }
            else Raylib.PollInputEvents(); // a drawn frame polls as it is shown
            var pending = input.Collect(host);
            var busy = false;
            while (!Ending(cancellation))
            {
                busy = host.IsBusy && !Raylib.IsWindowMinimized();
                var wait = pacer.Wait(clock.Elapsed.TotalSeconds - frameStart, busy, pending > 0 || Volatile.Read(ref wakeRequested) == 1, host.SecondsUntilDue);
                if (wait <= 0) break;
                if (events is not null) events.Wait(wait);
                else
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                    Raylib.PollInputEvents();
                }
                pending += input.Collect(host);
            }
            Interlocked.Exchange(ref wakeRequested, 0);
            var drawAsked = Interlocked.Exchange(ref drawRequested, 0) == 1;
            quiet = !busy && pending == 0 && !drawAsked;
        }
    }

    private bool Ending(CancellationToken cancellation) => closeRequested || cancellation.IsCancellationRequested || Raylib.WindowShouldClose();

    private void DrawFrame(IUiHost host, DrawList list)
    {
        lastList = list;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(LetterboxColour.R, LetterboxColour.G, LetterboxColour.B, (byte)255));
        renderer.Draw(list, host.Root);
        FrameCount++;
        drawing = true;
        try
        {
            FrameDrawn?.Invoke(FrameCount);
        }
        finally
        {
            drawing = false;
        }
        Present();
        Fonts.EndFrame();
    }

    /// <summary>
    /// Writes what the window shows to <paramref name="path"/> as a PNG of the window's size, creating its
    /// folder. From <see cref="FrameDrawn"/> it is the frame just drawn; elsewhere the last frame is drawn again.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (drawing)
        {
            Capture(full);
            return;
        }
        if (shown is null || lastList is null) throw new InvalidOperationException("Nothing has been drawn yet");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(LetterboxColour.R, LetterboxColour.G, LetterboxColour.B, (byte)255));
        renderer.Draw(lastList, shown.Root);
        Capture(full);
        Present();
        input.Collect(shown);
    }

    /// <summary>
    /// Draws <paramref name="list"/>, made by <paramref name="host"/> outside <see cref="Run"/>, and writes it to
    /// <paramref name="path"/>: pictures of states a program sets up itself, frame by frame. Pictures whose bytes
    /// are still on their way get a few more draws.
    /// </summary>
    public void SavePicture(IUiHost host, DrawList list, string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!ReferenceEquals(shown, host))
        {
            shown = host;
            TextMeasurer.Follow(host.Root);
        }
        lastList = list;
        for (var i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(LetterboxColour.R, LetterboxColour.G, LetterboxColour.B, (byte)255));
            renderer.Draw(list, host.Root);
            if (!renderer.MissedPictures || i == 2) Capture(Path.GetFullPath(path));
            Present();
            Fonts.EndFrame();
            if (!renderer.MissedPictures) break;
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// What EndDrawing does, less its F12 and Ctrl+F12 keys (a screenshot or a GIF recording written into
    /// the working folder): draws what is batched, shows the frame, polls input.
    /// </summary>
    private static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive(); // what is still batched must be on the screen before it is read
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Could not write the screenshot to {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        logger.LogInformation("Screenshot saved to {Path} ({Width} × {Height})", path, image.Width, image.Height);
    }

    /// <summary>Sends the window to the back (minimises it), as the phone's "move task to back" would.</summary>
    public void Minimize() => Raylib.MinimizeWindow();

    /// <summary>Ends <see cref="Run"/> after the current frame; safe from any thread.</summary>
    public void Close()
    {
        closeRequested = true;
        Wake();
    }

    /// <summary>
    /// Asks for a frame now, drawn even if it looks unchanged: ends an idle sleep at once (work posted from
    /// another thread, a picture that arrived). Safe from any thread.
    /// </summary>
    public void Wake()
    {
        Volatile.Write(ref drawRequested, 1);
        WakeForWork();
    }

    /// <summary>
    /// Ends an idle sleep at once for a frame whose work is waiting (a reply posted to the frame thread), drawn
    /// only if it changes what is on screen. Safe from any thread.
    /// </summary>
    public void WakeForWork()
    {
        Volatile.Write(ref wakeRequested, 1);
        events?.Wake();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        events?.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref open, 0);
    }
}
