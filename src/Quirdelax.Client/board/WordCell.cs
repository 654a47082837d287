namespace Quirdelax.Client.Board;

/// <summary>A cell of the word board: the words it belongs to and, at a crossing, its two letter neighbours.</summary>
public class WordCell : Cell
{
    private readonly List<List<Cell>> words = [];

    public WordCell()
    {
        Name = "WordCell";
        UseColor = false;
    }

    /// <summary>The words the cell lies in, in the board's word order.</summary>
    public IReadOnlyList<List<Cell>> Words => words;

    /// <summary>At a crossing, the neighbour across and the neighbour upright; otherwise null.</summary>
    public Cell[]? Intersects { get; set; }

    public void AddWord(List<Cell> word) => words.Add(word);
}
