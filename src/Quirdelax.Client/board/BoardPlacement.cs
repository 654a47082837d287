namespace Quirdelax.Client.Board;

/// <summary>The board in play: the single selection, keys put on letter groups and taken back, and the end of a turn's placements.</summary>
public sealed partial class Board
{
    public void OnSelectedCell(Cell cell) => keyboard?.VerifyKeyStates(cell);

    public void ResetSelection()
    {
        if (CurrentSelectedCell is { } selected)
        {
            selected.Unselect();
            CurrentSelectedCell = null;
        }
        keyboard?.VerifyKeyStates(null);
    }

    /// <summary>Puts <paramref name="key"/> on the selected cell's letter group, right or wrong; the turn judges it when saved.</summary>
    public void InputKey(Key key)
    {
        if (CurrentSelectedCell is not { } cell) return;
        ResetSelection();
        var group = GetBoardCells(cell.Letter);
        foreach (var member in group) member.SetKeyFromKeyboard(key.LetterKey);
        placedOnCells[key.LetterKey] = group;
        if (placedKeys.TryGetValue(cell.Letter, out var earlier)) earlier.SetUnplaced();
        placedKeys[cell.Letter] = key;
        key.SetPlaced();
        OnKeyPlaced?.Invoke(key, cell);
    }

    /// <summary>Empties the selected group of this turn's key and gives the key back to the keyboard.</summary>
    public void OnKeyUndo()
    {
        if (CurrentSelectedCell is not { } cell || !placedKeys.TryGetValue(cell.Letter, out var key)) return;
        cell.ResetCell(true);
        key.SetUnplaced();
        placedOnCells.Remove(key.LetterKey);
        placedKeys.Remove(cell.Letter);
        OnKeyRemoved?.Invoke(key, cell);
        ResetSelection();
    }

    public void LockBoard() => lockOverlay.Visible = true;

    public void UnlockBoard() => lockOverlay.Visible = false;

    public void DisableCells(char enteredKey)
    {
        foreach (var cell in GetBoardCells(enteredKey)) cell.Touchable = false;
    }

    public void ClearCells(char missedKey)
    {
        foreach (var cell in GetBoardCells(missedKey)) cell.ResetCell(false);
    }

    /// <summary>Ends the turn's placements: right groups stay untouchable, wrong ones are hidden again and their keys return.</summary>
    public void RefreshBoardStatus()
    {
        foreach (var (letter, key) in placedKeys)
        {
            if (IsRight(letter, key)) DisableCells(letter);
            else
            {
                key.SetUnplaced();
                ClearCells(letter);
            }
        }
        placedKeys.Clear();
    }

    /// <summary>Fills every unfound letter correctly, with no turn limit (the hidden debug sequence).</summary>
    public void PlaceAll()
    {
        if (keyboard is null) return;
        var open = OpenGroupLetters().ToList();
        MaxLetters = NoTurnLimit;
        ResetSelection(); // selecting an already selected cell would clear it instead, leaving its group empty
        foreach (var key in keyboard.Keys.Values)
            foreach (var letter in open)
            {
                if (letter != key.LetterKey || initialChars.Contains(letter)) continue;
                GetBoardCells(letter)[0].Select(false);
                InputKey(key);
            }
    }
}
