/*
 * Checks what the result dialog shows for games built in memory, without a server. `Show` fills in
 * the rewards and the opponent's name, opens the dialog and lets its animation end; the tests then
 * read the labels of the two columns, mostly through `Reward`. Two theories go below the dialog,
 * to the statistics of one column and to the star of a level change. The last test opens the
 * dialog itself, because it needs to see the coins while they are still counting.
 */
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using static Quirdelax.Client.Tests.Support.GameFactory;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>The result modal over hand-made games: the outcome, the rewards the server pays, the stars and the rounds.</summary>
public sealed class FinishedGameModalTests : ClientTest
{
    private readonly TestClient client = GameFactory.SignIn().Start();

    protected override TestClient Client => client;

    // What the game's rewards say: a win pays 15 and one level step, a tie 8 and two steps down, a loss 5 and none.
    private static GameReward Rewards() => new()
    {
        Win = new GameReward.Reward { Coins = 15, DeltaLevel = 1 },
        Tie = new GameReward.Reward { Coins = 8, DeltaLevel = -2 },
        Lose = new GameReward.Reward { Coins = 5, DeltaLevel = 0 },
    };

    /// <summary>
    /// Keeps rewards a test has set and supplies the standard ones otherwise. The game must hold
    /// both players, as the opponent is looked up by index and renamed. Time then runs past the
    /// count-up, since before its end the coin label shows a passing number and not the final
    /// "+15".
    /// </summary>
    private FinishedGameModal Show(Game game, bool fromButton = false)
    {
        game.Rewards ??= Rewards();
        game.Players![game.GetOpponentIndex(Me)]!.Name = "Bo";
        var modal = FinishedGameModal.Init(Session, game, fromButton);
        client.Ui.Advance(CountUpLabel.Seconds + 0.5); // opened, and the coins counted up
        return modal;
    }

    /// <summary>A column's reward as shown: coins and the level change's sign and star, or null without one.</summary>
    private static string? Reward(FinishedGamePlayer column) =>
        !column.ShowsReward ? null : column.stars.Visible ? $"{column.coins.Text} {column.stars.Count}{column.stars.Star}" : column.coins.Text;

    /// <summary>
    /// A total is the letter score plus the round's points, so the tie is 100 + 20 against 110 +
    /// 10. In the two abandoned games the one who left has the higher total and still gets nothing,
    /// while the other is paid as a winner. The second value only names the case in the test list.
    /// </summary>
    public static TheoryData<string, string, int, int, bool, bool, GameOutcome, string, string?, string?> Outcomes => new()
    {
        // status, what I abandoned or not, letter scores (mine, theirs) with rounds of 20 and 10, abandoned, by me, outcome, title, my reward, theirs
        { Constants.GAME_STATUS_FINISHED, "win", 100, 80, false, false, GameOutcome.Win, "You won!", "+15 +" + Pictures.StarHalf, "+5" },
        { Constants.GAME_STATUS_FINISHED, "loss", 70, 100, false, false, GameOutcome.Loss, "You lost", "+5", "+15 +" + Pictures.StarHalf },
        { Constants.GAME_STATUS_FINISHED, "120 to 120", 100, 110, false, false, GameOutcome.Tie, "Tie", "+8 -" + Pictures.StarFull, "+8 -" + Pictures.StarFull },
        { Constants.GAME_STATUS_FINISHED, "I left while ahead", 100, 10, true, true, GameOutcome.AbandonedByMe, "You quit", null, "+15 +" + Pictures.StarHalf },
        { Constants.GAME_STATUS_FINISHED, "they left while ahead", 10, 100, true, false, GameOutcome.AbandonedByOpponent, "Your opponent quit. You win!", "+15 +" + Pictures.StarHalf, null },
        { Constants.GAME_STATUS_EXPIRED, "nobody joined", 0, 0, false, false, GameOutcome.Expired, "Expired", null, null },
    };

