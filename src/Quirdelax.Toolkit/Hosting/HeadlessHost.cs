using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Hosting;

/// <summary>
/// The user interface without a window, for tests: frames of a fixed length in virtual time, and input aimed
/// at elements. Every run is the same.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60;

    public HeadlessHost(Vector2? referenceSize = null, ITextMeasurer? measurer = null)
    {
        var size = referenceSize ?? new Vector2(1080, 1920);
        Host = new UiHost(size, measurer ?? new FixedWidthMeasurer());
        Host.Root.SetWindowSize(size);
    }

    public UiHost Host { get; }
    public UiRoot Root => Host.Root;
    public InputRouter Input => Host.Input;
    public double Now => Host.Clock.Now;

    /// <summary>One frame.</summary>
    public DrawList Step() => Host.Frame(FrameSeconds);

    /// <summary>
    /// Runs <paramref name="action"/> within one frame, as the frame loop's own work: async work it starts
    /// continues on the frame loop, as it would in the window.
    /// </summary>
    public void InFrame(Action action)
    {
        Host.Scheduler.After(0, action);
        Step();
    }

    /// <summary>Frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void Advance(double seconds)
    {
        var until = Now + seconds - 1e-9;
        do Step();
        while (Now < until);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var until = Now + maxSeconds;
        while (!condition())
        {
            if (Now >= until) return false;
            Step();
        }
        return true;
    }

    /// <summary>A press and release at the centre of <paramref name="element"/> (laid out first).</summary>
    public void Tap(Element element)
    {
        Root.LayoutTree();
        Tap(element.WorldRect.Center);
    }

    /// <summary>A press and release at a point in reference units.</summary>
    public void Tap(Vector2 at)
    {
        var screen = Root.ToScreen(at);
        Input.PointerDown(screen);
        Input.PointerUp(screen);
        Step();
    }

    /// <summary>A press, one pointer move per frame over <paramref name="steps"/> frames, and the release (reference units).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.PointerDown(Root.ToScreen(from));
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(Root.ToScreen(Vector2.Lerp(from, to, i / (float)steps)));
            Step();
        }
        Input.PointerUp(Root.ToScreen(to));
        Step();
    }

    public void Type(string text)
    {
        Input.Text(text);
        Step();
    }

    public void Key(Key key)
    {
        Input.KeyPress(key);
        Step();
    }

    public void Back()
    {
        Input.Back();
        Step();
    }

    /// <summary>The texts drawn in the last frame, in order.</summary>
    public IEnumerable<string> Texts => Host.DrawList.Texts.Select(t => t.Text);
}
