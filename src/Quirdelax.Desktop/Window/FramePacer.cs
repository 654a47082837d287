namespace Quirdelax.Desktop.Window;

/// <summary>
/// Decides when the next frame is drawn. While the host is busy or input is waiting the next frame comes at
/// once (or when the frame cap allows); otherwise the window sleeps in short steps, polling for input, and
/// draws a quiet frame every <see cref="IdleFrameInterval"/> so timers still get a look.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames per second while busy; 0 draws as fast as the machine goes.</summary>
    public int BusyFrameCap { get; set; }

    /// <summary>Longest gap between two frames while nothing happens, in seconds.</summary>
    public double IdleFrameInterval { get; set; } = 0.5;

    /// <summary>How long one idle sleep lasts before input is polled again, in seconds.</summary>
    public double IdleStep { get; set; } = 0.01;

    /// <summary>
    /// Seconds to wait before drawing the next frame (0: draw now), given the time since the last frame began,
    /// whether the host is busy and whether input (or a wake-up) is waiting.
    /// </summary>
    public double Wait(double sinceFrameStart, bool busy, bool inputWaiting)
    {
        var shortest = BusyFrameCap > 0 ? 1.0 / BusyFrameCap : 0;
        if (sinceFrameStart < shortest) return shortest - sinceFrameStart;
        if (busy || inputWaiting) return 0;
        var left = IdleFrameInterval - sinceFrameStart;
        return left <= 0 ? 0 : Math.Min(IdleStep, left);
    }
}
