/*
 * Runs the word selection behind a real board view, with pointer and key input sent through a
 * headless host. WordTable wires the parts: a gesture reaches the WordSelectionView, which passes
 * it to the WordSelection, whose choices are collected in Picks, while text and keys arrive by the
 * host's unhandled events. The tests then compare the picks, the cell markers and the commands
 * drawn in a frame. Step runs a frame and returns what it drew, so drawing is checked only after
 * one.
 */
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Boards;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Hosting;
using GameBoard = Quirdelax.Client.Board.Board;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>A word board on a headless host with its selection view, so that taps, drags and keys go through the real input path.</summary>
internal sealed class WordTable
{
    public const float CellSize = 90;

    /// <summary>
    /// The order counts: the view needs the host's root, and the overlay needs both the view and
    /// the selection. Board and Picks have initialisers, so they exist before this body runs.
    /// </summary>
    public WordTable(string[] rows)
    {
        Ui = GameFactory.SignIn(new UiSession()).Ui;
        Board.InitWordBoard(HandBoards.Game(rows, status: Constants.GAME_STATUS_WORDS), GameFactory.Me);
        Selection = new WordSelection(Board);
        View = Ui.Root.Add(new BoardView(Board, CellSize));
        Over = WordSelectionView.Over(View, Selection);
        // What nothing focused takes reaches the board, as a screen passes on its keys.
        Ui.Input.UnhandledText += Over.OnText;
        Ui.Input.UnhandledKey += Over.OnKey;
        Selection.Picked += p => Picks.Add(p);
        Ui.Step();
    }

    public HeadlessHost Ui { get; }
    public GameBoard Board { get; } = new(() => new WordCell());
    public WordSelection Selection { get; }
    public BoardView View { get; }
    public WordSelectionView Over { get; }
    public List<WordPick> Picks { get; } = [];

    public Vector2 Centre(int i, int j) => View.CellAt(i, j).WorldRect.Center;

    public IEnumerable<string> PickedTexts => Picks.Select(p => p.Text);
}

public sealed class WordSelectionViewTests
{
    [Fact]
    public void ADragAcrossCellsTracesTheWordEitherWay()
    {
        var t = new WordTable(WordBoard.Cart);
        t.Ui.Drag(t.Centre(0, 0), t.Centre(0, 3));
        // Traced from the e up to the t, against the reading order, and still toe.
        t.Ui.Drag(t.Centre(2, 3), t.Centre(0, 3));
        Assert.Equal(["cart", "toe"], t.PickedTexts);
        Assert.All(t.Picks, p => Assert.Equal(WordPickKind.Trace, p.How));
        // (1, 3) is in toe and (0, 1) only in cart, so the marker has moved on to the newer pick.
        Assert.True(t.View.CellAt(1, 3).HasGroupMarker);
        Assert.False(t.View.CellAt(0, 1).HasGroupMarker);
        // the word's cells wear the chosen cell's marker, behind the letter
        Assert.Equal("SelectedCell", t.View.CellAt(2, 3).Children[0].Name);
    }

    [Fact]
    public void ADiagonalOrBrokenDragChoosesNothing()
    {
        var t = new WordTable(WordBoard.Cart);
        t.Ui.Drag(t.Centre(0, 0), t.Centre(2, 3));
        t.Ui.Drag(t.Centre(4, 0), t.Centre(4, 4));
        Assert.Empty(t.Picks);
        Assert.Null(t.Board.CurrentSelectedCell);
    }

    [Fact]
    public void ATapAndASwipeInsideACrossingCellChooseByTheSwipe()
    {
        var t = new WordTable(WordBoard.Cart);
        t.Ui.Tap(t.View.CellAt(0, 0));
        Assert.Equal("cat", t.Picks[^1].Text);
        var c = t.Centre(0, 0);
        // The movement is 60 across and 4 down, and both ends lie within 45 of the centre of a
        // cell 90 wide, so this is a swiped tap that picks the across word.
        t.Ui.Drag(c - new Vector2(30, 0), c + new Vector2(30, 4)); // dragged, yet released on the pressed cell
        Assert.Equal("cart", t.Picks[^1].Text);
        // 200 up from row 0 ends on no cell, so nothing can be traced; the pressed cell and the
        // upright movement decide, giving cat.
        t.Ui.Drag(c, c - new Vector2(0, 200)); // off the board, upright
        Assert.Equal(["cat", "cart", "cat"], t.PickedTexts);
        Assert.All(t.Picks, p => Assert.Equal(WordPickKind.Tap, p.How));
    }

