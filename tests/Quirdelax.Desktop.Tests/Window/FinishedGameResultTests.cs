using System.Diagnostics;
using System.Text.Json;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Tests.Support;
using Quirdelax.Server.Hosting;
using Xunit.Abstractions;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// A whole game against a bot, its result shown in the real window under Xvfb: the player signs in through the
/// window and asks for a random game, a bot of the server in this process takes the other seat, the test plays
/// the player's letter turns over HTTP while the bot plays its own, the player answers every definition in the
/// window, and the bot's round, finished after it, reaches the open window by its push stream.
/// </summary>
public sealed class FinishedGameResultTests(FinishedGameResultTests.LateRoundBotServer server, ITestOutputHelper output)
    : IClassFixture<FinishedGameResultTests.LateRoundBotServer>
{
    /// <summary>
    /// Bots that join at once and play their letter turns quickly, but take their time over the round, so the
    /// window's round is normally over before theirs. Should the bot be first after all, the window's own finish
    /// shows the final result instead, and the test holds as well.
    /// </summary>
    public sealed class LateRoundBotServer : LiveServer
    {
        public const double RoundSeconds = 40;

        protected override BotOptions Bots => new() { Enabled = true, JoinAfterSeconds = 0.3, TurnDelaySeconds = 0.2, RoundSeconds = RoundSeconds, PollSeconds = 0.05 };
    }

    [SkippableFact]
    public void The_window_shows_the_final_result_of_a_game_against_a_bot_and_the_server_pays_its_reward()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-result-").FullName;
        try
        {
            using var window = new GameWindow(data, $"--server '{server.Server.MainApiUrl[..^"api/".Length]}'");
            window.WaitUntilReady();
            var me = ServerPlayer.Of(server, WordRoundWindow.SignIn(window, data, "Ana"));
            var coinsBefore = me.Coins();
            var gameId = me.CreateRandomGame();
            me.PlayLetterPhaseAgainstBot(gameId);

            var game = Read<Game>(me.GetGame(gameId).ToJsonString());
            Assert.Equal(Constants.GAME_STATUS_WORDS, game.Status);
            var (board, asked) = WordRoundWindow.AskingOrder(server.Server.DictionaryApiUrl, game, me.Id);
            output.WriteLine($"asked: {string.Join(", ", asked)}");
            var clock = Stopwatch.StartNew();
            WordRoundWindow.OpenTopGameAndStart(window);
            WordRoundWindow.Answer(window, data, gameId, board, asked);
            window.WaitForLog("Event " + AnalyticsActions.FINISHED_GAME, 30);
            output.WriteLine($"the window's round ended after {clock.Elapsed.TotalSeconds:0.0} s");

            // The bot's round, then the result the server's scores give the player.
            window.WaitFor(() => me.GetGame(gameId)["status"]!.GetValue<string>() == Constants.GAME_STATUS_FINISHED,
                LateRoundBotServer.RoundSeconds + 90, "the bot's round on the server");
            var finished = Read<Game>(me.GetGame(gameId).ToJsonString());
            var mine = finished.GetPlayerIndex(me.Id);
            var totals = Enumerable.Range(0, 2).Select(i => finished.Scores![i] + (finished.PlayerDefinitions![i]?.Points ?? 0)).ToArray();
            var expected = totals[mine] == totals[1 - mine] ? GameOutcome.Tie : totals[mine] > totals[1 - mine] ? GameOutcome.Win : GameOutcome.Loss;
            output.WriteLine($"totals: mine {totals[mine]}, the bot's {totals[1 - mine]}: {expected}");
            Assert.Equal(asked.Count, finished.PlayerDefinitions![mine]!.CorrectWords);

            window.WaitForLog($"Showing the result of game {gameId}: {expected}", 30);
            output.WriteLine(window.Log.Contains($"Showing the result of game {gameId}: {GameOutcome.Pending}")
                ? "the result waited for the bot, then its push finished it"
                : "the bot was first: the window's finish showed the final result");
            var rewards = GameNumbers.Rewards();
            var reward = expected switch { GameOutcome.Win => rewards.Win!, GameOutcome.Tie => rewards.Tie!, _ => rewards.Lose! };
            Assert.Equal(coinsBefore + reward.Coins, me.Coins());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json)!;
}
