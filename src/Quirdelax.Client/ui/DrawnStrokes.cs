using System.Numerics;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui;

/// <summary>Small icons drawn by code: thick strokes with round joins and ends.</summary>
internal static class DrawnStrokes
{
    public static void Polyline(this DrawContext context, Color colour, float thickness, params Vector2[] points)
    {
        for (var i = 1; i < points.Length; i++) context.Line(points[i - 1], points[i], colour, thickness);
        foreach (var p in points) context.FillRect(new Rect(p.X - thickness / 2, p.Y - thickness / 2, thickness, thickness), colour, thickness / 2);
    }
}
