/*
 * Pins the numbers of the game: points for a letter turn, the cost of resuming and points for a
 * definitions round. Letter points and bonuses come from one table per language in LetterScores,
 * whose parser is tested on small JSON texts; the other two come from GameNumbers.
 */
namespace Quirdelax.Rules.Tests;

public class ScoringTests
{
    // Client and server both score a turn with this one rule: each correct letter's points once, plus the bonus.
    [Theory]
    [InlineData("es", "", 0)]
    [InlineData("es", "A", 1)]
    [InlineData("es", "AZ", 1 + 10 + 3)]
    [InlineData("es", "ÑWJ", 8 + 8 + 8 + 6)]
    [InlineData("es", "AEIO", 4 + 10)]
    [InlineData("es", "AEIOU", 5 + 15)]
    [InlineData("en", "QZ", 10 + 10 + 3)]
    [InlineData("pt", "ÇK", 3 + 10 + 3)]
    [InlineData("pt", "AA", 1)] // a letter counts once, and once for the bonus
    public void A_letter_turn_scores_the_letters_and_the_bonus(string lang, string correct, int points)
    {
        // The bonus depends on how many different letters are correct: 0 for one, 3 for two, 6 for
        // three, 10 for four and 15 for five. So AZ in Spanish gives 1 + 10 + 3 = 14.
        Assert.Equal(points, LetterScores.Bundled[lang].TurnPoints(correct));
    }

    [Fact]
    public void Every_keyboard_letter_has_points_and_nothing_else_does()
    {
        foreach (var lang in GameLanguages.Codes)
        {
            var scores = LetterScores.Bundled[lang];
            // A keyboard letter missing from the table fails here too, because LetterPoints throws
            // for it.
            Assert.All(GameLanguages.Keyboards[lang], letter => Assert.InRange(scores.LetterPoints(letter), 1, 10));
            Assert.False(scores.HasLetter('1'));
            // The probe must be a letter foreign to the language: Spanish has Ñ, so it is asked
            // for Ç.
            Assert.False(scores.HasLetter(lang == "es" ? 'Ç' : 'Ñ'));
        }
    }

    [Fact]
    public void A_table_reads_numbers_and_numeric_text_and_fails_only_where_asked()
    {
        // Parse accepts the unusable values "lots" and 1.5; they matter only when looked up. A bad
        // or missing bonus then counts as 0, whereas a bad or missing letter throws.
        var scores = LetterScores.Parse("""{"A":1,"Ñ":"8","2":3,"3":"6","4":"lots","B":1.5}""");
        Assert.Equal(8, scores.LetterPoints('Ñ'));
        Assert.Equal(3, scores.Bonus(2));
        Assert.Equal(6, scores.Bonus(3));
        Assert.Equal(0, scores.Bonus(4)); // not a whole number
        Assert.Equal(0, scores.Bonus(5)); // no entry
        Assert.Throws<FormatException>(() => scores.LetterPoints('B'));
        Assert.Throws<KeyNotFoundException>(() => scores.LetterPoints('Q'));
        Assert.Equal(0, LetterScores.Empty.TurnPoints(""));
    }

    /// <summary>
    /// Unlike a bad value, these faults in the table's shape stop Parse itself.
    /// </summary>
    [Theory]
    [InlineData("""{"A":1,"A":2}""")]
    [InlineData("[1,2]")]
    public void A_table_with_a_repeated_key_or_no_object_is_refused(string json)
    {
        Assert.Throws<InvalidDataException>(() => LetterScores.Parse(json));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(7, 3)]
    public void Resuming_costs_one_coin_after_the_first_pause_and_three_otherwise(int pausedTimes, int coins)
    {
        Assert.Equal(coins, GameNumbers.ResumeCost(pausedTimes));
        // A state with nothing but its pauses set must cost the same as the bare rule, so the two
        // cannot drift apart.
        Assert.Equal(coins, new DefinitionState { PausedTimes = pausedTimes }.CalculateTotalCost());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 20)]
    [InlineData(12, 37, 97)]
    public void A_definitions_round_scores_five_per_word_and_one_per_second_left(int words, int secondsLeft, int points)
    {
        // For example, 12 words with 37 seconds left give 12 × 5 + 37 = 97.
        Assert.Equal(points, GameNumbers.RoundPoints(words, secondsLeft));
    }
}
