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

    private FinishedTurn Summary(string[] letters, string playerChars, int bonus, int maxLetters = 3, int remaining = 20, Action? closed = null, GameController? controller = null)
    {
        var points = letters.Distinct().ToDictionary(l => l, l => Localization.GetLetterPoints("es", l[0]));
        var modal = FinishedTurn.Init(Session, controller, letters, bonus, playerChars, maxLetters, playerChars.Length, points, remaining, closed, "es");
        ui.Step(); // the modal starts in its first frame
        return modal;
    }

    [Fact]
    public void A_turn_without_letters_shows_no_counters_and_no_count_up()
    {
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
        Assert.Equal(Localization.Translate("guessed_points", [Localization.TranslateCount("bonus_points", 3), Localization.TranslateCount("correct_letters", 2)]), summary.ExtraPoints);
        Assert.Equal("+3 bonus points for 2 correct letters", summary.ExtraPoints);
    }

    [Fact]
    public void Each_letter_flies_in_its_turn_and_the_counters_and_score_follow()
    {
        var summary = Summary(["A", "Z", "E"], "AE", 2); // Z is wrong
        ui.Advance(0.2);
        var letters = summary.ResultLetters.ToList();
        Assert.Equal(["A", "Z", "E"], letters.Select(l => l.Letter));
        Assert.Equal([true, false, true], letters.Select(l => l.IsCorrect));
        var third = letters[2];
        Assert.Equal(5.25, third.GetTotalDelay());

        ui.Advance(3.95); // 3.95 s after the letters were made: the third copy still waits
        Assert.Equal(0, third.animated.Alpha);
        ui.Advance(0.2);  // 4.15 s: in flight, fading in
        Assert.True(third.animated.Alpha > 0.3f);
        Assert.Equal("1", summary.txtGuesses.Text); // the third's count comes at its end less a second
        ui.Advance(0.3);  // 4.45 s
        Assert.Equal(1, third.animated.Alpha, 2);
        Assert.Equal(1, third.okImage.Scale.X, 2);
        Assert.Equal(0, third.errorImage.Scale.X);
        Assert.Equal(1, letters[1].errorImage.Scale.X, 2);
        ui.Advance(0.4);  // 4.85 s
        Assert.Equal("2", summary.txtGuesses.Text);
        Assert.Equal((Localization.GetLetterPoints("es", 'A') + Localization.GetLetterPoints("es", 'E')).ToString(), summary.txtPoints.Text);
        ui.Advance(0.55); // 5.4 s: it has left
        Assert.Equal(0, third.animated.Alpha);

        ui.Advance(1.2);  // the count-up starts at 5.5 s and takes about two thirds of a second
        Assert.Equal((2 + Localization.GetLetterPoints("es", 'A') + Localization.GetLetterPoints("es", 'E')).ToString(), summary.score.Text);
        Assert.Equal(1, summary.totalScoreTitle.Alpha, 2);
    }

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
        var controller = ui.Root.Add(new GameController { activeGame = GameFactory.Make(status: Constants.GAME_STATUS_WORDS, myScore: 12, theirScore: 12) });
        var summary = Summary(["A"], "A", 0, closed: () => closed++, controller: controller);
        ui.Advance(1);
        ui.InFrame(summary.Close);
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
        GameManager.Player!.SelectedAvatar = 2;
        var game = GameFactory.Make(status: Constants.GAME_STATUS_WORDS, myScore: 12, theirScore: 7);
        game.GetOpponent(GameManager.Me)!.Name = "Bea 👍🏽";
        var stage = FinishedStageModal.Init(Session, game);
        ui.Step();

        var texts = stage.SelfAndDescendants().OfType<TextLabel>().Select(l => (l.Text, l.TextColour)).ToList();
        Assert.Contains(("You", Style.Ink), texts);
        Assert.Contains(("Bea 👍🏽", Style.Ink), texts); // the name as stored
        Assert.Contains((Localization.TranslateCount("points", 12), GameColors.PLACED_BY_ME), texts);
        Assert.Contains((Localization.TranslateCount("points", 7), GameColors.PLACED_BY_OPPONENT), texts);
        Assert.Equal(AvatarArt.Keys[1], stage.myAvatar.avatar.Picture);
        Assert.Equal(AvatarHandler.ImageBasedOnPlayerId(game.GetOpponent(GameManager.Me)!), stage.opponentAvatar.avatar.Picture);
    }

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
        Assert.Equal(1, sent);
        Assert.False(Modals.IsContentOpen);
    }
}
