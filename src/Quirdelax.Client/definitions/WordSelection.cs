using System.Numerics;
using Quirdelax.Client.Board;
using InputKey = Quirdelax.Toolkit.Input.Key;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// Which word a tap, a trace or typed letters choose on a word board, and the found words. Plain rules over
/// the board: the selection itself is the board's (<see cref="GameBoard.CurrentSelectedCell"/> and its
/// <see cref="BoardCell.Neighbors"/>, the chosen word). During the round found words cannot be chosen; in
/// meaning mode (the round is over) every word can, and a choice asks for its meaning instead.
/// </summary>
public sealed class WordSelection
{
    private readonly Dictionary<BoardCell, (int Row, int Column)> places = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<List<BoardCell>> found = new(ReferenceEqualityComparer.Instance);

    /// <param name="board">A word board, its words already parsed.</param>
    public WordSelection(GameBoard board)
    {
        Board = board;
        for (var k = 0; k < board.Cells.Count; k++)
            places[board.Cells[k]] = (k / GameBoard.boardSize, k % GameBoard.boardSize);
    }

    public GameBoard Board { get; }

    /// <summary>The round is over: choosing a word raises <see cref="MeaningAsked"/>, found words included.</summary>
    public bool MeaningMode { get; set; }

    /// <summary>The letters typed so far (lower case); the selected word starts with them.</summary>
    public string Typed { get; private set; } = "";

    /// <summary>The selected word, or null.</summary>
    public List<BoardCell>? SelectedWord => Board.CurrentSelectedCell?.Neighbors;

    /// <summary>The selected word as a pick (how it was last chosen), or null.</summary>
    public WordPick? Current => SelectedWord is { } word ? WordPick.Of(word, true, lastHow) : null;

    private WordPickKind lastHow = WordPickKind.Tap;

    /// <summary>During the round: a word was chosen, or its selection was cleared (<see cref="WordPick.Selected"/> false).</summary>
    public event Action<WordPick>? Picked;

    /// <summary>In meaning mode: a word was chosen (show its definition) or cleared (hide it).</summary>
    public event Action<WordPick>? MeaningAsked;

    /// <summary>Enter during the round: answer with the selected word, or skip when it is null.</summary>
    public event Action<WordPick?>? AnswerRequested;

    /// <summary>Whether <paramref name="word"/> has been found this round.</summary>
    public bool IsFound(List<BoardCell> word) => found.Contains(word) || WordCell.IsWordUsed(word);

    /// <summary>The board's words in board order, by their cells.</summary>
    public IEnumerable<List<BoardCell>> Words =>
        Board.GetBoardWords().Select(w => Board.FindBoardWord(w)).OfType<List<BoardCell>>();

    /// <summary>
    /// A tap on <paramref name="cell"/>, the pointer having moved by <paramref name="swipe"/> between press and
    /// release. A cell of one open word chooses it; at a crossing of two open words the swipe decides: across
    /// when it moved more across than upright, upright otherwise (also for no movement). Tapping the chosen
    /// cell of the selected word again clears the selection.
    /// </summary>
    public WordPick? Tap(BoardCell cell, Vector2 swipe = default)
    {
        if (Board.IsLocked || cell is not WordCell wordCell) return null;
        var open = wordCell.Words.Where(Choosable).ToList();
        var word = open.Count switch
        {
            0 => null,
            1 => open[0],
            _ => open.FirstOrDefault(w => IsAcross(w) == (Math.Abs(swipe.X) > Math.Abs(swipe.Y))) ?? open[0],
        };
        return word is null ? null : Choose(word, cell, WordPickKind.Tap, toggles: true);
    }

    /// <summary>
    /// A press on <paramref name="from"/> dragged to <paramref name="to"/>: they must lie in one open word along
    /// a row or a column (either way round). Diagonal traces, traces over a blocked cell or into another word,
    /// and traces of found words choose nothing. A trace that stays on one cell is a tap.
    /// </summary>
    public WordPick? Trace(BoardCell from, BoardCell to)
    {
        if (ReferenceEquals(from, to)) return Tap(from);
        if (Board.IsLocked) return null;
        var word = TracedWord(from, to);
        return word is null ? null : Choose(word, from, WordPickKind.Trace, toggles: false);
    }

    /// <summary>The open word that a trace from <paramref name="from"/> to <paramref name="to"/> lies in, or null.</summary>
    public List<BoardCell>? TracedWord(BoardCell from, BoardCell to)
    {
        if (from is not WordCell start || !places.TryGetValue(from, out var a) || !places.TryGetValue(to, out var b)) return null;
        if (a.Row != b.Row && a.Column != b.Column) return null;
        var across = a.Row == b.Row;
        return start.Words.FirstOrDefault(w => Choosable(w) && IsAcross(w) == across && w.Contains(to));
    }

