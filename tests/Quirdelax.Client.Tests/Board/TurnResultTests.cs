/*
 * Checks what a player sees after a turn and at the end of a board: the verdict, the animated turn
 * summary, the end-of-board modal and the question about letters still to place. The verdict is
 * tested as a plain function. The rest runs on the session's virtual clock, which moves only when
 * a test steps or advances it, so a test can look at an exact moment of an animation. Summary
 * builds the modal and runs its first frame; EveryFrame then steps it to its end and calls a check
 * after each frame. The constructor sets the player first, because the tests find the opponent
 * through GameManager.Me.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Boards;

public sealed class TurnVerdictTests
{
    /// <summary>
    /// A row holds the correct letters, the limit for a turn, the letters remaining and the
    /// expected key. The same count can earn different verdicts: 2 of 3 is great_play, but 2 of 5
    /// is bad_play. One of 3 is bad_play with 20 remaining and great_play with 0. Four of 5 expects
    /// null, so callers have to cope with a turn that has no verdict key.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 20, "really_bad_play")]
    [InlineData(1, 3, 0, "great_play")] // the last letter of the board
    [InlineData(2, 3, 1, "great_play")]
    [InlineData(1, 3, 20, "bad_play")]
    [InlineData(2, 3, 20, "great_play")]
    [InlineData(3, 3, 20, "excellent_play")]
    [InlineData(2, 5, 20, "bad_play")]
    [InlineData(3, 5, 20, "great_play")]
    [InlineData(4, 5, 20, null)]
    [InlineData(5, 5, 20, "awesome_play")]
    [InlineData(3, 3, 2, "excellent_play")] // the board's end only counts for one or two letters
    public void The_verdict_follows_the_letters_guessed_against_the_limit(int correct, int maxLetters, int remaining, string? key) =>
        Assert.Equal(key, TurnVerdict.Key(correct, maxLetters, remaining));
}

/// <summary>The turn summary, the remaining-letters question and the end-of-board modal on the virtual clock.</summary>
public sealed class TurnResultTests : ClientTest
{
    protected override TestClient Client { get; } = new UiSession();
    private HeadlessHost ui => Client.Ui;

    public TurnResultTests() => GameManager.Player = new Player { ID = GameFactory.Me, Name = "Ana", Token = "t" };

    /// <summary>
    /// Builds a summary for the letters in the order given. The correct ones are repeated in
    /// playerChars, whose length is passed on as their count: letters A, Z, E with "AE" mean two
    /// correct and Z wrong. Points and language are both Spanish, so expected sums must use the
    /// "es" table too.
    /// </summary>
    private FinishedTurn Summary(string[] letters, string playerChars, int bonus, int maxLetters = 3, int remaining = 20, Action? closed = null, GameController? controller = null)
    {
        // Distinct is needed because ToDictionary throws on a repeated key, and a turn may hold
        // the same letter twice.
        var points = letters.Distinct().ToDictionary(l => l, l => Localization.GetLetterPoints("es", l[0]));
        var modal = FinishedTurn.Init(Session, controller, letters, bonus, playerChars, maxLetters, playerChars.Length, points, remaining, closed, "es");
        ui.Step(); // the modal starts in its first frame
        return modal;
    }

    [Fact]
    public void A_turn_without_letters_shows_no_counters_and_no_count_up()
    {
        // Zero correct of 3 with 20 remaining is the first row of the verdict table, hence
        // really_bad_play below.
        var summary = Summary([], "", 0);
        ui.Advance(5);
        Assert.Empty(summary.ResultLetters);
        Assert.Equal(0, summary.guessesContainer.Alpha);
        Assert.Equal("0", summary.score.Text);
        Assert.Equal(Localization.Translate("really_bad_play"), summary.Title);
        Assert.False(summary.ShowsExtraPoints);
    }

    [Fact]
    public void The_bonus_line_names_the_bonus_then_the_letters()
    {
        var summary = Summary(["A", "S"], "AS", 3);
        // The two counts are translated first and then put into the outer sentence, bonus before
        // letters. This comparison is built from the same keys as the modal's text, so the literal
        // after it is what catches a wrong translation.
        Assert.Equal(Localization.Translate("guessed_points", [Localization.TranslateCount("bonus_points", 3), Localization.TranslateCount("correct_letters", 2)]), summary.ExtraPoints);
        Assert.Equal("+3 bonus points for 2 correct letters", summary.ExtraPoints);
    }

    [Fact]
    public void Each_letter_flies_in_its_turn_and_the_counters_and_score_follow()
    {
        var summary = Summary(["A", "Z", "E"], "AE", 2); // Z is wrong
        // The letters are made shortly after the modal starts, not in its first frame, so
        // ResultLetters is read only after this advance. The times noted below count from here.
        ui.Advance(0.2);
        var letters = summary.ResultLetters.ToList();
        Assert.Equal(["A", "Z", "E"], letters.Select(l => l.Letter));
        Assert.Equal([true, false, true], letters.Select(l => l.IsCorrect));
        var third = letters[2];
        // This delay fixes the moments checked below. The third letter's count is due a second
        // before its end, at 4.25 s, so the counter still reads 1 at 4.15 s and reads 2 at 4.85 s.
        // At 5.4 s, past 5.25, the flying copy is gone.
        Assert.Equal(5.25, third.GetTotalDelay());

        ui.Advance(3.95); // 3.95 s after the letters were made: the third copy still waits
        Assert.Equal(0, third.animated.Alpha);
        ui.Advance(0.2);  // 4.15 s: in flight, fading in
        Assert.True(third.animated.Alpha > 0.3f);
        Assert.Equal("1", summary.txtGuesses.Text); // the third's count comes at its end less a second
        ui.Advance(0.3);  // 4.45 s
        Assert.Equal(1, third.animated.Alpha, 2);
        // The mark that applies is scaled up to 1 and the other stays at 0: the correct E shows
        // okImage, the wrong Z shows errorImage.
        Assert.Equal(1, third.okImage.Scale.X, 2);
        Assert.Equal(0, third.errorImage.Scale.X);
        Assert.Equal(1, letters[1].errorImage.Scale.X, 2);
        ui.Advance(0.4);  // 4.85 s
        Assert.Equal("2", summary.txtGuesses.Text);
        // Only A and E pay. Z adds nothing, and the bonus of 2 is left out of this counter; it
        // joins the total score further down.
        Assert.Equal((Localization.GetLetterPoints("es", 'A') + Localization.GetLetterPoints("es", 'E')).ToString(), summary.txtPoints.Text);
        ui.Advance(0.55); // 5.4 s: it has left
        Assert.Equal(0, third.animated.Alpha);

        ui.Advance(1.2);  // the count-up starts at 5.5 s and takes about two thirds of a second
        Assert.Equal((2 + Localization.GetLetterPoints("es", 'A') + Localization.GetLetterPoints("es", 'E')).ToString(), summary.score.Text);
        Assert.Equal(1, summary.totalScoreTitle.Alpha, 2);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: with
    /// spans 0 to 10 and 10 to 20, the test 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap(Quirdelax.Toolkit.Layout.Rect a, Quirdelax.Toolkit.Layout.Rect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Runs the summary frame by frame until it has been at its end for a second, checking each frame.</summary>
    private void EveryFrame(FinishedTurn summary, Action check)
    {
        // NaN stands for an end not seen yet. A comparison with NaN is false, so the return in the
        // loop can't happen before endedAt is set.
        var endedAt = double.NaN;
        // The bound of 1800 frames turns a summary that never ends into a failed test instead of
        // an endless loop.
        for (var frames = 0; frames < 60 * 30; frames++)
        {
            ui.Step();
            check();
            if (summary.AtEnd && double.IsNaN(endedAt)) endedAt = ui.Now;
            if (ui.Now - endedAt > 1) return;
        }
        Assert.Fail("the summary never reached its end");
    }

    [Fact]
    public void The_verdict_and_the_bonus_show_only_once_every_letter_and_the_score_have_counted()
    {
        var summary = Summary(["A", "Z", "E"], "AE", 2);
        // The title reads turn_summary until the verdict replaces it, so the first frame with
        // another title is the moment of the reveal.
        var designed = Localization.Translate("turn_summary");
        var total = (2 + Localization.GetLetterPoints("es", 'A') + Localization.GetLetterPoints("es", 'E')).ToString();
        var revealedAt = double.NaN;
        EveryFrame(summary, () =>
        {
            var revealed = summary.Title != designed;
            if (!revealed)
            {
                Assert.Equal(0, summary.ExtraPointsLabel.Alpha); // no bonus before the verdict
                return;
            }
            // The finished count and the hidden copies are checked in the first revealed frame
            // only; later frames stop here. That frame is the strict one, since a verdict shown
            // too early would still find a letter in flight or an unfinished score.
            if (!double.IsNaN(revealedAt)) return;
            revealedAt = ui.Now;
            Assert.Equal(total, summary.score.Text); // the count is over
            Assert.All(summary.ResultLetters, l => Assert.Equal(0, l.animated.Alpha)); // every copy is back in its tile
        });
        Assert.False(double.IsNaN(revealedAt), "the verdict never showed");
        Assert.Equal(Localization.Translate("great_play"), summary.Title);
        Assert.True(summary.BonusShown);
    }

    [Fact]
    public void The_flying_letters_keep_to_their_lane_and_every_number_shows_with_its_label_one_value_at_a_time()
    {
        var summary = Summary(["A", "Z", "E", "S", "O"], "AESO", 4, maxLetters: 5);
        ui.Advance(0.3);
        var labels = new[] { summary.TitleLabel, summary.totalScoreTitle, summary.score, summary.ExtraPointsLabel }
            .Concat(summary.guessesContainer.Children).ToList();
        var flights = 0;
        EveryFrame(summary, () =>
        {
            // A copy at alpha 0.01 or less counts as invisible and may lie anywhere, so only
            // copies the player can see have to keep clear of the labels.
            foreach (var copy in summary.ResultLetters.Select(l => l.animated).Where(c => c.Alpha > 0.01f))
            {
                flights++;
                // The label list was gathered once, but each rectangle is read again in each
                // frame, so a label that moves is checked where it is now.
                foreach (var label in labels)
                    Assert.False(Overlap(copy.WorldRect, label.WorldRect), $"a flying letter crosses \"{(label as Quirdelax.Toolkit.Controls.Label)?.Text}\" at {ui.Now:0.00} s");
            }
            // Each counter shows one value; a number is never without its caption.
            var numbers = summary.guessesContainer.SelfAndDescendants().OfType<TextLabel>().Count(l => l.Text.Length > 0 && char.IsDigit(l.Text[0]) && l.Alpha > 0);
            // There are two counters, guesses and points. A third visible number would mean that
            // an old value and its successor are showing together.
            Assert.True(numbers <= 2, $"{numbers} numbers on the counters at {ui.Now:0.00} s");
            // The score and its caption have to fade as one, so their alphas must agree to two
            // decimals in each frame.
            Assert.Equal(summary.totalScoreTitle.Alpha, summary.score.Alpha, 2);
        });
        // Without a visible copy the overlap loop would assert nothing, and the test would pass
        // without having checked a flight.
        Assert.True(flights > 0);
        Assert.True(summary.TitleLabel.WorldRect.Height > 0 && summary.totalScoreTitle.WorldRect.Height > 0);
        Assert.All(summary.ResultLetters, l => Assert.True(l.AtEnd));
        Assert.Equal("4", summary.txtGuesses.Text);
    }

    /// <summary>
    /// The flag chooses the space bar over a click, and the number is how many seconds run before
    /// the skip. At 0.1 s there are no letters yet, so the skip has to produce them as well as
    /// finish them.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1)] // before the first letter is made
    [InlineData(false, 3.0)] // mid-way
    [InlineData(true, 3.0)]
    public void A_click_or_space_skips_to_the_end_and_nothing_moves_after(bool space, double after)
    {
        var summary = Summary(["A", "Z", "E"], "AE", 2);
        ui.Advance(after);
        if (space) ui.Type(" ");
        else ui.Tap(summary.target);
        ui.Step();
        // The four texts are kept as one tuple so that they can be compared again later. A normal
        // run is over in under 7 s, so a flight or count-up still pending would have changed them
        // within the 8 s that follow.
        var end = (summary.Title, summary.score.Text, summary.txtGuesses.Text, summary.txtPoints.Text);
        var points = Localization.GetLetterPoints("es", 'A') + Localization.GetLetterPoints("es", 'E');
        Assert.Equal((Localization.Translate("great_play"), (2 + points).ToString(), "2", points.ToString()), end);
        Assert.True(summary.AtEnd && summary.BonusShown);
        Assert.All(summary.ResultLetters, l => Assert.True(l.AtEnd));
        Assert.Equal(1, summary.guessesContainer.Alpha);

        ui.Advance(8); // nothing left to run
        Assert.Equal(end, (summary.Title, summary.score.Text, summary.txtGuesses.Text, summary.txtPoints.Text));
        Assert.All(summary.ResultLetters, l => Assert.True(l.AtEnd));
        Assert.Same(summary, Modals.Content); // skipping is not closing
    }

    /// <summary>
    /// Counting from 0 to 0 has no steps in between, as after a turn without letters or bonus; the
    /// label must still read 0 rather than stay blank.
    /// </summary>
    [Fact]
    public void A_count_up_to_zero_keeps_showing_zero()
    {
        var text = ui.Root.Add(new AnimateText());
        text.Init(0, 0);
        ui.Advance(2);
        Assert.Equal("0", text.Text);
    }

    [Fact]
    public void Closing_the_summary_updates_the_bar_and_opens_the_end_of_board_modal_once_the_board_is_done()
    {
        var closed = 0;
        // The words status marks the board as done, which is what makes closing the summary lead
        // to the end-of-board modal. The equal scores of 12 give the stage_tie text checked at the
        // end.
        var controller = ui.Root.Add(new GameController { activeGame = GameFactory.Make(status: Constants.GAME_STATUS_WORDS, myScore: 12, theirScore: 12) });
        var summary = Summary(["A"], "A", 0, closed: () => closed++, controller: controller);
        ui.Advance(1);
        ui.InFrame(summary.Close);
        // The checks wait half a second of virtual time for the close to finish. The callback must
        // have run exactly once by then, and the next modal must have taken the summary's place.
        ui.Advance(0.5);
        Assert.Equal(1, closed);
        var stage = Assert.IsType<FinishedStageModal>(Modals.Content);
        Assert.Equal(Localization.Translate("stage_tie"), stage.AdvantageText);
    }

    [Theory]
    [InlineData(12, 7, "you_have_advantage")]
    [InlineData(3, 7, "opponent_has_advantage")]
    [InlineData(5, 5, "stage_tie")]
    public void The_end_of_board_modal_says_who_leads(int mine, int theirs, string key)
    {
        var stage = FinishedStageModal.Init(Session, GameFactory.Make(status: Constants.GAME_STATUS_WORDS, myScore: mine, theirScore: theirs));
        ui.Step();
        Assert.Equal(Localization.Translate(key), stage.AdvantageText);
        Assert.Equal(Localization.TranslateCount("points", mine), stage.myPoints.GetText());

        ui.InFrame(stage.NextRound);
        Assert.Equal(GameScreen.WordBoard, UIManager.CurrentOpenedScreen);
    }

    [Fact]
    public void The_end_of_board_modal_shows_each_player_with_their_points_in_their_colour()
    {
        // SelectedAvatar counts from 1 while Keys counts from 0, so choice 2 is expected to show
        // Keys[1].
        GameManager.Player!.SelectedAvatar = 2;
        var game = GameFactory.Make(status: Constants.GAME_STATUS_WORDS, myScore: 12, theirScore: 7);
        // The skin-tone modifier has to survive in this modal, whereas the player bar drops it
        // from the names it shows.
        game.GetOpponent(GameManager.Me)!.Name = "Bea 👍🏽";
        var stage = FinishedStageModal.Init(Session, game);
        ui.Step();

        // Text and colour are compared as pairs, so the right points in the other player's colour
        // would fail.
        var texts = stage.SelfAndDescendants().OfType<TextLabel>().Select(l => (l.Text, l.TextColour)).ToList();
        Assert.Contains(("You", Style.Ink), texts);
        Assert.Contains(("Bea 👍🏽", Style.Ink), texts); // the name as stored
        Assert.Contains((Localization.TranslateCount("points", 12), GameColors.PLACED_BY_ME), texts);
        Assert.Contains((Localization.TranslateCount("points", 7), GameColors.PLACED_BY_OPPONENT), texts);
        Assert.Equal(AvatarArt.Keys[1], stage.myAvatar.avatar.Picture);
        Assert.Equal(AvatarHandler.ImageBasedOnPlayerId(game.GetOpponent(GameManager.Me)!), stage.opponentAvatar.avatar.Picture);
    }

    /// <summary>
    /// One and two letters cover the singular and the plural form of the sentence.
    /// </summary>
    [Theory]
    [InlineData(1, "You can still place 1 more letter. Send your turn anyway?")]
    [InlineData(2, "You can still place 2 more letters. Send your turn anyway?")]
    public void The_remaining_letters_question_counts_them_and_sends_on_accept(int remaining, string text)
    {
        var sent = 0;
        var modal = RemainingLettersModal.Init(Session, remaining, () => sent++);
        ui.Step();
        Assert.Equal(text, modal.Text);
        ui.InFrame(modal.Accept);
        ui.Advance(0.5);
        // Accepting has to do both: run the callback once, not again while the modal closes, and
        // leave no modal open.
        Assert.Equal(1, sent);
        Assert.False(Modals.IsContentOpen);
    }
}
