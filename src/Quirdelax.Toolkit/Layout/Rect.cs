using System.Numerics;

namespace Quirdelax.Toolkit.Layout;

/// <summary>An axis-aligned rectangle: top-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public Rect Intersect(Rect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return new Rect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    public Rect Inset(Thickness t, float scale) =>
        new(X + t.Left * scale, Y + t.Top * scale, Math.Max(0, Width - (t.Left + t.Right) * scale), Math.Max(0, Height - (t.Top + t.Bottom) * scale));
}

/// <summary>Space on each side, in reference units.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public static Thickness All(float value) => new(value, value, value, value);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Which axes of a size are fractions of the parent's inner size instead of absolute units.</summary>
[Flags]
public enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Both = X | Y,
}
