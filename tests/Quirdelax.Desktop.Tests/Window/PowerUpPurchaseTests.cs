using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Desktop.Tests.Support;
using Quirdelax.Rules;
using Xunit.Abstractions;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>
/// Power-ups bought with the keyboard in the real window under Xvfb against a real server in this process: a
/// number key opens the power-up's confirmation and Enter buys it. The server must have recorded the use for the
/// player and taken exactly the catalogue's price.
/// </summary>
public sealed class PowerUpPurchaseTests(LiveServer server, ITestOutputHelper output) : IClassFixture<LiveServer>
{
    [SkippableFact]
    public void Complete_cell_bought_on_a_selected_hidden_cell_is_recorded_and_paid_on_the_server()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-powerup-").FullName;
        try
        {
            using var window = new GameWindow(data, $"--server '{server.Server.MainApiUrl[..^"api/".Length]}'");
            window.WaitUntilReady();
            var me = ServerPlayer.Of(server, WordRoundWindow.SignIn(window, data, "Ana"));
            var friend = ServerPlayer.SignIn(server, "Bo");
            var gameId = me.CreateGameWith(friend.Id); // the one who asks plays first
            var game = Read<Game>(me.GetGame(gameId).ToJsonString());
            Assert.True(game.IsMyTurn(me.Id, false));
            var cell = HiddenCell(game, me.Id);
            output.WriteLine($"selecting cell {cell.Index} of group {cell.Letter}");
            var coins = me.Coins();

            window.Key("F5");
            Thread.Sleep(800);
            window.Click(new(540, 490)); // the game at the top of home's list opens on the board screen
            // The confirmation opening, unusable with no cell selected, tells the board screen is up; then the
            // cell is selected, and until the click has reached the board the confirmation opens unusable again.
            PowerUpKeys.WaitForOffer(window, PowerUpIds.CompleteCell, "2", () => { });
            PowerUpKeys.Buy(window, PowerUpIds.CompleteCell, "2", () => window.Click(cell.Centre));
            window.WaitForLog("Event " + AnalyticsActions.USED_POWERUP_COMPLETE_CELL, 30);

            var use = MyUses(me, gameId)?["completeCell"];
            output.WriteLine($"recorded use: {use?.ToJsonString()}");
            Assert.NotNull(use);
            Assert.Equal(game.Serial, use!["serial"]!.GetValue<int>());
            Assert.Equal(cell.Letter.ToString(), use["data"]?.GetValue<string>());
            Assert.Equal(coins - PowerUpCatalogue.Bundled[PowerUpIds.CompleteCell].Price, me.Coins());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void Add_time_bought_during_a_definitions_round_is_recorded_and_paid_on_the_server()
    {
        WindowMachine.Require("xdotool");
        var data = Directory.CreateTempSubdirectory("quirdelax-powerup-").FullName;
        try
        {
            using var window = new GameWindow(data, $"--server '{server.Server.MainApiUrl[..^"api/".Length]}'");
            window.WaitUntilReady();
            var me = ServerPlayer.Of(server, WordRoundWindow.SignIn(window, data, "Ana"));
            var friend = ServerPlayer.SignIn(server, "Bo");
            var gameId = me.CreateGameWith(friend.Id);
            ServerPlayer.PlayLetterPhase(gameId, me, friend);
            Assert.Equal(Constants.GAME_STATUS_WORDS, Read<Game>(me.GetGame(gameId).ToJsonString()).Status);
            var coins = me.Coins();

            WordRoundWindow.OpenTopGameAndStart(window);
            // The round's power-ups become usable once the screen has its running round refreshed.
            PowerUpKeys.Buy(window, PowerUpIds.AddTime, "1", () => { });
            window.WaitForLog("Event " + AnalyticsActions.USED_POWERUP_ADD_TIME, 30);

            var game = me.GetGame(gameId);
            var use = MyUses(me, gameId)?["addTime"];
            output.WriteLine($"recorded use: {use?.ToJsonString()}");
            Assert.NotNull(use);
            Assert.Equal(game["serial"]!.GetValue<int>(), use!["serial"]!.GetValue<int>());
            Assert.Equal(PowerUpCatalogue.Bundled[PowerUpIds.AddTime].Price, use["coins"]!.GetValue<int>());
            Assert.Equal(coins - PowerUpCatalogue.Bundled[PowerUpIds.AddTime].Price, me.Coins());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The first cell, in reading order, of a group still hidden to <paramref name="me"/>, and its middle on the board screen.</summary>
    private static (int Index, char Letter, Vector2 Centre) HiddenCell(Game game, string me)
    {
        var board = new GameBoard();
        board.InitBoard(game, me);
        var cells = board.Cells;
        for (var k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            if (!cell.IsPlaced() || board.InitialChars.Contains(cell.Letter)) continue;
            var centre = new Vector2(24 + (k % GameBoard.boardSize + 0.5f) * GameController.CellSize, 450 + (k / GameBoard.boardSize + 0.5f) * GameController.CellSize);
            return (k, cell.Letter, centre);
        }
        throw new InvalidOperationException("no hidden cell on the board");
    }

    /// <summary>The player's power-up uses in the game as the server has them.</summary>
    private static JsonNode? MyUses(ServerPlayer player, string gameId)
    {
        var game = player.GetGame(gameId);
        var players = game["players"]!.AsArray();
        var index = players.Select((p, i) => (p, i)).Single(x => x.p?["_id"]?.GetValue<string>() == player.Id).i;
        return game["powerUps"]?[index];
    }

    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json)!;
}
