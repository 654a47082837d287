using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Toolkit.Controls;

/// <summary>A picture, by the key under which the backend finds (or decodes) it; none while the key is null.</summary>
public class ImageView : Element
{
    public string? Picture { get; set; }
    public Color Tint { get; set; } = Color.White;
    public float CornerRadius { get; set; }

    protected override void DrawSelf(DrawContext context)
    {
        if (Picture is { } key) context.Picture(key, WorldRect, Tint, CornerRadius * WorldScale.X);
    }
}
