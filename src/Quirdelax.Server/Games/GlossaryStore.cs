using Quirdelax.Content.Checking;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>One word of a player's glossary as stored: its board key and the player's count of it.</summary>
public sealed record GlossaryRow(string Word, long LastMet, int Found, int Missed);

/// <summary>
/// Each player's glossary: every word of the finished boards they met, one row per player, language and word,
/// written in the transaction that finishes the game. A board counts for a player once the game is finished and
/// their definitions round is too (they reached it): an abandonment in the letter phase or an expiry leaves none.
/// </summary>
public static class GlossaryStore
{
    public const int PageSize = 30;

    /// <summary>Adds the finished game's board to the glossary of each of its players who is no bot.</summary>
    /// <param name="endedAt">When the game ended, Unix milliseconds: the words' last meeting.</param>
    public static async Task RecordAsync(DbSession db, GameRow game, long endedAt)
    {
        if (game.Status != GameStatus.Finished) return;
        var seats = Enumerable.Range(0, 2).Where(i => game.PlayerAt(i) is not null && game.State.Rounds[i].Status == GameStatus.Finished).ToList();
        if (seats.Count == 0) return;
        var ids = seats.Select(i => game.PlayerAt(i)!).ToList();
        var people = (await db.QueryAsync("SELECT id FROM players WHERE id IN (@a, @b) AND is_bot = 0", r => r.GetString(0),
            ("@a", ids[0]), ("@b", ids[^1]))).ToHashSet(StringComparer.Ordinal);
        var words = BoardChecker.WordsOf(game.Board).Distinct(StringComparer.Ordinal).ToList();
        if (words.Count == 0) return;
        foreach (var seat in seats.Where(i => people.Contains(game.PlayerAt(i)!)))
            await AddAsync(db, game.PlayerAt(seat)!, game.Lang, words, FoundBy(game, seat), endedAt);
    }

    /// <summary>The board keys the player at <paramref name="seat"/> found: from their round's record, else what its last pause kept.</summary>
    public static HashSet<string> FoundBy(GameRow game, int seat)
    {
        var round = game.State.Rounds[seat];
        var found = round.FoundWords ?? game.Timelines[seat]?.Where(e => e.Kind == RoundEventKinds.Found).Select(e => e.Word ?? "").ToArray() ?? [];
        return found.Select(w => w.ToUpperInvariant()).ToHashSet(StringComparer.Ordinal);
    }

    private static Task AddAsync(DbSession db, string playerId, string lang, IReadOnlyList<string> words, HashSet<string> found, long endedAt)
    {
        var args = new List<(string, object?)> { ("@p", playerId), ("@l", lang), ("@t", endedAt) };
        var values = new List<string>();
        for (var i = 0; i < words.Count; i++)
        {
            var hit = found.Contains(words[i]);
            values.Add($"(@p, @l, @w{i}, @f{i}, @t, {(hit ? 1 : 0)}, {(hit ? 0 : 1)})");
            args.Add(("@w" + i, words[i]));
            args.Add(("@f" + i, GlossarySearch.Fold(words[i])));
        }
        return db.ExecuteAsync(
            $"INSERT INTO glossary (player_id, lang, word, folded, last_met, found, missed) VALUES {string.Join(", ", values)} " +
            "ON CONFLICT (player_id, lang, word) DO UPDATE SET last_met = CASE WHEN excluded.last_met > glossary.last_met THEN excluded.last_met ELSE glossary.last_met END, " +
            "found = glossary.found + excluded.found, missed = glossary.missed + excluded.missed",
            [.. args]);
    }

    /// <summary>
    /// One page of the player's glossary of the language, latest met first then by word, the words whose folded
    /// form holds the search; with the whole glossary's totals, read in the same statement through the index of
    /// the player's words in the page's order. Answers where the next page starts (null on the last).
    /// </summary>
    public static async Task<(List<GlossaryRow> Rows, int Entries, int Found, GlossaryCursor? Next)> PageAsync(
        DbSession db, string playerId, string lang, string search, GlossaryCursor after, int size = PageSize)
    {
        var rows = await db.QueryAsync(PageSql, r => (
                Entries: Convert.ToInt32(r.GetValue(0)), Found: Convert.ToInt32(r.GetValue(1)),
                Row: r.IsDBNull(2) ? null : new GlossaryRow(r.GetString(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5))),
            ("@p", playerId), ("@l", lang), ("@q", GlossarySearch.Pattern(search)), ("@t", after.LastMet), ("@w", after.Word), ("@n", size + 1));
        var page = rows.Select(r => r.Row).OfType<GlossaryRow>().ToList();
        var next = page.Count > size ? new GlossaryCursor(page[size - 1].LastMet, page[size - 1].Word) : null;
        return ([.. page.Take(size)], rows[0].Entries, rows[0].Found, next);
    }

    /// <summary>The statement of a page: its arguments are @p, @l, @q (a LIKE pattern), @t and @w (the cursor) and @n (the page's size and one).</summary>
    public const string PageSql =
        "SELECT t.entries, t.found, e.word, e.last_met, e.found, e.missed FROM " +
        "(SELECT COUNT(*) AS entries, COALESCE(SUM(CASE WHEN found > 0 THEN 1 ELSE 0 END), 0) AS found FROM glossary WHERE player_id = @p AND lang = @l) t " +
        "LEFT JOIN (SELECT word, last_met, found, missed FROM glossary WHERE player_id = @p AND lang = @l AND folded LIKE @q ESCAPE '\\' " +
        "AND last_met <= @t AND (last_met < @t OR word > @w) ORDER BY last_met DESC, word LIMIT @n) e ON 1 = 1 " +
        "ORDER BY e.last_met DESC, e.word";

}
