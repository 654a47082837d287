using Quirdelax.Server.Games;

namespace Quirdelax.Server.Bots;

/// <summary>
/// Wakes the bots when a game may have work for them (a bot's seat or turn, a random game that waits), so between
/// such moments they sleep instead of looking for work. Rings that come while the bots are busy are kept for
/// their next wait.
/// </summary>
public sealed class BotAlarm
{
    private IReadOnlySet<string> bots = new HashSet<string>();
    private TaskCompletionSource rung = NewSignal();

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The players who are bots, once they are known.</summary>
    public void Know(IEnumerable<string> botIds) => Volatile.Write(ref bots, botIds.ToHashSet(StringComparer.Ordinal));

    /// <summary>Whether the game can give a bot work: a bot plays in it, or it is a random game that waits for an opponent.</summary>
    public bool Concerns(GameRow game)
    {
        var known = Volatile.Read(ref bots);
        return (game.Waiting && game.RandomGame) || known.Contains(game.Player0) || (game.Player1 is { } second && known.Contains(second));
    }

    public void Ring() => Volatile.Read(ref rung).TrySetResult();

    /// <summary>Waits for a ring (one already come counts) or until <paramref name="delay"/> has passed on <paramref name="clock"/>.</summary>
    public async Task WaitAsync(TimeSpan delay, TimeProvider clock, CancellationToken cancellationToken)
    {
        var current = Volatile.Read(ref rung);
        if (!current.Task.IsCompleted && delay > TimeSpan.Zero)
        {
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            await Task.WhenAny(current.Task, Task.Delay(delay, clock, stop.Token));
            await stop.CancelAsync();
            cancellationToken.ThrowIfCancellationRequested();
        }
        Interlocked.CompareExchange(ref rung, NewSignal(), current);
    }
}
