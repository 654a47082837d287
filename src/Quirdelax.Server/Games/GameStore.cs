using System.Text.Json;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>Games inside a transaction.</summary>
public static class GameStore
{
    public const int PageSize = GameNumbers.ItemsPerPage;

    public static Task InsertAsync(DbSession db, GameRow g) =>
        db.ExecuteAsync(
            $"INSERT INTO games ({GameRow.Columns}, finished) VALUES (@id, @lang, @status, @turn, @serial, @ab, @rnd, @wait, @p0, @p1, @lvl, @board, @init, @cs, @lu, @state, @version, @fin)",
            Args(g));

    /// <summary>
    /// Writes a changed game read at <see cref="GameRow.Version"/> and raises the version; false when any write
    /// came between (nothing is written then). The write that finishes the game stamps when it did.
    /// </summary>
    public static async Task<bool> UpdateAsync(DbSession db, GameRow g)
    {
        if (await db.ExecuteAsync(
                "UPDATE games SET status = @status, finished = @fin, finished_at = CASE WHEN @fin = 1 THEN COALESCE(finished_at, @lu) END, turn = @turn, serial = @serial, abandoned = @ab, waiting = @wait, player1 = @p1, last_update = @lu, state = @state, version = @version + 1 WHERE id = @id AND version = @version",
                Args(g)) != 1) return false;
        g.Version++;
        return true;
    }

    /// <summary>
    /// Writes a saved letter turn: only what a turn changes (it never finishes a game), so no index of the games
    /// is touched; false when any write came between the read at <see cref="GameRow.Version"/> and this one.
    /// </summary>
    public static async Task<bool> UpdateTurnAsync(DbSession db, GameRow g, string state)
    {
        if (await db.ExecuteAsync(
                "UPDATE games SET status = @status, turn = @turn, serial = @serial, last_update = @lu, state = @state, version = @version + 1 WHERE id = @id AND version = @version",
                ("@status", g.Status), ("@turn", g.Turn), ("@serial", g.Serial), ("@lu", g.LastUpdate), ("@state", state),
                ("@version", g.Version), ("@id", g.Id)) != 1) return false;
        g.Version++;
        return true;
    }

    /// <summary>The state column's text for a game.</summary>
    public static string StateText(GameRow g) => JsonSerializer.Serialize(g.State);

    public static Task<GameRow?> FindAsync(DbSession db, string id, bool forUpdate = false) =>
        db.QuerySingleAsync($"SELECT {GameRow.Columns} FROM games WHERE id = @id{(forUpdate ? db.ForUpdate : "")}", GameRow.Read, ("@id", id));

    /// <summary>One page of a player's games: unfinished first, then finished, each most recent change first.</summary>
    public static Task<List<GameRow>> PageAsync(DbSession db, string playerId, int from) =>
        db.QueryAsync(
            $"SELECT {GameRow.Columns} FROM games WHERE player0 = @p OR player1 = @p ORDER BY finished, last_update DESC, id LIMIT @n OFFSET @o",
            GameRow.Read, ("@p", playerId), ("@n", PageSize), ("@o", from));

    public static Task<long> CountAsync(DbSession db, string playerId) =>
        db.CountAsync("SELECT COUNT(*) FROM games WHERE player0 = @p OR player1 = @p", ("@p", playerId));

    /// <summary>The oldest game of the language that waits for an opponent and was not made by the player nor by one blocked either way.</summary>
    public static Task<GameRow?> OldestWaitingAsync(DbSession db, string lang, string playerId) =>
        db.QuerySingleAsync(
            $"SELECT {GameRow.Columns} FROM games WHERE waiting = 1 AND lang = @l AND player0 <> @p AND finished = 0 AND {Chat.Blocks.NoneBetween("games.player0", "@p")} ORDER BY creation_stamp, id LIMIT 1{db.ForUpdate}",
            GameRow.Read, ("@l", lang), ("@p", playerId));

    /// <summary>The unfinished game between the two players, if there is one.</summary>
    public static Task<GameRow?> RunningBetweenAsync(DbSession db, string a, string b) =>
        db.QuerySingleAsync(
            $"SELECT {GameRow.Columns} FROM games WHERE finished = 0 AND ((player0 = @a AND player1 = @b) OR (player0 = @b AND player1 = @a)) ORDER BY creation_stamp LIMIT 1",
            GameRow.Read, ("@a", a), ("@b", b));

    private static (string, object?)[] Args(GameRow g) =>
    [
        ("@id", g.Id), ("@lang", g.Lang), ("@status", g.Status), ("@turn", g.Turn), ("@serial", g.Serial), ("@ab", g.Abandoned),
        ("@rnd", g.RandomGame), ("@wait", g.Waiting), ("@p0", g.Player0), ("@p1", g.Player1), ("@lvl", g.Level), ("@board", g.Board),
        ("@init", g.InitialChars), ("@cs", g.CreationStamp), ("@lu", g.LastUpdate), ("@state", StateText(g)),
        ("@version", g.Version), ("@fin", g.IsFinished),
    ];
}
