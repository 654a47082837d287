using Quirdelax.Client.Model;

namespace Quirdelax.Client.Board;

/// <summary>The board in play: the single selection, keys put on letter groups and taken back, the lock, and the end of a turn's placements.</summary>
public sealed partial class Board
{
    /// <summary>On the letter board: a cell was selected, or the selection was reset (null); the keys follow it.</summary>
    public event Action<BoardCell?>? SelectionChanged;

    /// <summary>The board was locked or unlocked.</summary>
    public event Action? LockChanged;

    /// <summary>While locked the board takes no touches.</summary>
    public bool IsLocked { get; private set; }

    public void OnSelectedCell(BoardCell cell) => SelectionChanged?.Invoke(cell);

    public void ResetSelection()
    {
        if (CurrentSelectedCell is { } selected)
        {
            selected.Unselect();
            CurrentSelectedCell = null;
        }
        if (KeyboardLanguage is not null) SelectionChanged?.Invoke(null);
    }

    /// <summary>Puts the key of <paramref name="key"/> on the selected cell's letter group, right or wrong; the turn judges it when saved.</summary>
    public void InputKey(char key)
    {
        if (IsLocked || CurrentSelectedCell is not { } cell) return;
        ResetSelection();
        var group = GetBoardCells(cell.Letter);
        foreach (var member in group) member.SetKeyFromKeyboard(key);
        placedOnCells[key] = group;
        if (placedKeys.TryGetValue(cell.Letter, out var earlier)) KeyReturned?.Invoke(earlier);
        placedKeys[cell.Letter] = key;
        placingOrder.Remove(cell.Letter);
        placingOrder.Add(cell.Letter); // a replaced key counts as the latest placed
        OnKeyPlaced?.Invoke(key, cell);
    }

    /// <summary>The groups filled this turn in the order their keys were last placed (taken-back groups are skipped when read).</summary>
    private readonly List<char> placingOrder = [];

    /// <summary>
    /// Empties the selected group of this turn's key and gives the key back to the keyboard; with no group selected,
    /// takes back the letter placed last.
    /// </summary>
    public void OnKeyUndo()
    {
        if (IsLocked) return;
        if (CurrentSelectedCell is null)
        {
            if (placingOrder.LastOrDefault(placedKeys.ContainsKey) is var last && last != default) TakeBack(last);
            return;
        }
        if (CurrentSelectedCell is not { } cell || !placedKeys.TryGetValue(cell.Letter, out var key)) return;
        cell.ResetCell(true);
        KeyReturned?.Invoke(key);
        placedOnCells.Remove(key);
        placedKeys.Remove(cell.Letter);
        OnKeyRemoved?.Invoke(key, cell);
        ResetSelection();
    }

    /// <summary>A group was touched while every letter of the turn is placed: the touch selects nothing.</summary>
    public event Action? LimitReached;

    /// <summary>Whether the turn's letters are all placed (the limit, not the board's end).</summary>
    public bool IsAtLimit => placedKeys.Count >= MaxLetters;

    internal void OnLimitTouched()
    {
        if (IsAtLimit) LimitReached?.Invoke();
    }

    /// <summary>Takes this turn's key off the group of <paramref name="groupLetter"/>, whatever is selected; false when it had none.</summary>
    public bool TakeBack(char groupLetter)
    {
        if (!placedKeys.TryGetValue(groupLetter, out var key) || GetBoardCells(groupLetter) is not [var first, ..] group) return false;
        foreach (var cell in group) cell.ResetCell(false);
        KeyReturned?.Invoke(key);
        placedOnCells.Remove(key);
        placedKeys.Remove(groupLetter);
        OnKeyRemoved?.Invoke(key, first);
        return true;
    }

    /// <summary>The group on which this turn's key of <paramref name="key"/> is placed, or null.</summary>
    public char? GroupWithKey(char key)
    {
        foreach (var (group, placed) in placedKeys)
            if (placed == key) return group;
        return null;
    }

    public void LockBoard() => SetLocked(true);

    public void UnlockBoard() => SetLocked(false);

    private void SetLocked(bool locked)
    {
        if (IsLocked == locked) return;
        IsLocked = locked;
        LockChanged?.Invoke();
    }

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
                KeyReturned?.Invoke(key);
                ClearCells(letter);
            }
        }
        placedKeys.Clear();
        placingOrder.Clear();
    }

    /// <summary>Fills every unfound letter correctly, in the keyboard's order, with no turn limit (the hidden debug sequence).</summary>
    public void PlaceAll()
    {
        if (KeyboardLanguage is null || !Constants.AVAILABLE_KEYBOARDS.TryGetValue(KeyboardLanguage, out var layout)) return;
        var open = OpenGroupLetters().ToList();
        MaxLetters = NoTurnLimit;
        ResetSelection(); // selecting an already selected cell would clear it instead, leaving its group empty
        foreach (var key in layout)
            foreach (var letter in open)
            {
                if (letter != key || initialChars.Contains(letter)) continue;
                GetBoardCells(letter)[0].Select(false);
                InputKey(key);
            }
    }
}
