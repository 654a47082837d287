namespace Quirdelax.Toolkit.Time;

/// <summary>
/// The time of one host, in seconds, advanced once per frame by the frame's duration. Everything timed in the
/// toolkit reads it, so a headless run that advances it the same way behaves the same way.
/// </summary>
public sealed class VirtualClock
{
    /// <summary>
    /// How close a time must come to a moment to count as having reached it. Frame durations such as 1/60 do not
    /// add up exactly, and a routine due at 0.1 s should run on the sixth frame, not the seventh.
    /// </summary>
    public const double Tolerance = 1e-9;

    /// <summary>Seconds since the clock was made.</summary>
    public double Now { get; private set; }

    /// <summary>The duration of the last advance, that is of the current frame.</summary>
    public double FrameDelta { get; private set; }

    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time only moves forward by a finite amount");
        Now += seconds;
        FrameDelta = seconds;
    }

    /// <summary>Whether <paramref name="moment"/> has come, within <see cref="Tolerance"/>.</summary>
    public bool HasReached(double moment) => Now >= moment - Tolerance;
}
