using Quirdelax.Content.Boards;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Boards;

/// <summary>The rules on which words a board of the bundled languages holds, over many seeds and a player's sequence of boards.</summary>
public class BoardWordRulesTests
{
    public static TheoryData<string> Langs => [.. BundledContent.Languages];

    [Theory]
    [MemberData(nameof(Langs))]
    public void Boards_keep_the_length_caps_the_common_short_words_and_one_uncommon_word_at_most(string lang)
    {
        var dictionary = BundledContent.Dictionary(lang);
        var lists = BundledContent.WordLists(lang);
        var targets = new BoardTargets();
        var generator = new BoardGenerator(dictionary, targets, lists);
        var usage = new WordUsage(100);
        var recent = new Queue<IReadOnlyList<string>>();
        for (var seed = 1; seed <= 60; seed++)
        {
            // Half the boards alone, half as a player's sequence, whose memory pushes the generator towards rarer words.
            var memory = seed % 2 == 0 ? new BoardMemory(recent.SelectMany(w => w).ToHashSet(), usage.Snapshot()) : null;
            var words = generator.Generate(seed, memory).Words;
            var where = $"{lang} seed {seed}: {string.Join(" ", words)}";

            Assert.True(words.Count(w => w.Length == 9) <= targets.MaxNineLetterWords, where);
            Assert.True(words.Count(w => w.Length == 8) <= targets.MaxEightLetterWords, where);
            Assert.True(words.Count(w => w.Length == 3) <= targets.MaxThreeLetterWords, where);
            Assert.All(words.Where(w => w.Length == 3), w => Assert.Contains(w, lists.CommonThree!));
            Assert.True(words.Count(lists.Uncommon.Contains) <= targets.MaxUncommonWords, where);
            usage.Add(words);
            recent.Enqueue(words);
            if (recent.Count > 30) recent.Dequeue();
        }
    }

    [Theory]
    [MemberData(nameof(Langs))]
    public void The_lists_name_dictionary_words_and_leave_enough_short_ones(string lang)
    {
        var dictionary = BundledContent.Dictionary(lang);
        var lists = BundledContent.WordLists(lang);

        Assert.NotNull(lists.CommonThree);
        Assert.All(lists.CommonThree, k => Assert.True(k.Length == 3 && dictionary.Contains(k), $"{lang}: {k}"));
        Assert.All(lists.Uncommon, k => Assert.True(dictionary.Contains(k), $"{lang}: {k} is marked uncommon but is no word of the dictionary"));
        // Enough short words that each stays off most boards at one a board, and few uncommon ones.
        Assert.InRange(lists.CommonThree.Count, 60, 400);
        Assert.InRange(lists.Uncommon.Count, 1, dictionary.Count / 8);
    }
}
