using Quirdelax.Client.Core;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Glossary;

/// <summary>The home header's way to the glossary, beside the statistics' and in its look: a small open book and the word.</summary>
public sealed class GlossaryButton : Button
{
    public GlossaryButton()
    {
        Name = "glossary";
        Size = new(300, 84);
        CornerRadius = 42;
        Fill = new Color(0, 0, 0, 40);
        Add(new LocalizedLabel("glossary")
        {
            Position = new(76, 0), Size = new(212, 84), FontSize = Style.SmallSize, Bold = true, TextColour = Style.Card, IgnoresPointer = true,
        });
        Clicked += () => this.Session().UIManager.SwitchTo(GameScreen.Glossary, false);
    }

    protected override void OnAttached()
    {
        var localization = this.Session().Localization;
        Tooltip = () => localization.Translate("glossary_tooltip");
    }

    protected override void DrawSelf(DrawContext context)
    {
        base.DrawSelf(context);
        var r = WorldRect;
        var s = WorldScale.X;
        // Two pages side by side, a gap for the spine.
        var (top, height) = (r.Y + r.Height * 0.26f, r.Height * 0.48f);
        context.FillRect(new Rect(r.X + 22 * s, top, 18 * s, height), Style.Card, 3 * s);
        context.FillRect(new Rect(r.X + 43 * s, top, 18 * s, height), Style.Card, 3 * s);
    }
}
