/*
 * Answers one page of a player's glossary by joining stored rows with a language's dictionary.
 * GlossaryAsync checks the entries, resolves the caller, reads rows and totals from the database
 * and lets EntryOf add the definitions. The cursor returned as Next is the text a client sends
 * back as "after" to go on.
 */
using Quirdelax.Content.Dictionaries;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Api;

/// <summary>A page of the caller's glossary of a language, each word with its definitions from the dictionary.</summary>
public static class GlossaryOperations
{
    public const int MaxSearchLength = 32;

    public static async Task<GlossaryPage> GlossaryAsync(RequestBody body, IServiceProvider s)
    {
        var lang = Names.Language(body.Text("lang", 8));
        var search = body.OptionalText("search", MaxSearchLength) ?? "";
        // Left out, paging begins at GlossaryCursor.Start; text that does not parse is refused.
        var after = body.OptionalText("after", 64) is { } text
            ? GlossaryCursor.Parse(text) ?? throw ApiException.BadRequest("\"after\" is not a page the server gave")
            : GlossaryCursor.Start;
        var limit = body.OptionalNumber("limit") ?? GlossaryStore.PageSize;
        // Refuses rather than clamps: 0 or one more than PageSize answers an error.
        if (limit is < 1 or > GlossaryStore.PageSize) throw ApiException.BadRequest($"\"limit\" must lie within 1 to {GlossaryStore.PageSize}");
        var me = await s.GetRequiredService<SessionCache>().PlayerIdAsync(body);
        var (rows, entries, found, next) = await s.GetRequiredService<IDatabase>().ReadAsync(db => GlossaryStore.PageAsync(db, me, lang, search, after, limit));
        // The indexer throws for a missing key, so a language that Names.Language lets through
        // needs a loaded dictionary.
        var dictionary = s.GetRequiredService<IReadOnlyDictionary<string, LanguageDictionary>>()[lang];
        // Missed is derived, not stored: 40 entries with 25 found give 15 missed. Next stays null
        // when the store returns no further cursor.
        return new GlossaryPage
        {
            Entries = [.. rows.Select(r => EntryOf(r, dictionary))],
            Totals = new GlossaryTotals { Entries = entries, Found = found, Missed = entries - found },
            Next = next?.Text,
        };
    }

    private static GlossaryEntry EntryOf(GlossaryRow row, LanguageDictionary dictionary)
    {
        // A word the dictionary lacks still gets an entry, with its stored form in lower case and
        // no definitions. Key carries the stored form in both cases.
        var entry = dictionary.Find(row.Word);
        return new GlossaryEntry
        {
            Word = entry?.Word ?? row.Word.ToLowerInvariant(), Key = row.Word, Definitions = entry is null ? [] : [.. entry.Definitions],
            LastMet = row.LastMet, Found = row.Found, Missed = row.Missed,
        };
    }
}
