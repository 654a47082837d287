/*
 * Styles a button once in its constructor, then on each draw adds a chevron over what the base
 * class drew.
 */
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui;

/// <summary>The round back control of a screen header: a chevron pointing left.</summary>
public sealed class BackArrow : Button
{
    public BackArrow()
    {
        Name = "back";
        Size = new(120, 120);
        // Half the side, which makes the square a circle; change both together.
        CornerRadius = 60;
        Fill = new Color(0, 0, 0, 40);
    }

    protected override void DrawSelf(DrawContext context)
    {
        base.DrawSelf(context);
        var r = WorldRect;
        // Takes fractions of the drawn rectangle, so the chevron scales with it: at 120 wide, 0.38
        // is 45.6 from the left.
        Vector2 At(float x, float y) => new(r.X + r.Width * x, r.Y + r.Height * y);
        context.Polyline(Style.Card, r.Width * 0.09f, At(0.58f, 0.28f), At(0.38f, 0.50f), At(0.58f, 0.72f));
    }
}
