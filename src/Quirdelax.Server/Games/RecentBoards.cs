using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>The boards games were made with, newest first: what a new board's memory of earlier boards is read from.</summary>
public static class RecentBoards
{
    /// <summary>
    /// The boards of the last <paramref name="perPlayer"/> games of the language each player had a seat in, as either
    /// player; each seat is read through its own index, no more rows than asked.
    /// </summary>
    public static async Task<List<string>> OfPlayersAsync(DbSession db, string lang, IEnumerable<string> playerIds, int perPlayer)
    {
        var boards = new List<string>();
        if (perPlayer <= 0) return boards;
        foreach (var player in playerIds.Distinct(StringComparer.Ordinal))
        {
            var games = new List<(string Board, long Created)>();
            foreach (var seat in Seats)
                games.AddRange(await db.QueryAsync(OfSeatSql(seat), r => (r.GetString(0), r.GetInt64(1)), ("@p", player), ("@l", lang), ("@k", perPlayer)));
            boards.AddRange(games.OrderByDescending(g => g.Created).Take(perPlayer).Select(g => g.Board));
        }
        return boards;
    }

    internal static readonly string[] Seats = ["player0", "player1"];

    /// <summary>The newest @k boards of language @l where player @p has the seat, with their creation stamps.</summary>
    internal static string OfSeatSql(string seat) =>
        $"SELECT board, creation_stamp FROM games WHERE {seat} = @p AND lang = @l ORDER BY creation_stamp DESC LIMIT @k";

    /// <summary>The boards of the language's last <paramref name="count"/> games, newest first.</summary>
    public static Task<List<string>> LatestAsync(DbSession db, string lang, int count) =>
        db.QueryAsync("SELECT board FROM games WHERE lang = @l ORDER BY creation_stamp DESC LIMIT @n",
            r => r.GetString(0), ("@l", lang), ("@n", count));
}
