using Quirdelax.Client.Board;
using Quirdelax.Client.Tests.Support;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>The board's rules on their own, with no view and no host: judging, placing, the selection and the lock.</summary>
public sealed class BoardModelTests
{
    private static GameBoard LetterBoard(params string[] rows)
    {
        var board = new GameBoard();
        board.InitBoard(HandBoards.Game(rows), GameFactory.Me, "en");
        return board;
    }

    private static void Place(GameBoard board, char group, char key)
    {
        board.GetBoardCells(group)[0].Select(false);
        board.InputKey(key);
    }

    public static TheoryData<string, string, string> Turns => new()
    {
        // placements as group:key pairs, the right letters, the wrong ones as group:key pairs
        { "A:A B:X", "A", "B:X" },
        { "A:B B:A", "", "A:B B:A" }, // each other's letters: both wrong
        { "C:C A:A", "CA", "" },      // in placing order
        { "A:Q A:A", "A", "" },       // the later key on a group is the one judged
    };

    [Theory, MemberData(nameof(Turns))]
    public void The_board_judges_each_placed_key_by_its_own_hidden_letters_whatever_the_cells_show(string placements, string right, string wrong)
    {
        var board = LetterBoard("ABC", "A");
        foreach (var pair in placements.Split(' ')) Place(board, pair[0], pair[2]);
        board.ToggleVisibility(false); // every cell shows the veil
        board.ShowAll();

        Assert.Equal(right, board.GetPlayerChars());
        Assert.Equal(wrong, string.Join(' ', board.GetPlayerMissedChars().Select(m => m.Key + ":" + m.Value)));
        Assert.All(board.GetPlacedKeys(), p => Assert.Equal(right.Contains(p.Value), board.IsRight(p.Key, p.Value)));
    }

    [Theory]
    [InlineData('A', 'A', true)]
    [InlineData('A', 'B', false)]
    [InlineData('Z', 'Z', false)] // not on the board
    [InlineData('-', '-', false)] // blocked cells form no group
    public void A_letter_is_right_only_on_its_own_group(char group, char key, bool right) =>
        Assert.Equal(right, LetterBoard("AB-").IsRight(group, key));

    [Fact]
    public void Keys_go_back_to_the_keyboard_when_replaced_undone_or_wrong_at_the_end_of_the_turn()
    {
        var board = LetterBoard("ABC");
        var events = new List<string>();
        board.OnKeyPlaced += (key, cell) => events.Add($"placed {key} on {cell.Letter}");
        board.OnKeyRemoved += (key, cell) => events.Add($"removed {key} from {cell.Letter}");
        board.KeyReturned += key => events.Add($"returned {key}");

        Place(board, 'A', 'Q');
        Place(board, 'A', 'R'); // another key on the same group
        board.GetBoardCells('A')[0].Select(false);
        board.OnKeyUndo();
        Place(board, 'B', 'B');
        Place(board, 'C', 'X');
        board.RefreshBoardStatus();

        Assert.Equal(["placed Q on A", "returned Q", "placed R on A", "returned R", "removed R from A",
            "placed B on B", "placed X on C", "returned X"], events);
        Assert.False(board.GetBoardCells('B')[0].Touchable); // right: stays found
        Assert.Equal(("", true), (board.GetBoardCells('C')[0].Text, board.GetBoardCells('C')[0].Touchable));
        Assert.Empty(board.GetPlacedKeys());
    }

    [Theory]
    // groups filled before, the cell's group among them, forced, selected
    [InlineData(0, false, false, true)]
    [InlineData(3, false, false, false)] // the turn's groups are used up
    [InlineData(3, true, false, true)]   // a group of this turn can still be changed
    [InlineData(3, false, true, true)]   // forced
    public void Selecting_respects_the_turn_limit(int filled, bool ownGroup, bool forced, bool selected)
    {
        var board = LetterBoard("ABCDE");
        foreach (var group in "ABC".Take(filled)) Place(board, group, group);
        var cell = board.GetBoardCells(ownGroup ? 'A' : 'E')[0];
        var raised = new List<BoardCell?>();
        board.SelectionChanged += raised.Add;

        cell.Select(forced);

        Assert.Equal(selected ? cell : null, board.CurrentSelectedCell);
        Assert.Equal(selected, cell.HasSelectionMarker && cell.HasGroupMarker && cell.Ink == CellInk.Selected);
        Assert.Equal(selected ? new BoardCell?[] { null, cell } : [], raised); // the earlier selection is reset first
    }

    [Fact]
    public void Ending_a_selection_gives_every_cell_of_the_group_its_colour_back()
    {
        var board = LetterBoard("AB", "A");
        Place(board, 'A', 'X');
        var (first, second) = (board.CellAt(0, 0), board.CellAt(1, 0));
        second.Select(false);
        Assert.All(new[] { first, second }, c => Assert.Equal((CellInk.Selected, true), (c.Ink, c.Selected)));
        Assert.True(second.HasSelectionMarker && !first.HasSelectionMarker && first.HasGroupMarker);

        second.Select(false); // the selected cell again
        Assert.All(new[] { first, second }, c => Assert.Equal((CellInk.Mine, false, false, false), (c.Ink, c.Selected, c.HasGroupMarker, c.HasSelectionMarker)));
        Assert.Null(board.CurrentSelectedCell);
    }

    [Fact]
    public void The_lock_tells_its_views_only_when_it_changes()
    {
        var board = LetterBoard("AB");
        var changes = 0;
        board.LockChanged += () => changes++;
        board.LockBoard();
        board.LockBoard();
        Assert.True(board.IsLocked);
        board.UnlockBoard();
        Assert.Equal((false, 2), (board.IsLocked, changes));
    }
}
