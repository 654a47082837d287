/*
 * Exercises practice games against the computer through a running server: what a new game holds,
 * the bot's reply to a move, what is paid and counted at the end, and which requests are refused.
 * The provider-driven tests get a client from QuickBotServers, which starts one server per
 * database on first use and disposes them after the class, so games of earlier tests stay in the
 * same database. Each test therefore signs in for itself and checks that player's or that game's
 * data. Replies are checked through the API, and stored rows through ReadAsync. The test for bots
 * being off starts and removes a server of its own.
 */
using System.Text.Json.Nodes;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>One server per database with bots that play within a fraction of a second, for a whole test class.</summary>
public sealed class QuickBotServers : IAsyncLifetime
{
    /// <summary>
    /// Keyed by provider name and added to only while the gate is held. A null DataDir means there
    /// is no directory to delete at disposal.
    /// </summary>
    private readonly Dictionary<string, (RunningServer Server, string? DataDir)> servers = [];
    /// <summary>
    /// One permit: a second caller for the same provider waits until the first has stored its
    /// server, instead of starting another. A lock statement could not be held across the await.
    /// </summary>
    private readonly SemaphoreSlim gate = new(1, 1);

    /// <summary>
    /// Starts the provider's server on the first call and reuses it afterwards; only the server is
    /// kept, the client is new on each call. If the start throws, nothing is stored, so the next
    /// call tries again.
    /// </summary>
    public async Task<ApiClient> ClientAsync(string provider)
    {
        await gate.WaitAsync();
        try
        {
            if (!servers.TryGetValue(provider, out var entry))
            {
                // The delays for playing are fractions of a second so that waiting for a bot stays
                // short, while the hour in JoinAfterSeconds lies far beyond the time these tests
                // take.
                entry = await TestServers.StartAsync(provider, configure: o => o with
                {
                    Bots = new BotOptions { Enabled = true, JoinAfterSeconds = 3600, TurnDelaySeconds = 0.05, RoundSeconds = 0.3, PollSeconds = 0.05 },
                });
                servers[provider] = entry;
            }
            return new ApiClient(entry.Server);
        }
        finally
        {
            // Released even when the start fails; otherwise each later test would wait on the gate
            // forever.
            gate.Release();
        }
    }

