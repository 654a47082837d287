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
        ["en"] = [("/usr/share/dict/american-english", "wamerican")], // English is spelled the American way
        ["pt"] = [("/usr/share/dict/brazilian", "wbrazilian")],
    };

    // The British list, which tells a British spelling from an American one.
    private static readonly (string Path, string Package) BritishWords = ("/usr/share/dict/british-english", "wbritish");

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

    [SkippableFact]
    public void English_spells_the_American_way_where_a_word_has_a_British_form()
    {
        var lists = SystemFiles.Require([.. WordLists["en"], BritishWords]);
        var american = File.ReadLines(lists[0]).ToHashSet(StringComparer.Ordinal);
        var british = File.ReadLines(lists[1]).ToHashSet(StringComparer.Ordinal);

        var variants = BundledContent.Dictionary("en").Entries
            .Select(e => (e.Word, American: AmericanForm(e.Word, american, british)))
            .Where(v => v.American is not null).Select(v => $"{v.Word} ({v.American})").ToList();

        Assert.True(variants.Count == 0, $"British spellings: {string.Join(", ", variants)}");
    }

    /// <summary>
    /// The American form of a word the British list has: a known British spelling's, or, for a word the American list
    /// lacks, the regular rewrite the American list has (colour → color).
    /// </summary>
    private static string? AmericanForm(string word, HashSet<string> american, HashSet<string> british)
    {
        if (!british.Contains(word)) return null;
        if (AmericanSpelling.Known.TryGetValue(word, out var known)) return american.Contains(known) ? known : null;
        if (american.Contains(word)) return null;
        return AmericanSpelling.Rewrites(word).Concat(AmericanSpelling.IseRewrites(word)).FirstOrDefault(american.Contains);
    }
}
