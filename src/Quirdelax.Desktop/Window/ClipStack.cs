using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Desktop.Window;

/// <summary>A rectangle of whole window pixels, as the scissor test takes it.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Rounds each edge to the nearest pixel, so neighbouring clips share their edge.</summary>
    public static PixelRect Round(Rect pixels)
    {
        var x = (int)MathF.Floor(pixels.X + 0.5f);
        var y = (int)MathF.Floor(pixels.Y + 0.5f);
        var right = (int)MathF.Floor(pixels.Right + 0.5f);
        var bottom = (int)MathF.Floor(pixels.Bottom + 0.5f);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    public PixelRect Intersect(PixelRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}

/// <summary>
/// The clips of one frame: each pushed clip is cut to the one around it, and popping gives back the outer
/// one. The bottom of the stack is the reference area, so nothing is drawn on the letterbox bars.
/// </summary>
public sealed class ClipStack
{
    private readonly Stack<PixelRect> stack = new();
    private PixelRect bounds;

    public PixelRect Current => stack.Count > 0 ? stack.Peek() : bounds;

    public int Depth => stack.Count;

    public void Reset(PixelRect outermost)
    {
        stack.Clear();
        bounds = outermost;
    }

    public PixelRect Push(PixelRect clip)
    {
        var cut = Current.Intersect(clip);
        stack.Push(cut);
        return cut;
    }

    /// <summary>Drops the innermost clip; a pop without a push leaves the outermost clip in place.</summary>
    public PixelRect Pop()
    {
        stack.TryPop(out _);
        return Current;
    }
}
