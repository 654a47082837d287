using System.Numerics;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui;

/// <summary>A ring of dots, turned by <see cref="Rotation"/> degrees and turning on its own while <see cref="Spinning"/>.</summary>
public sealed class PullSpinner : Element
{
    private const int Dots = 8;

    public float Rotation { get; set; }
    public bool Spinning { get; set; }

    protected override void DrawSelf(DrawContext context)
    {
        var rect = WorldRect;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var radius = rect.Width * 0.36f;
        var dot = rect.Width * 0.14f;
        var turn = Rotation + (Spinning ? (float)((Root?.Now ?? 0) * 360) : 0);
        if (Spinning && Root is { } root) root.WantsFrames = true;
        for (var i = 0; i < Dots; i++)
        {
            var angle = (turn + i * 360f / Dots) * MathF.PI / 180;
            var at = centre + radius * new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var size = dot * (0.5f + 0.5f * i / (Dots - 1)); // the leading dot is the largest
            context.FillRect(new Toolkit.Layout.Rect(at.X - size / 2, at.Y - size / 2, size, size), Style.Accent, size / 2);
        }
    }
}
