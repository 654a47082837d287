/*
 * Draws a clock face at the left of a 520 by 240 picture and a number of seconds at its right. The
 * constructor adds the seconds as a child label filling the right half, while DrawSelf paints the
 * face from the element's world rectangle, multiplying each design length by the world scale so
 * that it grows with the layout.
 */
using System.Numerics;
using System.Globalization;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Help;

/// <summary>A round clock face with its hands and, beside it, the round's seconds as the word screen's clock writes them.</summary>
public sealed class ClockPicture : Element
{
    public ClockPicture(int seconds)
    {
        Name = "clock picture";
        Size = new(520, 240);
        Add(new TextLabel
        {
            Position = new(260, 0), Size = new(260, 240), FontSize = Style.TitleSize, Bold = true, TextColour = Style.Ink,
            Text = seconds.ToString(CultureInfo.InvariantCulture) + "\"",
        });
    }

    protected override void DrawSelf(DrawContext context)
    {
        var scale = WorldScale.X;
        var r = WorldRect;
        // The face is 220 of the 240 height, so centring leaves 10 above and below, matching the
        // 10 on its left.
        var size = 220 * scale;
        var face = new Rect(r.X + 10 * scale, r.Y + (r.Height - size) / 2, size, size);
        context.FillRect(face, Style.Accent, size / 2);
        var inner = new Rect(face.X + 16 * scale, face.Y + 16 * scale, size - 32 * scale, size - 32 * scale);
        context.FillRect(inner, Style.Card, inner.Width / 2);
        var centre = face.Center;
        // One polyline makes both hands: it runs from 70 above the centre, through the centre, to
        // 50 right and 30 below.
        context.Polyline(Style.Ink, 14 * scale, centre + new Vector2(0, -70 * scale), centre, centre + new Vector2(50 * scale, 30 * scale));
        context.FillRect(new Rect(centre.X - 12 * scale, centre.Y - 12 * scale, 24 * scale, 24 * scale), Style.Danger, 12 * scale);
    }
}
