/*
 * Checks the rules of a practice round on GlossaryPractice alone, with no server or screen. Entry
 * builds glossary entries in memory, a practice is made from them with a seed, and its words and
 * answers are then read back. The seed makes the random sample repeatable, which is what lets the
 * tests compare one run with another. Answer and Skip both move on to the next word, so the calls
 * in the last test depend on their order.
 */
using Quirdelax.Client.Ui.Glossary;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The practice's rules: which words it asks, in what order, and how its answers count.</summary>
public sealed class GlossaryPracticeTests
{
    /// <summary>
    /// Zero definitions makes an entry the practice has to leave out.
    /// </summary>
    private static GlossaryEntry Entry(string key, int definitions = 1) =>
        new() { Key = key, Word = key.ToLowerInvariant(), Definitions = [.. Enumerable.Range(0, definitions).Select(i => $"definition {i} of {key}")] };

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(25, GlossaryPractice.Questions)]
    public void It_asks_at_most_ten_distinct_words_that_have_definitions(int words, int asked)
    {
        // For 3 words the list holds 6 entries: W00 to W02, two without definitions and a second
        // W00. Three may be asked.
        var entries = Enumerable.Range(0, words).Select(i => Entry($"W{i:00}"))
            .Concat([Entry("NODEF", definitions: 0), Entry("NODEF2", definitions: 0)])
            .Concat(words > 0 ? [Entry("W00")] : []) // a word met twice in the list
            .ToList();
        var practice = new GlossaryPractice(entries, seed: 7);
        Assert.Equal(asked, practice.Words.Count);
        Assert.Equal(asked, practice.Words.Select(w => w.Key).Distinct().Count());
        Assert.All(practice.Words, w => Assert.NotEmpty(w.Definitions));
        // With nothing to ask, the practice is over from the start.
        Assert.Equal(asked == 0, practice.IsOver);
    }

    [Fact]
    public void The_seed_chooses_the_sample_and_its_order()
    {
        var entries = Enumerable.Range(0, 40).Select(i => Entry($"W{i:00}")).ToList();
        var keys = (int seed) => new GlossaryPractice(entries, seed).Words.Select(w => w.Key).ToList();
        Assert.Equal(keys(3), keys(3));
        Assert.NotEqual(keys(3), keys(4));
        Assert.NotEqual(entries.Take(10).Select(e => e.Key), keys(3)); // shuffled, not the list's first ten
    }

    [Fact]
    public void Right_wrong_and_skipped_answers_move_on_and_only_right_ones_count()
    {
        var practice = new GlossaryPractice([Entry("ARBOL"), Entry("NIÑO"), Entry("CASA"), Entry("SOL")], seed: 1);
        var words = practice.Words.Select(w => w.Key).ToList();
        Assert.True(practice.Answer(" " + words[0].ToLowerInvariant()));
        Assert.False(practice.Answer("zz"));
        practice.Skip();
        Assert.True(practice.Answer(words[3]));
        Assert.True(practice.IsOver);
        Assert.Null(practice.Current);
        // A skipped word is kept as null, so it differs from a wrong one and the list still has
        // one item per word.
        Assert.Equal([true, false, null, true], practice.Answers);
        Assert.Equal(2, practice.Right);
        // Once over, nothing more counts.
        Assert.False(practice.Answer(words[0]));
        practice.Skip();
        Assert.Equal(4, practice.Answers.Count);
    }
}
