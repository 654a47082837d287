/*
 * Runs BoardChecker over small hand-drawn boards and compares its report with figures and messages
 * worked out by hand. Most cases start from Ring, a valid board, and spoil one row or the initial
 * letters, so the expected fault can be traced to that change. Check lays the rows out through
 * Fixtures.Board, while the tests of shape and of the empty board call the checker directly.
 */
using Quirdelax.Content.Checking;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Checking;

public class BoardCheckerTests
{
    // CATS across the top, CART and SEAT down, TENT across the bottom: a closed ring of four words.
    private static readonly string[] Ring = ["CATS", "A--E", "R--A", "TENT"];
    /// <summary>
    /// TEXT is left out on purpose, since a fault case needs it unknown; CAT is in, so that a stray
    /// CAT fails for its place and not its spelling.
    /// </summary>
    private static readonly Quirdelax.Content.Dictionaries.LanguageDictionary Words = Fixtures.Dictionary("CATS", "CART", "SEAT", "TENT", "CAT", "ACT");

    private static BoardReport Check(string[] rows, string initial = "CN") => BoardChecker.Check(Fixtures.Board(rows), initial, Words);

    [Fact]
    public void A_well_formed_board_is_accepted_with_its_figures()
    {
        var report = Check(Ring);
        Assert.True(report.IsValid, string.Join("; ", report.Problems));
        // The order counts: row 0, column 0, row 3, then column 3.
        Assert.Equal(["CATS", "CART", "TENT", "SEAT"], report.Words);
        // Four rows hold 4 + 2 + 2 + 4 = 12 letters, the four corners are the crossings, and C, A,
        // T, S, E, R and N make seven distinct letters.
        Assert.Equal((12, 4, 7), (report.Letters, report.Crossings, report.DistinctLetters));
    }

    /// <summary>
    /// On Ring, T and A stand three times, E twice and the rest once, so T, A and E are refused as
    /// initial letters while C and N pass.
    /// </summary>
    public static TheoryData<string[], string, string> Faults => new()
    {
        { ["CATS", "AA-E", "R--A", "TENT"], "CN", "the run AA at row 1, column 0 is shorter than three letters" },
        { ["CATS", "A--E", "R--A", "TEXT"], "CN", "the run TEXT at row 3, column 0 is not a dictionary word" },
        { ["CATS", "A--E", "R--A", "TENT", "", "", "", "", "", "CAT"], "CN", "the word CAT at row 9, column 0 crosses no other word" },
        { ["CATS", "A--E", "R--A", "TENT", "", "", "", "", "", "CAT"], "CN", "the letters do not form one connected group" },
        { ["CATS", "A--E", "R--A", "TENT", "", "CAT", "A", "T"], "CN", "the word CAT appears twice" },
        { Ring, "TA", "the initial letter T is among the three most frequent letters" },
        { Ring, "CE", "the initial letter E is among the three most frequent letters" },
        { Ring, "CZ", "the initial letter Z is not on the board" },
        { Ring, "CC", "the initial letters 'CC' are not two distinct letters" },
        { Ring, "C", "the initial letters 'C' are not two distinct letters" },
        { Ring, "", "the initial letters '' are not two distinct letters" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named(string[] rows, string initial, string problem)
    {
        var report = Check(rows, initial);
        Assert.False(report.IsValid);
        // Contains, not Equal, because one change can break several rules: TEXT also takes away
        // the N that the initials CN name.
        Assert.Contains(problem, report.Problems);
    }

    [Theory]
    [InlineData("C-N")]
    [InlineData("RS")]
    public void Dashes_in_the_initial_letters_are_ignored(string initial)
    {
        Assert.True(Check(Ring, initial).IsValid);
    }

    [Theory]
    [InlineData(11, 12)]
    [InlineData(12, 13)]
    [InlineData(12, 11)]
    public void Only_twelve_rows_of_twelve_cells_are_a_board(int rows, int width)
    {
        // Built by hand so that the wrong size reaches the checker as it is; the exact list below
        // also demands that no further problem follows.
        var board = string.Join("*", Enumerable.Repeat(new string('-', width), rows));
        Assert.Equal(["expected 12 rows of 12 characters joined by '*'"], BoardChecker.Check(board, "CN", Words).Problems);
    }

    [Theory]
    [InlineData("cATS")]
    [InlineData("ÑATS")]
    [InlineData("C.TS")]
    public void Characters_outside_the_alphabet_are_refused(string firstRow)
    {
        var report = Check([firstRow, "A--E", "R--A", "TENT"]);
        // Single means the bad character is the sole problem reported, even though C.TS also
        // leaves a run of two letters.
        Assert.Contains("is neither a letter of the alphabet nor '-'", Assert.Single(report.Problems));
    }

    [Fact]
    public void An_empty_board_has_no_words()
    {
        Assert.Contains("the board has no words", BoardChecker.Check(Fixtures.Board(), "CN", Words).Problems);
    }
}
