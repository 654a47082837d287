using System.Numerics;

namespace Quirdelax.Client.Ui;

/// <summary>
/// Recognises a back swipe: a quick one-finger stroke that starts near the left edge and travels right. The
/// limits are inclusive. Positions are in window pixels, times in milliseconds.
/// </summary>
public sealed class EdgeSwipe
{
    public const float EdgeDistance = 200;
    public const float MinSwipeDistanceX = 250;
    public const double MaxSwipeTime = 600;
    public const float MaxSwipeDistanceY = 250;

    private Vector2 startPos;
    private double startTime;
    private bool tracking;

    public void Begin(Vector2 position, double timeMs)
    {
        startPos = position;
        startTime = timeMs;
        tracking = true;
    }

    /// <summary>Whether the stroke that ends here is a back swipe.</summary>
    public bool End(Vector2 position, double timeMs)
    {
        if (!tracking) return false;
        tracking = false;
        var elapsed = Math.Round(timeMs - startTime, MidpointRounding.ToEven);
        if (elapsed > MaxSwipeTime) return false;
        if (startPos.X > EdgeDistance) return false;
        if (position.X - startPos.X < MinSwipeDistanceX) return false;
        return Math.Abs(position.Y - startPos.Y) <= MaxSwipeDistanceY;
    }

    /// <summary>A second finger (or anything but a single pointer) ends the stroke without a swipe.</summary>
    public void Cancel() => tracking = false;
}
