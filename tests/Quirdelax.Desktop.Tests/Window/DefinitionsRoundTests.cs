using System.Diagnostics;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit.Abstractions;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Platform;
using Quirdelax.Desktop.Tests.Support;
using GameBoard = Quirdelax.Client.Board.Board;
using Timer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// A definitions round played in the real window under Xvfb against a real server in this process (loopback,
/// a temporary SQLite file): the player signs in through the window, the test plays the game's letter phase
/// over HTTP, and the player answers every definition in the window, by typing and once by tracing with the mouse.
/// </summary>
public sealed class DefinitionsRoundTests(LiveServer server, ITestOutputHelper output) : IClassFixture<LiveServer>
{
    private const float BoardLeft = 24, BoardTop = 400, CellSize = WordBoardController.CellSize;

    [SkippableFact]
    public void A_round_answered_by_typing_and_by_tracing_is_finished_on_the_server_with_its_words_and_time()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-round-").FullName;
        try
        {
            using var window = new GameWindow(data, $"--server '{server.Server.MainApiUrl[..^"api/".Length]}'");
            window.WaitUntilReady();
            // The sign-in screen: the name field, then continue.
            window.Click(new(540, 980));
            window.Type("Ana");
            window.Click(new(540, 1142));
            window.WaitForLog("Logged in as PlayerID");

            var profile = Path.Combine(data, "Quirdelax", "profiles", "default");
            Player? stored = null;
            window.WaitFor(() => (stored = Stored(profile).GetItem<Player>(Constants.LOCAL_PLAYER)) is { Token: not null }, 10, "the signed-in player in the profile");
            var me = ServerPlayer.Of(server, stored!);
            var friend = ServerPlayer.SignIn(server, "Bo");
            var gameId = me.CreateGameWith(friend.Id);
            ServerPlayer.PlayLetterPhase(gameId, me, friend);
            var game = Read<Game>(me.GetGame(gameId).ToJsonString());
            Assert.Equal(Constants.GAME_STATUS_WORDS, game.Status);
            var (board, asked) = AskingOrder(game, me.Id);
            Assert.True(asked.Count >= 3, $"only {asked.Count} definitions to ask");

            // Home, reloaded, lists the game at its top; it opens on the word screen and Enter starts the round
            // once its definitions are in (until then Enter does nothing).
            window.Key("F5");
            Thread.Sleep(800);
            window.Click(new(540, 490));
            var roundClock = new Stopwatch(); // from the Enter that started the round
            window.WaitFor(() =>
            {
                roundClock.Restart();
                window.Key("Return");
                return Until(() => window.Log.Contains("Event " + AnalyticsActions.STARTED_DEFINITIONS), 1);
            }, 15, "the round started");

            var traced = asked.Count / 2; // one definition in the middle is answered with the mouse
            output.WriteLine($"asked: {string.Join(", ", asked)}; traced: {asked[traced]}");
            var lastAnswer = Stopwatch.StartNew();
            for (var k = 0; k < asked.Count; k++)
            {
                if (k == traced) window.Drag([.. board.FindBoardWord(asked[k])!.Select(cell => CellCentre(board, cell))]);
                else window.Type(asked[k]);
                // The previous answer's result has to pass before the next answer is taken.
                var wait = Definition.ResultSeconds + 0.15 - lastAnswer.Elapsed.TotalSeconds;
                if (k > 0 && wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                window.Key("Return");
                lastAnswer.Restart();
                var found = k + 1;
                if (found < asked.Count)
                    window.WaitFor(() => SavedWords(profile, gameId) == found, 5, $"'{asked[k]}' found ({found} of {asked.Count})");
            }
            window.WaitForLog("Event " + AnalyticsActions.FINISHED_GAME);
            var roundSeconds = roundClock.Elapsed.TotalSeconds;

            output.WriteLine($"round took {roundSeconds:0.0} s");
            var mine = Read<Game>(friend.GetGame(gameId).ToJsonString()).GetPlayerDefinition(me.Id)!;
            Assert.Equal(Constants.GAME_STATUS_FINISHED, mine.Status);
            Assert.Equal(asked.Count, mine.CorrectWords);
            // The clock ran from 150 seconds for at least the results between the answers and at most the whole wait.
            Assert.InRange(mine.RemainingTime!.Value, Timer.START_TIME - (int)Math.Ceiling(roundSeconds) - 1, Timer.START_TIME - (asked.Count - 1) * (int)Definition.ResultSeconds);
            output.WriteLine($"remaining {mine.RemainingTime}, points {mine.Points}");
            Assert.Equal(mine.RemainingTime + 5 * asked.Count, mine.Points);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The board as the word screen builds it and the board words in the order its definitions are asked: the
    /// dictionary's entries for the board's words, taken by the round's own code.
    /// </summary>
    private (GameBoard Board, List<string> Words) AskingOrder(Game game, string me)
    {
        var board = new GameBoard(() => new WordCell());
        board.InitWordBoard(game, me);
        var words = board.GetBoardWords();
        using var http = new HttpClient();
        using var reply = http.PostAsJsonAsync(server.Server.DictionaryApiUrl + "getDefinitions",
            new Dictionary<string, object?> { ["lang"] = game.Lang, ["words"] = words, ["version"] = QuirdelaxAPI.BuildVersion }).Result;
        reply.EnsureSuccessStatusCode();
        var entries = Read<WordDefinition?[]>(reply.Content.ReadAsStringAsync().Result);
        var definition = new Definition(new Timer(), board);
        definition.SetWordDefinitions(words, entries, game);
        return (board, [.. definition.WordDefinitions!.Select(d => d.BoardWord!)]);
    }

    /// <summary>The middle of <paramref name="cell"/> in the word screen's reference layout.</summary>
    private static Vector2 CellCentre(GameBoard board, BoardCell cell)
    {
        var k = board.Cells.ToList().IndexOf(cell);
        return new(BoardLeft + (k % GameBoard.boardSize + 0.5f) * CellSize, BoardTop + (k / GameBoard.boardSize + 0.5f) * CellSize);
    }

    /// <summary>The profile's settings as the program last wrote them.</summary>
    private static LocalPreferences Stored(string profile) =>
        new(new JsonFilePreferencesStore(profile, [Constants.LOCAL_PLAYER], NullLogger.Instance));

    /// <summary>How many words the running round the window keeps for <paramref name="gameId"/> has found.</summary>
    private static int SavedWords(string profile, string gameId) =>
        SavedRound.Load(Stored(profile), gameId)?.State.SelectedWords?.Length ?? 0;

    private static bool Until(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json)!;
}
