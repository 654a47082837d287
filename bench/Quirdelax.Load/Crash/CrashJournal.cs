using System.Collections.Concurrent;
using Quirdelax.Load.Api;
using Quirdelax.Load.Play;

namespace Quirdelax.Load.Crash;

/// <summary>A saveMove answered 200: which seat placed which letters at which serial, and the reply.</summary>
public sealed record AckedTurn(int SerialBefore, int Seat, string Letters, GameCopy After);

/// <summary>Everything the clients were told about one game.</summary>
public sealed class GameRecord
{
    public GameCopy? Newest { get; set; }
    public int StatusRank { get; set; }
    public int[] RoundRank { get; } = [0, 0];
    public int?[] RoundPoints { get; } = [null, null];
    public SortedDictionary<int, AckedTurn> Turns { get; } = [];
    public int UnknownMoves { get; set; }
}

/// <summary>A signed-in player: how to ask for its games again, and its balance and level at sign-in.</summary>
public sealed record PlayerRecord(int Number, string Id, string Token, int Coins);

/// <summary>
/// Writes down what the clients of a crash run saw acknowledged, so that after the crashes the database can be
/// checked against it: nothing acknowledged may be missing, and nothing may have gone backwards.
/// </summary>
public sealed class CrashJournal : IPlayJournal
{
    private int acked;
    private int unknown;

    public ConcurrentDictionary<string, GameRecord> Games { get; } = new(StringComparer.Ordinal);
    public ConcurrentDictionary<string, PlayerRecord> Players { get; } = new(StringComparer.Ordinal);

    public int AckedMoves => Volatile.Read(ref acked);
    public int UnknownMoves => Volatile.Read(ref unknown);

    public void SignedIn(SimulatedPlayer player, int coins) => Players[player.Id] = new PlayerRecord(player.Number, player.Id, player.Token, coins);

    public void Observed(GameCopy game)
    {
        var record = Games.GetOrAdd(game.Id, _ => new GameRecord());
        lock (record)
        {
            if (record.Newest is null || game.Serial > record.Newest.Serial
                || (game.Serial == record.Newest.Serial && game.PlayerIds.Length >= record.Newest.PlayerIds.Length))
                record.Newest = game;
            record.StatusRank = Math.Max(record.StatusRank, StatusRank(game.Status));
            for (var seat = 0; seat < 2 && seat < game.Rounds.Length; seat++)
            {
                record.RoundRank[seat] = Math.Max(record.RoundRank[seat], RoundRank(game.Rounds[seat].Status));
                if (game.Rounds[seat].Status == "finished") record.RoundPoints[seat] ??= game.Rounds[seat].Points;
            }
        }
    }

    public void MoveAcknowledged(GameCopy before, int seat, Turn turn, GameCopy after)
    {
        var record = Games.GetOrAdd(before.Id, _ => new GameRecord());
        lock (record) record.Turns[before.Serial] = new AckedTurn(before.Serial, seat, turn.PlayerChars, after);
        Interlocked.Increment(ref acked);
    }

    public void MoveUnknown(string gameId)
    {
        var record = Games.GetOrAdd(gameId, _ => new GameRecord());
        lock (record) record.UnknownMoves++;
        Interlocked.Increment(ref unknown);
    }

    public static int StatusRank(string status) => status switch { "playing" => 0, "words" => 1, _ => 2 };

    public static int RoundRank(string? status) => status switch { null => 0, "playing" or "paused" => 1, _ => 2 };
}
