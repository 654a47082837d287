using System.Text.Json.Nodes;

namespace Quirdelax.Server.Tests.Support;

/// <summary>A practice game against the computer played to its end by its player (seat 0), the bot moving on its own.</summary>
public static class PracticePlay
{
    /// <summary>
    /// Plays <paramref name="game"/>, just created, to its end: three open letters a turn, then a round finished with
    /// <paramref name="correctWords"/> words and no time left. Answers the finished game.
    /// </summary>
    public static async Task<JsonNode> ToEndAsync(ApiClient api, TestPlayer me, JsonNode game, int correctWords)
    {
        var id = game["_id"]!.GetValue<string>();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (game["status"]!.GetValue<string>() != "finished")
        {
            Assert.True(DateTime.UtcNow < until, $"the game never finished: {game.ToJsonString()}");
            var status = game["status"]!.GetValue<string>();
            var mine = game["definitions"]![0]!["status"]?.GetValue<string>();
            if (status == "playing" && game["turn"]!.GetValue<int>() == 0)
            {
                var open = TurnPlanner.OpenLetters(game);
                game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(me, game, open[..Math.Min(3, open.Length)]))).Ok;
                continue;
            }
            if (status == "words" && mine is null) game = (await api.PostAsync("games/startDefinitions", new { token = me.Token, gameId = id })).Ok;
            else if (status == "words" && mine == "playing")
                game = (await api.PostAsync("games/finishGame", new { token = me.Token, gameId = id, correctWords, points = 5 * correctWords, remainingTime = 0 })).Ok;
            else
            {
                await Task.Delay(50); // the bot's move, on its own time
                game = (await api.PostAsync("games/getGame", new { token = me.Token, gameId = id })).Ok;
            }
        }
        return game;
    }
}
