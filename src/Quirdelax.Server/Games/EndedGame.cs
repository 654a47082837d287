using System.Data.Common;
using System.Text.Json;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>
/// What a player's statistics read of one game they played that has ended: its result as they see it, their round
/// and letter turns, and whether the opponent is a bot.
/// </summary>
/// <param name="Index">The player's index in the game.</param>
/// <param name="FinishedAt">When the game finished or expired, Unix milliseconds.</param>
public sealed record EndedGame(string Id, string Lang, string Status, int Turn, bool Abandoned, int Serial, int Index,
    long FinishedAt, GameState State, bool AgainstBot)
{
    public bool Expired => Status == GameStatus.Expired;

    /// <summary>The outcome the game paid the player by.</summary>
    public PlayerOutcome Outcome => Rewards.OutcomeOf(State, Abandoned, Turn, Index);

    /// <summary>Letter turns the player saved: the first player moves first, so they have the odd one.</summary>
    public int Turns => Index == 0 ? (Serial + 1) / 2 : Serial / 2;

    public RoundState Round => State.Rounds[Index];

    private const string Columns = "g.id, g.lang, g.status, g.turn, g.abandoned, g.serial, g.finished_at, g.state, o.is_bot";

    /// <summary>
    /// Every ended game of the player that counts, in one statement: the games where they sit first and those where
    /// they sit second, each found through its index of ended games. A practice game played for nothing is left out.
    /// </summary>
    public static Task<List<EndedGame>> OfPlayerAsync(DbSession db, string playerId) =>
        db.QueryAsync(
            $"SELECT 0, {Columns} FROM games g LEFT JOIN players o ON o.id = g.player1 WHERE g.player0 = @p AND g.finished_at IS NOT NULL AND g.practice IS NULL " +
            $"UNION ALL SELECT 1, {Columns} FROM games g LEFT JOIN players o ON o.id = g.player0 WHERE g.player1 = @p AND g.finished_at IS NOT NULL AND g.practice IS NULL",
            Read, ("@p", playerId));

    private static EndedGame Read(DbDataReader r) => new(
        r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5) != 0, r.GetInt32(6), r.GetInt32(0),
        r.GetInt64(7), JsonSerializer.Deserialize<GameState>(r.GetString(8)) ?? new GameState(), !r.IsDBNull(9) && r.GetInt32(9) != 0);
}
