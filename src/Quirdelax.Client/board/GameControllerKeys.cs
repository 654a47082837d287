using Quirdelax.Client.Ui;
using InputKey = Quirdelax.Toolkit.Input.Key;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Board;

/// <summary>
/// Desktop play: a typed letter presses its key while a cell is selected (Ñ and Ç included where the layout has
/// them), Enter sends, Backspace or Delete empties the selected group, the arrows move the selection from group
/// to group in reading order. The digits 1 to 3 open the power-ups in their order on screen.
/// </summary>
public sealed partial class GameController : IScreenKeys
{
    public bool OnScreenText(string text)
    {
        if (text is [>= '1' and <= '9'] && text[0] - '1' < PowerUps.Count)
        {
            PowerUps[text[0] - '1'].OpenModal();
            return true;
        }
        if (board.IsLocked || board.CurrentSelectedCell is null || _keyboard is null || text.Length != 1) return false;
        var letter = char.ToUpperInvariant(text[0]);
        if (!_keyboard.Keys.TryGetValue(letter, out var key) || !key.Touchable) return false;
        session.Sounds.Play(SoundCue.KeyPress);
        key.OnKeyPressed();
        return true;
    }

    public bool OnScreenKey(InputKey key)
    {
        if (board.IsLocked || activeGame is null) return false;
        switch (key)
        {
            case InputKey.Enter:
                SaveMove();
                return true;
            case InputKey.Backspace or InputKey.Delete:
                board.OnKeyUndo();
                return true;
            case InputKey.Right or InputKey.Down:
                return MoveSelection(+1);
            case InputKey.Left or InputKey.Up:
                return MoveSelection(-1);
            default:
                return false;
        }
    }

    /// <summary>Selects the first cell of the next group, in reading order, still to find or filled this turn.</summary>
    private bool MoveSelection(int step)
    {
        var cells = board.Cells;
        var placed = board.GetPlacedKeys();
        var current = board.CurrentSelectedCell;
        var start = current is null ? (step > 0 ? -1 : 0) : IndexOf(cells, current);
        for (var n = 1; n <= cells.Count; n++)
        {
            var index = ((start + step * n) % cells.Count + cells.Count) % cells.Count;
            var cell = cells[index];
            if (current is not null && cell.Letter == current.Letter) continue;
            if (!cell.IsPlaced() && !placed.ContainsKey(cell.Letter)) continue;
            if (board.InitialChars.Contains(cell.Letter)) continue; // shown from the start: nothing to find
            var first = board.GetBoardCells(cell.Letter).FirstOrDefault() ?? cell;
            if (!ReferenceEquals(first, cell)) continue; // each group once, at its first cell
            first.Select(false);
            return true;
        }
        return false;
    }

    private static int IndexOf(IReadOnlyList<BoardCell> cells, BoardCell cell)
    {
        for (var i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return i;
        return -1;
    }
}
