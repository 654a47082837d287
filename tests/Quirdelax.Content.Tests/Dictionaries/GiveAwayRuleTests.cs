using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Dictionaries;

public class GiveAwayRuleTests
{
    [Theory]
    // stem: the key less two letters, accents and case ignored
    [InlineData("DOG", "The dog barked at the moon", "en", "dog", GiveAwayCheck.Stem)]
    [InlineData("GARDEN", "Gardening tools", "en", "Gardening", GiveAwayCheck.Stem)]
    [InlineData("CANCION", "Se cantan varias canciones", "es", "canciones", GiveAwayCheck.Stem)]
    [InlineData("PIÑA", "Fruta de la piña tropical", "es", "piña", GiveAwayCheck.Stem)]
    [InlineData("CORAÇAO", "O coração bate forte", "pt", "coração", GiveAwayCheck.Stem)]
    [InlineData("AVE", "Dos aves volando", "es", "aves", GiveAwayCheck.Stem)]
    // a shared prefix of five letters, where the root loses or changes letters
    [InlineData("ENFERMERA", "Mujer que cuida a los enfermos", "es", "enfermos", GiveAwayCheck.Prefix5)]
    [InlineData("CABALLERO", "Hombre que va montado a caballo", "es", "caballo", GiveAwayCheck.Prefix5)]
    [InlineData("HORTALIÇA", "Planta comestível cultivada na horta", "pt", "horta", GiveAwayCheck.Prefix5)]
    [InlineData("CHEMICAL", "A substance made in chemistry", "en", "chemistry", GiveAwayCheck.Prefix5)]
    // the key less its last letters
    [InlineData("CAREFUL", "Taking care to avoid danger", "en", "care", GiveAwayCheck.Drop)]
    [InlineData("ARMPIT", "The hollow under the arm at the shoulder", "en", "arm", GiveAwayCheck.Drop3)]
    [InlineData("BABE", "A baby or very young child", "en", "baby", GiveAwayCheck.Drop3)]
    [InlineData("BEDBUG", "A wingless insect that bites in bed", "en", "bed", GiveAwayCheck.Drop3)]
    // the key inside a longer word
    [InlineData("CONDE", "Título nobiliario por debajo del vizconde", "es", "vizconde", GiveAwayCheck.Inside)]
    [InlineData("ROACH", "A cockroach, informally", "en", "cockroach", GiveAwayCheck.Inside)]
    // a word inside the key
    [InlineData("FINGERTIP", "The tip of a finger", "en", "tip", GiveAwayCheck.Part3)]
    [InlineData("FINGERTIP", "The very end of a finger", "en", "finger", GiveAwayCheck.Prefix5)]
    [InlineData("ARMCHAIR", "A comfortable chair with arms", "en", "chair", GiveAwayCheck.Part)]
    [InlineData("AFTERNOON", "The time from noon to evening", "en", "noon", GiveAwayCheck.Part)]
    [InlineData("BAGPIPE", "A wind instrument with pipes and an air bag", "en", "bag", GiveAwayCheck.Part3)]
    [InlineData("BIRTHDAY", "The anniversary of the day you were born", "en", "day", GiveAwayCheck.Part3)]
    // the key less its suffix, at either end of a word
    [InlineData("MAMADEIRA", "Garrafa com bico para o bebê mamar", "pt", "mamar", GiveAwayCheck.Root)]
    [InlineData("FORMATION", "The process of forming", "en", "forming", GiveAwayCheck.Root)]
    [InlineData("LONELY", "Sad from being alone", "en", "alone", GiveAwayCheck.Root)]
    public void A_word_sharing_the_headwords_root_gives_it_away(string key, string definition, string lang, string word, GiveAwayCheck check)
    {
        Assert.Equal(new GiveAway(word, check), GiveAwayRule.Find(definition, key, lang));
    }

    [Theory]
    [InlineData("KENNEL", "A small house for a pet dog", "en")]
    [InlineData("OWL", "A bird of prey that hunts at night", "en")]
    [InlineData("AVE", "Animal con plumas que vuela", "es")]
    [InlineData("THEME", "The main subject of a talk", "en")] // "the" is a function word, not THE-me
    [InlineData("PARAGUAS", "Objeto para protegerse de la lluvia", "es")] // "para" likewise
    [InlineData("BABE", "An infant still babbling", "en")] // BAB- leaves three letters, and "babbling" is far longer than the key
    [InlineData("ROBIN", "A songbird seen by a bin", "en")] // a word of three letters counts only at either end of a long key
    [InlineData("BUSES", "Large road vehicles for passengers", "en")]
    [InlineData("MAMADEIRA", "A baby's bottle, to mamar from", "en")] // English has no "-deira" to take off
    [InlineData("FINGERTIP", "The end of a digit of the hand", "en")]
    public void A_definition_in_other_words_passes(string key, string definition, string lang)
    {
        Assert.Null(GiveAwayRule.Find(definition, key, lang));
    }

    [Theory]
    [InlineData("SOL", "SOL")]
    [InlineData("CASA", "CASA")]
    [InlineData("PERRO", "PERR")]
    [InlineData("CANCION", "CANCI")]
    [InlineData("CORACAO", "CORAC")]
    public void Stems_keep_at_least_four_letters(string key, string stem)
    {
        Assert.Equal(stem, GiveAwayRule.Stem(key));
    }

    [Theory]
    [InlineData("MAMADEIRA", "pt", "MAMA")]
    [InlineData("ENFERMERA", "es", "ENFERM")]
    [InlineData("CANCIONES", "es", "CANCION")] // "ciones" would leave three letters; "es" is the longest that leaves four
    [InlineData("KINDNESS", "en", "KIND")]
    [InlineData("BUSES", "en", "BUSE")]
    [InlineData("CAT", "en", null)]
    [InlineData("ROBIN", "en", null)]
    [InlineData("KINDNESS", "xx", null)]
    public void The_root_drops_the_longest_suffix_that_leaves_four_letters(string key, string lang, string? root)
    {
        Assert.Equal(root, GiveAwayRule.Root(key, lang));
    }

    [Theory]
    [InlineData("Ñandú", "NANDU")]
    [InlineData("coração", "CORACAO")]
    [InlineData("naïve", "NAIVE")]
    public void Words_are_compared_upper_case_without_accents(string text, string folded)
    {
        Assert.Equal(folded, GiveAwayRule.Fold(text));
    }
}
