using Quirdelax.Content.Dictionaries;
using Quirdelax.Server.Api;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Dictionary;

/// <summary>The dictionary server: definitions of board words, and reports about them.</summary>
public sealed class DictionaryService(IReadOnlyDictionary<string, LanguageDictionary> dictionaries, IDatabase database, TimeProvider clock)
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

    public Task<APIResponse> ReportAsync(RequestBody body) =>
        database.InTransactionAsync(async db =>
        {
            var lang = Names.Language(body.Text("lang", 8));
            var word = body.Text("word", 64).Trim();
            var reason = body.Text("reason", 32);
            if (word.Length == 0) throw ApiException.BadRequest("\"word\" is required");
            if (!WordReports.Reasons.Contains(reason)) throw ApiException.BadRequest($"\"reason\" must be one of {string.Join(", ", WordReports.Reasons)}");
            await db.ExecuteAsync("INSERT INTO word_reports (lang, word, reason, created) VALUES (@l, @w, @r, @t)",
                ("@l", lang), ("@w", word), ("@r", reason), ("@t", clock.GetUtcNow().ToUnixTimeMilliseconds()));
            return new APIResponse { Status = "ok" };
        });
}