    /// <summary>
    /// Runs each row through the whole dialog: outcome and title, the rewards of both columns, the
    /// totals and the names. A rematch is offered after every outcome but the expired one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_outcome_and_the_rewards_are_those_the_server_pays(string status, string _, int mine, int theirs, bool abandoned, bool byMe,
        GameOutcome outcome, string title, string? myReward, string? theirReward)
    {
        var game = Make(status: status, myScore: mine, theirScore: theirs, myRound: Constants.GAME_STATUS_FINISHED, theirRound: Constants.GAME_STATUS_FINISHED,
            myPoints: 20, theirPoints: 10, meFirst: false, turn: byMe ? 1 : 0);
        game.Abandoned = abandoned;
        var modal = Show(game);

        Assert.Equal((outcome, title), (modal.Outcome, modal.OutcomeText));
        Assert.Equal((myReward, theirReward), (Reward(modal.me), Reward(modal.opponent)));
        Assert.Equal(($"{mine + 20} points", $"{theirs + 10} points"), (modal.me.PointsLabel.Text, modal.opponent.PointsLabel.Text));
        Assert.Equal(("You", "Bo"), (modal.me.txtPlayer.Text, modal.opponent.txtPlayer.Text));
        Assert.True(modal.opponent.IsShown && modal.divider.IsShown);
        Assert.Equal(outcome != GameOutcome.Expired, modal.rematchButton.IsShown);
        ResultLayout.AssertNoTextOverflows(modal);
    }

    /// <summary>
    /// The opponent is still playing, so the dialog may show only what is already settled: my own
    /// round. My points fit the statistics, 4 words at 5 each plus 32 seconds making 52.
    /// </summary>
    [Fact]
    public void Finishing_first_shows_my_round_alone_without_totals_rewards_or_rematch()
    {
        var game = Make(status: Constants.GAME_STATUS_WORDS, myScore: 90, theirScore: 30, myRound: Constants.GAME_STATUS_FINISHED,
            theirRound: Constants.GAME_STATUS_PLAYING, myPoints: 52, theirPoints: 99);
        game.PlayerDefinitions![0]!.CorrectWords = 4;
        game.PlayerDefinitions[0]!.RemainingTime = 32;
        var modal = Show(game);

        Assert.Equal((GameOutcome.Pending, "Waiting for your opponent to play their round"), (modal.Outcome, modal.OutcomeText));
        Assert.False(modal.opponent.IsShown || modal.divider.IsShown || modal.rematchButton.IsShown);
        Assert.False(modal.me.PointsLabel.IsShown || modal.me.ShowsReward);
        Assert.Equal(("4 words found", "Time left 32 s", "+52 points"),
            (modal.me.GuessesLabel.Text, modal.me.TimeLeftLabel.Text, modal.me.TotalDefinitionsLabel.Text));
        Assert.True(modal.me.GuessesLabel.IsShown && modal.me.TimeLeftLabel.IsShown && modal.me.TotalDefinitionsLabel.IsShown);
        // No other number in this game contains 99, so a text with it could only come from the
        // opponent's points.
        Assert.DoesNotContain(client.Ui.Texts, t => t.Contains("99")); // the opponent's round is not told
        ResultLayout.AssertNoTextOverflows(modal);
    }

    /// <summary>
    /// The row of nulls must read exactly like the row of zeros: a round without values shows as no
    /// words, no time and no points, never as blank labels.
    /// </summary>
    [Theory]
    [InlineData(3, 40, 55, "3 words found", "Time left 40 s", "+55 points")]
    [InlineData(0, 0, 0, "No words found", "Out of time", "+0 points")]
    [InlineData(null, null, null, "No words found", "Out of time", "+0 points")]
    public void A_rounds_statistics_count_a_missing_value_as_zero(int? found, int? left, int? points, string guesses, string time, string total)
    {
        // The column is hung on the current screen by itself, without a dialog or a game around
        // it.
        var column = client.UIManager.Current.Add(new FinishedGamePlayer(Board.GameColors.PLACED_BY_ME) { Size = new(0.5f, 0) });
        column.SetDefinitionsScore(new PlayerDefinition { CorrectWords = found, RemainingTime = left, Points = points });
        Assert.Equal((guesses, time, total), (column.GuessesLabel.Text, column.TimeLeftLabel.Text, column.TotalDefinitionsLabel.Text));
    }

    /// <summary>
    /// The sign follows the change and the star follows its size modulo 6: 1 gives a half star, 2
    /// and 5 a full one, 0 an empty one. So 6 wraps to the empty star, and -7 leaves 1, a half star
    /// with a minus. No change at all hides the star.
    /// </summary>
    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, "+", Pictures.StarHalf)]
    [InlineData(-2, "-", Pictures.StarFull)]
    [InlineData(5, "+", Pictures.StarFull)]
    [InlineData(6, "+", Pictures.StarEmpty)]
    [InlineData(-7, "-", Pictures.StarHalf)]
    public void A_level_change_shows_its_sign_and_one_star_by_its_size_modulo_six(int level, string? sign, string? star)
    {
        var stars = new ResultStar();
        stars.InitStars(level);
        Assert.Equal(level != 0, stars.Visible);
        // Sign and star are compared only for a real change, as the zero row expects nothing to be
        // visible.
        if (level != 0) Assert.Equal((sign, star), (stars.Count, stars.Star));
    }

    /// <summary>
    /// Sets the game up by hand because `Show` would run past the very animation tested here.
    /// </summary>
    [Fact]
    public void The_coins_count_up_on_the_frame_clock()
    {
        var game = Make(status: Constants.GAME_STATUS_FINISHED, myScore: 50, theirScore: 10, myRound: Constants.GAME_STATUS_FINISHED, theirRound: Constants.GAME_STATUS_FINISHED);
        game.Rewards = Rewards();
        game.Players![1]!.Name = "Bo";
        var modal = FinishedGameModal.Init(Session, game, fromButton: false);
        // A single frame opens the dialog, with the count still at its start.
        client.Ui.Step();
        Assert.Equal("0", modal.me.coins.Text);
        client.Ui.Advance(CountUpLabel.Seconds / 2);
        // Halfway through, the number must lie strictly between 0 and the 15 of the win.
        Assert.InRange(int.Parse(modal.me.coins.Text), 1, 14);
        // Together with the half before, this is one and a half times the duration, so the count
        // has surely ended and the final text with its plus sign is there.
        client.Ui.Advance(CountUpLabel.Seconds);
        Assert.Equal("+15", modal.me.coins.Text);
    }
}
