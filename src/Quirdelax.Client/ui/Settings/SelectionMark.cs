using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui.Settings;

/// <summary>The tick that marks the chosen language or avatar: a white check on a filled disc.</summary>
public sealed class SelectionMark : Element
{
    public Color Fill { get; set; } = Board.GameColors.PLACED_BY_OPPONENT;

    protected override void DrawSelf(DrawContext context)
    {
        var r = WorldRect;
        context.FillRect(r, Fill, Math.Min(r.Width, r.Height) / 2);
        Vector2 At(float x, float y) => new(r.X + r.Width * x, r.Y + r.Height * y);
        context.Polyline(Style.Card, r.Width * 0.12f, At(0.27f, 0.52f), At(0.43f, 0.68f), At(0.74f, 0.35f));
    }
}
