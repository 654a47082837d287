using System.Numerics;

namespace Quirdelax.Toolkit.Input;

/// <summary>A pointer (mouse) event at a position in reference units.</summary>
public readonly record struct PointerEvent(Vector2 Position);

/// <summary>A drag in progress: where it started, where the pointer is, and the move since the last event.</summary>
public readonly record struct DragEvent(Vector2 Start, Vector2 Position, Vector2 Delta)
{
    public Vector2 Total => Position - Start;
}

/// <summary>
/// Keys the toolkit and the game react to; letters arrive as text. <see cref="Refresh"/> reloads what is shown
/// and <see cref="Coins"/> opens the coin store (F5 and F2 on the desktop); <see cref="Pause"/> pauses what
/// runs against a clock (F3 or the Pause key).
/// </summary>
public enum Key
{
    Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Escape, Refresh, Coins,
    /// <summary>Shift+Tab: the focus goes back.</summary>
    BackTab,
    Pause,
    /// <summary>F1: the game's help.</summary>
    Help,
    /// <summary>F4: the open game's chat (C is a letter being typed on the game's screens).</summary>
    Chat,
    /// <summary>Ctrl+A, Ctrl+C and Ctrl+X: select all, copy, cut. Pasting arrives as text (the router's paste).</summary>
    SelectAll, Copy, Cut,
    /// <summary>Shift with Left, Right, Home or End: the caret moves and the selection follows it.</summary>
    SelectLeft, SelectRight, SelectHome, SelectEnd,
    /// <summary>F8: give up the game on screen (it asks first).</summary>
    Resign,
}
