/*
 * Checks how a WordSelection turns taps, traces, typed letters and keys into a chosen word,
 * without any drawing. Each test builds its own WordBoard, feeds its Selection and checks results
 * such as the returned pick, the marked cells and the recorded events. On the Cart board cart runs
 * along row 0, cat goes down column 0 and toe down column 3, while row 4 holds ab and cd on either
 * side of a blocked cell. Cells (0, 0) and (0, 3) are therefore crossings, where movement and
 * found words decide.
 */
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>Which word a tap, a trace or typed letters choose on a hand-made word board.</summary>
public sealed class WordSelectionTests
{
    /// <summary>
    /// Row, column, movement across and down, expected word. At a crossing the across word needs
    /// |dx| greater than |dy|: (11, 10) gives cart, while (10, 10) and no movement give cat.
    /// </summary>
    public static TheoryData<int, int, float, float, string> Taps => new()
    {
        { 0, 1, 0, 0, "cart" },    // a cell of one word
        { 1, 0, 40, 0, "cat" },    // a swipe does not matter off a crossing
        { 0, 0, 0, 0, "cat" },     // a crossing, no movement: upright
        { 0, 0, 10, 10, "cat" },   // an exact diagonal: upright
        { 0, 0, 11, 10, "cart" },  // a pixel more across: across
        { 0, 0, -30, 5, "cart" },  // either way along the row
        { 0, 0, 5, -30, "cat" },
        { 0, 3, 0, 0, "toe" },
        { 0, 3, 30, 0, "cart" },
        { 4, 4, 0, 0, "cd" },
    };

    [Theory, MemberData(nameof(Taps))]
    public void ATapChoosesTheWordThroughTheCell(int i, int j, float dx, float dy, string expected)
    {
        var w = new WordBoard(WordBoard.Cart);
        var pick = w.Selection.Tap(w.At(i, j), new Vector2(dx, dy));

        Assert.Equal(expected, w.Selected);
        Assert.Equal(new WordPick(w.Word(expected), expected, true, WordPickKind.Tap), pick);
        Assert.Equal([("picked", pick)], w.Events);
        Assert.Equal(expected.ToUpperInvariant(), w.Marked); // the word's cells, and no other
        Assert.All(w.Word(expected), c => Assert.Equal(CellInk.Selected, c.Ink));
    }

    /// <summary>
    /// Start row and column, end row and column, expected word or null. Both cells must lie in one
    /// word, but need not be its ends: (0, 1) to (0, 2) is enough for cart.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> Traces => new()
    {
        { 0, 0, 0, 3, "cart" },  // the whole word
        { 0, 3, 0, 0, "cart" },  // backwards
        { 0, 1, 0, 2, "cart" },  // part of it
        { 0, 0, 2, 0, "cat" },   // down from a crossing
        { 2, 3, 0, 3, "toe" },   // up
        { 0, 0, 2, 3, null },    // diagonal
        { 0, 1, 1, 2, null },    // one cell off the line
        { 4, 0, 4, 4, null },    // over a blocked cell
        { 4, 1, 4, 3, null },    // into the next word
        { 2, 0, 2, 3, null },    // along a row that is no word
        { 1, 0, 1, 1, null },    // onto a blocked cell
    };

    [Theory, MemberData(nameof(Traces))]
    public void ATraceChoosesTheWordAlongItsRowOrColumn(int i0, int j0, int i1, int j1, string? expected)
    {
        var w = new WordBoard(WordBoard.Cart);
        var pick = w.Selection.Trace(w.At(i0, j0), w.Board.CellAt(i1, j1));

        Assert.Equal(expected ?? "", w.Selected);
        Assert.Equal(expected, pick?.Text);
        // A refused trace raises no event, so a listener is not told of a choice that was not
        // made.
        Assert.Equal(expected is null ? [] : [("picked", pick)], w.Events);
        if (pick is not null) Assert.Equal(WordPickKind.Trace, pick.How);
    }

