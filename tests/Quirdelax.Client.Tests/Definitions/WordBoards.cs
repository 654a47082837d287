using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Boards;
using Quirdelax.Client.Tests.Support;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>Word boards made by hand, with their selection and a record of what it raised.</summary>
internal sealed class WordBoard
{
    /// <summary>
    /// cat (down) and cart (across) share C at (0, 0); cart and toe (down) share T at (0, 3); "ab-cd" on row 4
    /// is two words with a blocked cell between.
    /// </summary>
    public static readonly string[] Cart = ["CART", "A--O", "T--E", "", "AB-CD"];

    /// <summary>Four words of which every cell is a crossing: ab, ac, cd, bd.</summary>
    public static readonly string[] Square = ["AB", "CD"];

    public WordBoard(string[] rows, string status = Constants.GAME_STATUS_WORDS)
    {
        Board = new GameBoard(() => new WordCell());
        Board.InitWordBoard(HandBoards.Game(rows, status: status), GameFactory.Me);
        Selection = new WordSelection(Board);
        Selection.Picked += p => Events.Add(("picked", p));
        Selection.MeaningAsked += p => Events.Add(("meaning", p));
        Selection.AnswerRequested += p => Events.Add(("answer", p));
    }

    public GameBoard Board { get; }
    public WordSelection Selection { get; }
    public List<(string Event, WordPick? Pick)> Events { get; } = [];

    public WordCell At(int i, int j) => (WordCell)Board.CellAt(i, j);

    public List<BoardCell> Word(string text) => Board.FindBoardWord(text) ?? throw new ArgumentException(text);

    /// <summary>The selected word's text, or "" with nothing selected.</summary>
    public string Selected => Selection.SelectedWord is { } w ? GameBoard.WordToString(w) : "";

    /// <summary>The texts of the cells marked as part of the selection, in board order.</summary>
    public string Marked => string.Concat(Board.Cells.Where(c => c.HasGroupMarker).Select(c => c.Letter));
}
