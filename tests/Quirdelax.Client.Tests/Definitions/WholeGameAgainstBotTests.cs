/*
 * Takes one signed-in player through a whole random game: the letter phase, a typed word round,
 * the bot's round, the final scores and the return home. LetterPhaseAgainstBot plays the letters,
 * and WordRounds finds and types the answers on the board that the finished stage opens. The
 * client's own result is kept before the server's finished game arrives, so that the two can be
 * compared. The coin balance is noted before the game for the same reason.
 */
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Boards;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>A whole game against a bot through the real server, from a new random game to both rounds played.</summary>
public sealed class WholeGameAgainstBotTests : ClientTest, IClassFixture<BotServer>
{
    private readonly LiveUi live;
    private readonly WordRounds rounds;

    public WholeGameAgainstBotTests(BotServer server)
    {
        live = new LiveUi(server);
        rounds = new WordRounds(live, server);
    }

    protected override TestClient Client => live;

    [Fact]
    public void Letters_then_my_round_then_the_bots_finish_the_game_with_the_servers_scores_and_rewards()
    {
        live.SignIn("Ana");
        var coinsBefore = GameManager.Player!.Coins;
        var created = LiveUi.Call(QuirdelaxAPI.CreateRandomGame);
        LetterPhaseAgainstBot.Play(live, created);
        live.Ui.InFrame(Assert.IsType<FinishedStageModal>(Modals.Content).NextRound);
        live.Ui.Advance(0.5);
        var screen = Assert.IsType<WordBoardController>(UIManager.Current);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.NotStarted), screen.Layout.ToString());

        live.Ui.Tap(screen.PlayButton);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running),
            $"the round never started: {screen.Layout}, play enabled {screen.PlayButton.Enabled}, waiting window "
            + $"\"{Quirdelax.Client.Ui.Modals.LoadingModal.Current(Session)?.Message}\", dialog {Modals.Content?.GetType().Name}, windows {Modals.Windows.Count()}");
        // A found word, a wrong one and a skip come first, so the points compared later stem from
        // a round with all three.
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        rounds.TypeAnswer(screen, WordRounds.WrongWord(screen));
        live.Ui.Tap(screen.NextButton); // a skip
        live.Ui.Advance(0.1);
        while (screen.Layout == WordBoardLayout.Running) rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        var mine = screen.Definition.Result!;

        // The bot plays its round within a fraction of a second; the push stream would tell, the test asks.
        var polled = double.NegativeInfinity;
        Assert.True(live.Until(() =>
        {
            // Reads the screen's game afresh on each pass, so the wait ends only when the finished
            // game has reached the open board, not merely the server.
            if (screen.activeGame!.IsFinished()) return true;
            if (live.Ui.Now - polled >= 0.2)
            {
                polled = live.Ui.Now;
                live.Ui.InFrame(() => GameManager.UpdateGame(created.ID!, PushMessages.GameFinished));
            }
            return false;
        }, 30), "the bot never played its round");

        var game = screen.activeGame!;
        Assert.Equal(Constants.GAME_STATUS_FINISHED, game.Status);
        var me = GameManager.Me;
        // The points counted on the client during the round must equal those in the game the
        // server handed back.
        Assert.Equal(mine.Points, game.GetPlayerDefinition(me)!.Points);
        var (my, theirs) = (game.GetMyScore(me), game.GetOpponentScore(me));
        Assert.Equal((Localization.TranslateCount("points", my), Localization.TranslateCount("points", theirs)), (screen.PlayerBar.MyPoints, screen.PlayerBar.OpponentPoints));
        var banner = screen.finishStatusHandler;
        // The expected banner and reward both follow from the two scores, as how well the bot
        // plays is not fixed here: 40 to 25 would call for the win banner and the win's coins.
        Assert.Same(my > theirs ? banner.gameWinResult : my < theirs ? banner.gameLossResult : banner.gameTieResult, banner.Shown);
        var reward = GameNumbers.Rewards();
        var expected = my > theirs ? reward.Win! : my < theirs ? reward.Lose! : reward.Tie!;
        // The balance may change some frames after the game does, so it is waited for and not read
        // once.
        Assert.True(live.Until(() => GameManager.Player!.Coins == coinsBefore + expected.Coins), $"{GameManager.Player!.Coins} coins");

        live.Ui.Back(); // a finished game goes straight home
        live.Ui.Advance(0.5);
        Assert.Equal(Quirdelax.Client.Ui.GameScreen.Home, UIManager.CurrentOpenedScreen);
    }
}
