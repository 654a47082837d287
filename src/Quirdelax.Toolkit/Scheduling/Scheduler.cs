using System.Runtime.ExceptionServices;
using Quirdelax.Toolkit.Time;

namespace Quirdelax.Toolkit.Scheduling;

/// <summary>
/// Timed work of the frame loop: actions after a delay, actions every frame and coroutines, all on one
/// <see cref="VirtualClock"/>. The host calls <see cref="RunDue"/> once per frame after advancing the clock.
/// <list type="bullet">
/// <item>Each call runs the work that is due and was added before the call began, in order of due time and then
/// in the order it was added; per-frame work and coroutines waiting for a frame or a condition count as due now.</item>
/// <item>Work added from inside a call (by a callback or a coroutine) runs in the next call at the earliest, as does
/// a coroutine's next step: nothing runs twice in one frame.</item>
/// <item>Work whose owner is not alive when it comes due is cancelled instead of run.</item>
/// <item>A failure is reported to <see cref="OnError"/> and the rest runs; without a handler the call throws once
/// everything due has run. A failing coroutine ends; a failing per-frame action runs again next frame.</item>
/// </list>
/// Frame thread only.
/// </summary>
public sealed class Scheduler(VirtualClock clock)
{
    private readonly List<ScheduledWork> work = [];
    private readonly List<(double At, ScheduledWork Work)> due = [];
    private long added;
    private long runs;
    private bool running;
    private FrameErrors errors;

    public VirtualClock Clock { get; } = clock;

    public Action<Exception>? OnError { get; set; }

    /// <summary>How much work is waiting to run, per-frame work included.</summary>
    public int Count => work.Count(w => !w.IsDone);

    /// <summary>The earliest moment any waiting work may run (now for per-frame work), or null when there is none.</summary>
    public double? NextDue
    {
        get
        {
            double? next = null;
            foreach (var w in work)
            {
                if (w.IsDone) continue;
                var at = Math.Max(w.DueAt ?? Clock.Now, Clock.Now);
                if (next is null || at < next) next = at;
            }
            return next;
        }
    }

    internal double Now => Clock.Now;

    internal long NextRun => runs + 1;

    /// <summary>Runs <paramref name="action"/> once, in the first frame at least <paramref name="seconds"/> from now.</summary>
    public ScheduledWork After(double seconds, Action action, IOwner? owner = null)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds");
        ArgumentNullException.ThrowIfNull(action);
        return Add(new DelayedAction(this, owner, added++, Clock.Now + seconds, action));
    }

    /// <summary>Runs <paramref name="action"/> in every frame until cancelled.</summary>
    public ScheduledWork EveryFrame(Action action, IOwner? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new FrameAction(this, owner, added++, action));
    }

    /// <summary>
    /// Runs a coroutine: its first step in the next <see cref="RunDue"/>, then a step each time its yielded wait is
    /// over (<c>null</c>: the next frame; see <see cref="Wait"/>). Cancelling it disposes it, so its finally blocks run.
    /// </summary>
    public ScheduledWork Start(IEnumerator<Wait?> coroutine, IOwner? owner = null)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        return Add(new Coroutine(this, owner, added++, coroutine));
    }

    public void CancelOwnedBy(IOwner owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // A copy, since cancelling a coroutine runs its finally blocks, which may schedule more work.
        foreach (var w in work.ToArray())
            if (ReferenceEquals(w.Owner, owner)) w.Cancel();
    }

    public void RunDue()
    {
        if (running) throw new InvalidOperationException("RunDue is already running");
        running = true;
        runs++;
        try
        {
            var now = Clock.Now;
            // Cancelling may add work (a coroutine's finally blocks); what is added lands past the end and waits.
            for (int i = 0, count = work.Count; i < count; i++)
            {
                var w = work[i];
                if (w.IsDone || w.RunsFrom > runs) continue;
                if (w.Owner is { IsAlive: false })
                {
                    w.Cancel();
                    continue;
                }
                if (w.DueAt is { } at)
                {
                    if (!Clock.HasReached(at)) continue;
                    due.Add((Math.Min(at, now), w));
                }
                else due.Add((now, w));
            }
            due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Work.Order.CompareTo(b.Work.Order));

            foreach (var (_, w) in due)
            {
                // Earlier work of this frame may have cancelled it or ended its owner.
                if (w.IsDone) continue;
                if (w.Owner is { IsAlive: false })
                {
                    w.Cancel();
                    continue;
                }
                w.Run();
            }
        }
        finally
        {
            due.Clear();
            work.RemoveAll(w => w.IsDone);
            running = false;
        }
        var failures = errors;
        errors = default;
        failures.ThrowIfAny();
    }

    internal void Report(Exception error) => errors.Report(OnError, error);

    /// <summary>A failure outside <see cref="RunDue"/> (a coroutine's cleanup on cancel) goes to the handler or to the caller.</summary>
    internal void ReportOutsideRun(Exception error)
    {
        if (running) Report(error);
        else if (OnError is not null) OnError(error);
        else ExceptionDispatchInfo.Throw(error);
    }

    private ScheduledWork Add(ScheduledWork w)
    {
        work.Add(w);
        return w;
    }
}
