/*
 * Checks the two sources of American spellings: Rewrites for endings such as -our and -re, and
 * IseRewrites for -ise, -isation and -yse. Both see just the word, so their results are candidates
 * that a caller must confirm, as BundledDictionaryTests does against the American word list.
 */
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Dictionaries;

public class AmericanSpellingTests
{
    [Theory]
    [InlineData("colour", "color")]
    [InlineData("favourite", "favorite")]
    [InlineData("centre", "center")]
    [InlineData("theatres", "theaters")]
    [InlineData("centred", "centered")]
    [InlineData("defence", "defense")]
    [InlineData("travelled", "traveled")]
    [InlineData("jewellery", "jewelry")]
    [InlineData("four", "for")] // only a candidate: a word list or a synonym decides
    public void The_regular_patterns_rewrite_British_endings(string british, string american)
    {
        // Contains leaves room for other candidates beside the expected one.
        Assert.Contains(american, AmericanSpelling.Rewrites(british));
    }

    [Theory]
    [InlineData("color")]
    [InlineData("fire")] // a vowel before -re is no British ending
    [InlineData("center")]
    [InlineData("realise")] // -ise is left to IseRewrites
    [InlineData("gray")]
    public void Words_without_a_British_ending_have_no_rewrite(string word)
    {
        Assert.Empty(AmericanSpelling.Rewrites(word));
    }

    [Theory]
    [InlineData("realise", "realize")]
    [InlineData("organisation", "organization")]
    [InlineData("analyse", "analyze")]
    public void The_ise_endings_rewrite_to_ize(string british, string american)
    {
        // Equal is stricter than the check on Rewrites: one candidate and no other.
        Assert.Equal([american], AmericanSpelling.IseRewrites(british));
    }
}
