namespace Quirdelax.Content.Boards;

/// <summary>
/// How often each word went on the last <see cref="Window"/> boards: a board's words are counted when it is added and
/// forgotten when it falls out of the window, so old boards stop weighing. Safe to share between threads.
/// </summary>
public sealed class WordUsage(int window)
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly Queue<IReadOnlyList<string>> boards = new();

    public int Window { get; } = window > 0 ? window : throw new ArgumentOutOfRangeException(nameof(window), "the window holds at least one board");

    /// <summary>Boards counted now.</summary>
    public int Boards
    {
        get { lock (gate) return boards.Count; }
    }

    public void Add(IReadOnlyList<string> words)
    {
        lock (gate)
        {
            boards.Enqueue(words);
            foreach (var word in words) counts[word] = counts.GetValueOrDefault(word) + 1;
            while (boards.Count > Window)
                foreach (var word in boards.Dequeue())
                    if (--counts[word] == 0) counts.Remove(word);
        }
    }

    public int Count(string word)
    {
        lock (gate) return counts.GetValueOrDefault(word);
    }

    /// <summary>A copy of the counts, for one board to be made from while others are added.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (gate) return new Dictionary<string, int>(counts, StringComparer.Ordinal);
    }
}
