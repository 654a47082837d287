using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Platform;
using Quirdelax.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// SIGTERM to the real program under Xvfb, playing on its built-in server: it ends within a few seconds, as closing
/// the window would, and what was under way is there when it starts again: a half-played turn, a round paused.
/// </summary>
public sealed partial class StopSignalTests(ITestOutputHelper output)
{
    private const int SIGTERM = 15;
    private const double StopSeconds = 4; // two for the stop, the rest for a loaded machine

    [SkippableFact]
    public void A_half_played_turn_is_kept_through_a_SIGTERM_and_sent_after_the_restart()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-stop-").FullName;
        try
        {
            string gameId;
            ServerPlayer me;
            using (var window = new GameWindow(data, ""))
            {
                (me, var friend, gameId) = NewGame(window, data);
                if (!me.HasTurn(me.GetGame(gameId))) friend.PlayTurn(gameId);
                // Arrows choose a letter group, typing places a letter: a right one or a missed one is kept alike. Home
                // may list the new game only after its reload: then the board is opened once more.
                for (var attempt = 1; Placed(data, gameId) == 0; attempt++)
                {
                    OpenTopGame(window);
                    Thread.Sleep(1200); // the board slides in
                    try
                    {
                        window.WaitFor(() =>
                        {
                            window.Key("Right");
                            window.Type("e");
                            return Placed(data, gameId) > 0;
                        }, 4, "a letter placed and kept");
                    }
                    catch (GameWindowException) when (attempt < 3)
                    {
                    }
                }
                var took = window.Signal(SIGTERM, StopSeconds);
                output.WriteLine($"ended {took:0.00} s after SIGTERM");
                Assert.Contains("Stopping on SIGTERM", window.Log);
            }
            Assert.Equal(1, Placed(data, gameId));

            using (var again = new GameWindow(data, ""))
            {
                again.WaitUntilReady("Logged in as PlayerID");
                me = ServerPlayer.Of(BuiltInServer(again), new Player { ID = me.Id, Token = me.Token });
                OpenTopGame(again);
                var before = Serial(me.GetGame(gameId));
                // Enter sends the turn that came back; with letters left it asks first, and Enter says yes.
                again.WaitFor(() =>
                {
                    again.Key("Return");
                    return Serial(me.GetGame(gameId)) > before;
                }, 15, "the kept turn sent");
                again.Signal(SIGTERM, StopSeconds);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void A_running_round_is_paused_by_a_SIGTERM_and_shows_paused_after_the_restart()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-stop-").FullName;
        try
        {
            string gameId;
            ServerPlayer me;
            using (var window = new GameWindow(data, ""))
            {
                (me, var friend, gameId) = NewGame(window, data);
                ServerPlayer.PlayLetterPhase(gameId, me, friend);
                WordRoundWindow.OpenTopGameAndStart(window);
                Assert.Equal("playing", MyRound(me, gameId).Status);
                var took = window.Signal(SIGTERM, StopSeconds);
                output.WriteLine($"ended {took:0.00} s after SIGTERM");
            }
            using (var again = new GameWindow(data, ""))
            {
                again.WaitUntilReady("Logged in as PlayerID");
                me = ServerPlayer.Of(BuiltInServer(again), new Player { ID = me.Id, Token = me.Token });
                var paused = MyRound(me, gameId);
                Assert.Equal("paused", paused.Status);
                Assert.NotNull(paused.PauseData);
                WordRoundWindow.OpenTopGame(again);
                Thread.Sleep(1500);
                // Opened again, the round waits paused for the player to resume it.
                Assert.Equal("paused", MyRound(me, gameId).Status);
                again.Signal(SIGTERM, StopSeconds);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A new player signs in through the window; a friend made on its built-in server starts a game with them.</summary>
    private static (ServerPlayer Me, ServerPlayer Friend, string GameId) NewGame(GameWindow window, string data)
    {
        window.WaitUntilReady();
        var me = ServerPlayer.Of(BuiltInServer(window), WordRoundWindow.SignIn(window, data, "Ana"));
        var friend = ServerPlayer.SignIn(BuiltInServer(window), "Bo");
        return (me, friend, me.CreateGameWith(friend.Id));
    }

    private static void OpenTopGame(GameWindow window)
    {
        window.Key("F5");
        Thread.Sleep(800);
        WordRoundWindow.OpenTopGame(window);
    }

    /// <summary>The built-in server's game address, as the program logs it once the server answers.</summary>
    private static string BuiltInServer(GameWindow window)
    {
        string? url = null;
        window.WaitFor(() => (url = BuiltInLine().Match(window.Log) is { Success: true } m ? m.Groups[1].Value : null) is not null, 15, "the built-in server's address");
        return url!;
    }

    /// <summary>How many letters of the game's half-played turn the profile keeps, as the program last wrote them.</summary>
    private static int Placed(string data, string gameId)
    {
        var store = new LocalPreferences(new JsonFilePreferencesStore(WordRoundWindow.Profile(data), [Constants.LOCAL_PLAYER], NullLogger.Instance));
        var key = Constants.STORAGE_GAME_STATUS + gameId;
        return store.HasKey(key) ? store.GetItem<GameController.GameState>(key)!.PlacedKeys.Count : 0;
    }

    private static int Serial(System.Text.Json.Nodes.JsonNode game) => game["serial"]!.GetValue<int>();

    private static Quirdelax.Rules.PlayerDefinition MyRound(ServerPlayer me, string gameId) =>
        JsonSerializer.Deserialize<Game>(me.GetGame(gameId).ToJsonString())!.GetPlayerDefinition(me.Id)!;

    [GeneratedRegex(@"Playing on the built-in server at (\S+/api/)")]
    private static partial Regex BuiltInLine();
}