    [Fact]
    public void ARefusedTraceKeepsTheSelection()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.Tap(w.At(0, 3));
        Assert.Null(w.Selection.Trace(w.At(0, 0), w.Board.CellAt(2, 3)));
        Assert.Equal("toe", w.Selected);
    }

    [Fact]
    public void TappingTheChosenCellAgainClearsTheSelectionAnotherCellOfTheWordKeepsIt()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.Tap(w.At(0, 1));
        // Another cell of the same word only moves the chosen cell from (0, 1) to (0, 2); it takes
        // a second tap on the chosen cell to clear the word.
        w.Selection.Tap(w.At(0, 2));
        Assert.Equal("cart", w.Selected);
        Assert.True(w.At(0, 2).Selected);
        Assert.False(w.At(0, 1).Selected); // only the chosen cell counts as selected

        var cleared = w.Selection.Tap(w.At(0, 2));
        // Clearing also returns a pick, holding the word that was left and Selected false; null is
        // what refused input returns.
        Assert.Equal(new WordPick(w.Word("cart"), "cart", false, WordPickKind.Tap), cleared);
        Assert.Null(w.Board.CurrentSelectedCell);
        Assert.Equal("", w.Marked);
        Assert.All(w.Word("cart"), c => Assert.Equal(CellInk.Designed, c.Ink));
    }

    [Fact]
    public void TappingACrossingAgainTheOtherWayChoosesTheOtherWordAndTracingTheSelectedWordKeepsIt()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.Tap(w.At(0, 0));
        Assert.Equal("cat", w.Selected);
        w.Selection.Tap(w.At(0, 0), new Vector2(30, 0));
        Assert.Equal("cart", w.Selected);
        Assert.Equal("CART", w.Marked); // the crossing word's own cells are no longer marked
        w.Selection.Trace(w.At(0, 0), w.At(0, 3));
        w.Selection.Trace(w.At(0, 0), w.At(0, 3));
        Assert.Equal("cart", w.Selected);
        // Two taps and two traces: if a repeated trace cleared the word as a repeated tap does,
        // one event here would have Selected false.
        Assert.All(w.Events, e => Assert.True(e.Pick!.Selected));
    }

    [Fact]
    public void AFoundWordCannotBeChosenItsCrossingsChooseTheOtherWord()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.Tap(w.At(1, 0));
        w.Selection.MarkFound(w.Word("cat"));

        Assert.Equal("", w.Selected); // the found word's selection is cleared
        // The a and t of cat lie in no other word, so they are finished at once. The c at (0, 0)
        // also belongs to the open cart and stays touchable.
        Assert.All(new[] { w.At(1, 0), w.At(2, 0) }, c => Assert.Equal((true, CellInk.Incomplete, false), (c.Used, c.Ink, c.Touchable)));
        Assert.Equal((false, CellInk.Designed, true), (w.At(0, 0).Used, w.At(0, 0).Ink, w.At(0, 0).Touchable));

        Assert.Null(w.Selection.Tap(w.At(2, 0)));
        Assert.Null(w.Selection.Trace(w.At(0, 0), w.At(2, 0)));
        Assert.Equal("cart", w.Selection.Tap(w.At(0, 0))?.Text); // upright, but that word is found
    }

    [Fact]
    public void ACrossingIsFinishedOnlyWithItsSecondWordAndWordsOfCrossingsAloneStayChoosable()
    {
        var w = new WordBoard(WordBoard.Square);
        // The square's words are ab and cd across, ac and bd down, so every cell is a crossing and
        // finding ab finishes none of them.
        w.Selection.MarkFound(w.Word("ab"));
        Assert.All(w.Board.Cells.Take(2), c => Assert.False(((WordCell)c).Used));
        // The swipe asks for ab, which is found, so the tap falls back to the open word through
        // the cell.
        Assert.Equal("ac", w.Selection.Tap(w.At(0, 0), new Vector2(30, 0))?.Text);
        Assert.Equal("bd", w.Selection.Tap(w.At(0, 1), new Vector2(30, 0))?.Text);

        // Now both words of (0, 0) are found and the cell is used up. (1, 0) still has cd, which a
        // tap there gives although the upright ac would come first.
        w.Selection.MarkFound(w.Word("ac"));
        Assert.True(w.At(0, 0).Used);
        Assert.False(w.At(1, 0).Used);
        Assert.Null(w.Selection.Tap(w.At(0, 0)));
        Assert.Equal("cd", w.Selection.Tap(w.At(1, 0))?.Text);
    }

    /// <summary>
    /// Letters are judged one at a time. In cxa the c gives cat, the x fits no word and is dropped,
    /// and the a makes ca, as if x had not been pressed.
    /// </summary>
    public static TheoryData<string, string, string> Typing => new()
    {
        // typed, then what is typed and selected
        { "c", "c", "cat" },          // the first word in board order that fits
        { "car", "car", "cart" },
        { "cart", "cart", "cart" },
        { "cat", "cat", "cat" },
        { "CaT", "cat", "cat" },
        { "cx", "c", "cat" },         // a letter that fits no word is not taken
        { "cxa", "ca", "cat" },
        { "q", "", "" },
        { "a", "a", "ab" },
    };

    [Theory, MemberData(nameof(Typing))]
    public void TypedLettersSelectAWordThatStartsWithThem(string typed, string kept, string selected)
    {
        var w = new WordBoard(WordBoard.Cart);
        // True means the letters were handled, not that they were kept: q also answers true,
        // though nothing is typed or selected.
        Assert.True(w.Selection.Type(typed));
        Assert.Equal((kept, selected), (w.Selection.Typed, w.Selected));
        Assert.All(w.Events, e => Assert.Equal(WordPickKind.Typed, e.Pick!.How));
    }

    [Fact]
    public void TheSelectionStaysOnTheSelectedWordWhileItFitsAndAWholeWordWins()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.Tap(w.At(0, 2));
        w.Selection.Type("ca");
        Assert.Equal("cart", w.Selected); // cat fits too and comes first, but cart was selected
        w.Selection.Type("t");
        Assert.Equal("cat", w.Selected);
    }

    [Fact]
    public void BackspaceTakesALetterBackAndTheLastOneClearsTheSelection()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.Type("cart");
        Assert.True(w.Selection.Key(InputKey.Backspace));
        Assert.Equal(("car", "cart"), (w.Selection.Typed, w.Selected));
        // Taking letters back does not choose anew: cart stays selected with just c typed,
        // although cat comes first in board order.
        w.Selection.Key(InputKey.Backspace);
        w.Selection.Key(InputKey.Backspace);
        Assert.Equal(("c", "cart"), (w.Selection.Typed, w.Selected));
        w.Selection.Type("at");
        Assert.Equal("cat", w.Selected);
        // Delete works as Backspace does, so cat becomes ca and then c. The events are cleared
        // next so that only the removal of the last letter is compared.
        w.Selection.Key(InputKey.Delete);
        w.Selection.Key(InputKey.Backspace);
        w.Events.Clear();
        w.Selection.Key(InputKey.Backspace);
        Assert.Equal(("", ""), (w.Selection.Typed, w.Selected));
        Assert.Equal([("picked", new WordPick(w.Word("cat"), "cat", false, WordPickKind.Typed))], w.Events);
        Assert.False(w.Selection.Key(InputKey.Backspace)); // nothing typed: not handled
    }

    [Fact]
    public void TypingSkipsFoundWordsAndATapStartsTheTypingAfresh()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.MarkFound(w.Word("cat"));
        w.Selection.Type("cat");
        // With cat found, c and ca lead to cart, and the t is refused because no open word starts
        // with cat.
        Assert.Equal(("ca", "cart"), (w.Selection.Typed, w.Selected));
        w.Selection.Tap(w.At(0, 3));
        Assert.Equal(("", "toe"), (w.Selection.Typed, w.Selected));
        w.Selection.Type("t");
        Assert.Equal("toe", w.Selected);
    }

    [Fact]
    public void EnterAsksToAnswerWithTheSelectedWordOrToSkip()
    {
        var w = new WordBoard(WordBoard.Cart);
        // Nothing is selected yet, so Enter raises the answer event with a null pick, which stands
        // for skipping.
        Assert.True(w.Selection.Key(InputKey.Enter));
        w.Selection.Type("to");
        Assert.True(w.Selection.Key(InputKey.Enter));

        w.Selection.Trace(w.At(0, 0), w.At(0, 2));
        Assert.True(w.Selection.Key(InputKey.Enter));

        var answers = w.Events.Where(e => e.Event == "answer").Select(e => (e.Pick?.Text, e.Pick?.How));
        Assert.Equal([(null, null), ("toe", WordPickKind.Typed), ("cart", WordPickKind.Trace)], answers);
        Assert.Equal("", w.Selection.Typed);
        Assert.False(w.Selection.Key(InputKey.Escape));
        Assert.False(w.Selection.Type(" "));
    }

    [Fact]
    public void InMeaningModeEveryWordAsksForItsMeaning()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Selection.MarkFound(w.Word("cat"));
        w.Selection.MarkFound(w.Word("cart"));
        w.Selection.MeaningMode = true;

        // Six events follow. The first tap on (0, 1) keeps the traced cart and the second hides
        // it; then c and a each choose cat, the first in board order, though both words are found.
        w.Selection.Tap(w.At(2, 0));
        w.Selection.Trace(w.At(0, 3), w.At(0, 1));
        w.Selection.Tap(w.At(0, 1));
        w.Selection.Tap(w.At(0, 1));
        w.Selection.Type("ca");
        Assert.Equal(["cat", "cart", "cart", "cart", "cat", "cat"], w.Events.Select(e => e.Pick!.Text));
        Assert.Equal([true, true, true, false, true, true], w.Events.Select(e => e.Pick!.Selected)); // the fourth tap hides it
        Assert.All(w.Events, e => Assert.Equal("meaning", e.Event));
        // A meaning is no answer to a definition, so Enter is left unhandled in this mode.
        Assert.False(w.Selection.Key(InputKey.Enter));
    }

    [Fact]
    public void ALockedBoardTakesNothing()
    {
        var w = new WordBoard(WordBoard.Cart);
        w.Board.LockBoard();
        // The lock holds for each kind of input: taps and traces give null, typing and keys give
        // false.
        Assert.Null(w.Selection.Tap(w.At(0, 1)));
        Assert.Null(w.Selection.Trace(w.At(0, 0), w.At(0, 3)));
        Assert.False(w.Selection.Type("cat"));
        Assert.False(w.Selection.Key(InputKey.Enter));
        Assert.Empty(w.Events);
    }

    [Fact]
    public void CellsOfARepeatedWordsEarlierPlaceChooseNothing()
    {
        // The word ab stands at columns 0 and 1 and again at 6 and 7. It belongs to the later
        // place, so the earlier cells act like cells of no word.
        var w = new WordBoard(["AB-XY-AB"]);
        Assert.Null(w.Selection.Tap(w.At(0, 0)));
        Assert.Null(w.Selection.Trace(w.At(0, 0), w.At(0, 1)));
        Assert.Equal("", w.Selected);
        Assert.Equal("ab", w.Selection.Tap(w.At(0, 7))?.Text);
        Assert.Equal(["AB"], new[] { w.Marked });
    }

    [Fact]
    public void HighlightsComeAndGo()
    {
        var w = new WordBoard(WordBoard.Cart);
        // Highlighting is static and works on the cells it is given, apart from the selection;
        // removal goes through the selection and covers the whole board.
        WordSelection.Highlight(w.Word("toe"));
        Assert.Equal([true, true, true], w.Word("toe").Select(c => ((WordCell)c).Highlighted));
        Assert.False(w.At(0, 2).Highlighted);
        w.Selection.RemoveHighlights();
        Assert.DoesNotContain(w.Board.Cells, c => ((WordCell)c).Highlighted);
    }
}
