namespace Quirdelax.Toolkit.Scheduling;

/// <summary>
/// What a coroutine waits for when it yields. Yielding <c>null</c> waits for the next frame.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>
    /// Resume once <paramref name="seconds"/> have passed. The time counts from when the coroutine's previous wait
    /// for seconds was due (otherwise from the frame it yielded in), so a loop of one-second waits resumes once per
    /// second of clock time even when frames do not divide the second evenly.
    /// </summary>
    public static Wait Seconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait lasts zero or more seconds");
        return new SecondsWait(seconds);
    }

    /// <summary>Resume in the first frame, from the next one on, in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new UntilWait(condition);
    }

    /// <summary>
    /// Run <paramref name="coroutine"/> to its end first. It starts at once, in the same frame, and the waiting
    /// coroutine goes on in the frame the inner one ends.
    /// </summary>
    public static Wait For(IEnumerator<Wait?> coroutine)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        return new NestedWait(coroutine);
    }

    internal sealed class SecondsWait(double seconds) : Wait
    {
        public double Duration { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }

    internal sealed class NestedWait(IEnumerator<Wait?> coroutine) : Wait
    {
        public IEnumerator<Wait?> Coroutine { get; } = coroutine;
    }
}
