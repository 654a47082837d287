using Quirdelax.Client.Board;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;
using Style = Quirdelax.Client.Ui.Style;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>
/// Each state of a cell wears its own shape besides its colour, so states read apart for players who cannot
/// tell the colours apart: the shapes are read back from what the frame draws inside the cell.
/// </summary>
public sealed class CellMarkTests
{
    /// <summary>The marks drawn over the letter inside <paramref name="cell"/>, by shape.</summary>
    private static List<string> Shapes(DrawList frame, Cell cell)
    {
        var r = cell.WorldRect;
        bool Inside(Rect s) => s.X >= r.X && s.Y >= r.Y && s.Right <= r.Right && s.Bottom <= r.Bottom && s.Width < r.Width * 0.9f;
        bool Within(System.Numerics.Vector2 p) => r.Contains(p);
        var shapes = new List<string>();
        foreach (var command in frame.Commands)
        {
            switch (command)
            {
                case FillRect f when Inside(f.Rect) && f.Rect.Y > r.Y + r.Height * 0.7f && f.Color == GameColors.PLACED_BY_ME:
                    shapes.Add("underline"); break;
                case FillRect f when Inside(f.Rect) && f.Rect.Bottom < r.Y + r.Height * 0.4f && f.Color == GameColors.PLACED_BY_OPPONENT:
                    shapes.Add("corner dot"); break;
                case StrokeRect s when Inside(s.Rect) && s.Color == Style.Accent:
                    shapes.Add("ring"); break;
                case Line l when Within(l.From) && Within(l.To):
                    shapes.Add("tick stroke"); break;
            }
        }
        return shapes;
    }

    [Fact]
    public void Found_letters_show_whose_they_are_and_a_letter_of_this_turn_its_ring()
    {
        var t = new LetterTable(HandBoards.Game(["ABCE-"], initial: "E", mine: "A", theirs: "B"));
        t.Fill(0, 2, 'C');
        var frame = t.Ui.Step();
        var expected = new (int Column, CellMark Mark, string[] Shapes)[]
        {
            (0, CellMark.Mine, ["underline"]),
            (1, CellMark.Opponent, ["corner dot"]),
            (2, CellMark.ThisTurn, ["ring"]),
            (3, CellMark.None, []), // a letter given at the start
            (4, CellMark.None, []), // blocked
        };
        foreach (var (column, mark, shapes) in expected)
        {
            Assert.Equal(mark, t.At(0, column).Mark);
            Assert.Equal(shapes, Shapes(frame, t.At(0, column)));
        }
    }

    [Fact]
    public void A_selected_group_wears_its_markers_instead_and_gets_its_marks_back_after()
    {
        var t = new LetterTable(HandBoards.Game(["AB", "A"], mine: "B"));
        t.Fill(0, 0, 'A');
        t.Tap(t.At(1, 0));
        var frame = t.Ui.Step();
        Assert.Empty(Shapes(frame, t.At(0, 0)));
        Assert.Equal(Style.Ink, t.At(0, 0).LetterColour); // the group around the selection reads dark on its lighter marker
        Assert.Equal(GameColors.WHITE, t.At(1, 0).LetterColour);
        Assert.Equal(["underline"], Shapes(frame, t.At(0, 1)));

        t.Tap(t.At(1, 0));
        Assert.Equal(["ring"], Shapes(t.Ui.Step(), t.At(0, 0)));
    }

    [Fact]
    public void The_letters_of_a_found_word_wear_a_tick_and_the_others_nothing()
    {
        var t = new WordTable(WordBoard.Cart);
        t.Selection.MarkFound(t.Board.FindBoardWord("cat")!);
        var frame = t.Ui.Step();
        Assert.Equal(["tick stroke", "tick stroke"], Shapes(frame, t.View.CellAt(1, 0)));
        Assert.Equal(CellMark.Found, t.View.CellAt(2, 0).Mark);
        // the crossing with cart, still open, and cart's other letters stay plain
        Assert.All(new[] { t.View.CellAt(0, 0), t.View.CellAt(0, 1) }, c => Assert.Empty(Shapes(frame, c)));
    }
}
