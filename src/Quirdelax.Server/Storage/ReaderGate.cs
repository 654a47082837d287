namespace Quirdelax.Server.Storage;

/// <summary>
/// Lets the writer have a moment with no reader of this process on the database: it closes the gate, new readers
/// wait at it, and the writer goes on once those already in have left (or a bound has passed), then opens it
/// again. SQLite's log can start over only in such a moment, and a stream of readers, each short, leaves none.
/// </summary>
internal sealed class ReaderGate
{
    private readonly object sync = new();
    private int inside;
    private TaskCompletionSource? closed; // while set, readers wait for it
    private TaskCompletionSource? emptied; // set when the last reader inside leaves a closed gate

    /// <summary>Waits while the gate is closed, then counts the caller in.</summary>
    public async ValueTask EnterAsync(CancellationToken cancellationToken)
    {
        while (true)
        {
            Task wait;
            lock (sync)
            {
                if (closed is null)
                {
                    inside++;
                    return;
                }
                wait = closed.Task;
            }
            await wait.WaitAsync(cancellationToken);
        }
    }

    public void Leave()
    {
        lock (sync)
        {
            inside--;
            if (inside == 0) emptied?.TrySetResult();
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> with the gate closed, once the readers inside have left or
    /// <paramref name="drainFor"/> has passed (the work then runs beside them); answers whether they had left.
    /// </summary>
    public async Task<T> WhileClosedAsync<T>(TimeSpan drainFor, Func<bool, Task<T>> work)
    {
        Task drained;
        lock (sync)
        {
            if (closed is not null) throw new InvalidOperationException("the gate is closed already");
            closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            emptied = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (inside == 0) emptied.TrySetResult();
            drained = emptied.Task;
        }
        try
        {
            var left = await Task.WhenAny(drained, Task.Delay(drainFor)) == drained;
            return await work(left);
        }
        finally
        {
            TaskCompletionSource open;
            lock (sync)
            {
                open = closed!;
                closed = null;
                emptied = null;
            }
            open.TrySetResult();
        }
    }
}
