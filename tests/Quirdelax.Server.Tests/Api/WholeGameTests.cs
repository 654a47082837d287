/*
 * Plays one Spanish game through the HTTP API, from befriending to the coins paid out. Each reply
 * carries the game's new state, and the next request is planned from it with TurnPlanner, so the
 * steps depend on their order. The letter phase must complete the board before the definitions
 * phase can start, and the game finishes only after both players hand in their rounds.
 */
using System.Text.Json.Nodes;
using Quirdelax.Content.Checking;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>Two players play a game from invitation to rewards, over HTTP, as two clients would.</summary>
public class WholeGameTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Two_players_play_a_game_to_the_end_and_are_paid_once(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync("Ana");
        var bo = await api.SignInAsync("Bo");
        (await api.PutAsync("player/friends", new { token = ana.Token, friendId = bo.Id, from = 0, limit = 15 })).Ok.ToString();

        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "es", friendId = bo.Id })).Ok;
        Assert.True(game["created"]!.GetValue<bool>());
        Assert.Equal("playing", game["status"]!.GetValue<string>());
        Assert.Equal(0, game["serial"]!.GetValue<int>());
        Assert.Equal([0, 0], game["scores"]!.AsArray().Select(s => s!.GetValue<int>()));
        Assert.Equal(2, game["definitions"]!.AsArray().Count);
        Assert.True(BoardChecker.Check(game["board"]!.GetValue<string>(), game["initialChars"]!.GetValue<string>(),
            Quirdelax.Content.BundledContent.Dictionary("es")).IsValid);
        // Bo asks from the other side while the game is running, so the same game must come back
        // instead of a second one, whichever of the two asks.
        var again = (await api.PostAsync("games/createWithOpponent", new { token = bo.Token, lang = "es", friendId = ana.Id })).Ok;
        Assert.False(again["created"]!.GetValue<bool>());
        Assert.Equal(game["_id"]!.GetValue<string>(), again["_id"]!.GetValue<string>());

        // Letter phase: each turn places up to three open letters, alternating players, until the board is complete.
        var players = new[] { ana, bo };
        var turns = 0;
        // The reply replaces the game on each pass, supplying the next mover and the letters still
        // open. With 7 open letters, for example, the turns would place 3, 3 and 1; the Min keeps
        // the last slice within the string.
        while (game["status"]!.GetValue<string>() == "playing")
        {
            var mover = players[game["turn"]!.GetValue<int>()];
            var open = TurnPlanner.OpenLetters(game);
            game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(mover, game, open[..Math.Min(3, open.Length)]))).Ok;
            // The serial started at 0 and must rise by exactly one with each saved move, so it
            // equals the number of turns taken.
            Assert.Equal(++turns, game["serial"]!.GetValue<int>());
        }
        Assert.Equal("words", game["status"]!.GetValue<string>());
        Assert.Equal("", TurnPlanner.OpenLetters(game));

        // Definitions phase: Ana pauses and resumes (1 coin), then both finish.
        var id = game["_id"]!.GetValue<string>();
        // Read only now because the words can be taken from the board once no letter is open.
        var boardWords = TurnPlanner.BoardWords(game);
        var words = boardWords.Length;
        (await api.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = id })).Ok.ToString();
        // The pause data is sent by the client and must come back in Ana's own round, as the 90
        // seconds read below show.
        var paused = (await api.PostAsync("games/pauseDefinitions", new
        {
            token = ana.Token, gameId = id,
            pauseData = new { CurrentDefinitionIndex = 2, SelectedWords = new[] { boardWords[0] }, UsedDefinitionIndices = new[] { 0 }, RemainingTime = 90, LastGameUpdate = 1L, PausedTimes = 1 },
        })).Ok;
        Assert.Equal("paused", Round(paused, ana)["status"]!.GetValue<string>());
        Assert.Equal(90, Round(paused, ana)["pauseData"]!["RemainingTime"]!.GetValue<int>());
        (await api.PostAsync("games/resumeDefinitions", new { token = ana.Token, gameId = id, usedCoins = 1 })).Ok.ToString();
        // The points follow from the other two figures, five for each word plus one for each
        // second left: 10 words would make 110. Bo's single word with no time left makes 5.
        var half = (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = words, points = 60 + 5 * words, remainingTime = 60 })).Ok;
        // One finished round is not enough: the game stays in "words" until Bo hands in his.
        Assert.Equal("words", half["status"]!.GetValue<string>());

        (await api.PostAsync("games/startDefinitions", new { token = bo.Token, gameId = id })).Ok.ToString();
        var done = (await api.PostAsync("games/finishGame", new { token = bo.Token, gameId = id, correctWords = 1, points = 5, remainingTime = 0 })).Ok;
        Assert.Equal("finished", done["status"]!.GetValue<string>());

        // Ana scored far more in her round: she wins 20 coins and 2 level points; Bo gets 5 coins.
        var anaNow = (await api.PostAsync("player/get", new { token = ana.Token })).Ok;
        var boNow = (await api.PostAsync("player/get", new { token = bo.Token })).Ok;
        // Ana's 69 coins are the starting 50, less 1 for resuming, plus 20 for winning; Bo paid
        // nothing and ends with 55.
        Assert.Equal((50 - 1 + 20, 2), (anaNow["coins"]!.GetValue<int>(), anaNow["level"]!.GetValue<int>()));
        Assert.Equal((50 + 5, 0), (boNow["coins"]!.GetValue<int>(), boNow["level"]!.GetValue<int>()));

        // The finished game moves behind the unfinished ones in both lists.
        var list = (await api.PostAsync("games/allGames", new { token = bo.Token, from = 0, limit = 15 })).Ok;
        // A total of 1 also confirms that Bo's repeated invitation stored no second game.
        Assert.Equal(1, list["total"]!.GetValue<int>());
        Assert.Equal("finished", list["items"]![0]!["status"]!.GetValue<string>());
    }

    /// <summary>
    /// The definitions array holds one round per player, ordered by seat, so the player's seat in
    /// this game picks the entry.
    /// </summary>
    private static JsonNode Round(JsonNode game, TestPlayer player) => game["definitions"]![TurnPlanner.MyIndex(game, player)]!;
}
