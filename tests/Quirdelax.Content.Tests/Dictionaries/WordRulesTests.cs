using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Dictionaries;

public class WordRulesTests
{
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

    [Theory]
    [InlineData("The dog barked at the moon", "DOG", true)]
    [InlineData("A small house of a pet dog", "KENNEL", false)]
    [InlineData("Lugar donde se canta una canción", "CANCION", true)]
    [InlineData("Se cantan varias canciones", "CANCION", true)]
    [InlineData("Animal con plumas que vuela", "AVE", false)]
    [InlineData("Dos aves volando", "AVE", true)]
    [InlineData("Fruta de la piña tropical", "PIÑA", true)]
    [InlineData("O coração bate forte", "CORAÇAO", true)]
    [InlineData("A bird of prey that hunts at night", "OWL", false)]
    [InlineData("Gardening tools", "GARDEN", true)]
    public void A_definition_gives_away_its_word_when_a_word_starts_with_the_stem(string definition, string key, bool givesAway)
    {
        Assert.Equal(givesAway, WordRules.GivesAway(definition, key));
    }

    [Theory]
    [InlineData("SOL", "sol")]
    [InlineData("CASA", "casa")]
    [InlineData("PERRO", "perr")]
    [InlineData("CANCION", "canci")]
    [InlineData("CORAÇAO", "corac")]
    public void Stems_keep_at_least_four_letters(string key, string stem)
    {
        Assert.Equal(stem, WordRules.Stem(key));
    }
}
