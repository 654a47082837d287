using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Board.Results;

/// <summary>
/// A value replaced with a slide, one number at a time: the old one rises and fades out, then the new one rises
/// into place from below. Only the label itself is drawn, so two values never show on top of each other.
/// </summary>
public sealed class AnimateSlideUpText : TextLabel
{
    /// <summary>How far the values travel, in layout units (a third of a typical line).</summary>
    public const float SlideDistance = 18;
    /// <summary>The whole change: half for the old value to leave, half for the new one to arrive.</summary>
    public const double SlideSeconds = 0.15;

    private bool used;

    /// <summary>The resting position, recorded on first use.</summary>
    public Vector2 initialPos { get; private set; }

    /// <summary>The value of the latest change asked for, shown at once by <see cref="Settle"/>.</summary>
    public string FinalValue { get; private set; } = "";

    /// <summary>Shows <paramref name="value"/> at rest at once, as the value later changes start from.</summary>
    public void ShowAtRest(string value)
    {
        if (!used)
        {
            used = true;
            initialPos = Position;
        }
        Text = FinalValue = value;
    }

    public void SetNextValue(string s, double delay, int initialValue)
    {
        if (!used) ShowAtRest(initialValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        FinalValue = s;
        const double half = SlideSeconds / 2;
        this.After(delay, () =>
        {
            this.FadeTo(0, half);
            this.MoveTo(initialPos - new Vector2(0, SlideDistance), half);
        });
        this.After(delay + half, () =>
        {
            Text = s;
            Alpha = 0;
            Position = initialPos + new Vector2(0, SlideDistance);
            this.FadeTo(1, half);
            this.MoveTo(initialPos, half);
        });
    }

    /// <summary>Stops any change in progress and shows the latest value at rest.</summary>
    public void Settle()
    {
        if (!used) return;
        Root?.Scheduler?.CancelOwnedBy(this);
        Root?.Tweens?.CancelOwnedBy(this);
        Text = FinalValue;
        Alpha = 1;
        Position = initialPos;
    }
}
