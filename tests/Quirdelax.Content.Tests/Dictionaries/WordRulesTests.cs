/*
 * Checks that WordRules.ToKey turns a written word into an upper-case key for one alphabet, and
 * gives null when the word holds a space, an apostrophe or a hyphen.
 */
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Dictionaries;

public class WordRulesTests
{
    /// <summary>
    /// Ñ is in this alphabet only, so "piña" gives PIÑA here and PINA under En.
    /// </summary>
    private const string Es = "QWERTYUIOPASDFGHJKLÑZXCVBNM";
    private const string En = "QWERTYUIOPASDFGHJKLZXCVBNM";
    private const string Pt = "QWERTYUIOPASDFGHJKLÇZXCVBNM";

    [Theory]
    [InlineData("canción", Es, "CANCION")]
    [InlineData("piña", Es, "PIÑA")]
    [InlineData("pingüino", Es, "PINGUINO")]
    [InlineData("coração", Pt, "CORAÇAO")]
    [InlineData("avó", Pt, "AVO")]
    [InlineData("naïve", En, "NAIVE")]
    [InlineData("piña", En, "PINA")]
    [InlineData("ice cream", En, null)]
    [InlineData("don't", En, null)]
    [InlineData("x-ray", En, null)]
    public void Keys_drop_accents_but_keep_the_alphabets_own_letters(string word, string alphabet, string? key)
    {
        Assert.Equal(key, WordRules.ToKey(word, alphabet));
    }
}
