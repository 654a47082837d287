using System.Numerics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Desktop.Window;

/// <summary>Geometry of rectangles with round corners, in pixels.</summary>
public static class RoundedRect
{
    /// <summary>The corner radius that fits: at most half the shorter side, never negative.</summary>
    public static float ClampRadius(float width, float height, float radius) =>
        Math.Clamp(radius, 0, Math.Max(0, Math.Min(width, height) / 2));

    /// <summary>
    /// Raylib's "roundness" for a corner radius: the radius as a share of half the shorter side (0 square,
    /// 1 fully round ends).
    /// </summary>
    public static float Roundness(float width, float height, float radius)
    {
        var shorter = Math.Min(width, height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }

    /// <summary>Straight pieces per quarter circle, enough that the curve is off by at most half a pixel.</summary>
    public static int CornerSegments(float radius)
    {
        if (radius <= 0.5f) return 1;
        var step = MathF.Acos(2 * MathF.Pow(1 - 0.5f / radius, 2) - 1);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 2, 24);
    }

    /// <summary>
    /// The outline of <paramref name="rect"/> with round corners, clockwise from the top-left arc, into
    /// <paramref name="points"/> (cleared first). With no radius it is the four corners.
    /// </summary>
    public static void Outline(Rect rect, float radius, List<Vector2> points)
    {
        points.Clear();
        var r = ClampRadius(rect.Width, rect.Height, radius);
        if (r <= 0.5f)
        {
            points.Add(new Vector2(rect.X, rect.Y));
            points.Add(new Vector2(rect.Right, rect.Y));
            points.Add(new Vector2(rect.Right, rect.Bottom));
            points.Add(new Vector2(rect.X, rect.Bottom));
            return;
        }
        var segments = CornerSegments(r);
        // Corner centres clockwise from top-left, each with the angle its arc starts at (y points down).
        Span<(Vector2 Centre, float Start)> corners =
        [
            (new Vector2(rect.X + r, rect.Y + r), MathF.PI),
            (new Vector2(rect.Right - r, rect.Y + r), MathF.PI * 1.5f),
            (new Vector2(rect.Right - r, rect.Bottom - r), 0),
            (new Vector2(rect.X + r, rect.Bottom - r), MathF.PI / 2),
        ];
        foreach (var (centre, start) in corners)
            for (var i = 0; i <= segments; i++)
            {
                var angle = start + MathF.PI / 2 * i / segments;
                points.Add(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
            }
    }
}
