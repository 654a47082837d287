using Quirdelax.Content.Dictionaries;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Dictionaries;

public class WordNetCommonnessTests
{
    [SkippableFact]
    public void Untagged_single_sense_words_are_uncommon_and_the_bundled_list_is_what_wordnet_gives_today()
    {
        SystemFiles.Require(("/usr/share/wordnet/cntlist.rev", "wordnet-base"), ("/usr/share/wordnet/index.noun", "wordnet-base"));
        var english = BundledContent.Dictionary("en");

        var known = BundledContent.KnownWords("en");
        var uncommon = WordNetCommonness.Uncommon(SystemFiles.At("/usr/share/wordnet"), english, known);

        Assert.Subset(uncommon.ToHashSet(), new HashSet<string> { "AUK", "AWL", "RHO", "NTH" });
        // Untagged but with many senses (van, ski), or tagged (house): common.
        Assert.Empty(uncommon.Intersect(["VAN", "SKI", "HOUSE", "WATER"]));
        // Untagged by WordNet's small corpus, yet everyday words: the editors' known list keeps them common.
        string[] everyday = ["MOM", "LAPTOP", "PASSWORD", "GIRAFFE", "PENGUIN", "ROBOT"];
        Assert.Subset(WordNetCommonness.Uncommon(SystemFiles.At("/usr/share/wordnet"), english).ToHashSet(), everyday.ToHashSet());
        Assert.Empty(uncommon.Intersect(everyday));
        Assert.Subset(english.Entries.Select(e => e.Key).ToHashSet(), known.ToHashSet()); // no stale word on the list
        // The committed list is made by the uncommon-wordnet verb from this same rule: remake it when the dictionary changes.
        Assert.Equal(uncommon, BundledContent.WordLists("en").Uncommon.Order(StringComparer.Ordinal));
    }
}
