/*
 * Draws the dots from the root's clock and keeps no state, so they move only while frames are
 * drawn, which LoadingModal requests.
 */
using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui.Modals;

/// <summary>Three dots that grow and shrink in turn while something loads.</summary>
public sealed class Spinner : Element
{
    protected override void DrawSelf(DrawContext context)
    {
        var rect = WorldRect;
        var now = Root?.Now ?? 0;
        var dot = rect.Width / 5;
        for (var i = 0; i < 3; i++)
        {
            // Ranges from 0.6 to 1: Max holds a dot at 0.6 through the sine's negative half, and
            // each dot trails the previous by 0.9 radians.
            var pulse = 0.6f + 0.4f * MathF.Max(0, MathF.Sin((float)(now * 6 - i * 0.9)));
            var size = dot * pulse;
            var cx = rect.X + dot * (1 + i * 1.5f) + dot / 2;
            var cy = rect.Y + rect.Height / 2;
            context.FillRect(new Toolkit.Layout.Rect(cx - size / 2, cy - size / 2, size, size), Style.Accent, size / 2);
        }
    }
}
