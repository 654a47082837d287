using System.Text.Json;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>Games inside a transaction.</summary>
public static class GameStore
{
    public const int PageSize = GameNumbers.ItemsPerPage;

    public static async Task InsertAsync(DbSession db, GameRow g)
    {
        await db.ExecuteAsync(
            $"INSERT INTO games ({GameRow.Columns}, finished) VALUES (@id, @lang, @status, @turn, @serial, @ab, @rnd, @wait, @p0, @p1, @lvl, @board, @init, @cs, @lu, @state, @version, @practice, @timelines, @fin)",
            Args(g));
        await CountSeatAsync(db, g.Player0);
        if (g.Player1 is { } second) await CountSeatAsync(db, second);
    }

    /// <summary>Counts a game that got the player (made by them, or a seat taken), in the player's number of games.</summary>
    public static Task CountSeatAsync(DbSession db, string playerId) =>
        db.ExecuteAsync("UPDATE players SET game_count = game_count + 1 WHERE id = @p", ("@p", playerId));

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

    /// <summary>
    /// Writes the game's records of round answers, inside the transaction that holds the game's row and writes it
    /// next (its version is left to that write).
    /// </summary>
    public static Task SaveTimelinesAsync(DbSession db, GameRow g) =>
        db.ExecuteAsync("UPDATE games SET timelines = @timelines WHERE id = @id", ("@timelines", g.TimelinesText()), ("@id", g.Id));

    /// <summary>The state column's text for a game.</summary>
    public static string StateText(GameRow g) => JsonSerializer.Serialize(g.State);

    public static Task<GameRow?> FindAsync(DbSession db, string id, bool forUpdate = false) =>
        db.QuerySingleAsync($"SELECT {GameRow.Columns} FROM games WHERE id = @id{(forUpdate ? db.ForUpdate : "")}", GameRow.Read, ("@id", id));

    /// <summary>
    /// One page of a player's games: unfinished first, then finished, each most recent change first; the page
    /// after <paramref name="after"/>, skipping <paramref name="skip"/> more. A player's unfinished games are few
    /// (a game left alone ends within days) and are ordered as they are read, so that a saved turn touches no
    /// index; the finished ones, which grow without end, are read in order from each seat's index of them, and
    /// each scan stops at the page's end. Only a skip makes them read further. Answers where the next page
    /// starts too (null after a short page, when there is none), and the player's number of games with any game
    /// of the page, read in the same statement.
    /// </summary>
    public static async Task<(List<GameRow> Games, GameListCursor? Next, long? Total)> PageAsync(DbSession db, string playerId, GameListCursor after, int skip = 0)
    {
        // Where the finished games' part starts: right after the cursor when it lies there, else at its top.
        var (doneStamp, doneId) = after.Finished ? (after.Stamp, after.Id) : (long.MaxValue, "");
        var rows = await db.QueryAsync(skip == 0 ? PageSql : SkippingPageSql,
            r => (Game: GameRow.Read(r), Key: new GameListCursor(r.GetInt32(GameRow.ColumnCount) != 0, r.GetInt64(GameRow.ColumnCount + 1), r.GetString(0)), Total: r.GetInt64(GameRow.ColumnCount + 2)),
            ("@p", playerId), ("@f", after.Finished), ("@lu", after.Stamp), ("@id", after.Id), ("@dlu", doneStamp), ("@did", doneId),
            ("@n", PageSize), ("@m", PageSize + skip), ("@o", skip));
        return (rows.Select(r => r.Game).ToList(), rows.Count == PageSize ? rows[^1].Key : null, rows.Count > 0 ? rows[0].Total : null);
    }

    private static readonly string PageSql = PageQuery(skipping: false);
    private static readonly string SkippingPageSql = PageQuery(skipping: true);

    private static string PageQuery(bool skipping)
    {
        var each = skipping ? "@m" : "@n";
        string Playing(string seat, string name) =>
            $"SELECT id, finished, stamp FROM (SELECT id, 0 AS finished, last_update AS stamp FROM games WHERE {seat} = @p AND finished = 0 AND @f = 0"
            + $" AND last_update <= @lu AND (last_update < @lu OR id > @id) ORDER BY last_update DESC, id LIMIT {each}) {name}";
        string Done(string seat, string name) =>
            $"SELECT id, finished, stamp FROM (SELECT id, 1 AS finished, finished_at AS stamp FROM games WHERE {seat} = @p AND finished_at IS NOT NULL"
            + $" AND finished_at <= @dlu AND (finished_at < @dlu OR id > @did) ORDER BY finished_at DESC, id LIMIT {each}) {name}";
        return $"SELECT {GameRow.ColumnsOf("g")}, k.finished, k.stamp, (SELECT game_count FROM players WHERE id = @p) FROM ("
            + $"{Playing("player0", "a")} UNION ALL {Done("player0", "b")} UNION ALL {Playing("player1", "c")} UNION ALL {Done("player1", "d")}"
            + $" ORDER BY finished, stamp DESC, id LIMIT @n{(skipping ? " OFFSET @o" : "")}"
            + ") k JOIN games g ON g.id = k.id ORDER BY k.finished, k.stamp DESC, k.id";
    }

    /// <summary>How many games the player has, kept with the player.</summary>
    public static Task<long> CountAsync(DbSession db, string playerId) =>
        db.CountAsync("SELECT COALESCE(MAX(game_count), 0) FROM players WHERE id = @p", ("@p", playerId));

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
        ("@version", g.Version), ("@practice", g.Practice), ("@timelines", g.TimelinesText()), ("@fin", g.IsFinished),
    ];
}
