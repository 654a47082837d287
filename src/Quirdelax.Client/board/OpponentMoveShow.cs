using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Animation;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Board;

/// <summary>
/// The opponent's move, shown over the board: each newly revealed letter group pops in after the one before,
/// and the letter's points float up from it. It lies over the cells and takes no touches.
/// </summary>
public sealed class OpponentMoveShow : Element
{
    /// <summary>The time between two groups' pops.</summary>
    public const double PopGap = 0.15;
    public const double PopSeconds = 0.15;
    /// <summary>How far the points rise (less from the top row), and how long they show.</summary>
    public const float FloatRise = 70;
    public const double FloatSeconds = 0.9;

    private readonly BoardView view;
    private readonly List<Cell> waiting = [];

    public OpponentMoveShow(BoardView view)
    {
        this.view = view;
        Name = "opponent move";
        IgnoresPointer = true;
        Position = view.Position;
        Size = view.Size;
    }

    /// <summary>The points floating up now.</summary>
    public IEnumerable<TextLabel> Floats => Children.OfType<TextLabel>();

    /// <summary>Pops the groups of <paramref name="groups"/> in order, each with its points; answers how long the show takes.</summary>
    public double Play(IReadOnlyList<char> groups, Func<char, int> points)
    {
        Finish();
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            var cells = view.Cells.Where(c => c.Letter == group).ToList();
            if (cells.Count == 0) continue;
            foreach (var cell in cells) cell.Scale = Vector2.Zero;
            waiting.AddRange(cells);
            var worth = points(group);
            this.After(i * PopGap, () =>
            {
                foreach (var cell in cells)
                {
                    waiting.Remove(cell);
                    cell.ScaleTo(Vector2.One, PopSeconds, ease: Easing.OutBack);
                }
                Float(cells[0], worth);
            });
        }
        return groups.Count == 0 ? 0 : (groups.Count - 1) * PopGap + PopSeconds;
    }

    /// <summary>Ends a show still running: every cell at its size, no points in the air.</summary>
    public void Finish()
    {
        Root?.Scheduler?.CancelOwnedBy(this);
        foreach (var cell in waiting) cell.Scale = Vector2.One;
        waiting.Clear();
        foreach (var label in Floats.ToList()) label.RemoveFromParent();
    }

    private const float FloatHeight = 56;

    /// <summary>The points rise from the cell's middle, and never above the board's top edge.</summary>
    private void Float(Cell cell, int worth)
    {
        var start = cell.Position;
        var end = start with { Y = Math.Max(start.Y - FloatRise, FloatHeight / 2) };
        var label = Add(new TextLabel
        {
            Pivot = new(0.5f, 0.5f), Position = start, Size = new(GameController.CellSize, FloatHeight), FontSize = Style.BodySize, Bold = true,
            TextColour = GameColors.PLACED_BY_OPPONENT, HorizontalAlign = Toolkit.Controls.TextAlign.Center,
            Text = "+" + worth.ToString(CultureInfo.InvariantCulture), // short, so neighbouring groups' points stay apart
        });
        label.MoveTo(end, FloatSeconds, ease: Easing.OutCubic);
        label.After(FloatSeconds / 2, () => label.FadeTo(0, FloatSeconds / 2, label.RemoveFromParent));
    }

    protected override void OnDetached()
    {
        foreach (var cell in waiting) cell.Scale = Vector2.One;
        waiting.Clear();
    }
}
