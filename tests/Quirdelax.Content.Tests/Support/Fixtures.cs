using System.Text;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Support;

public static class Fixtures
{
    public const string English = "QWERTYUIOPASDFGHJKLZXCVBNM";

    /// <summary>A small English dictionary holding the given keys, each with a harmless definition.</summary>
    public static LanguageDictionary Dictionary(params string[] keys) =>
        new(new DictionaryHeader("en", English, 3, 9),
            keys.Select(k => new DictionaryEntry(k, k.ToLowerInvariant(), ["A fixture word for board tests"])).ToList());

    /// <summary>
    /// A small English dictionary of the given keys, each defined as "Means KEY", so no two entries share a definition
    /// and the pair rule leaves them alone.
    /// </summary>
    public static LanguageDictionary Distinct(params string[] keys) =>
        new(new DictionaryHeader("en", English, 3, 9), keys.Select(k => new DictionaryEntry(k, k.ToLowerInvariant(), [$"Means {k}"])).ToList());

    /// <summary>A dictionary file's text: the header line, then the given entry lines.</summary>
    public static Stream File(string header, params string[] lines) =>
        new MemoryStream(Encoding.UTF8.GetBytes(string.Join("\n", lines.Prepend(header)) + "\n"));

    public const string EnglishHeader = """{"lang":"en","alphabet":"QWERTYUIOPASDFGHJKLZXCVBNM","minLength":3,"maxLength":9}""";

    /// <summary>Twelve rows padded with "-" to twelve cells and joined by "*".</summary>
    public static string Board(params string[] rows) =>
        string.Join("*", rows.Concat(Enumerable.Repeat("", 12 - rows.Length)).Select(r => r.PadRight(12, '-')));
}
