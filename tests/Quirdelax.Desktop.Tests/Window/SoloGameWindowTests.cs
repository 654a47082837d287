using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// A whole game against the computer as a new player meets it with the one command: one program on a fresh
/// profile, its servers inside it, and nothing but clicks and keys on its window. The player signs in, asks for a
/// random opponent, a bot of the built-in server joins, they play the letter phase to the end (the test knows the
/// hidden board from the server, as a person would be guessing it), the player answers every definition of the
/// round, and the window ends on the result with the points the server recorded. A picture of every step is kept
/// under TestResults/window-steps/.
/// </summary>
public sealed partial class SoloGameWindowTests(ITestOutputHelper output)
{
    private static readonly Vector2 NewGameButton = new(350, 1816), RandomOpponentButton = new(540, 396);
    private const string BoardInPlace = "Screen in place: Board";

    [SkippableFact]
    public void A_new_player_plays_a_random_game_against_the_built_in_bot_window_to_its_result()
    {
        WindowMachine.Require("xdotool", "import");
        var clock = Stopwatch.StartNew();
        var shots = new StepShots("solo");
        var data = Directory.CreateTempSubdirectory("quirdelax-solo-").FullName;
        try
        {
            using var window = new GameWindow(data, "", GameWindow.LightRendering);
            try
            {
                Play(window, data, shots);
                output.WriteLine($"played in {clock.Elapsed.TotalSeconds:0.0} s; pictures in {shots.Folder}");
            }
            finally
            {
                File.WriteAllText(Path.Combine(shots.Folder, "game.log"), window.Log);
            }
            LogErrors.AssertNone("The game", window.Log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private void Play(GameWindow window, string data, StepShots shots)
    {
        window.WaitUntilReady();
        shots.Take(window, "sign-in");
        var player = WordRoundWindow.SignIn(window, data, "Ana");
        var mainApiUrl = BuiltInServer().Match(window.Log).Groups[1].Value;
        Assert.NotEqual("", mainApiUrl);
        var me = ServerPlayer.Of(mainApiUrl, player);
        shots.Take(window, "home");

        Presses.ClickUntilLogged(window, NewGameButton, "Event " + AnalyticsActions.OPENED_NEW_GAME_SCREEN);
        shots.Take(window, "new-game");
        var boards = WindowLog.Count(window.Log, BoardInPlace);
        Presses.ClickUntilLogged(window, RandomOpponentButton, "Event " + AnalyticsActions.NEW_RANDOM_GAME, perTry: 15);
        window.WaitForLog(BoardInPlace, 20, boards + 1); // clicks land on the board, not the screen sliding away
        var gameId = "";
        window.WaitFor(() => (gameId = BoardLine().Match(window.Log).Groups[1].Value) != "", 20, "the new game's board");
        output.WriteLine($"game {gameId}");

        // The letter phase: the player's turns in the window, the bot's on the server, until the board is complete.
        // The window's own word tells each turn of the player's, or the end of the board.
        var turns = 0;
        var lastSerial = -1;
        Game game;
        while (true)
        {
            var serial = -1;
            window.WaitFor(() => (serial = MyNextTurn(window.Log, gameId, lastSerial)) >= 0 || window.Log.Contains("Modal shown: finished stage modal", StringComparison.Ordinal),
                120, "the player's next turn or the end of the board");
            game = Read(me.GetGame(gameId));
            if (serial < 0) break;
            Assert.Equal(serial, game.Serial);
            turns++;
            var placed = LetterPhaseWindow.PlayTurn(window, WordRoundWindow.Profile(data), game, me.Id, 3, step => shots.Take(window, $"turn{turns}-{step}"));
            output.WriteLine($"turn {turns} at serial {serial}: placed {placed}");
            lastSerial = serial;
        }
        shots.Take(window, "board-complete");
        Assert.Equal(Constants.GAME_STATUS_WORDS, game.Status);
        Assert.NotNull(game.GetOpponent(me.Id)?.ID); // a bot took the other seat

        // The round: every definition answered by typing its word.
        LetterPhaseWindow.StartRound(window, gameId);
        shots.AssertDrawing(window, "round-clock-runs");
        var (board, asked) = WordRoundWindow.AskingOrder(mainApiUrl[..^"api/".Length] + "dict/", game, me.Id);
        output.WriteLine($"asked: {string.Join(", ", asked)}");
        WordRoundWindow.Answer(window, data, gameId, board, asked);
        window.WaitForLog("Event " + AnalyticsActions.FINISHED_GAME, 30);
        window.WaitForLog($"Showing the result of game {gameId}", 30);
        shots.Take(window, "round-over");

        // The bot's round ends the game; the window shows the result the server recorded.
        window.WaitFor(() => (game = Read(me.GetGame(gameId))).Status == Constants.GAME_STATUS_FINISHED, 150, "the bot's round on the server");
        Assert.Equal(asked.Count, game.GetPlayerDefinition(me.Id)!.CorrectWords);
        var expected = WindowLog.ResultLine(game, me.Id);
        output.WriteLine(expected);
        window.WaitForLog(expected, 60);
        Thread.Sleep(400); // the result's end state, for the picture only
        shots.Take(window, "result");
    }

    /// <summary>The serial of the first turn of the player's the window's board opened for after <paramref name="after"/>; -1 while none.</summary>
    private static int MyNextTurn(string log, string gameId, int after) =>
        MyTurnLines().Matches(log).Where(m => m.Groups[1].Value == gameId).Select(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))
            .Where(serial => serial > after).DefaultIfEmpty(-1).First();

    private static Game Read(JsonNode game) => JsonSerializer.Deserialize<Game>(game.ToJsonString())!;

    [GeneratedRegex(@"Playing on the built-in server at (\S+/api/)")]
    private static partial Regex BuiltInServer();

    [GeneratedRegex(@"Board of game (\S+) at serial (\d+): my turn")]
    private static partial Regex MyTurnLines();

    [GeneratedRegex(@"Board of game (\S+) at serial")]
    private static partial Regex BoardLine();
}
