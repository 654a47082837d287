using System.Collections.Concurrent;
using Quirdelax.Load.Api;

namespace Quirdelax.Load.Play;

/// <summary>What a crash run writes down about the players' requests, to check the database against afterwards.</summary>
public interface IPlayJournal
{
    void SignedIn(SimulatedPlayer player, int coins);

    /// <summary>A game reply with status 200: the state it shows was committed.</summary>
    void Observed(GameCopy game);

    /// <summary>A saveMove answered 200.</summary>
    void MoveAcknowledged(GameCopy before, int seat, Turn turn, GameCopy after);

    /// <summary>A saveMove that got no reply: it may or may not have been written.</summary>
    void MoveUnknown(string gameId);
}

/// <summary>What every simulated player of a run shares.</summary>
public sealed class PlayContext(GameApi api, Options options, Lobby lobby, IPlayJournal? journal, CancellationToken stop)
{
    private readonly ConcurrentQueue<string> problems = new();
    private int problemCount;

    public GameApi Api => api;
    public Options Options => options;
    public Lobby Lobby => lobby;
    public IPlayJournal? Journal => journal;
    public CancellationToken Stop => stop;

    /// <summary>A reply that broke the rules the players rely on (a wrong serial, lost letters…).</summary>
    public void Problem(string text)
    {
        if (Interlocked.Increment(ref problemCount) <= 20) problems.Enqueue(text);
    }

    public int ProblemCount => Volatile.Read(ref problemCount);

    public IReadOnlyCollection<string> Problems => problems;
}
