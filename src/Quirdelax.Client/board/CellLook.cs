namespace Quirdelax.Client.Board;

/// <summary>The colour a cell's letter is drawn in, by what the letter means.</summary>
public enum CellInk
{
    /// <summary>The designed letter colour: initial letters, and letters no player's colour applies to.</summary>
    Designed,
    Mine,
    Opponent,
    /// <summary>A letter nobody found, shown once the board is over.</summary>
    Incomplete,
    /// <summary>The cell is part of the selection.</summary>
    Selected,
}

/// <summary>A cell's background, by what the cell is.</summary>
public enum CellBackground
{
    Plain,
    Blocked,
    /// <summary>Filled in this turn.</summary>
    TurnItem,
}

/// <summary>
/// The shape a cell wears besides its colours, so its state reads without telling the colours apart: found by
/// me, found by the opponent, filled this turn, or a found word's letter on the word board.
/// </summary>
public enum CellMark
{
    None,
    /// <summary>An underline.</summary>
    Mine,
    /// <summary>A dot in the top corner.</summary>
    Opponent,
    /// <summary>A ring inside the cell's edge.</summary>
    ThisTurn,
    /// <summary>A tick in the top corner.</summary>
    Found,
}