    /// <summary>
    /// Typed text, letter by letter: each letter extends <see cref="Typed"/> when some open word starts with the
    /// result, and the selection follows. Returns false for anything but letters.
    /// </summary>
    public bool Type(string text)
    {
        if (Board.IsLocked || text.Length == 0 || !text.All(char.IsLetter)) return false;
        foreach (var c in text) TypeLetter(c);
        return true;
    }

    /// <summary>Enter answers, Backspace (or Delete) takes the last typed letter back; other keys are not handled.</summary>
    public bool Key(InputKey key)
    {
        if (Board.IsLocked) return false;
        switch (key)
        {
            case InputKey.Enter when !MeaningMode:
                Typed = "";
                AnswerRequested?.Invoke(Current);
                return true;
            case InputKey.Backspace or InputKey.Delete:
                return Backspace();
            default:
                return false;
        }
    }

    /// <summary>Takes the last typed letter back: the selection follows, and is cleared with the last letter.</summary>
    public bool Backspace()
    {
        if (Typed.Length == 0) return false;
        Typed = Typed[..^1];
        if (Typed.Length > 0 && Candidate(Typed) is { } word) Choose(word, word[0], WordPickKind.Typed, toggles: false, keepTyped: true);
        else if (SelectedWord is { } selected)
        {
            Clear();
            Raise(WordPick.Of(selected, false, WordPickKind.Typed));
        }
        return true;
    }

    /// <summary>Clears the selection and the typed letters; raises nothing.</summary>
    public void Clear()
    {
        Typed = "";
        Board.ResetSelection();
    }

    /// <summary>
    /// <paramref name="word"/> is found: it can no longer be chosen during the round, its own cells turn grey and
    /// take no touches (a crossing only once its other word is found too). A selection of it is cleared.
    /// </summary>
    public void MarkFound(List<BoardCell> word)
    {
        if (ReferenceEquals(SelectedWord, word)) Clear();
        found.Add(word);
        foreach (var cell in word) (cell as WordCell)?.MarkUsed(word);
    }

    /// <summary>Puts the highlight marker on every cell of <paramref name="word"/>.</summary>
    public static void Highlight(List<BoardCell> word)
    {
        foreach (var cell in word) (cell as WordCell)?.Highlight();
    }

    /// <summary>Takes every highlight marker off the board.</summary>
    public void RemoveHighlights()
    {
        foreach (var cell in Board.Cells) (cell as WordCell)?.RemoveHighlight();
    }

    /// <summary>Whether <paramref name="word"/> runs along a row.</summary>
    public bool IsAcross(List<BoardCell> word) =>
        word.Count > 1 && places.TryGetValue(word[0], out var a) && places.TryGetValue(word[1], out var b) && a.Row == b.Row;

    /// <summary>The row and column of <paramref name="cell"/>.</summary>
    public (int Row, int Column) PlaceOf(BoardCell cell) => places[cell];

    private bool Choosable(List<BoardCell> word) => MeaningMode || !IsFound(word);

    private void TypeLetter(char c)
    {
        var prefix = Typed + char.ToLowerInvariant(c);
        if (Candidate(prefix) is not { } word) return;
        Typed = prefix;
        Choose(word, word[0], WordPickKind.Typed, toggles: false, keepTyped: true);
    }

    /// <summary>For typed <paramref name="prefix"/>: the word it spells whole, else the selected word while it still fits, else the first fitting word.</summary>
    private List<BoardCell>? Candidate(string prefix)
    {
        var fitting = Words.Where(w => Choosable(w) && GameBoard.WordToString(w).StartsWith(prefix, StringComparison.Ordinal)).ToList();
        return fitting.FirstOrDefault(w => GameBoard.WordToString(w) == prefix)
            ?? fitting.FirstOrDefault(w => ReferenceEquals(w, SelectedWord))
            ?? fitting.FirstOrDefault();
    }

    /// <summary>Selects <paramref name="word"/> through <paramref name="anchor"/>, the cell that counts as chosen.</summary>
    private WordPick Choose(List<BoardCell> word, BoardCell anchor, WordPickKind how, bool toggles, bool keepTyped = false)
    {
        if (!keepTyped) Typed = "";
        lastHow = how;
        var current = Board.CurrentSelectedCell;
        var selectedNow = ReferenceEquals(current?.Neighbors, word);
        WordPick pick;
        if (toggles && selectedNow && ReferenceEquals(current, anchor))
        {
            Board.ResetSelection(); // the chosen cell tapped again
            pick = WordPick.Of(word, false, how);
        }
        else if (!toggles && selectedNow) pick = WordPick.Of(word, true, how);
        else
        {
            Board.ResetSelection();
            anchor.Neighbors = word; // a crossing cell marks the word chosen through it
            anchor.Select(true);
            pick = WordPick.Of(word, true, how);
        }
        Raise(pick);
        return pick;
    }

    private void Raise(WordPick pick)
    {
        if (MeaningMode) MeaningAsked?.Invoke(pick);
        else Picked?.Invoke(pick);
    }
}
