/*
 * Checks the board generator on the bundled dictionaries, with fixed seeds so that a failure can
 * be repeated. Each board goes to BoardChecker, which reads the finished board for itself, so an
 * error in the generator's own figures shows as a disagreement. Other tests cover repeatability,
 * targets that cannot be met and a dictionary that is too small.
 */
using Quirdelax.Content.Boards;
using Quirdelax.Content.Checking;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Boards;

public class BoardGeneratorTests
{
    /// <summary>
    /// Built once and shared by the tests, so each language's dictionary is loaded and its
    /// generator set up a single time.
    /// </summary>
    private static readonly Dictionary<string, (LanguageDictionary Dictionary, BoardGenerator Generator)> Languages =
        BundledContent.Languages.ToDictionary(lang => lang, lang =>
        {
            var dictionary = BundledContent.Dictionary(lang);
            return (dictionary, new BoardGenerator(dictionary));
        });

    public static TheoryData<string> Langs => [.. BundledContent.Languages];

    [Theory]
    [MemberData(nameof(Langs))]
    public void Boards_pass_the_independent_checker_and_meet_the_targets(string lang)
    {
        var (dictionary, generator) = Languages[lang];
        // The message below names the language and the seed, which is enough to generate a failing
        // board again.
        for (var seed = 1; seed <= 40; seed++)
        {
            var board = generator.Generate(seed);
            var report = BoardChecker.Check(board.Board, board.InitialChars, dictionary);
            Assert.True(report.IsValid, $"{lang} seed {seed}: {string.Join("; ", report.Problems)}\n{board.Board}");
            Assert.InRange(board.Stats.Words, 10, 40);
            Assert.InRange(board.Stats.Letters, 65, 93);
            Assert.True(board.Stats.Crossings >= board.Stats.Words);
            Assert.True(board.Stats.DistinctLetters >= 14);
            // The generator's own figures agree with the checker's reading of the board.
            Assert.Equal(board.Words.Order(), report.Words.Order());
            Assert.Equal((board.Stats.Letters, board.Stats.Crossings), (report.Letters, report.Crossings));
        }
    }

    [Theory]
    [MemberData(nameof(Langs))]
    public void A_seed_always_gives_the_same_board(string lang)
    {
        var dictionary = Languages[lang].Dictionary;
        // Two new generators, so the equality rests on the dictionary and the seed alone and not
        // on anything one instance remembers.
        var first = new BoardGenerator(dictionary).Generate(7);
        var again = new BoardGenerator(dictionary).Generate(7);
        Assert.Equal((first.Board, first.InitialChars), (again.Board, again.InitialChars));
        Assert.NotEqual(first.Board, Languages[lang].Generator.Generate(8).Board);
    }

    [Fact]
    public void Languages_do_not_share_boards_for_one_seed()
    {
        Assert.NotEqual(Languages["es"].Generator.Generate(3).Board, Languages["pt"].Generator.Generate(3).Board);
    }

    [Fact]
    public void Unreachable_targets_still_give_a_valid_board_within_the_attempts()
    {
        var (dictionary, _) = Languages["en"];
        // 60 words is well above the 40 that the test above allows for a board, so no attempt can
        // succeed. All three are used up, and a valid board must still come back.
        var strict = new BoardGenerator(dictionary, new BoardTargets { MinWords = 60, MaxAttempts = 3, FloorWords = 5 });
        var board = strict.Generate(1);
        Assert.Equal(3, board.Attempts);
        Assert.True(BoardChecker.Check(board.Board, board.InitialChars, dictionary).IsValid);
    }

    [Fact]
    public void A_dictionary_too_small_for_boards_is_refused()
    {
        var tiny = Support.Fixtures.Dictionary("CAT", "DOG", "OWL");
        // The refusal comes from the constructor, before any board is asked for.
        Assert.Throws<ArgumentException>(() => new BoardGenerator(tiny));
    }
}
