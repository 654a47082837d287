using System.Text.Json;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Tests.Support;
using Xunit.Abstractions;
using Timer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// A definitions round played in the real window under Xvfb against a real server in this process (loopback,
/// a temporary SQLite file): the player signs in through the window, the test plays the game's letter phase
/// over HTTP, and the player answers every definition in the window, by typing and once by tracing with the mouse.
/// </summary>
public sealed class DefinitionsRoundTests(LiveServer server, ITestOutputHelper output) : IClassFixture<LiveServer>
{
    [SkippableFact]
    public void A_round_answered_by_typing_and_by_tracing_is_finished_on_the_server_with_its_words_and_time()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-round-").FullName;
        try
        {
            using var window = new GameWindow(data, $"--server '{server.Server.MainApiUrl[..^"api/".Length]}'");
            window.WaitUntilReady();
            var me = ServerPlayer.Of(server, WordRoundWindow.SignIn(window, data, "Ana"));
            var friend = ServerPlayer.SignIn(server, "Bo");
            var gameId = me.CreateGameWith(friend.Id);
            ServerPlayer.PlayLetterPhase(gameId, me, friend);
            var game = Read<Game>(me.GetGame(gameId).ToJsonString());
            Assert.Equal(Constants.GAME_STATUS_WORDS, game.Status);
            var (board, asked) = WordRoundWindow.AskingOrder(server.Server.DictionaryApiUrl, game, me.Id);
            Assert.True(asked.Count >= 3, $"only {asked.Count} definitions to ask");
            var traced = asked.Count / 2; // one definition in the middle is answered with the mouse
            output.WriteLine($"asked: {string.Join(", ", asked)}; traced: {asked[traced]}");

            var roundClock = WordRoundWindow.OpenTopGameAndStart(window);
            WordRoundWindow.Answer(window, data, gameId, board, asked, traced: k => k == traced);
            window.WaitForLog("Event " + AnalyticsActions.FINISHED_GAME);
            var roundSeconds = roundClock.Elapsed.TotalSeconds;
            output.WriteLine($"round took {roundSeconds:0.0} s");

            var mine = Read<Game>(friend.GetGame(gameId).ToJsonString()).GetPlayerDefinition(me.Id)!;
            output.WriteLine($"remaining {mine.RemainingTime}, points {mine.Points}");
            Assert.Equal(Constants.GAME_STATUS_FINISHED, mine.Status);
            Assert.Equal(asked.Count, mine.CorrectWords);
            // The clock ran from 150 seconds for at least the results between the answers and at most the whole wait.
            Assert.InRange(mine.RemainingTime!.Value, Timer.START_TIME - (int)Math.Ceiling(roundSeconds) - 1, Timer.START_TIME - (asked.Count - 1) * (int)Definition.ResultSeconds);
            Assert.Equal(mine.RemainingTime + 5 * asked.Count, mine.Points);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json)!;
}
