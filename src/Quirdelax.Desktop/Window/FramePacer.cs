namespace Quirdelax.Desktop.Window;

/// <summary>
/// Decides when the next frame is drawn. While the host is busy or input is waiting the next frame comes at
/// once (or when the frame cap allows); otherwise the window sleeps (in steps of <see cref="IdleStep"/>, polling
/// for input, where it cannot wait for the window's events) until the host's timed work is due, and draws a quiet
/// frame every <see cref="IdleFrameInterval"/> at the latest so timers still get a look.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames per second while busy; 0 draws as fast as the machine goes.</summary>
    public int BusyFrameCap { get; set; }

    /// <summary>Longest gap between two frames while nothing happens, in seconds.</summary>
    public double IdleFrameInterval { get; set; } = 0.5;

    /// <summary>How long one idle sleep lasts before input is polled again, in seconds (infinite: one wait for events).</summary>
    public double IdleStep { get; set; } = 0.01;

    /// <summary>
    /// Seconds to wait before drawing the next frame (0: draw now), given the time since the last frame began,
    /// whether the host is busy, whether input (or a wake-up) is waiting and in how many seconds from the frame's
    /// start the host has timed work due (null: none).
    /// </summary>
    public double Wait(double sinceFrameStart, bool busy, bool inputWaiting, double? dueIn = null)
    {
        var shortest = BusyFrameCap > 0 ? 1.0 / BusyFrameCap : 0;
        if (sinceFrameStart < shortest) return shortest - sinceFrameStart;
        if (busy || inputWaiting) return 0;
        var left = Math.Min(IdleFrameInterval, dueIn ?? double.PositiveInfinity) - sinceFrameStart;
        return left <= 0 ? 0 : Math.Min(IdleStep, left);
    }
}
