/*
 * Tests buying power-ups and playing the timed definitions round, with the coins and points that
 * go with them. NewGameAsync signs in Ana and Bo and opens a game in which Ana has seat 0 and the
 * first turn; ToWordsAsync then plays the letter phase, which has to be over before a round can
 * start. From there the order is start, any number of pause and resume pairs, then finish. The
 * tests send wrong figures as well as right ones, because the server must check what the client
 * claims.
 */
using System.Text.Json.Nodes;
using Quirdelax.Content.Checking;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Quirdelax.Server.Tests.Api;

public class PowerUpAndRoundTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>
    /// The serial comes from the game snapshot passed in unless one is given, so a test can send a
    /// stale or future serial. The coins are the price the client claims, which the server compares
    /// with its own.
    /// </summary>
    private static object Use(TestPlayer p, JsonNode game, string powerUp, int coins, int? serial = null) =>
        new { token = p.Token, game = game["_id"]!.GetValue<string>(), usedCoins = coins, powerUp, serial = serial ?? game["serial"]!.GetValue<int>(), powerUpData = "data" };

    /// <summary>
    /// New players are signed in for each call, so balances start at 50 and no earlier game affects
    /// the test.
    /// </summary>
    private async Task<(ApiClient, TestPlayer, TestPlayer, JsonNode)> NewGameAsync(string provider = "sqlite")
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        return (api, ana, bo, (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok);
    }

    /// <summary>Plays the letter phase through so the game is in its definitions phase.</summary>
    private static Task<JsonNode> ToWordsAsync(ApiClient api, TestPlayer ana, TestPlayer bo, JsonNode game) =>
        TurnPlanner.PlayLetterPhaseAsync(api, game, ana, bo);

    [Fact]
    public async Task A_power_up_is_paid_recorded_at_the_serial_and_refused_when_it_breaks_a_rule()
    {
        var (api, ana, bo, game) = await NewGameAsync();
        var used = (await api.PostAsync("games/usePowerUp", Use(ana, game, "easyKeyboard", 30))).Ok;
        Assert.Equal((30, 0, "data"), (used["powerUps"]![0]!["easyKeyboard"]!["coins"]!.GetValue<int>(), used["powerUps"]![0]!["easyKeyboard"]!["serial"]!.GetValue<int>(), used["powerUps"]![0]!["easyKeyboard"]!["data"]!.GetValue<string>()));
        // A purchase is not a move: the serial stays 0, which is why the calls below can go on
        // using the first snapshot of the game.
        Assert.Equal(0, used["serial"]!.GetValue<int>());
        Assert.Equal(20, (await api.PostAsync("player/get", new { token = ana.Token })).Ok["coins"]!.GetValue<int>());

        Assert.Equal((400, "completeCell costs 20 coins"), Refusal(await api.PostAsync("games/usePowerUp", Use(ana, game, "completeCell", 5))));
        Assert.Equal((400, "no power-up is called doubleScore"), Refusal(await api.PostAsync("games/usePowerUp", Use(ana, game, "doubleScore", 5))));
        Assert.Equal(409, (await api.PostAsync("games/usePowerUp", Use(ana, game, "easyKeyboard", 30))).Status); // once per game
        Assert.Equal(409, (await api.PostAsync("games/usePowerUp", Use(bo, game, "completeCell", 20))).Status);   // not Bo's turn
        Assert.Equal(409, (await api.PostAsync("games/usePowerUp", Use(ana, game, "addTime", 10))).Status);      // no round running
        // The game is at serial 0, so a request for serial 3 speaks of a state that does not exist
        // yet.
        Assert.Equal(409, (await api.PostAsync("games/usePowerUp", Use(ana, game, "completeCell", 20, serial: 3))).Status);
        (await api.PostAsync("games/usePowerUp", Use(ana, game, "completeCell", 20))).Ok.ToString();
        // 30 and 20 coins have been paid out of 50, so the balance is 0 and 15 cannot be paid.
        Assert.Equal((409, "not enough coins"), Refusal(await api.PostAsync("games/usePowerUp", Use(ana, game, "moreLetters", 15))));
        Assert.Equal(409, (await api.PostAsync("games/usePowerUp", Use(ana, game, "completeCell", 20))).Status); // once per serial
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Parallel_purchases_never_overdraw_and_the_ledger_sums_to_the_balance(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var games = new List<(TestPlayer Ana, JsonNode Game)>();
        var ana = await api.SignInAsync("Ana");
        // Each purchase gets a game of its own. In a single game the once-per-game and
        // once-per-serial rules could refuse the extra ones, and the test would no longer be about
        // the balance.
        for (var i = 0; i < 8; i++)
        {
            var opponent = await api.SignInAsync("O" + i);
            games.Add((ana, (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = opponent.Id })).Ok));
        }
        // 8 purchases of 15 coins against a balance of 50: three can be paid.
        var replies = await Task.WhenAll(games.Select(g => api.PostAsync("games/usePowerUp", Use(g.Ana, g.Game, "moreLetters", 15))));
        // Three purchases take 45 coins and leave 5, too few for a fourth. If two requests checked
        // the same balance before either was charged, more than three would pass.
        Assert.Equal(3, replies.Count(r => r.Status == 200));
        Assert.All(replies.Where(r => r.Status != 200), r => Assert.Equal(409, r.Status));

        var balance = (await api.PostAsync("player/get", new { token = ana.Token })).Ok["coins"]!.GetValue<int>();
        Assert.Equal(5, balance);
        var database = api.Server.Services.GetRequiredService<IDatabase>();
        // The ledger is summed straight from the database, because the API returns only the
        // balance; a payment that changed one without the other would show here.
        Assert.Equal(balance, await database.InTransactionAsync(db => Quirdelax.Server.Players.Ledger.SumAsync(db, ana.Id)));
    }

    [Fact]
    public async Task Rounds_follow_start_pause_resume_finish_and_check_the_figures()
    {
        var (api, ana, bo, game) = await NewGameAsync();
        game = await ToWordsAsync(api, ana, bo, game);
        var id = game["_id"]!.GetValue<string>();
        // A word that stands on the board twice counts once, so this is the highest number of
        // correct words a player can claim.
        var words = BoardChecker.WordsOf(game["board"]!.GetValue<string>()).Distinct().Count();
        // Only the number of the pause and the time left vary between calls; the other entries are
        // fixed filler.
        object Pause(int times, int remaining = 100) => new { token = ana.Token, gameId = id, pauseData = new { CurrentDefinitionIndex = 0, SelectedWords = Array.Empty<string>(), UsedDefinitionIndices = Array.Empty<int>(), RemainingTime = remaining, LastGameUpdate = 0L, PausedTimes = times } };

        Assert.Equal(409, (await api.PostAsync("games/pauseDefinitions", Pause(1))).Status); // not started
        (await api.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = id })).Ok.ToString();
        (await api.PostAsync("games/usePowerUp", Use(ana, game, "addTime", 10))).Ok.ToString();
        Assert.Equal(400, (await api.PostAsync("games/pauseDefinitions", Pause(2))).Status);      // the first pause is number 1
        Assert.Equal(400, (await api.PostAsync("games/pauseDefinitions", Pause(1, 181))).Status); // 150 + 30 bought at most
        (await api.PostAsync("games/pauseDefinitions", Pause(1, 180))).Ok.ToString();
        // A paused round can only be resumed, which costs coins; starting it again would be a free
        // way round that.
        Assert.Equal(409, (await api.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = id })).Status);
        Assert.Equal((400, "resuming costs 1 coins"), Refusal(await api.PostAsync("games/resumeDefinitions", new { token = ana.Token, gameId = id, usedCoins = 3 })));
        (await api.PostAsync("games/resumeDefinitions", new { token = ana.Token, gameId = id, usedCoins = 1 })).Ok.ToString();
        (await api.PostAsync("games/pauseDefinitions", Pause(2))).Ok.ToString();
        (await api.PostAsync("games/resumeDefinitions", new { token = ana.Token, gameId = id, usedCoins = 3 })).Ok.ToString(); // later pauses cost 3

        // Points are 5 per word plus the seconds left. Here they fit the claimed words, so the
        // word count, one above the board's, is what must be refused.
        Assert.Equal(400, (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = words + 1, points = 5 * (words + 1), remainingTime = 0 })).Status);
        // Two words and 10 seconds make 20 points, not 99.
        Assert.Equal(400, (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = 2, points = 99, remainingTime = 10 })).Status);
        // The points fit the time, but 181 seconds is more than the 150 of a round plus the 30
        // bought.
        Assert.Equal(400, (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = 0, points = 181, remainingTime = 181 })).Status);
        Assert.Equal(400, (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = 2, points = 111, remainingTime = 101 })).Status); // the last pause left 100
        // 2 × 5 + 100 = 110. The refused attempts above must have left the round open, or this
        // would fail too.
        var finished = (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = 2, points = 110, remainingTime = 100 })).Ok;
        Assert.Equal(("finished", 110), (finished["definitions"]![0]!["status"]!.GetValue<string>(), finished["definitions"]![0]!["points"]!.GetValue<int>()));
        // Repeating the accepted request must not count again, so the round can be finished just
        // once.
        Assert.Equal(409, (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = 2, points = 110, remainingTime = 100 })).Status);
        Assert.Equal(409, (await api.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = id })).Status);
    }

    [Fact]
    public async Task A_paused_rounds_saved_state_reaches_its_own_player_only()
    {
        var (api, ana, bo, game) = await NewGameAsync();
        game = await ToWordsAsync(api, ana, bo, game);
        var id = game["_id"]!.GetValue<string>();
        // The saved state names a word from the real board, so it holds something the opponent
        // could profit from seeing.
        var word = BoardChecker.WordsOf(game["board"]!.GetValue<string>()).First();
        foreach (var p in new[] { ana, bo }) (await api.PostAsync("games/startDefinitions", new { token = p.Token, gameId = id })).Ok.ToString();
        var pause = new { CurrentDefinitionIndex = 1, SelectedWords = new[] { word }, UsedDefinitionIndices = new[] { 0 }, RemainingTime = 100, LastGameUpdate = 0L, PausedTimes = 1 };
        var paused = (await api.PostAsync("games/pauseDefinitions", new { token = ana.Token, gameId = id, pauseData = pause })).Ok;

        // Seat 0 is Ana and seat 1 is Bo, in the order of the definitions array.
        static JsonNode? PauseOf(JsonNode record, int seat) => record["definitions"]![seat]!["pauseData"];
        Assert.Equal(word, PauseOf(paused, 0)!["SelectedWords"]![0]!.GetValue<string>());
        // The single-game read and the list are both checked, since a player may come back to a
        // paused round through either.
        var ownCopies = new[]
        {
            (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = id })).Ok,
            (await api.PostAsync("games/allGames", new { token = ana.Token, from = 0 })).Ok["items"]![0]!,
        };
        Assert.All(ownCopies, g => Assert.Equal(100, PauseOf(g, 0)!["RemainingTime"]!.GetValue<int>()));

        // Every record the opponent gets, read or written, shows the round paused but not what it holds.
        var opponentCopies = new[]
        {
            (await api.PostAsync("games/getGame", new { token = bo.Token, gameId = id })).Ok,
            (await api.PostAsync("games/allGames", new { token = bo.Token, from = 0 })).Ok["items"]![0]!,
            (await api.PostAsync("games/pauseDefinitions", new { token = bo.Token, gameId = id, pauseData = pause })).Ok,
        };
        Assert.All(opponentCopies, g =>
        {
            Assert.Equal("paused", g["definitions"]![0]!["status"]!.GetValue<string>());
            Assert.Null(PauseOf(g, 0));
        });
        Assert.NotNull(PauseOf(opponentCopies[^1], 1)); // Bo's own pause comes back to Bo
        // The rule holds in both directions: Ana's copy does not show what Bo has saved.
        Assert.Null(PauseOf((await api.PostAsync("games/getGame", new { token = ana.Token, gameId = id })).Ok, 1));
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Rewards_are_paid_once_when_both_players_finish_at_the_same_moment(string provider)
    {
        var (api, ana, bo, game) = await NewGameAsync(provider);
        game = await ToWordsAsync(api, ana, bo, game);
        var id = game["_id"]!.GetValue<string>();
        foreach (var p in new[] { ana, bo }) (await api.PostAsync("games/startDefinitions", new { token = p.Token, gameId = id })).Ok.ToString();
        // The balances are read just before finishing, so that only the rewards show in the
        // difference. Task.WhenAll keeps the order of its input, which makes index 0 Ana here and
        // below.
        var before = await Task.WhenAll(new[] { ana, bo }.Select(async p => (await api.PostAsync("player/get", new { token = p.Token })).Ok["coins"]!.GetValue<int>()));

        // Both rounds end with the same 10 points, so the letter-phase scores alone decide who
        // wins. Whichever request comes second completes the game, and only that one may pay.
        var replies = await Task.WhenAll(new[] { ana, bo }.Select(p => api.PostAsync("games/finishGame", new { token = p.Token, gameId = id, correctWords = 0, points = 10, remainingTime = 10 })));
        Assert.All(replies, r => Assert.Equal(200, r.Status));

        var after = await Task.WhenAll(new[] { ana, bo }.Select(async p => (await api.PostAsync("player/get", new { token = p.Token })).Ok));
        var scores = game["scores"]!.AsArray().Select(s => s!.GetValue<int>()).ToArray();
        // A tie pays 10 to each; otherwise the winner gets 20 and the loser 5. With scores of 12
        // and 9 the result is (20, 5), and a double payment would show as (40, 10).
        var expected = scores[0] == scores[1] ? (10, 10) : scores[0] > scores[1] ? (20, 5) : (5, 20);
        Assert.Equal(expected, (after[0]["coins"]!.GetValue<int>() - before[0], after[1]["coins"]!.GetValue<int>() - before[1]));
        var final = (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = id })).Ok;
        Assert.Equal("finished", final["status"]!.GetValue<string>());
    }

    /// <summary>
    /// Pairs the status with the message, so one assertion also tells apart refusals that share a
    /// status code.
    /// </summary>
    private static (int, string?) Refusal(ApiClient.Reply reply) => (reply.Status, reply.Message);
}
