using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;
using GameBoard = Quirdelax.Client.Board.Board;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// The word board's pointer and highlights: lies over a <see cref="BoardView"/>'s cells (under its lock) and
/// takes every press on them. A release on the pressed cell, or off the board, is a tap with the pointer's move
/// as the swipe; a release on another cell is a trace. It draws the highlight markers and, while a drag is
/// on its way, the cells it covers.
/// </summary>
public sealed class WordSelectionView : Element
{
    private static readonly Color HighlightRing = GameColors.ORANGE;
    private static readonly Color TraceFill = GameColors.DEFAULT_KEY with { A = 90 };
    private const float RingThickness = 6;

    private BoardCell? pressedCell;
    private Vector2 pressedAt;
    private BoardCell? overCell;

    public WordSelectionView(WordSelection selection)
    {
        Selection = selection;
        Name = "WordSelection";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Interactive = true;
    }

    public WordSelection Selection { get; }

    private GameBoard Board => Selection.Board;

    /// <summary>Puts a view over <paramref name="view"/>'s cells, beneath its lock overlay.</summary>
    public static WordSelectionView Over(BoardView view, WordSelection selection) =>
        view.Insert(IndexOf(view, view.LockOverlay), new WordSelectionView(selection));

    private static int IndexOf(Element parent, Element child)
    {
        for (var i = 0; i < parent.Children.Count; i++)
            if (ReferenceEquals(parent.Children[i], child)) return i;
        return parent.Children.Count;
    }

    /// <summary>The cells a drag from the pressed cell to the one under the pointer lies across, when they form a trace of one word.</summary>
    public IReadOnlyList<BoardCell> TraceCells { get; private set; } = [];

    /// <summary>The board's cell under <paramref name="at"/> (reference units), or null off the board.</summary>
    public BoardCell? CellAt(Vector2 at)
    {
        var rect = WorldRect;
        if (!rect.Contains(at) || rect.Width <= 0 || rect.Height <= 0) return null;
        var column = Math.Clamp((int)((at.X - rect.X) / rect.Width * GameBoard.boardSize), 0, GameBoard.boardSize - 1);
        var row = Math.Clamp((int)((at.Y - rect.Y) / rect.Height * GameBoard.boardSize), 0, GameBoard.boardSize - 1);
        return Board.CellAt(row, column);
    }

    public override bool OnPress(PointerEvent e)
    {
        if (Board.IsLocked) return false;
        pressedCell = overCell = CellAt(e.Position);
        pressedAt = e.Position;
        TraceCells = [];
        return pressedCell is not null;
    }

    public override bool OnDragStart(DragEvent e) => pressedCell is not null;

    public override void OnDrag(DragEvent e)
    {
        if (pressedCell is null) return;
        overCell = CellAt(e.Position);
        TraceCells = overCell is null || ReferenceEquals(overCell, pressedCell) ? [] : Covered(pressedCell, overCell);
    }

    public override void OnRelease(PointerEvent e, bool inside)
    {
        var from = pressedCell;
        pressedCell = overCell = null;
        TraceCells = [];
        if (from is null) return;
        var to = CellAt(e.Position);
        if (to is null || ReferenceEquals(to, from)) Selection.Tap(from, e.Position - pressedAt);
        else Selection.Trace(from, to);
    }

    public override bool OnText(string text) => Selection.Type(text);

    public override bool OnKey(InputKey key) => Selection.Key(key);

    /// <summary>The cells from <paramref name="from"/> to <paramref name="to"/> in their word, when the trace chooses one.</summary>
    private List<BoardCell> Covered(BoardCell from, BoardCell to)
    {
        if (Selection.TracedWord(from, to) is not { } word) return [];
        var (a, b) = (word.IndexOf(from), word.IndexOf(to));
        return word.GetRange(Math.Min(a, b), Math.Abs(a - b) + 1);
    }

    protected override void DrawSelf(DrawContext context)
    {
        var rect = WorldRect;
        var size = new Vector2(rect.Width, rect.Height) / GameBoard.boardSize;
        Rect Square(BoardCell cell, float inset)
        {
            var (row, column) = Selection.PlaceOf(cell);
            return new Rect(rect.X + column * size.X + inset, rect.Y + row * size.Y + inset, size.X - 2 * inset, size.Y - 2 * inset);
        }
        foreach (var cell in Board.Cells)
            if (cell is WordCell { Highlighted: true })
                context.StrokeRect(Square(cell, RingThickness / 2 + 2), HighlightRing, RingThickness, Style.SmallRadius / 2);
        foreach (var cell in TraceCells)
            context.FillRect(Square(cell, 2), TraceFill, Style.SmallRadius / 2);
    }
}
