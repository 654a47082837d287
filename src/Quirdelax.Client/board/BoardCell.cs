using Quirdelax.Client.Core;

namespace Quirdelax.Client.Board;

/// <summary>
/// One square of the board as data: its hidden letter, what it shows (hidden, found, filled this turn,
/// blocked), whether touches reach it, and its part in the board's single selection. A <see cref="Cell"/>
/// draws it and follows <see cref="Changed"/>.
/// </summary>
public class BoardCell : ILetterCell
{
    public const char Blocked = '-';
    public const string VeilText = "•";

    private CellInk unselectedInk;

    public char Letter { get; private set; } = Blocked;

    /// <summary>The cells marked with this one when it is selected (its letter group, or its word on the word board).</summary>
    public List<BoardCell> Neighbors { get; set; } = [];

    public Board? Board { get; set; }
    public bool Selected { get; private set; }

    /// <summary>Whether the players' colours apply (found letters show as mine or the opponent's).</summary>
    public bool UseColor { get; set; } = true;

    /// <summary>A blocked cell.</summary>
    public bool IsDisabled { get; private set; }

    /// <summary>The letter shows as found by a player, or was filled this turn.</summary>
    public bool WasPlacedByPlayer { get; private set; }

    /// <summary>Whether a release on the cell selects it; a blocked cell loses this for good.</summary>
    public bool Pressable { get; private set; } = true;

    /// <summary>Whether touches reach the cell.</summary>
    public bool Touchable
    {
        get;
        set => Set(ref field, value);
    } = true;

    /// <summary>The text the cell shows: empty, a letter, or the veil.</summary>
    public string Text
    {
        get;
        private set => Set(ref field, value);
    } = "";

    public CellInk Ink
    {
        get;
        protected set => Set(ref field, value);
    } = CellInk.Designed;

    public CellBackground Background
    {
        get;
        private set => Set(ref field, value);
    } = CellBackground.Plain;

    /// <summary>The cell is the selected one.</summary>
    public bool HasSelectionMarker
    {
        get;
        private set => Set(ref field, value);
    }

    /// <summary>The cell is marked with the selected one (the selected cell itself included).</summary>
    public bool HasGroupMarker
    {
        get;
        private set => Set(ref field, value);
    }

    /// <summary>Raised after anything the cell shows has changed.</summary>
    public event Action? Changed;

    public event Action<BoardCell>? OnSelected;

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke();
    }

    public void SetLetter(char letter)
    {
        if (letter == Blocked)
        {
            Disable();
            Letter = Blocked;
            return;
        }
        Text = letter.ToString();
        Letter = letter;
    }

    /// <summary>Shows a key's letter as filled this turn, right or wrong alike until the turn is judged.</summary>
    public void SetKeyFromKeyboard(char letter)
    {
        Text = letter.ToString();
        Ink = CellInk.Mine;
        Background = CellBackground.TurnItem;
        WasPlacedByPlayer = true;
    }

    /// <summary>Blocks the cell for good: no press behaviour, no touches, the blocked background.</summary>
    public void Disable()
    {
        IsDisabled = true;
        Pressable = false;
        Touchable = false;
        Background = CellBackground.Blocked;
        Text = "";
    }

    /// <summary>Hides the cell and, with <paramref name="includeNeighbors"/>, every cell marked with it.</summary>
    public void ResetCell(bool includeNeighbors)
    {
        Hide();
        if (!includeNeighbors) return;
        foreach (var cell in Neighbors) cell.Hide();
    }

    /// <summary>An empty cell shows its own letter in the incomplete colour.</summary>
    public void ShowIncomplete()
    {
        if (Text.Length != 0) return;
        Text = Letter.ToString();
        Ink = CellInk.Incomplete;
    }

    public void ToggleVisibility(bool visible)
    {
        if (IsDisabled) return;
        Text = visible ? Letter.ToString() : VeilText;
    }

    /// <summary>Whether the cell's letter is still to be found and untouched this turn.</summary>
    public bool IsPlaced() => Letter != Blocked && !IsDisabled && !WasPlacedByPlayer;

    public virtual void SetMine() => ShowFound(CellInk.Mine, CellBackground.Plain);

    public virtual void SetOpponent() => ShowFound(CellInk.Opponent, null);

    private void ShowFound(CellInk ink, CellBackground? background)
    {
        if (!UseColor) return;
        Text = Letter.ToString();
        Ink = ink;
        if (background is { } b) Background = b;
        Touchable = false;
        WasPlacedByPlayer = true;
    }

    public void ClearState()
    {
        WasPlacedByPlayer = false;
        if (Letter != Blocked) Background = CellBackground.Plain;
    }

    public void Hide()
    {
        ClearState();
        Text = "";
    }

    /// <summary>Selects the cell and marks its neighbours; selecting the selected cell again clears the selection.</summary>
    public virtual void Select(bool forced)
    {
        if (Board is not { } board) return;
        if (Selected)
        {
            board.ResetSelection();
            return;
        }
        if (board.GetRemainingLetters() <= 0 && !WasPlacedByPlayer && !forced)
        {
            board.OnLimitTouched();
            return;
        }
        board.ResetSelection();
        board.CurrentSelectedCell = this;
        Selected = true;
        HasSelectionMarker = true;
        unselectedInk = Ink;
        foreach (var cell in Neighbors) cell.FarSelect();
        Ink = CellInk.Selected;
        OnSelected?.Invoke(this);
    }

    public void Unselect()
    {
        HasSelectionMarker = false;
        Ink = unselectedInk;
        Selected = false;
        foreach (var cell in Neighbors) cell.FarUnselect();
    }

    public virtual void FarSelect()
    {
        if (!Selected) unselectedInk = Ink;
        MarkWithSelection(true, CellInk.Selected);
    }

    public void FarUnselect() => MarkWithSelection(false, unselectedInk);

    /// <summary>Whether being marked with the selection counts as selected (on the letter board it does; on the word board only the chosen cell is).</summary>
    protected virtual bool MarkingSelects => true;

    private void MarkWithSelection(bool marked, CellInk ink)
    {
        HasGroupMarker = marked;
        Ink = ink;
        if (MarkingSelects || !marked) Selected = marked;
    }
}
