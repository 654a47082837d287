using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Toolkit.Tests.Support;

/// <summary>A root of 1080 × 1920 units in a window of the same size, with its input router, driven frame by frame.</summary>
public sealed class TreeHarness
{
    public UiRoot Root { get; } = new(new Vector2(1080, 1920), new FixedWidthMeasurer());
    public InputRouter Input { get; }
    public DrawList Draw { get; } = new();

    public TreeHarness() => Input = new InputRouter(Root);

    public void Frame(float seconds = 1f / 60)
    {
        Root.FrameDelta = seconds;
        Root.Now += seconds;
        Input.Process();
        Root.UpdateTree();
        Root.LayoutTree();
        Root.DrawTree(Draw);
    }

    public void Tap(Vector2 at)
    {
        Input.PointerDown(at);
        Input.PointerUp(at);
        Frame();
    }

    /// <summary>A press, one pointer move per frame, and the release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, bool hold = false)
    {
        Input.PointerDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        if (hold) Frame(); // the pointer rests before it lets go
        Input.PointerUp(to);
        Frame();
    }
}
