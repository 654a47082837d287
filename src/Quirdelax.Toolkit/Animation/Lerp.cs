using System.Numerics;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Toolkit.Animation;

/// <summary>The value kinds a tween can move, and the pop curve of a punch.</summary>
internal static class Lerp
{
    // Not clamped: easings that overshoot carry the value past the end.
    public static float Float(float from, float to, float t) => from + (to - from) * t;

    public static Vector2 Vector2(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    // Per channel, rounded, and held within a byte when an easing overshoots.
    public static Color Color(Color from, Color to, float t) =>
        new(Channel(from.R, to.R, t), Channel(from.G, to.G, t), Channel(from.B, to.B, t), Channel(from.A, to.A, t));

    public static float Offset(float at, float amount, float t) => at + amount * t;

    public static Vector2 Offset(Vector2 at, Vector2 amount, float t) => at + amount * t;

    /// <summary>
    /// The shape of a punch over its duration: up to the full amount in the first tenth, then a swing back of
    /// about a fifth of it, dying away to exactly 0 at the end.
    /// </summary>
    public static float Punch(float t)
    {
        if (t <= 0 || t >= 1) return 0;
        var swing = MathF.Sin(5 * MathF.PI * t);
        return t <= 0.1f ? swing : swing * MathF.Pow((1 - t) / 0.9f, 7);
    }

    private static byte Channel(byte from, byte to, float t) => (byte)Math.Clamp(MathF.Round(from + (to - from) * t), 0, 255);
}
