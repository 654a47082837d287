/*
 * Opens the statistics screen when pressed and draws its own icon, three bars standing on a common
 * base line, over the button's background. The label is a child element, while the bars are
 * painted in DrawSelf and so must fit in the space left of it.
 */
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Statistics;

/// <summary>The home header's way to the statistics: three small bars and the word, in the back control's look.</summary>
public sealed class StatisticsButton : Button
{
    public StatisticsButton()
    {
        Name = "statistics";
        Size = new(300, 84);
        CornerRadius = 42;
        Fill = new Color(0, 0, 0, 40);
        Add(new LocalizedLabel("statistics")
        {
            Position = new(76, 0), Size = new(212, 84), FontSize = Style.SmallSize, Bold = true, TextColour = Style.Card, IgnoresPointer = true,
        });
        Clicked += () => this.Session().UIManager.SwitchTo(GameScreen.Statistics, false);
    }

    protected override void OnAttached()
    {
        var localization = this.Session().Localization;
        // Translated inside the delegate, so the text is looked up whenever the tooltip is asked
        // for.
        Tooltip = () => localization.Translate("statistics_tooltip");
    }

    protected override void DrawSelf(DrawContext context)
    {
        base.DrawSelf(context);
        var r = WorldRect;
        var s = WorldScale.X;
        float[] heights = [0.35f, 0.6f, 0.45f];
        for (var i = 0; i < heights.Length; i++)
        {
            var h = r.Height * heights[i];
            // Offsets are design units and need the scale, whereas the rectangle is already in
            // world units. At scale 1 the bars start at 26, 40 and 54, the last ending at 64,
            // clear of the label at 76.
            context.FillRect(new Rect(r.X + (26 + i * 14) * s, r.Y + r.Height * 0.78f - h, 10 * s, h), Style.Card, 3 * s);
        }
    }
}
