using Quirdelax.Rules;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Dictionaries;

/// <summary>The dictionaries that ship with the game: valid, big enough, on the client's keyboards, spelled right.</summary>
public class BundledDictionaryTests
{
    // Debian word lists and their packages.
    private static readonly Dictionary<string, (string Path, string Package)[]> WordLists = new()
    {
        ["es"] = [("/usr/share/dict/spanish", "wspanish")],
        ["en"] = [("/usr/share/dict/american-english", "wamerican"), ("/usr/share/dict/british-english", "wbritish")],
        ["pt"] = [("/usr/share/dict/brazilian", "wbrazilian")],
    };

    public static TheoryData<string> Langs => [.. BundledContent.Languages];

    [Theory]
    [MemberData(nameof(Langs))]
    public void Each_language_loads_with_enough_everyday_words_of_every_length(string lang)
    {
        var dictionary = BundledContent.Dictionary(lang);

        Assert.Equal(lang, dictionary.Lang);
        Assert.Equal(GameLanguages.Keyboards[lang], dictionary.Header.Alphabet);
        Assert.True(dictionary.Count >= 2500, $"{lang} has {dictionary.Count} words");
        var byLength = dictionary.Entries.GroupBy(e => e.Key.Length).ToDictionary(g => g.Key, g => g.Count());
        Assert.All(Enumerable.Range(3, 7), length => Assert.True(byLength.GetValueOrDefault(length) >= 20, $"{lang}: few words of {length} letters"));
        Assert.True(dictionary.Entries.Count(e => e.Key.Length <= 5) * 100 / dictionary.Count >= 40, $"{lang}: too few short words");
    }

    [SkippableTheory]
    [MemberData(nameof(Langs))]
    public void Every_word_is_spelled_as_the_system_word_list_spells_it(string lang)
    {
        var known = SystemFiles.Require(WordLists[lang]).SelectMany(File.ReadLines).ToHashSet(StringComparer.Ordinal);

        var misspelt = BundledContent.Dictionary(lang).Entries.Where(e => !known.Contains(e.Word)).Select(e => e.Word).ToList();

        Assert.True(misspelt.Count == 0, $"{lang}: not in the word list: {string.Join(", ", misspelt.Take(30))}");
    }
}
