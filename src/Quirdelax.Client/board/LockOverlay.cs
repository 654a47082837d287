/*
 * Mirrors the board's lock state in its own visibility, read at construction, on attaching and at
 * each LockChanged while attached.
 */
using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board;

/// <summary>The cover over the cells that takes every touch while the board is locked.</summary>
public sealed class LockOverlay : Box
{
    private readonly Board board;

    public LockOverlay(Board board)
    {
        this.board = board;
        Name = "LockOverlay";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Fill = new Color(255, 255, 255, 70);
        CornerRadius = Style.SmallRadius;
        Interactive = true;
        Refresh();
    }

    protected override void OnAttached()
    {
        board.LockChanged += Refresh;
        // Catches a lock change that came while the overlay was detached and not subscribed.
        Refresh();
    }

    /// <summary>
    /// Without this, the board would keep a detached overlay referenced, and attaching again would
    /// subscribe it twice.
    /// </summary>
    protected override void OnDetached() => board.LockChanged -= Refresh;

    private void Refresh() => Visible = board.IsLocked;
}
