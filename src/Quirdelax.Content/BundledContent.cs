using Quirdelax.Content.Boards;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content;

/// <summary>The dictionaries that ship inside this assembly.</summary>
public static class BundledContent
{
    /// <summary>The languages a game can be played in.</summary>
    public static readonly IReadOnlyList<string> Languages = Rules.GameLanguages.Codes;

    /// <summary>Loads and validates the bundled dictionary of <paramref name="lang"/>.</summary>
    /// <exception cref="ArgumentException">No dictionary is bundled for the language.</exception>
    public static LanguageDictionary Dictionary(string lang)
    {
        using var stream = Open("dictionary_" + lang) ?? throw new ArgumentException($"No dictionary for '{lang}'", nameof(lang));
        return DictionaryReader.Load(stream, $"bundled dictionary {lang}");
    }

    /// <summary>
    /// The editors' lists boards of <paramref name="lang"/> are made with (common3_xx.txt, uncommon_xx.txt beside the
    /// dictionaries); a list a language lacks leaves its rule off.
    /// </summary>
    public static BoardWordLists WordLists(string lang) => new(List("common3_" + lang), List("uncommon_" + lang) ?? []);

    /// <summary>The editors' words of <paramref name="lang"/> an outside count would mark uncommon that most players know (known_xx.txt).</summary>
    public static IReadOnlySet<string> KnownWords(string lang) => List("known_" + lang) ?? [];

    private static HashSet<string>? List(string name)
    {
        using var stream = Open("list_" + name);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return BoardWordLists.ReadKeys(reader);
    }

    private static Stream? Open(string name) => typeof(BundledContent).Assembly.GetManifestResourceStream(name);
}
