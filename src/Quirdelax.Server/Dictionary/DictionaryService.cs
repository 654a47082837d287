using Quirdelax.Content.Dictionaries;
using Quirdelax.Server.Api;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Dictionary;

/// <summary>The dictionary server: definitions of board words, and reports about them.</summary>
public sealed class DictionaryService(IReadOnlyDictionary<string, LanguageDictionary> dictionaries, IDatabase database, TimeProvider clock,
    SessionCache sessions, RequestLimits limits)
{
    public const int MaxWordsPerRequest = 64;

    /// <summary>One entry per requested word, in order; null for a word the dictionary does not know.</summary>
    public IReadOnlyList<WordDefinition?> Definitions(RequestBody body)
    {
        var lang = Names.Language(body.Text("lang", 8));
        var dictionary = dictionaries[lang];
        var words = body.TextArray("words", MaxWordsPerRequest, 32);
        return words.Select(word => WordRules.ToKey(word, dictionary.Header.Alphabet) is { } key && dictionary.Find(key) is { } entry
            ? new WordDefinition { Word = entry.Word, Lang = lang, Definitions = [.. entry.Definitions] }
            : null).ToList();
    }

    /// <summary>
    /// Stores a signed-in player's report of a word, throttled per client address and per player. A player's
    /// report of a word already reported (by its key: "Limão" and "limao" are one word) is answered the same
    /// but not stored again.
    /// </summary>
    public async Task<APIResponse> ReportAsync(RequestBody body, HttpContext context)
    {
        limits.ReportFrom(context);
        var lang = Names.Language(body.Text("lang", 8));
        var word = body.Text("word", 64).Trim();
        var reason = body.Text("reason", 32);
        if (word.Length == 0) throw ApiException.BadRequest("\"word\" is required");
        if (!WordReports.Reasons.Contains(reason)) throw ApiException.BadRequest($"\"reason\" must be one of {string.Join(", ", WordReports.Reasons)}");
        var me = await sessions.PlayerIdAsync(body);
        limits.Report(me);
        var key = WordRules.ToKey(word, dictionaries[lang].Header.Alphabet) ?? word.ToUpperInvariant();
        await database.InTransactionAsync(db => db.ExecuteAsync(
            "INSERT INTO word_reports (lang, word, reason, created, player_id, word_key) VALUES (@l, @w, @r, @t, @p, @k) ON CONFLICT DO NOTHING",
            ("@l", lang), ("@w", word), ("@r", reason), ("@t", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("@p", me), ("@k", key)));
        return new APIResponse { Status = "ok" };
    }
}
