using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board;

/// <summary>Draws a cell's <see cref="CellMark"/> over its letter, in the state's own colour.</summary>
public sealed class CellMarkView : Element
{
    public CellMarkView()
    {
        Name = "mark";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        IgnoresPointer = true;
    }

    public CellMark Mark { get; set; }

    /// <summary>The mark of what <paramref name="cell"/> shows now; none while it is part of the selection, whose marker says it all.</summary>
    public static CellMark For(BoardCell cell) => cell switch
    {
        WordCell { Used: true } => CellMark.Found,
        { Ink: CellInk.Mine, Background: CellBackground.TurnItem } => CellMark.ThisTurn,
        { Ink: CellInk.Mine } => CellMark.Mine,
        { Ink: CellInk.Opponent } => CellMark.Opponent,
        _ => CellMark.None,
    };

    protected override void DrawSelf(DrawContext context)
    {
        var r = WorldRect;
        var unit = r.Width / 100; // marks are laid out on a cell of 100 by 100
        Vector2 At(float x, float y) => new(r.X + x * unit, r.Y + y * r.Height / 100);
        switch (Mark)
        {
            case CellMark.Mine:
                context.FillRect(new Rect(r.X + 30 * unit, r.Y + r.Height * 0.84f, 40 * unit, 7 * unit), GameColors.PLACED_BY_ME, 3.5f * unit);
                break;
            case CellMark.Opponent:
                context.FillRect(new Rect(r.X + 76 * unit, r.Y + 7 * unit, 17 * unit, 17 * unit), GameColors.PLACED_BY_OPPONENT, 8.5f * unit);
                break;
            case CellMark.ThisTurn:
                context.StrokeRect(new Rect(r.X + 6 * unit, r.Y + 6 * unit, r.Width - 12 * unit, r.Height - 12 * unit), Style.Accent, 4 * unit, Style.SmallRadius / 2);
                break;
            case CellMark.Found:
                context.Line(At(74, 13), At(80, 19), Style.SoftInk, 4.5f * unit);
                context.Line(At(80, 19), At(93, 5), Style.SoftInk, 4.5f * unit);
                break;
        }
    }
}
