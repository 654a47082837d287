namespace Quirdelax.Toolkit.Scheduling;

/// <summary>A handle on work given to a <see cref="Scheduler"/>: a delayed action, a per-frame action or a coroutine.</summary>
public abstract class ScheduledWork
{
    private protected ScheduledWork(Scheduler scheduler, IOwner? owner, long order)
    {
        Scheduler = scheduler;
        Owner = owner;
        Order = order;
        RunsFrom = scheduler.NextRun;
    }

    public IOwner? Owner { get; }

    /// <summary>True once the work has run to its end, failed, or was cancelled. Per-frame work is done only when cancelled.</summary>
    public bool IsDone { get; private protected set; }

    private protected Scheduler Scheduler { get; }

    /// <summary>The order in which the work was added; it breaks ties between work due at the same moment.</summary>
    internal long Order { get; }

    /// <summary>The first <see cref="Scheduler.RunDue"/> call (counted from 1) that may run the work.</summary>
    internal long RunsFrom { get; private protected set; }

    /// <summary>Stops the work; it does not run again. Cancelling finished work does nothing.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsDone = true;
        Cancelled();
    }

    private protected virtual void Cancelled() { }

    /// <summary>The moment the work is due at, or null when it is due in every frame it may run in.</summary>
    internal abstract double? DueAt { get; }

    internal abstract void Run();
}

internal sealed class DelayedAction(Scheduler scheduler, IOwner? owner, long order, double dueAt, Action action)
    : ScheduledWork(scheduler, owner, order)
{
    internal override double? DueAt => dueAt;

    internal override void Run()
    {
        IsDone = true;
        try { action(); }
        catch (Exception error) { Scheduler.Report(error); }
    }
}

internal sealed class FrameAction(Scheduler scheduler, IOwner? owner, long order, Action action)
    : ScheduledWork(scheduler, owner, order)
{
    internal override double? DueAt => null;

    // A failing per-frame action is reported and still runs next frame, like any other frame's update.
    internal override void Run()
    {
        RunsFrom = Scheduler.NextRun;
        try { action(); }
        catch (Exception error) { Scheduler.Report(error); }
    }
}

/// <summary>
/// A coroutine and the coroutines it waits for, innermost last. Each frame it may run in, it resumes the
/// innermost one until that yields a wait.
/// </summary>
internal sealed class Coroutine : ScheduledWork
{
    private readonly List<IEnumerator<Wait?>> stack;
    private double? dueAt;
    private Func<bool>? until;
    private bool waitingForSeconds;
    private bool stepping;

    public Coroutine(Scheduler scheduler, IOwner? owner, long order, IEnumerator<Wait?> body)
        : base(scheduler, owner, order) => stack = [body];

    internal override double? DueAt => dueAt;

    internal override void Run()
    {
        // A wait for seconds counts on from when the previous one was due, so waits in a loop do not drift.
        var from = waitingForSeconds && dueAt is { } due ? due : Scheduler.Now;
        dueAt = null;
        waitingForSeconds = false;
        stepping = true;
        try
        {
            if (until is not null)
            {
                if (!until())
                {
                    RunsFrom = Scheduler.NextRun;
                    return;
                }
                until = null;
            }
            Step(from);
        }
        catch (Exception error)
        {
            IsDone = true;
            Scheduler.Report(error);
        }
        finally
        {
            stepping = false;
            if (IsDone) DisposeAll();
        }
    }

    private void Step(double from)
    {
        while (!IsDone)
        {
            var top = stack[^1];
            if (!top.MoveNext())
            {
                stack.RemoveAt(stack.Count - 1);
                top.Dispose();
                if (stack.Count == 0) IsDone = true;
                continue;
            }
            if (IsDone) return; // cancelled from inside its own step
            switch (top.Current)
            {
                case null:
                    RunsFrom = Scheduler.NextRun;
                    return;
                case Wait.SecondsWait seconds:
                    dueAt = from + seconds.Duration;
                    waitingForSeconds = true;
                    RunsFrom = Scheduler.NextRun;
                    return;
                case Wait.UntilWait condition:
                    until = condition.Condition;
                    RunsFrom = Scheduler.NextRun;
                    return;
                case Wait.NestedWait nested:
                    stack.Add(nested.Coroutine);
                    break;
            }
        }
    }

    private protected override void Cancelled()
    {
        // A coroutine cancelled while it runs is disposed once its step returns.
        if (stepping) return;
        try { DisposeAll(); }
        catch (Exception error) { Scheduler.ReportOutsideRun(error); }
    }

    // Innermost first, so each one's finally blocks run before those of the coroutine that waited for it.
    private void DisposeAll()
    {
        while (stack.Count > 0)
        {
            var top = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            top.Dispose();
        }
    }
}
