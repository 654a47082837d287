using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Toolkit.Elements;
using Key = Quirdelax.Client.Board.Key;

namespace Quirdelax.Client.Ui.Help;

/// <summary>The looks a board cell or key can have, made the way the board makes them.</summary>
public enum SampleLook
{
    Hidden,
    Selected,
    /// <summary>Marked with the selected cell: its letter group, or its word on the word board.</summary>
    Marked,
    Right,
    Opponent,
    /// <summary>Filled this turn, not yet judged.</summary>
    ThisTurn,
    /// <summary>A word found in the definitions round.</summary>
    Found,
    Blocked,
    /// <summary>A word-board cell showing its letter.</summary>
    Shown,
}

/// <summary>
/// Board cells and keys for the help's pictures and legend: the game's own <see cref="Cell"/> and <see cref="Key"/>
/// over cells put in each state by the board's own calls, so they look exactly as on the board. They take no touches.
/// </summary>
public static class SampleCells
{
    public const float Size = GameController.CellSize;
    private const float Gap = 2; // as the board leaves between its cells

    private static Cell View(BoardCell model, Vector2 corner) => Still(new Cell(model) { Size = new(Size - 2 * Gap, Size - 2 * Gap), Position = corner + new Vector2(Gap) });

    public static Cell Cell(SampleLook look, char letter, Vector2 position = default)
    {
        var model = look is SampleLook.Found or SampleLook.Shown ? new WordCell() : new BoardCell();
        model.SetLetter(look == SampleLook.Blocked ? BoardCell.Blocked : letter);
        switch (look)
        {
            case SampleLook.Hidden:
                model.Hide();
                break;
            case SampleLook.Selected:
                model.Hide();
                model.Board = new Board.Board();
                model.Select(true);
                break;
            case SampleLook.Marked:
                model.Hide();
                model.FarSelect();
                break;
            case SampleLook.Right:
                model.SetMine();
                break;
            case SampleLook.Opponent:
                model.SetOpponent();
                break;
            case SampleLook.ThisTurn:
                model.SetKeyFromKeyboard(letter);
                break;
            case SampleLook.Found:
                var word = new List<BoardCell> { model };
                ((WordCell)model).AddWord(word);
                ((WordCell)model).MarkUsed(word);
                break;
        }
        return View(model, position);
    }

    /// <summary>A word-board cell marked as part of the word being traced.</summary>
    public static Cell Traced(char letter, Vector2 position)
    {
        var model = new WordCell();
        model.SetLetter(letter);
        model.FarSelect();
        return View(model, position);
    }

    /// <summary>A keyboard key with its letter and points: ready, chosen this turn, or tried and wrong.</summary>
    public static Key Key(char letter, int? points, KeyLook look, Vector2 position = default)
    {
        var key = new Key { Size = new(Size, Size * 1.15f), Position = position };
        key.SetKey(letter);
        if (points is { } value) key.SetScore(value);
        if (look == KeyLook.Chosen) key.SetPlaced();
        else if (look == KeyLook.Wrong) key.SetRepeated();
        return Still(key);
    }

    private static T Still<T>(T element) where T : Element
    {
        element.Interactive = false;
        element.IgnoresPointer = true;
        return element;
    }
}

public enum KeyLook { Ready, Chosen, Wrong }
