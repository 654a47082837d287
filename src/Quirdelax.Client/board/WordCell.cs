namespace Quirdelax.Client.Board;

/// <summary>A cell of the word board: the words it belongs to and, at a crossing, its two letter neighbours.</summary>
public class WordCell : BoardCell
{
    private readonly List<List<BoardCell>> words = [];

    public WordCell() => UseColor = false;

    /// <summary>The words the cell lies in, in the board's word order.</summary>
    public IReadOnlyList<List<BoardCell>> Words => words;

    /// <summary>At a crossing, the neighbour across and the neighbour upright; otherwise null.</summary>
    public BoardCell[]? Intersects { get; set; }

    public void AddWord(List<BoardCell> word) => words.Add(word);
}
