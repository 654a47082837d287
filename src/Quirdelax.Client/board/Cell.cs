using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board;

/// <summary>
/// Draws one <see cref="BoardCell"/>: its text, letter colour, background and selection markers, redrawn
/// whenever the cell changes while on screen. Its own background takes the touches; a release selects the cell.
/// </summary>
public class Cell : Box
{
    /// <summary>How long the selection marker takes to settle from a slightly smaller size.</summary>
    public const double MarkerPopSeconds = 0.15;

    private readonly TextLabel letterText;
    private readonly CellMarkView markView;
    private Box? currentSelectedImage;
    private Box? currentFarSelectedImage;

    public Cell(BoardCell model)
    {
        Model = model;
        Name = model is WordCell ? "WordCell" : "Cell";
        CornerRadius = Style.SmallRadius / 2;
        letterText = Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both,
            Size = Vector2.One,
            FontSize = 56,
            Bold = true,
            HorizontalAlign = TextAlign.Center,
            IgnoresPointer = true,
        });
        markView = Add(new CellMarkView());
        ShowState();
    }

    public BoardCell Model { get; }

    public char Letter => Model.Letter;
    public bool Selected => Model.Selected;
    public bool Touchable => Interactive;
    public string Text => letterText.Text;
    public Color LetterColour => letterText.TextColour;
    public CellMark Mark => markView.Mark;
    public bool HasSelectionMarker => currentSelectedImage is not null;
    public bool HasGroupMarker => currentFarSelectedImage is not null;

    private static Color InkColour(CellInk ink) => ink switch
    {
        CellInk.Mine => GameColors.PLACED_BY_ME,
        CellInk.Opponent => GameColors.PLACED_BY_OPPONENT,
        CellInk.Incomplete => GameColors.DISABLED_CELL,
        CellInk.Selected => GameColors.WHITE,
        _ => Style.Ink,
    };

    /// <summary>The letter's colour; a cell of the selected group on the letter board lies on the lighter group marker, where dark ink reads.</summary>
    private Color LetterInk() =>
        Model is { Ink: CellInk.Selected, HasSelectionMarker: false } and not WordCell ? Style.Ink : InkColour(Model.Ink);

    private static Color BackgroundColour(CellBackground background) => background switch
    {
        CellBackground.Blocked => GameColors.DISABLED_BG,
        CellBackground.TurnItem => GameColors.MY_TURN_ITEM,
        _ => GameColors.WHITE,
    };

    protected override void OnAttached()
    {
        Model.Changed += Refresh;
        Refresh();
    }

    protected override void OnDetached() => Model.Changed -= Refresh;

    private void Refresh()
    {
        ShowState();
        ShowMarkers();
    }

    private void ShowState()
    {
        letterText.Text = Model.Text;
        letterText.TextColour = LetterInk();
        markView.Mark = CellMarkView.For(Model);
        Fill = BackgroundColour(Model.Background);
        Interactive = Model.Touchable;
    }

    /// <summary>The group marker lies behind the selection marker, both behind the letter.</summary>
    private void ShowMarkers()
    {
        // On the word board every cell of the selected word wears the selected cell's marker.
        if (Model.HasGroupMarker) currentFarSelectedImage ??= Insert(0, Model is WordCell ? GameAssets.Cells.pfSelectedCell() : GameAssets.Cells.pfFarSelectedCell());
        else RemoveMarker(ref currentFarSelectedImage);
        if (Model.HasSelectionMarker && currentSelectedImage is null)
        {
            currentSelectedImage = Insert(currentFarSelectedImage is null ? 0 : 1, GameAssets.Cells.pfSelectedCell());
            currentSelectedImage.Scale = new Vector2(0.8f);
            currentSelectedImage.ScaleTo(Vector2.One, MarkerPopSeconds);
        }
        else if (!Model.HasSelectionMarker) RemoveMarker(ref currentSelectedImage);
    }

    private static void RemoveMarker(ref Box? marker)
    {
        marker?.RemoveFromParent();
        marker = null;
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
        if (Model.Pressable) Model.Select(false);
    }
}
