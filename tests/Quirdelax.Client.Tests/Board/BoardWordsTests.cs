/*
 * Builds small boards from row strings, where a dash is a blocked cell, and checks what the board
 * makes of them. Most tests go through WordBoard, which lays out the rows and lets the board
 * collect its words; the tests then query it by word or by row and column. The tests of colours
 * and of a short board string set up the board themselves, because they need a different game
 * state. The class belongs to the log collection, so xUnit does not run it in parallel with that
 * collection's other tests.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using GameBoard = Quirdelax.Client.Board.Board;

using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>The word board: the words found across and down, their order, duplicates and crossings.</summary>
[Collection(ClientLogCollection.Name)]
public sealed class BoardWordsTests
{
    private static GameBoard WordBoard(params string[] rows)
    {
        var board = new GameBoard(() => new WordCell());
        board.InitWordBoard(HandBoards.Game(rows), GameFactory.Me);
        return board;
    }

    /// <summary>
    /// The scan takes line index 0, 1, 2 and so on, handling the row and the column of that index
    /// together. In the last case index 1 yields lcr and xcd, which both end at position 2, then bc
    /// further down column 1; ab waits for row 4.
    /// </summary>
    public static TheoryData<string[], string[]> Words => new()
    {
        // a single letter after a blocked cell is no word
        { ["AB-C"], ["ab"] },
        // words that end at the last column and at the last row
        { ["----------XY"], ["xy"] },
        { ["ABCDEFGHIJKL"], ["abcdefghijkl"] },
        { ["", "", "", "", "", "", "", "", "", "", "P", "Q"], ["pq"] },
        // within a line index, the row's word that ends at a position comes before the column's
        { ["AB", "C"], ["ab", "ac"] },
        { ["A", "DE"], ["ad", "de"] },
        // a repeated word keeps its first place
        { ["AB-XY-AB"], ["ab", "xy"] },
        { ["-X", "LCR", "-D", "", "AB", "-C"], ["lcr", "xcd", "bc", "ab"] },
    };

    [Theory, MemberData(nameof(Words))]
    public void FindsTheWordsInScanOrder(string[] rows, string[] expected) =>
        Assert.Equal(expected, WordBoard(rows).GetBoardWords());

    [Fact]
    public void ARepeatedWordHasTheCellsOfItsLastOccurrence()
    {
        var board = WordBoard("AB-XY-AB");
        // The list keeps the first place of ab, but the lookup gives columns 6 and 7, not 0 and 1.
        Assert.Equal([board.CellAt(0, 6), board.CellAt(0, 7)], board.FindBoardWord("ab")!);
        Assert.Null(board.FindBoardWord("ba"));
        // An unknown word yields an empty entry, so results stay aligned with the words asked for.
        Assert.Equal([[board.CellAt(0, 3), board.CellAt(0, 4)], []], board.ParseWords(["xy", "zz"]));
    }

    [Fact]
    public void CrossingCellsKnowTheirNeighboursAndWords()
    {
        var board = WordBoard("-X", "LCR", "-D", "", "AB", "-C");
        BoardCell[] Crossing(int i, int j) => ((WordCell)board.CellAt(i, j)).Intersects ?? [];

        // The C has four neighbours, yet only the right and upper ones are listed.
        Assert.Equal([board.CellAt(1, 2), board.CellAt(0, 1)], Crossing(1, 1)); // across first, then up
        // B ends ab and starts bc, so nothing lies to its right or above.
        Assert.Equal([board.CellAt(4, 0), board.CellAt(5, 1)], Crossing(4, 1)); // only left and below
        Assert.Empty(Crossing(1, 0)); // in a horizontal word only
        Assert.Empty(Crossing(4, 0));

        var middle = (WordCell)board.CellAt(1, 1);
        Assert.Equal([board.FindBoardWord("lcr")!, board.FindBoardWord("xcd")!], middle.Words);
        Assert.Same(board.FindBoardWord("xcd"), middle.Neighbors);
        Assert.True(middle.Touchable);
    }

    [Theory]
    [InlineData(Constants.GAME_STATUS_WORDS, false)]
    [InlineData(Constants.GAME_STATUS_FINISHED, true)]
    public void FoundLettersShowThePlayersColoursOnlyOnceTheGameIsFinished(string status, bool coloured)
    {
        var board = new GameBoard(() => new WordCell());
        board.InitWordBoard(HandBoards.Game(["AB"], mine: "A", theirs: "B", status: status), GameFactory.Me);
        var (mine, theirs) = (board.CellAt(0, 0), board.CellAt(0, 1));

        Assert.Equal(("A", "B"), (mine.Text, theirs.Text));
        Assert.Equal(coloured, mine.WasPlacedByPlayer);
        Assert.Equal(coloured ? CellInk.Mine : CellInk.Designed, mine.Ink);
        Assert.Equal(coloured ? CellInk.Opponent : CellInk.Designed, theirs.Ink);
    }

    [Fact]
    public void VeilingCoversEveryLetterCellButNoBlockedOne()
    {
        var board = WordBoard("AB-");
        board.ToggleVisibility(false);
        Assert.Equal(["•", "•", ""], new[] { board.CellAt(0, 0), board.CellAt(0, 1), board.CellAt(0, 2) }.Select(c => c.Text));
        board.ToggleVisibility(true);
        Assert.Equal("A", board.CellAt(0, 0).Text);
    }

    [Fact]
    public void AShortBoardStringBlocksTheMissingCells()
    {
        // Capture must start before InitWordBoard, which logs the error.
        using var log = new Support.CapturedLog();
        var board = new GameBoard(() => new WordCell());
        var game = HandBoards.Game(["AB"]);
        // Two characters cover only the first two cells of the 12 by 12 board.
        game.Board = "AB";
        board.InitWordBoard(game, GameFactory.Me);

        Assert.Equal(["ab"], board.GetBoardWords());
        Assert.True(board.CellAt(11, 11).IsDisabled);
        Assert.Contains(log.Errors, e => e.Contains("Malformed board", StringComparison.Ordinal));
    }
}