    [Fact]
    public void ADragInProgressShowsTheCellsItCoversAndAHighlightIsARing()
    {
        var t = new WordTable(WordBoard.Cart);
        WordSelection.Highlight(t.Board.FindBoardWord("toe")!);
        // Pressing and moving by hand, rather than with Drag, keeps the gesture open so that a
        // frame can be inspected midway. These calls take screen positions, hence ToScreen.
        t.Ui.Input.PointerDown(t.Ui.Root.ToScreen(t.Centre(0, 0)));
        t.Ui.Step();
        t.Ui.Input.PointerMove(t.Ui.Root.ToScreen(t.Centre(0, 1)));
        t.Ui.Step();
        t.Ui.Input.PointerMove(t.Ui.Root.ToScreen(t.Centre(0, 2)));
        var frame = t.Ui.Step();

        Assert.Equal([t.Board.CellAt(0, 0), t.Board.CellAt(0, 1), t.Board.CellAt(0, 2)], t.Over.TraceCells);
        // The key colour at alpha 90 tells the trace's fills from others; there is one for each
        // covered cell, and the second lies on (0, 1).
        var traced = frame.Commands.OfType<FillRect>().Where(f => f.Color == GameColors.DEFAULT_KEY with { A = 90 }).ToList();
        Assert.Equal(3, traced.Count);
        Assert.True(traced[1].Rect.Contains(t.Centre(0, 1)));
        var rings = frame.Commands.OfType<StrokeRect>().Where(s => s.Color == GameColors.ORANGE).ToList();
        Assert.Equal(3, rings.Count);
        Assert.True(rings[0].Rect.Contains(t.Centre(0, 3)));

        t.Ui.Input.PointerUp(t.Ui.Root.ToScreen(t.Centre(0, 2)));
        frame = t.Ui.Step();
        Assert.Empty(t.Over.TraceCells);
        Assert.DoesNotContain(frame.Commands.OfType<FillRect>(), f => f.Color == GameColors.DEFAULT_KEY with { A = 90 });
        // Covering c, a and r is enough for cart, and the whole gesture makes a single pick.
        Assert.Equal(["cart"], t.PickedTexts);
    }

    [Fact]
    public void TypedLettersAndKeysReachTheSelection()
    {
        var t = new WordTable(WordBoard.Cart);
        WordPick? answered = null;
        t.Selection.AnswerRequested += p => answered = p;
        t.Ui.Type("c");
        // The c alone gives cat; once car is typed only cart fits.
        t.Ui.Type("ar");
        Assert.Equal("cart", t.Picks[^1].Text);
        Assert.True(t.View.CellAt(0, 3).HasGroupMarker);
        t.Ui.Key(InputKey.Backspace);
        // Back at ca both words fit again, but the selected cart is kept.
        Assert.Equal(("ca", "cart"), (t.Selection.Typed, t.Picks[^1].Text));
        t.Ui.Key(InputKey.Enter);
        Assert.Equal("cart", answered?.Text);
    }

    [Fact]
    public void TheLockTakesTheTouchesAndFoundCellsTurnGrey()
    {
        var t = new WordTable(WordBoard.Cart);
        t.Selection.MarkFound(t.Board.FindBoardWord("cat")!);
        t.Ui.Step();
        Assert.Equal(GameColors.DISABLED_CELL, t.View.CellAt(1, 0).LetterColour);
        t.Ui.Tap(t.View.CellAt(1, 0));
        Assert.Empty(t.Picks);

        t.Board.LockBoard();
        t.Ui.Step();
        t.Ui.Drag(t.Centre(0, 0), t.Centre(0, 3));
        t.Ui.Tap(t.View.CellAt(0, 3));
        Assert.Empty(t.Picks);
        t.Board.UnlockBoard();
        t.Ui.Step();
        t.Ui.Tap(t.View.CellAt(0, 0));
        // Exactly one pick: the touches made under the lock were dropped, not kept for later. The
        // unmoved tap on the crossing gives cart because cat is found.
        Assert.Equal(["cart"], t.PickedTexts);
    }
}
