using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quirdelax.Load.Play;

/// <summary>
/// What the simulated players know of each other, used only so that nobody is left waiting for an opponent
/// at the end of a run: the random games that wait, and how many players still need games.
/// </summary>
public sealed class Lobby(int players, int? gamesEach)
{
    private readonly ConcurrentDictionary<string, (int Owner, long Since)> waiting = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> finished = new(StringComparer.Ordinal);
    private int needy = players;

    public int? GamesEach => gamesEach;

    /// <summary>Every player has finished its share of games (never, when games are not counted).</summary>
    public bool AllDone => gamesEach is not null && Volatile.Read(ref needy) == 0;

    public int Needy => Volatile.Read(ref needy);

    public int GamesFinished => finished.Count;

    /// <summary>A random game now waits for an opponent, since <paramref name="since"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public void Opened(string gameId, int owner, long since) => waiting.TryAdd(gameId, (owner, since));

    public void Joined(string gameId) => waiting.TryRemove(gameId, out _);

    /// <summary>Counts a finished game once, and the player's own share.</summary>
    public void Finished(string gameId, int finishedByPlayer)
    {
        finished.TryAdd(gameId, 0);
        if (gamesEach is { } g && finishedByPlayer == g) Interlocked.Decrement(ref needy);
    }

    /// <summary>
    /// Another player's game has waited longer than the game <paramref name="gameId"/>, open since
    /// <paramref name="since"/>: createRandom would join that one. Equal times are ordered by game id, so of any
    /// two waiting players exactly one sees the other's game as the older.
    /// </summary>
    public bool WaitsLonger(int notOwner, long since, string gameId) => waiting.Any(w => w.Value.Owner != notOwner
        && (w.Value.Since < since || (w.Value.Since == since && string.CompareOrdinal(w.Key, gameId) < 0)));

    /// <summary>Somebody who still needs games has waited since before <paramref name="since"/> for an opponent.</summary>
    public bool HelpWanted(int notOwner, long since) =>
        !AllDone && Needy > 0 && waiting.Any(w => w.Value.Owner != notOwner && w.Value.Since < since);
}