    /// <summary>
    /// Nothing is started ahead, so a provider that no test asks for costs nothing.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The server goes first, so that it no longer uses the directory when that is deleted. The
    /// existence check is needed because Directory.Delete throws on a missing directory.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var (server, dir) in servers.Values)
        {
            await server.DisposeAsync();
            if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>Practice against the computer: a game against a bot of the chosen level, at once, that counts only when asked to.</summary>
public class PracticeTests(QuickBotServers servers) : IClassFixture<QuickBotServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>
    /// Goes past the API to the database of the same server, for what the replies are not asked to
    /// show, such as a bot's skill or the ledger rows.
    /// </summary>
    private static Task<T> ReadAsync<T>(ApiClient api, Func<DbSession, Task<T>> read) =>
        ((IDatabase)api.Server.Services.GetService(typeof(IDatabase))!).ReadAsync(read);

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Each_level_starts_at_once_against_a_bot_of_its_skill_and_language_marked_practice_unless_it_counts(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync("Ana", "en");
        // Easy, medium and hard must give skills 1, 3 and 5. Three of the four languages differ
        // from Ana's own "en", so the bot has to follow the game's language and not hers. The last
        // case repeats "hard" with counts on: same skill, but no practice mark.
        foreach (var (level, lang, skill, counts) in new[] { ("easy", "pt", 1, false), ("medium", "es", 3, false), ("hard", "en", 5, false), ("hard", "es", 5, true) })
        {
            var game = (await api.PostAsync("games/createPractice", new { token = ana.Token, level, lang, counts })).Ok;
            var id = game["_id"]!.GetValue<string>();
            Assert.False(game["waitingForOponents"]!.GetValue<bool>());
            // Turn 0 is the human's, since the bot is looked up below as player 1.
            Assert.Equal((true, "playing", 0, lang), (game["created"]!.GetValue<bool>(), game["status"]!.GetValue<string>(), game["turn"]!.GetValue<int>(), game["lang"]!.GetValue<string>()));
            var botId = game["players"]![1]!["_id"]!.GetValue<string>();
            var bot = await ReadAsync(api, db => db.QuerySingleAsync("SELECT lang, skill, is_bot FROM players WHERE id = @id",
                r => Tuple.Create(r.GetString(0), r.GetInt32(1), r.GetInt32(2)), ("@id", botId)));
            Assert.Equal(Tuple.Create(lang, skill, 1), bot);

            var stored = await ReadAsync(api, db => db.QuerySingleAsync("SELECT practice FROM games WHERE id = @id",
                r => Tuple.Create(r.IsDBNull(0) ? null : r.GetString(0)), ("@id", id)));
            // The level is stored only for a game that does not count: "hard" with counts false
            // stores "hard", with counts true it stores NULL.
            Assert.Equal(counts ? null : level, stored!.Item1);
            Assert.Equal(counts ? null : level, game["practice"]?.GetValue<string>());
            Assert.Equal(!counts, game.AsObject().ContainsKey("practice")); // left out, not null, on a game that counts
            // The game announces what a win is worth: 20 coins and 2 levels when it counts,
            // nothing otherwise. The test that plays to the end checks that the same amounts are
            // paid.
            Assert.Equal(counts ? 20 : 0, game["rewards"]!["win"]!["coins"]!.GetValue<int>());
            Assert.Equal(counts ? 2 : 0, game["rewards"]!["win"]!["deltaLevel"]!.GetValue<int>());
            // The home list carries the mark too.
            var listed = (await api.PostAsync("games/allGames", new { token = ana.Token, from = 0 })).Ok["items"]!.AsArray().Single(g => g!["_id"]!.GetValue<string>() == id)!;
            Assert.Equal(counts ? null : level, listed["practice"]?.GetValue<string>());
        }
    }

    /// <summary>
    /// Ana plays one letter, then the game is fetched again and again until its serial reaches 2,
    /// which stands for both turns: hers and the bot's.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task The_bot_plays_its_turn_after_mine(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync("Ana", "es");
        var game = (await api.PostAsync("games/createPractice", new { token = ana.Token, level = "easy", lang = "es" })).Ok;
        var open = TurnPlanner.OpenLetters(game);
        game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, open[..1]))).Ok;
        var id = game["_id"]!.GetValue<string>();
        // Far longer than the bot's delays need; it only turns a bot that never moves into a
        // failure with a message instead of an endless loop.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (game["serial"]!.GetValue<int>() < 2)
        {
            Assert.True(DateTime.UtcNow < until, "the bot never played");
            await Task.Delay(50);
            game = (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = id })).Ok;
        }
        Assert.Equal(0, game["turn"]!.GetValue<int>());
        // Letters the bot got and letters it missed together make up its one turn: two got and one
        // missed give 2 + 1 = 3, within the 1 to 5 allowed.
        Assert.InRange(game["playerChars"]![1]!.GetValue<string>().Length + game["missedChars"]![1]!.AsObject().Count, 1, 5);
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_practice_game_that_does_not_count_pays_nobody_nor_counts_in_statistics_and_one_that_counts_does_both(string provider)
    {
        var api = await servers.ClientAsync(provider);
        foreach (var counts in new[] { false, true })
        {
            var ana = await api.SignInAsync("Ana", "en");
            // Taken before the game, so that the check below is on the change and does not depend
            // on what a player starts with.
            var before = (await api.PostAsync("player/get", new { token = ana.Token })).Ok;
            var game = (await api.PostAsync("games/createPractice", new { token = ana.Token, level = "medium", lang = "en", counts })).Ok;
            var id = game["_id"]!.GetValue<string>();
            game = await PracticePlay.ToEndAsync(api, ana, game, correctWords: 1);

            var after = (await api.PostAsync("player/get", new { token = ana.Token })).Ok;
            // The winner is decided by board score plus definition points; index 0 is Ana, 1 the
            // bot.
            int Total(int i) => game["scores"]![i]!.GetValue<int>() + game["definitions"]![i]!["points"]!.GetValue<int>();
            // The bot's play is not fixed, so the expected pay is worked out from the final
            // totals: 30 against 24 gives Ana 20 coins and 2 levels, 24 against 30 gives 5 and 0,
            // a tie 10 and 1.
            var (coins, level) = !counts ? (0, 0) : Total(0) > Total(1) ? (20, 2) : Total(0) < Total(1) ? (5, 0) : (10, 1);
            Assert.Equal((before["coins"]!.GetValue<int>() + coins, before["level"]!.GetValue<int>() + level), (after["coins"]!.GetValue<int>(), after["level"]!.GetValue<int>()));
            var rewards = await ReadAsync(api, db => db.CountAsync("SELECT COUNT(*) FROM ledger WHERE game_id = @g AND reason = 'reward'", ("@g", id)));
            Assert.Equal(counts ? 2 : 0, rewards); // the bot is paid nothing either
            // Nor does a game played for nothing count in the player's statistics (their streaks among them).
            var statistics = (await api.PostAsync("player/statistics", new { token = ana.Token })).Ok;
            Assert.Equal(counts ? 1 : 0, statistics["overall"]!["played"]!.GetValue<int>());
        }
    }

    /// <summary>
    /// Nine bodies on two databases make 18 rows. "@" stands for a token that does not exist yet
    /// when the rows are built, and an empty message means that only the status is checked.
    /// </summary>
    public static TheoryData<string, string, int, string> Refusals()
    {
        var data = new TheoryData<string, string, int, string>();
        (string Body, int Status, string Message)[] cases =
        [
            ("""{"token":"@","level":"expert","lang":"en"}""", 400, "\"level\" must be easy, medium or hard"),
            ("""{"token":"@","level":"EASY","lang":"en"}""", 400, "\"level\" must be easy, medium or hard"),
            ("""{"token":"@","level":2,"lang":"en"}""", 400, "\"level\" must be a string"),
            ("""{"token":"@","lang":"en"}""", 400, "\"level\" is required"),
            ("""{"token":"@","level":"easy","lang":"fr"}""", 400, "\"lang\" must be es, en or pt"),
            ("""{"token":"@","level":"easy"}""", 400, "\"lang\" is required"),
            ("""{"token":"@","level":"easy","lang":"en","counts":"yes"}""", 400, "\"counts\" must be true or false"),
            ("""{"level":"easy","lang":"en"}""", 401, ""),
            ("""{"token":"made-up","level":"easy","lang":"en"}""", 401, ""),
        ];
        foreach (var provider in new[] { "sqlite", "postgres" })
            foreach (var (body, status, message) in cases)
                data.Add(provider, body, status, message);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_levels_languages_and_callers_are_refused_and_make_no_game(string provider, string body, int status, string message)
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync("Ana", "en");
        // The body is sent as raw text so that wrong types and left-out fields reach the server as
        // written. The quotes are part of what is replaced, so only a value that is exactly "@"
        // becomes Ana's token.
        var reply = await api.SendAsync(HttpMethod.Post, "games/createPractice", body.Replace("\"@\"", $"\"{ana.Token}\""));
        Assert.Equal(status, reply.Status);
        Assert.Equal("error", reply.Body!["status"]!.GetValue<string>());
        if (message.Length > 0) Assert.Equal(message, reply.Message);
        Assert.Equal(0, (await api.PostAsync("games/allGames", new { token = ana.Token, from = 0 })).Ok["total"]!.GetValue<int>());
    }

    /// <summary>
    /// Needs its own server because the shared ones have their bots on. The request itself is
    /// valid, hence 409 and not 400.
    /// </summary>
    [Fact]
    public async Task A_server_whose_bots_are_off_says_so()
    {
        var (server, dir) = await TestServers.StartAsync("sqlite");
        try
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync("Ana", "en");
            var reply = await api.PostAsync("games/createPractice", new { token = ana.Token, level = "easy", lang = "en" });
            Assert.Equal((409, "the computer does not play on this server"), (reply.Status, reply.Message));
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(dir!, recursive: true);
        }
    }
}
