using Quirdelax.Client.Core;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board;

/// <summary>
/// One square of the board: its hidden letter, what it shows (hidden, found, filled this turn, blocked) and
/// its part in the single selection of the board. Its own background takes the touches.
/// </summary>
public class Cell : Box, ILetterCell
{
    public const char Blocked = '-';
    public const string VeilText = "•";

    /// <summary>How long the selection marker takes to settle from a slightly smaller size.</summary>
    public const double MarkerPopSeconds = 0.15;

    protected readonly TextLabel letterText;
    private Box? currentSelectedImage;
    private Box? currentFarSelectedImage;
    private Color unselectedColor;
    private bool pressable = true;
    private bool disabled;
    private bool wasPlacedByPlayer;

    public Cell()
    {
        Name = "Cell";
        Fill = GameColors.WHITE;
        CornerRadius = Style.SmallRadius / 2;
        Interactive = true;
        letterText = Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both,
            Size = System.Numerics.Vector2.One,
            FontSize = 56,
            Bold = true,
            TextColour = Style.Ink,
            HorizontalAlign = TextAlign.Center,
            IgnoresPointer = true,
        });
        UseColor = true;
    }

    public char Letter { get; private set; } = Blocked;

    /// <summary>The cells marked with this one when it is selected (its letter group, or its word on the word board).</summary>
    public List<Cell> Neighbors { get; set; } = [];

    public Board? Board { get; set; }
    public bool Selected { get; protected set; }

    /// <summary>Whether the players' colours apply (found letters show as mine or the opponent's).</summary>
    public bool UseColor { get; set; }

    public event Action<Cell>? OnSelected;

    /// <summary>A blocked cell.</summary>
    public bool IsDisabled => disabled;

    /// <summary>The letter shows as found by a player, or was filled this turn.</summary>
    public bool WasPlacedByPlayer => wasPlacedByPlayer;

    /// <summary>Whether touches reach the cell.</summary>
    public bool Touchable
    {
        get => Interactive;
        set => Interactive = value;
    }

    public string Text => letterText.Text;
    public Color LetterColour => letterText.TextColour;
    public bool HasSelectionMarker => currentSelectedImage is not null;
    public bool HasGroupMarker => currentFarSelectedImage is not null;

    public void SetLetter(char letter)
    {
        if (letter == Blocked)
        {
            Disable();
            Letter = Blocked;
            return;
        }
        letterText.Text = letter.ToString();
        Letter = letter;
    }

    /// <summary>Shows a key's letter as filled this turn, right or wrong alike until the turn is judged.</summary>
    public void SetKeyFromKeyboard(char letter)
    {
        letterText.Text = letter.ToString();
        letterText.TextColour = GameColors.PLACED_BY_ME;
        Fill = GameColors.MY_TURN_ITEM;
        wasPlacedByPlayer = true;
    }

    /// <summary>Blocks the cell for good: no press behaviour, no touches, the blocked background.</summary>
    public void Disable()
    {
        disabled = true;
        pressable = false;
        Touchable = false;
        Fill = GameColors.DISABLED_BG;
        letterText.Text = "";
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
        if (letterText.Text.Length != 0) return;
        letterText.Text = Letter.ToString();
        letterText.TextColour = GameColors.DISABLED_CELL;
    }

    public void ToggleVisibility(bool visible)
    {
        if (disabled) return;
        letterText.Text = visible ? Letter.ToString() : VeilText;
    }

    /// <summary>Whether the cell's letter is still to be found and untouched this turn.</summary>
    public bool IsPlaced() => Letter != Blocked && !disabled && !wasPlacedByPlayer;

    public virtual void SetMine() => ShowFound(GameColors.PLACED_BY_ME, GameColors.WHITE);

    public virtual void SetOpponent() => ShowFound(GameColors.PLACED_BY_OPPONENT, null);

    private void ShowFound(Color letterColour, Color? background)
    {
        if (!UseColor) return;
        letterText.Text = Letter.ToString();
        letterText.TextColour = letterColour;
        if (background is { } fill) Fill = fill;
        Touchable = false;
        wasPlacedByPlayer = true;
    }

    public void ClearState()
    {
        wasPlacedByPlayer = false;
        if (Letter != Blocked) Fill = GameColors.WHITE;
    }

    public void Hide()
    {
        ClearState();
        letterText.Text = "";
    }

    /// <summary>Selects the cell and marks its neighbours; touching the selected cell again clears the selection.</summary>
    public virtual void Select(bool forced)
    {
        if (Board is not { } board) return;
        if (Selected)
        {
            board.ResetSelection();
            return;
        }
        if (board.GetRemainingLetters() <= 0 && !wasPlacedByPlayer && !forced) return;
        board.ResetSelection();
        board.CurrentSelectedCell = this;
        Selected = true;
        currentSelectedImage = Insert(0, GameAssets.Cells.pfSelectedCell());
        currentSelectedImage.Scale = new System.Numerics.Vector2(0.8f);
        currentSelectedImage.ScaleTo(System.Numerics.Vector2.One, MarkerPopSeconds);
        unselectedColor = letterText.TextColour;
        foreach (var cell in Neighbors) cell.FarSelect();
        letterText.TextColour = GameColors.WHITE;
        OnSelected?.Invoke(this);
    }

    public void Unselect()
    {
        currentSelectedImage?.RemoveFromParent();
        currentSelectedImage = null;
        letterText.TextColour = unselectedColor;
        Selected = false;
        foreach (var cell in Neighbors) cell.FarUnselect();
    }

    public virtual void FarSelect()
    {
        currentFarSelectedImage?.RemoveFromParent();
        currentFarSelectedImage = Insert(0, GameAssets.Cells.pfFarSelectedCell());
        if (!Selected) unselectedColor = letterText.TextColour;
        letterText.TextColour = GameColors.WHITE;
        Selected = true;
    }

    public void FarUnselect()
    {
        currentFarSelectedImage?.RemoveFromParent();
        currentFarSelectedImage = null;
        letterText.TextColour = unselectedColor;
        Selected = false;
    }

    public override bool OnPress(PointerEvent e) => true;

    public override bool OnClick(PointerEvent e)
    {
        OnReleased();
        return true;
    }

    /// <summary>A touch released on the cell.</summary>
    protected virtual void OnReleased()
    {
        if (pressable) Select(false);
    }
}
