/*
 * Paints the element's world rectangle, fill first and outline over it, from properties that
 * Button reuses in its own drawing.
 */
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Toolkit.Controls;

/// <summary>A filled rectangle, optionally rounded and outlined: cards, panels, backdrops.</summary>
public class Box : Element
{
    public Color Fill { get; set; } = Color.White;
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
    public float OutlineThickness { get; set; } = 2;

    protected override void DrawSelf(DrawContext context)
    {
        // Radius and thickness are unscaled lengths, multiplied by the X scale alone: radius 8 at
        // scale 2 draws as 16.
        if (Fill.A > 0) context.FillRect(WorldRect, Fill, CornerRadius * WorldScale.X);
        if (Outline is { } outline) context.StrokeRect(WorldRect, outline, OutlineThickness * WorldScale.X, CornerRadius * WorldScale.X);
    }
}
