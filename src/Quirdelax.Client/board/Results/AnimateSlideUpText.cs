using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Board.Results;

/// <summary>A value replaced with a slide: the old one rises and fades out while the new one rises into place.</summary>
public sealed class AnimateSlideUpText : TextLabel
{
    /// <summary>How far the values travel, in layout units (a third of a typical line).</summary>
    public const float SlideDistance = 18;
    public const double SlideSeconds = 0.15;

    private bool used;

    /// <summary>The resting position, recorded on first use.</summary>
    public Vector2 initialPos { get; private set; }

    public void SetNextValue(string s, double delay, int initialValue)
    {
        if (!used)
        {
            used = true;
            initialPos = Position;
            Text = initialValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        this.After(delay, () =>
        {
            if (Parent is not { } parent) return;
            // The copy shows the value being replaced, behind this one and without any behaviour of its own;
            // made when the slide starts, so copies of later values never show behind the current one.
            var copy = parent.Insert(parent.Children.ToList().IndexOf(this), new TextLabel
            {
                Text = Text, Position = initialPos, Size = Size, Anchor = Anchor, Pivot = Pivot, FontSize = FontSize, Bold = Bold,
                TextColour = TextColour, HorizontalAlign = HorizontalAlign,
            });
            Alpha = 0;
            Position = initialPos + new Vector2(0, SlideDistance);
            Text = s;
            copy.FadeTo(0, SlideSeconds);
            copy.MoveTo(initialPos - new Vector2(0, SlideDistance), SlideSeconds, copy.RemoveFromParent);
            this.FadeTo(1, SlideSeconds);
            this.MoveTo(initialPos, SlideSeconds);
        });
    }
}
