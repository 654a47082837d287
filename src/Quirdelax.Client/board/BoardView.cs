using System.Numerics;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Board;

/// <summary>The 12 × 12 cells of a board in rows, each a square of the given size less a thin gap, with the lock over them.</summary>
public sealed class BoardView : Element
{
    private const float Gap = 2;

    public BoardView(Board board, float cellSize)
    {
        Name = "grid";
        Size = new Vector2(cellSize * Board.boardSize);
        // Pivoted at their centres, so a cell that pops grows from its middle.
        Cells = [.. board.Cells.Select((model, k) => Add(new Cell(model)
        {
            Pivot = new Vector2(0.5f),
            Position = (new Vector2(k % Board.boardSize, k / Board.boardSize) + new Vector2(0.5f)) * cellSize,
            Size = new Vector2(cellSize - 2 * Gap),
        }))];
        LockOverlay = Add(new LockOverlay(board));
    }

    /// <summary>The cell views in row-major order.</summary>
    public IReadOnlyList<Cell> Cells { get; }

    public LockOverlay LockOverlay { get; }

    public Cell CellAt(int i, int j) => Cells[i * Board.boardSize + j];
}
