namespace Quirdelax.Server.Games;

/// <summary>
/// One language's boards made ahead of the games that will take them, in the order they were made. A board taken
/// leaves the pool in the same step, so no two games get it. Safe to share between threads.
/// </summary>
public sealed class ReadyBoards(int capacity)
{
    private readonly object gate = new();
    private readonly List<(NewBoard Board, HashSet<string> Words)> boards = [];
    private TaskCompletionSource changed = NewSignal();

    public int Capacity { get; } = Math.Max(0, capacity);

    public int Count
    {
        get { lock (gate) return boards.Count; }
    }

    /// <summary>How many more boards the pool holds.</summary>
    public int Missing
    {
        get { lock (gate) return Math.Max(0, Capacity - boards.Count); }
    }

    /// <summary>The ready boards, oldest first.</summary>
    public IReadOnlyList<NewBoard> Snapshot()
    {
        lock (gate) return boards.Select(b => b.Board).ToList();
    }

    /// <summary>The words of the ready boards, each as often as it is on them: for the next board, as if they were used.</summary>
    public void CountWords(Dictionary<string, int> uses)
    {
        lock (gate)
            foreach (var (_, words) in boards)
                foreach (var word in words)
                    uses[word] = uses.GetValueOrDefault(word) + 1;
    }

    public void Add(NewBoard board)
    {
        TaskCompletionSource done;
        lock (gate)
        {
            boards.Add((board, board.Words.ToHashSet(StringComparer.Ordinal)));
            done = changed;
            changed = NewSignal();
        }
        done.TrySetResult();
    }

    /// <summary>Puts back a board that went to no game, if the pool has room for it; false when it is full.</summary>
    public bool TryReturn(NewBoard board)
    {
        TaskCompletionSource done;
        lock (gate)
        {
            if (boards.Count >= Capacity) return false;
            boards.Add((board, board.Words.ToHashSet(StringComparer.Ordinal)));
            done = changed;
            changed = NewSignal();
        }
        done.TrySetResult();
        return true;
    }

    /// <summary>
    /// Takes the board holding the fewest of <paramref name="met"/> (the oldest of those), if it holds no more than
    /// <paramref name="atMost"/> of them; null when none does or the pool is empty.
    /// </summary>
    public NewBoard? TakeFewestMet(IReadOnlySet<string> met, int atMost)
    {
        lock (gate)
        {
            var best = -1;
            var fewest = int.MaxValue;
            for (var i = 0; i < boards.Count && fewest > 0; i++)
            {
                var count = met.Count == 0 ? 0 : boards[i].Words.Count(met.Contains);
                if (count < fewest) (best, fewest) = (i, count);
            }
            if (best < 0 || fewest > atMost) return null;
            var board = boards[best].Board;
            boards.RemoveAt(best);
            return board;
        }
    }

    /// <summary>Completes once the pool holds at least <paramref name="count"/> boards.</summary>
    public async Task UntilAsync(int count, CancellationToken cancellationToken = default)
    {
        while (true)
        {
            Task next;
            lock (gate)
            {
                if (boards.Count >= count) return;
                next = changed.Task;
            }
            await next.WaitAsync(cancellationToken);
        }
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
