using Quirdelax.Client.Board;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Definitions;

/// <summary>How a word was chosen on the word board.</summary>
public enum WordPickKind
{
    /// <summary>A tap (or a short swipe inside one cell) on a cell of the word.</summary>
    Tap,
    /// <summary>A press and drag along the word's row or column.</summary>
    Trace,
    /// <summary>The word's letters typed on the keyboard.</summary>
    Typed,
}

/// <summary>
/// A word chosen on the word board: the board's own cell list (compare by reference), its text in lower case,
/// whether it is selected now (false when a second tap cleared it) and how it was chosen.
/// </summary>
public sealed record WordPick(List<BoardCell> Cells, string Text, bool Selected, WordPickKind How)
{
    public static WordPick Of(List<BoardCell> cells, bool selected, WordPickKind how) =>
        new(cells, GameBoard.WordToString(cells), selected, how);
}
