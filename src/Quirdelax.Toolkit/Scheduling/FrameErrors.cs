using System.Runtime.ExceptionServices;

namespace Quirdelax.Toolkit.Scheduling;

/// <summary>
/// Collects the failures of one frame's work. With a handler each failure goes to it at once; without one they
/// are kept and thrown together once the rest of the frame's work has run, so no failure passes unnoticed and
/// none stops the others.
/// </summary>
internal struct FrameErrors
{
    private List<Exception>? kept;

    public void Report(Action<Exception>? onError, Exception error)
    {
        if (onError is not null) onError(error);
        else (kept ??= []).Add(error);
    }

    public readonly void ThrowIfAny()
    {
        if (kept is null) return;
        if (kept.Count == 1) ExceptionDispatchInfo.Throw(kept[0]);
        throw new AggregateException(kept);
    }
}
