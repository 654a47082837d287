/*
 * Plays turns on a LetterTable and checks the cells, the keys, the selection and the recorded
 * events. Table builds the game from letter rows, and Fill taps a cell and then a key, because a
 * key goes to the group selected at that moment. Cells with the same letter form one group that is
 * selected, filled and emptied together. Placements belong to the current turn until UpdateBoard
 * and RefreshBoardStatus bring in the server's result. The state lives in the Board, and the last
 * two tests check that the views only mirror it.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Graphics;
using Style = Quirdelax.Client.Ui.Style;

using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>A letter turn played with taps on the cells and keys of a board on a headless host.</summary>
public sealed class LetterPlacementTests
{
    /// <summary>
    /// The misses map a board letter to the keys already tried on its group: B to "AED" means A, E
    /// and D failed on B.
    /// </summary>
    private static LetterTable Table(string[] rows, string initial = "", string mine = "", string theirs = "",
        Dictionary<string, string>? myMisses = null) =>
        new(HandBoards.Game(rows, initial, mine, theirs, myMisses: myMisses));

    /// <summary>
    /// The look as one tuple, so a single assert compares it whole. Here the letter colour comes
    /// before the background; the overload for keys has them the other way round.
    /// </summary>
    private static (string Text, Color Letter, Color Background, bool Touchable) Look(Cell c) => (c.Text, c.LetterColour, c.Fill, c.Touchable);

    private static (Color Background, Color Letter, bool Touchable) Look(Key k) => (k.Fill, k.LetterColour, k.Touchable);

    private static readonly (Color, Color, bool) DefaultKey = (GameColors.DEFAULT_KEY, GameColors.WHITE, true);
    private static readonly (Color, Color, bool) UsedKey = (GameColors.USED_KEY, GameColors.GRAY, false);

    [Fact]
    public void TheBoardShowsWhatEachPlayerFound()
    {
        // One cell for each case: A found by both players, B by the opponent only, C by nobody, E
        // given at the start, and a blocked cell.
        var t = Table(["ABCE-"], initial: "E", mine: "A", theirs: "AB");

        Assert.Equal(("A", GameColors.PLACED_BY_ME, GameColors.WHITE, false), Look(t.At(0, 0))); // found by both: mine
        Assert.Equal(("B", GameColors.PLACED_BY_OPPONENT, GameColors.WHITE, false), Look(t.At(0, 1)));
        Assert.Equal(("", Style.Ink, GameColors.WHITE, true), Look(t.At(0, 2)));
        Assert.Equal(("E", Style.Ink, GameColors.WHITE, false), Look(t.At(0, 3)));
        Assert.Equal(("", Style.Ink, GameColors.DISABLED_BG, false), Look(t.At(0, 4)));
        Assert.All("ABE", c => Assert.Equal(UsedKey, Look(t.Key(c)))); // the opponent's letters too
        Assert.Equal(DefaultKey, Look(t.Key('C')));
    }

    [Fact]
    public void SelectingACellMarksItsWholeGroup()
    {
        // The two A cells are one group. Tapping the lower one puts the selection marker there and
        // the group marker on the upper one, and B stays out.
        var t = Table(["AB", "A"]);
        t.Tap(t.At(1, 0));

        Assert.Same(t.Model(1, 0), t.Board.CurrentSelectedCell);
        Assert.True(t.At(1, 0).HasSelectionMarker);
        Assert.Equal([true, true, false], new[] { t.At(0, 0), t.At(1, 0), t.At(0, 1) }.Select(c => c.Selected));
        Assert.True(t.At(0, 0).HasGroupMarker && !t.At(0, 0).HasSelectionMarker);

        t.Tap(t.At(1, 0)); // the selected cell again: no selection
        Assert.Null(t.Board.CurrentSelectedCell);
        Assert.All(new[] { t.At(0, 0), t.At(1, 0) }, c => Assert.False(c.Selected || c.HasGroupMarker || c.HasSelectionMarker));
    }

    [Fact]
    public void AWrongLetterLooksLikeARightOneUntilTheTurnIsSaved()
    {
        // A is right and X is wrong for B, yet both get the same colours and stay touchable, so
        // the player cannot tell them apart before saving.
        var t = Table(["AB", "A"]);
        t.Fill(0, 0, 'A');
        t.Fill(0, 1, 'X');

        Assert.Equal(("A", GameColors.PLACED_BY_ME, GameColors.MY_TURN_ITEM, true), Look(t.At(1, 0)));
        Assert.Equal(("X", GameColors.PLACED_BY_ME, GameColors.MY_TURN_ITEM, true), Look(t.At(0, 1)));
        Assert.Equal((GameColors.CHOSEN_KEY, GameColors.WHITE, false), Look(t.Key('X')));
        // Each event holds the key pressed and then the letter the board really has there, which
        // is how the wrong X shows up as X on B.
        Assert.Equal([("placed", 'A', 'A'), ("placed", 'X', 'B')], t.Events);
        Assert.Null(t.Board.CurrentSelectedCell);
    }

    [Fact]
    public void TheTurnLimitLeavesOnlyThisTurnsGroupsToChange()
    {
        // Three groups use up the turn, whatever the keys are worth: Q, W and E are all wrong here
        // and still count.
        var t = Table(["ABCD"]);
        t.Fill(0, 0, 'Q');
        t.Fill(0, 1, 'W');
        t.Fill(0, 2, 'E');
        Assert.Equal(0, t.Board.GetRemainingLetters());

        t.Tap(t.At(0, 3)); // a fourth group: nothing happens
        Assert.Null(t.Board.CurrentSelectedCell);

        t.Fill(0, 1, 'R'); // a group of this turn takes another key; the earlier one returns
        Assert.Equal("R", t.At(0, 1).Text);
        Assert.Equal(DefaultKey, Look(t.Key('W')));
        Assert.True(t.Key('R').IsPlaced && !t.Key('W').IsPlaced);
        // The placed keys map board letter to key in order of placement. R takes the place of W
        // under B, so the order stays A, B, C and the count stays three.
        Assert.Equal(['Q', 'R', 'E'], t.Board.GetPlacedKeys().Values);
        Assert.Equal(['A', 'B', 'C'], t.Board.GetPlacedKeys().Keys);
    }

    [Fact]
    public void UndoEmptiesTheSelectedGroupAndReturnsItsKey()
    {
        var t = Table(["ABC", "A"]);
        t.Fill(0, 0, 'Q');
        t.Fill(0, 1, 'W');

        // With a group selected, undo looks only at that group. C has no key, so neither Q nor W
        // is taken back and the selection stays.
        t.Tap(t.At(0, 2)); // a group without a key of this turn: undo does nothing
        t.Board.OnKeyUndo();
        Assert.Same(t.Model(0, 2), t.Board.CurrentSelectedCell);

        // Q goes although W was placed later, since the selection decides. Selecting the lower A
        // is enough to empty the upper one too.
        t.Tap(t.At(1, 0));
        t.Board.OnKeyUndo();
        Assert.Equal(["", "W"], new[] { t.At(0, 0).Text, t.At(0, 1).Text });
        Assert.Equal(("", GameColors.WHITE), (t.At(1, 0).Text, t.At(1, 0).Fill));
        Assert.Equal(DefaultKey, Look(t.Key('Q')));
        Assert.Empty(t.Board.GetCellsWithKey('Q'));
        Assert.Equal(['B'], t.Board.GetPlacedKeys().Keys);
        Assert.Equal(("removed", 'Q', 'A'), t.Events[^1]);
        Assert.Null(t.Board.CurrentSelectedCell);
        Assert.Equal(2, t.Board.GetRemainingLetters());

        t.Board.OnKeyUndo(); // nothing selected: the letter placed last goes
        Assert.Equal(("removed", 'W', 'B'), t.Events[^1]);
        Assert.Empty(t.Board.GetPlacedKeys());
        Assert.Equal("", t.At(0, 1).Text);
        t.Board.OnKeyUndo(); // nothing left to take back
        // Two placements and two removals make four events, so the undo on C and the last undo
        // raised none.
        Assert.Equal(4, t.Events.Count);
    }

    [Fact]
    public void LettersTriedBeforeOnAGroupCannotBeTriedThereAgain()
    {
        // D is both a miss on B and a letter already found, which shows that the used look wins
        // over the tried look.
        var t = Table(["ABCD"], mine: "D", myMisses: new() { ["B"] = "AED" });
        var tried = new[] { t.Key('A'), t.Key('E') };

        t.Tap(t.At(0, 1));
        Assert.All(tried, k => Assert.Equal((GameColors.GRAY, GameColors.DARK_GRAY, false), Look(k)));
        Assert.Equal(UsedKey, Look(t.Key('D'))); // a used key keeps its look
        t.Tap(t.Key('A')); // not touchable
        Assert.Empty(t.Board.GetPlacedKeys());

        // Tried keys are blocked per group: A and E failed on B only, so they can be pressed again
        // for C.
        t.Tap(t.At(0, 2)); // another group: back to the default look, but the score stays grey
        Assert.All(tried, k => Assert.Equal(DefaultKey, Look(k)));
        Assert.All(tried, k => Assert.Equal(GameColors.DARK_GRAY, k.ScoreColour));
        Assert.Equal(UsedKey, Look(t.Key('D')));

        t.Tap(t.At(0, 1));
        t.Tap(t.At(0, 1)); // selection cleared
        Assert.All(tried, k => Assert.Equal(DefaultKey, Look(k)));
    }

    [Fact]
    public void AKeyNotOnTheBoardIgnoresEveryLaterState()
    {
        var t = Table(["AB"]);
        var z = t.Key('Z');
        z.SetNotInBoard();
        var marker = Assert.IsType<Quirdelax.Toolkit.Controls.ImageView>(z.Children[0]);
        Assert.Equal(Key.NotInBoardMarker, marker.Name);
        // Halfway through the growth the scale may already be above 1, hence the upper bound of
        // 1.2; after one and a half times the duration it must rest at exactly 1.
        t.Ui.Advance(Key.MarkerGrowSeconds / 2);
        Assert.InRange(marker.Scale.X, 0.01f, 1.2f);
        t.Ui.Advance(Key.MarkerGrowSeconds);
        Assert.Equal(1, marker.Scale.X);

        // Each of these calls would change the look or flags of an ordinary key. After
        // SetNotInBoard they must leave the key grey, untouchable and not marked as used.
        z.SetUnplaced();
        z.ResetState();
        z.SetUsed();
        Assert.Equal((GameColors.DEFAULT_KEY, GameColors.GRAY, false), Look(z));
        Assert.False(z.InBoard || z.IsUsed);
        t.Tap(t.At(0, 0));
        t.Tap(z);
        Assert.Empty(t.Board.GetPlacedKeys());
    }

    [Fact]
    public void TheLockStopsTouchesOnTheBoard()
    {
        var t = Table(["AB"]);
        t.Board.LockBoard();
        t.Tap(t.At(0, 0));
        Assert.Null(t.Board.CurrentSelectedCell);

        t.Board.UnlockBoard();
        t.Tap(t.At(0, 0));
        Assert.Same(t.Model(0, 0), t.Board.CurrentSelectedCell);
    }

    [Fact]
    public void ATurnIsJudgedAndItsPlacementsEnd()
    {
        // A is right and X is wrong on the B group, which has two cells, so the turn holds one hit
        // and one miss.
        var t = Table(["ABCD", "B"]);
        t.Fill(0, 0, 'A');
        t.Fill(0, 1, 'X');

        Assert.Equal(1, t.Board.GetRemainingLetters());
        Assert.Equal("A", t.Board.GetPlayerChars());
        Assert.Equal(["A", "X"], t.Board.GetAllPlacedChars());
        Assert.Equal(new Dictionary<string, string> { ["B"] = "X" }, t.Board.GetPlayerMissedChars());
        // Of the four groups A, B, C and D, the two with a key of this turn are left out, wrong or
        // not, which leaves C and D.
        Assert.Equal(2, t.Board.GetTotalRemainingLetters()); // neither group of the turn counts

        // Only the hit is written to the game. UpdateBoard takes that in and RefreshBoardStatus
        // then ends the turn's placements, so A stays as found while X leaves both B cells.
        t.Game.PlayerChars = ["A", ""]; // the server's copy after the turn
        t.Board.UpdateBoard(t.Game, GameFactory.Me);
        t.Board.RefreshBoardStatus();

        Assert.Equal(("A", GameColors.PLACED_BY_ME, GameColors.WHITE, false), Look(t.At(0, 0)));
        Assert.Equal(["", ""], new[] { t.At(0, 1).Text, t.At(1, 0).Text });
        Assert.True(t.At(0, 1).Touchable);
        Assert.Equal(UsedKey, Look(t.Key('A')));
        Assert.Equal(DefaultKey, Look(t.Key('X')));
        Assert.Empty(t.Board.GetPlacedKeys());
        // The limit for the turn is back at three, and B counts as unfound again beside C and D.
        Assert.Equal((3, 3), (t.Board.GetRemainingLetters(), t.Board.GetTotalRemainingLetters()));
    }

    [Fact]
    public void PlaceAllFillsEveryUnfoundLetterInKeyboardOrder()
    {
        // F is given and A is found, so B, C, D and E remain: four letters, one more than a normal
        // turn allows, which is why the limit must be lifted.
        var t = Table(["ABCDEF"], initial: "F", mine: "A");
        t.Tap(t.At(0, 4)); // a selection left open does not keep its group empty
        t.Board.PlaceAll();

        Assert.Equal("EDCB", t.Board.GetPlayerChars()); // QWERTY order
        Assert.Equal(Board.Board.NoTurnLimit, t.Board.MaxLetters);
        Assert.Equal(["A", "B", "C", "D", "E", "F"], t.Texts(0, 6));
        Assert.Empty(t.Board.GetPlayerMissedChars());
    }

    [Fact]
    public void ShowAllRevealsTheUnfoundLettersAsIncomplete()
    {
        // Only C is revealed: A is found, and the wrong X keeps its place and colour over B
        // instead of giving the answer away.
        var t = Table(["ABC"], mine: "A");
        t.Fill(0, 1, 'X');
        t.Board.ShowAll();

        Assert.Equal(["A", "X", "C"], t.Texts(0, 3));
        Assert.Equal(GameColors.DISABLED_CELL, t.At(0, 2).LetterColour);
        Assert.Equal(GameColors.PLACED_BY_ME, t.At(0, 1).LetterColour);
    }

    [Fact]
    public void Views_made_again_over_the_same_board_show_what_the_first_ones_show()
    {
        // The state covers every kind at once: a right and a wrong placement, a found letter, a
        // given one, an open selection and the lock.
        var t = Table(["ABCE", "A"], initial: "E", mine: "C");
        t.Fill(0, 0, 'A');
        t.Fill(0, 1, 'X');
        t.Tap(t.At(1, 0)); // a selection left open
        t.Board.LockBoard();

        // The first views existed before InitBoard and followed each change. These come
        // afterwards, so they must read the whole state from the board when they are made.
        var view = t.Ui.Root.Add(new BoardView(t.Board, LetterTable.CellSize));
        var keyboard = t.Ui.Root.Add(new Keyboard(t.Board, "en") { Game = t.Game, Position = new(0, 1300), Size = new(1080, 420) });

        static object CellLook(Cell c) => (c.Text, c.LetterColour, c.Fill, c.Touchable, c.Selected, c.HasSelectionMarker, c.HasGroupMarker);
        Assert.Equal(t.View.Cells.Select(CellLook), view.Cells.Select(CellLook));
        Assert.Equal((true, true), (t.View.LockOverlay.Visible, view.LockOverlay.Visible));
        Assert.Equal(t.Keyboard.GameKeys.Select(k => Look(k)), keyboard.GameKeys.Select(k => Look(k)));
        Assert.Equal((GameColors.CHOSEN_KEY, GameColors.USED_KEY), (keyboard.Keys['X'].Fill, keyboard.Keys['E'].Fill));

        t.Board.UnlockBoard(); // both follow the board from now on
        // A tap on the new view changes the shared board, and the old view must drop its group
        // marker as well.
        t.Tap(view.CellAt(1, 0)); // the selected cell, tapped on the new view: no selection
        Assert.Equal(t.View.Cells.Select(CellLook), view.Cells.Select(CellLook));
        Assert.False(t.View.LockOverlay.Visible || view.LockOverlay.Visible);
        Assert.False(t.At(0, 0).HasGroupMarker);
    }

    [Fact]
    public void A_view_taken_off_the_screen_no_longer_follows_its_cell()
    {
        var t = Table(["AB"]);
        var cell = t.At(0, 0);
        cell.RemoveFromParent();
        // The cell is selected and the key entered on the board itself, as a view off the screen
        // cannot be tapped.
        t.Board.GetBoardCells('A')[0].Select(false);
        t.Board.InputKey('A');
        Assert.Equal("", cell.Text);

        // Nothing is placed again here, so the text can only come from the cell's state being read
        // when the view returns.
        t.View.Add(cell); // back on screen: it shows the cell as it is now
        Assert.Equal(("A", GameColors.MY_TURN_ITEM), (cell.Text, cell.Fill));
    }
}
