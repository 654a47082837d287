namespace Quirdelax.Client.Board;

/// <summary>
/// A cell of the word board: the words it belongs to, at a crossing its two letter neighbours, whether its
/// words are found, and the highlight the possible-words power-up puts on it.
/// </summary>
public class WordCell : BoardCell
{
    private readonly List<List<BoardCell>> words = [];
    private readonly HashSet<List<BoardCell>> foundWords = new(ReferenceEqualityComparer.Instance);

    public WordCell() => UseColor = false;

    /// <summary>The words the cell lies in, in the board's word order (the board's own lists).</summary>
    public IReadOnlyList<List<BoardCell>> Words => words;

    /// <summary>At a crossing, the neighbour across and the neighbour upright; otherwise null.</summary>
    public BoardCell[]? Intersects { get; set; }

    /// <summary>The cell is finished: its word is found (at a crossing, both words). Set once, never cleared.</summary>
    public bool Used { get; private set; }

    /// <summary>The cell carries the highlight marker of a candidate word.</summary>
    public bool Highlighted
    {
        get;
        private set => Set(ref field, value);
    }

    /// <summary>Only the chosen cell of a selected word counts as selected, so tapping another of its cells selects the word again.</summary>
    protected override bool MarkingSelects => false;

    public void AddWord(List<BoardCell> word) => words.Add(word);

    /// <summary>Whether a cell of <paramref name="word"/> is finished.</summary>
    public static bool IsWordUsed(IEnumerable<BoardCell> word) => word.Any(c => c is WordCell { Used: true });

    /// <summary>
    /// <paramref name="foundWord"/>, one of this cell's words, is found: the cell turns grey and takes no touches,
    /// unless it is a crossing whose other word is still open.
    /// </summary>
    public void MarkUsed(List<BoardCell> foundWord)
    {
        foundWords.Add(foundWord);
        if (Used || (words.Count > 1 && !words.All(foundWords.Contains))) return;
        Used = true;
        Ink = CellInk.Incomplete;
        Touchable = false;
    }

    public void Highlight() => Highlighted = true;

    public void RemoveHighlight() => Highlighted = false;
}
