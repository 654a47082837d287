/*
 * Passes an element's drawing on to the frame's DrawList with geometry unchanged and each colour
 * put through Apply first; Element.Draw builds one per drawn element from its parent's values
 * times its own.
 */
using System.Numerics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Toolkit.Graphics;

/// <summary>Drawing for one element: its accumulated opacity and tint applied to every colour it adds.</summary>
public readonly struct DrawContext(DrawList list, float alpha, Color tint)
{
    public float Alpha => alpha;

    /// <summary>
    /// Integer products truncate. Opacity scales alpha only: alpha 200 under an opaque tint at
    /// opacity 0.5 gives 100; the clamp keeps opacity above 1 from overflowing the byte.
    /// </summary>
    public Color Apply(Color color) => new(
        (byte)(color.R * tint.R / 255), (byte)(color.G * tint.G / 255), (byte)(color.B * tint.B / 255),
        (byte)Math.Clamp(color.A * tint.A / 255f * alpha, 0, 255));

    public void FillRect(Rect rect, Color color, float radius = 0) => list.FillRect(rect, Apply(color), radius);

    public void StrokeRect(Rect rect, Color color, float thickness, float radius = 0) => list.StrokeRect(rect, Apply(color), thickness, radius);

    public void Line(Vector2 from, Vector2 to, Color color, float thickness) => list.Line(from, to, Apply(color), thickness);

    public void Picture(string key, Rect rect, Color tint, float radius = 0) => list.Picture(key, rect, Apply(tint), radius);

    public void Text(string text, Vector2 position, float size, Color color, bool bold) => list.Text(text, position, size, Apply(color), bold);
}
