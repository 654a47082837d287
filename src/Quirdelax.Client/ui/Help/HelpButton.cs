/*
 * A round header button that opens the how-to-play modal when pressed. The constructor builds its
 * look and click handler without touching the session, which is looked up only on a press and, for
 * the tooltip, on attachment.
 */
using Quirdelax.Client.Core;
using System.Numerics;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Help;

/// <summary>The "?" of a screen header, in the back control's look: it opens How to play (as F1 does anywhere).</summary>
public sealed class HelpButton : Button
{
    public const float Diameter = 84;

    public HelpButton()
    {
        Name = "help";
        Size = new(Diameter, Diameter);
        CornerRadius = Diameter / 2;
        Fill = new Color(0, 0, 0, 40);
        Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, Text = "?", FontSize = Style.HeadingSize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center, IgnoresPointer = true,
        });
        Clicked += () => HowToPlayModal.Show(this.Session());
    }

    protected override void OnAttached()
    {
        var localization = this.Session().Localization;
        // Given as a function, so the text is translated when it is asked for, not fixed at
        // attachment.
        Tooltip = () => localization.Translate("help_button");
    }
}
