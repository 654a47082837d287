using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Toolkit.Threading;

/// <summary>
/// Brings work back onto the frame thread. Any thread may post (HttpClient continuations arrive from the thread
/// pool); the host calls <see cref="Pump"/> once per frame on the frame thread, the thread that made the context.
/// With this context installed as the frame thread's current one, <c>await</c> in frame code always continues in a
/// later pump, on the frame thread.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly SemaphoreSlim posted = new(0);
    private readonly int frameThread = Environment.CurrentManagedThreadId;

    /// <summary>Where failures of posted callbacks go; without it <see cref="Pump"/> throws once the rest has run.</summary>
    public Action<Exception>? OnError { get; set; }

    /// <summary>Raised on the posting thread after each post: a host that sleeps between frames wakes for it.</summary>
    public event Action? Posted;

    /// <summary>How many callbacks wait for a pump.</summary>
    public int Pending => queue.Count;

    public bool IsFrameThread => Environment.CurrentManagedThreadId == frameThread;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        queue.Enqueue((d, state));
        posted.Release();
        Posted?.Invoke();
    }

    /// <summary>
    /// Blocks until work is waiting for a pump (posted from any thread), for at most <paramref name="timeout"/>:
    /// a headless host waits for a reply this way instead of polling. False when nothing came in time.
    /// </summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        while (queue.IsEmpty)
            if (!posted.Wait(timeout)) return !queue.IsEmpty;
        return true;
    }

    /// <summary>
    /// Blocks until work is waiting for a pump in any of <paramref name="contexts"/>, for at most
    /// <paramref name="timeout"/>: one thread that drives several hosts waits for whichever is answered first.
    /// False when nothing came in time.
    /// </summary>
    public static bool WaitForPost(IReadOnlyList<FrameSynchronizationContext> contexts, TimeSpan timeout)
    {
        var handles = contexts.Select(c => c.posted.AvailableWaitHandle).ToArray();
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (!contexts.Any(c => !c.queue.IsEmpty))
        {
            var left = deadline - Environment.TickCount64;
            if (left <= 0) return false;
            var woken = WaitHandle.WaitAny(handles, TimeSpan.FromMilliseconds(left));
            if (woken == WaitHandle.WaitTimeout) return contexts.Any(c => !c.queue.IsEmpty);
            contexts[woken].posted.Wait(0); // a release left over from work already pumped wakes the wait once
        }
        return true;
    }

    /// <summary>
    /// Runs <paramref name="d"/> and returns when it has run: at once on the frame thread, otherwise in the next pump
    /// while the caller waits. A failure goes back to the caller. Never call it from a thread the frame thread waits for.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsFrameThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception error) { failure = ExceptionDispatchInfo.Capture(error); }
            finally { done.Set(); }
        }, null);
        done.Wait();
        failure?.Throw();
    }

    // One queue for everyone who captured this context.
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the callbacks posted so far, in the order posted, with this context current. Callbacks they post
    /// wait for the next pump.
    /// </summary>
    public void Pump()
    {
        if (!IsFrameThread) throw new InvalidOperationException("Pump runs on the thread that made the context");
        var errors = new FrameErrors();
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var count = queue.Count; count > 0 && queue.TryDequeue(out var item); count--)
            {
                try { item.Callback(item.State); }
                catch (Exception error) { errors.Report(OnError, error); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        errors.ThrowIfAny();
    }
}
