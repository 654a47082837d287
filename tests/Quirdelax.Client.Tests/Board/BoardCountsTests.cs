using GameBoard = Quirdelax.Client.Board.Board;

using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>How many letter groups are left to find, and how many more may be filled this turn.</summary>
public sealed class BoardCountsTests
{
    [Theory]
    // rows, initial letters, found by me, found by them, turn limit, remaining this turn, remaining on the board
    [InlineData("ABCDE", "", "", "", 3, 3, 5)]
    [InlineData("ABCDE*AB", "", "", "", 3, 3, 5)] // a group counts once, however many cells it has
    [InlineData("ABCDE", "E", "", "", 3, 3, 4)] // initial letters are never to be found
    [InlineData("ABCDE", "-E-", "A", "B", 5, 2, 2)] // "-" in the initial letters is ignored
    [InlineData("ABC", "", "A", "B", 3, 1, 1)] // one letter left: at most one this turn
    [InlineData("ABC", "C", "A", "B", 3, 0, 0)] // only the initial letters left
    [InlineData("ABCDE", "", "", "", 5, 5, 5)]
    public void CountsTheOpenLetterGroups(string rows, string initial, string mine, string theirs, int maxLetters, int remaining, int total)
    {
        var board = new GameBoard { MaxLetters = maxLetters };
        board.InitBoard(HandBoards.Game(rows.Split('*'), initial, mine, theirs), GameFactory.Me);

        Assert.Equal((remaining, total), (board.GetRemainingLetters(), board.GetTotalRemainingLetters()));
    }

    [Fact]
    public void LetterGroupsFollowTheFirstOccurrenceOfEachCharacter()
    {
        var board = new GameBoard();
        board.InitBoard(HandBoards.Game(["BA-B", "CA"]), GameFactory.Me);

        Assert.Equal(['B', 'A', '-', 'C'], board.GroupLetters);
        Assert.Equal([board.CellAt(0, 1), board.CellAt(1, 1)], board.GetBoardCells('A'));
        Assert.All(board.GetBoardCells('A'), c => Assert.Same(board.GetBoardCells('A'), c.Neighbors));
        Assert.Empty(board.GetBoardCells('-'));
    }
}
