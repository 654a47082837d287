using System.Collections.Concurrent;

namespace Quirdelax.Server.Push;

/// <summary>
/// Wakes the push streams of a player when a message for them has been committed. A stream takes the
/// current signal before it reads the outbox, so a message committed in between is never slept through.
/// </summary>
public sealed class PushHub
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> signals = new(StringComparer.Ordinal);

    /// <summary>The task that completes at the player's next message.</summary>
    public Task Next(string playerId) =>
        signals.GetOrAdd(playerId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Notify(string playerId)
    {
        if (signals.TryRemove(playerId, out var signal)) signal.TrySetResult();
    }
}
