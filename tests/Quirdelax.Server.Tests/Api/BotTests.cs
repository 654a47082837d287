/*
 * Checks that bots join, move and finish rounds as players do, both through running servers and by
 * calling BotBrain directly. The server tests shorten the bots' delays, then poll getGame with
 * WaitForAsync, because bots act in the background and no request returns their move.
 * PlayAloneToTheEndAsync carries one whole game from waiting to finished and is run with two
 * timings, one of which leaves the periodic sweep out. The BotBrain tests need no server: they
 * play many seeded rounds over small boards and check each result against the round's rules.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Text.Json.Nodes;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>One person alone on a server always has an opponent: a bot, playing by the same rules.</summary>
public class BotTests
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>
    /// Every delay is a fraction of a second, so that a whole game fits within the tests' waits.
    /// </summary>
    private static ServerOptions QuickBots(ServerOptions o) => o with
    {
        Bots = new BotOptions { Enabled = true, JoinAfterSeconds = 0.3, TurnDelaySeconds = 0.05, RoundSeconds = 0.3, PollSeconds = 0.05 },
    };

    /// <summary>Quick bots whose sweep is an hour away: whatever they do within a test, a change or a due time woke them for.</summary>
    private static ServerOptions SleepyBots(ServerOptions o) => QuickBots(o) with { Bots = QuickBots(o).Bots with { PollSeconds = 3600 } };

    /// <summary>
    /// Reads the game as the given player every 50 ms until the condition holds, and returns that
    /// state. The condition is tried before the deadline, so the last state read is always judged,
    /// and on a timeout the exception shows it.
    /// </summary>
    private static async Task<JsonNode> WaitForAsync(ApiClient api, TestPlayer p, string gameId, Func<JsonNode, bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var game = (await api.PostAsync("games/getGame", new { token = p.Token, gameId })).Ok;
            if (condition(game)) return game;
            if (DateTime.UtcNow > until) throw new TimeoutException($"game never got there: {game.ToJsonString()}");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Bots may not be stored yet when the server starts answering. This looks up to 100 times, 50
    /// ms apart, so for about five seconds, then returns without an error; a bot still missing
    /// shows up in the caller's own lookup.
    /// </summary>
    private static async Task WaitForBotsAsync(ApiClient api)
    {
        for (var i = 0; i < 100 && (await api.GetAsync("player/check?gpgId=bot:en:2&gcId=")).Ok["_id"] is null; i++) await Task.Delay(50);
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public Task A_lone_player_gets_a_bot_and_plays_a_game_to_its_end(string provider) => PlayAloneToTheEndAsync(provider, QuickBots);

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public Task Bots_are_woken_by_the_games_changes_and_play_a_whole_game_without_their_sweep(string provider) => PlayAloneToTheEndAsync(provider, SleepyBots);

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_bots_turn_left_pending_by_a_restart_is_played_by_the_next_server(string provider)
    {
        // The first server's bots think for an hour, so the bot's turn is still to play when it stops.
        var (first, dir) = await TestServers.StartAsync(provider, configure: o => QuickBots(o) with { Bots = QuickBots(o).Bots with { TurnDelaySeconds = 3600 } });
        // These are the options the first server really ran with; the second needs their data
        // directory and connection string to open the same games.
        var stored = first.Services.GetRequiredService<ServerOptions>();
        RunningServer? second = null;
        // Tells the cleanup whether the first server is still to be stopped. It is cleared just
        // before the test stops that server itself, so it is not disposed twice.
        var firstRunning = true;
        try
        {
            var api = new ApiClient(first);
            var ana = await api.SignInAsync("Ana", "en");
            await WaitForBotsAsync(api);
            var botId = (await api.GetAsync("player/check?gpgId=bot:en:2&gcId=")).Ok["_id"]!.GetValue<string>();
            var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = botId })).Ok;
            var mine = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, TurnPlanner.OpenLetters(game)[..1]))).Ok;
            // Ana created the game and has seat 0, so turn 1 means the bot is to move.
            Assert.Equal(1, mine["turn"]!.GetValue<int>());
            firstRunning = false;
            await first.DisposeAsync();

            // The next one has no event to go by and its sweep is an hour away: its first look finds the turn, due a moment later.
            (second, _) = await TestServers.StartAsync(provider, configure: o => SleepyBots(o) with
            {
                DataDir = stored.DataDir, ConnectionString = stored.ConnectionString, Bots = SleepyBots(o).Bots with { TurnDelaySeconds = 1 },
            });
            // Ana's token from the first server is used on the second, which reads the same
            // database. Her move and the bot's answer bring the serial to 2, and it stays there
            // because the turn is hers again.
            var answered = await WaitForAsync(new ApiClient(second), ana, mine["_id"]!.GetValue<string>(), g => g["serial"]!.GetValue<int>() == 2);
            Assert.Equal(0, answered["turn"]!.GetValue<int>());
        }
        finally
        {
            if (firstRunning) await first.DisposeAsync();
            if (second is not null) await second.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Plays Ana's side of a random Spanish game and waits for the bot's side. The timing comes
    /// from the caller, so the same game shows either that quick bots work or that they work
    /// without their sweep.
    /// </summary>
    private static async Task PlayAloneToTheEndAsync(string provider, Func<ServerOptions, ServerOptions> configure)
    {
        var (server, dir) = await TestServers.StartAsync(provider, configure: configure);
        try
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync("Ana", "es");
            var game = (await api.PostAsync("games/createRandom", new { token = ana.Token, lang = "es" })).Ok;
            Assert.True(game["waitingForOponents"]!.GetValue<bool>());
            var id = game["_id"]!.GetValue<string>();

            game = await WaitForAsync(api, ana, id, g => !g["waitingForOponents"]!.GetValue<bool>());
            Assert.Equal(2, game["players"]!.AsArray().Count);
            // Ana holds seat 0, so the bot that joined is in seat 1, under one of the Spanish
            // bots' names.
            Assert.Contains(game["players"]![1]!["name"]!.GetValue<string>(), new[] { "Lucía", "Mateo", "Valentina" });

            var botMoves = 0;
            while (game["status"]!.GetValue<string>() == "playing")
            {
                if (game["turn"]!.GetValue<int>() == 0)
                {
                    // Near the end fewer than three letters may be open; the smaller number keeps
                    // the slice within the array.
                    var open = TurnPlanner.OpenLetters(game);
                    game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, open[..Math.Min(3, open.Length)]))).Ok;
                }
                else
                {
                    // Noting the serial last seen lets the wait end on any later state: from
                    // serial 5 it ends at 6 or above, even if the game's status has changed too.
                    var serial = game["serial"]!.GetValue<int>();
                    game = await WaitForAsync(api, ana, id, g => g["serial"]!.GetValue<int>() > serial);
                    botMoves++;
                }
            }
            Assert.True(botMoves > 0);
            Assert.Equal("words", game["status"]!.GetValue<string>());

            (await api.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = id })).Ok.ToString();
            (await api.PostAsync("games/finishGame", new { token = ana.Token, gameId = id, correctWords = 3, points = 75, remainingTime = 60 })).Ok.ToString();
            // Ana's result is in, but the game is finished only once the bot's round is too, so
            // this has to wait.
            var done = await WaitForAsync(api, ana, id, g => g["status"]!.GetValue<string>() == "finished");
            var botRound = done["definitions"]![1]!;
            Assert.Equal("finished", botRound["status"]!.GetValue<string>());
            // A result's points are its seconds left plus 5 for each word. Ana's above follow the
            // same sum: 60 + 5 × 3 = 75.
            Assert.Equal(botRound["remainingTime"]!.GetValue<int>() + 5 * botRound["correctWords"]!.GetValue<int>(), botRound["points"]!.GetValue<int>());
            // The bot's round can be replayed: its record names the words it found, as many as its result says.
            var found = botRound["timeline"]!.AsArray().Where(e => e!["kind"]!.GetValue<string>() == "found").ToList();
            Assert.Equal(botRound["correctWords"]!.GetValue<int>(), found.Count);
        }
        finally
        {
            await server.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Plays 200 seeded rounds at each skill and passes every record through RoundTimeline.Checked,
    /// the server's own check, so a bot's record has to meet the rules the server sets.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_bots_record_of_answers_fits_its_round_as_the_server_checks_it(int skill)
    {
        // The board is 12 rows of 12 cells joined by '*'. Each word has three letters and nine '-'
        // to fill its row, with an empty row between words, so no other words arise down the
        // columns.
        var rows = Enumerable.Repeat(new string('-', 12), 12).ToArray();
        (rows[0], rows[2], rows[4], rows[6]) = ("cat" + new string('-', 9), "dog" + new string('-', 9), "owl" + new string('-', 9), "emu" + new string('-', 9));
        var game = new Quirdelax.Server.Games.GameRow
        {
            Id = "g", Lang = "en", Status = "words", Player0 = "a", Board = string.Join('*', rows), InitialChars = "", State = new(),
        };
        var words = new HashSet<string>(["cat", "dog", "owl", "emu"]);
        for (var seed = 0; seed < 200; seed++)
        {
            // A new Random for each seed makes a failure repeatable from the seed in its message.
            var r = new Quirdelax.Server.Bots.BotBrain(new Random(seed)).PlayRound(game, skill, 150);
            // A null result means the record was refused, and the out value then tells the reason.
            var kept = Quirdelax.Server.Games.RoundTimeline.Checked(r.Timeline, words, 150, r.CorrectWords, out var why);
            Assert.True(kept is not null, $"seed {seed}: {why}");
            Assert.Equal(r.CorrectWords, kept.Count(e => e.Kind == "found"));
            // Counting distinct words as well shows that no word was found twice.
            Assert.Equal(r.CorrectWords, kept.Where(e => e.Kind == "found").Select(e => e.Word).Distinct().Count());
            // The clock the replay shows: the seconds run and the wrong words' penalties leave what the result kept.
            if (r.CorrectWords == 4)
                Assert.Equal(150 - r.RemainingTime, kept[^1].At + 5 * kept.Count(e => e.Kind == "wrong"), 1);
        }
    }

    /// <summary>
    /// The cases are a few seconds, none, and a time already past; a negative number must act as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_bot_never_claims_more_seconds_than_its_round_has_left(int secondsLeft)
    {
        // Two words, so a strong bot often finds them all and would like to claim up to 150 seconds.
        var rows = Enumerable.Repeat(new string('-', 12), 12).ToArray();
        (rows[0], rows[2]) = ("cat" + new string('-', 9), "dog" + new string('-', 9));
        var game = new Quirdelax.Server.Games.GameRow
        {
            Id = "g", Lang = "en", Status = "words", Player0 = "a", Board = string.Join('*', rows), InitialChars = "", State = new(),
        };
        // The list is made once, so all three checks look at the same 200 rounds.
        var results = Enumerable.Range(0, 200).Select(seed => new Quirdelax.Server.Bots.BotBrain(new Random(seed)).PlayRound(game, 5, secondsLeft)).ToList();
        Assert.All(results, r => Assert.InRange(r.RemainingTime, 0, Math.Max(0, secondsLeft)));
        Assert.All(results, r => Assert.Equal(r.RemainingTime + 5 * r.CorrectWords, r.Points));
        // Without this the range check could pass with bots that never reach the limit. With 7
        // seconds left, some round must find both words and claim all 7, for 17 points.
        Assert.Contains(results, r => r.CorrectWords == 2 && r.RemainingTime == Math.Max(0, secondsLeft));
    }

    [Fact]
    public async Task Bots_accept_friend_games_and_rematches()
    {
        var (server, dir) = await TestServers.StartAsync("sqlite", configure: QuickBots);
        try
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync("Ana", "en");
            // Bots are players like any other: they can be found and challenged directly.
            await WaitForBotsAsync(api);
            var botId = (await api.GetAsync("player/check?gpgId=bot:en:2&gcId=")).Ok["_id"]!.GetValue<string>();

            var rematch = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = botId })).Ok;
            Assert.True(rematch["created"]!.GetValue<bool>());
            var open = TurnPlanner.OpenLetters(rematch);
            var mine = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, rematch, open[..1]))).Ok;
            var answered = await WaitForAsync(api, ana, mine["_id"]!.GetValue<string>(), g => g["serial"]!.GetValue<int>() == 2);
            Assert.Equal(0, answered["turn"]!.GetValue<int>());
            // The letters a bot played are either placed or missed, so its move is the sum of
            // both: at least one letter, at most five.
            var botLetters = answered["playerChars"]![1]!.GetValue<string>().Length + answered["missedChars"]![1]!.AsObject().Count;
            Assert.InRange(botLetters, 1, 5);
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(dir!, recursive: true);
        }
    }
}
