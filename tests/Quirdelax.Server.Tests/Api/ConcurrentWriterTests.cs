/*
 * Races two writers of one game against a running test server and compares their replies with what
 * the database holds afterwards. The theory picks a scenario from Pairs by name and repeats it;
 * each round makes its own players and game through World, starts both writers with RaceAsync,
 * then reads the row back with StoredAsync, which also checks the rules common to every game. The
 * rounds of a case share one World, so its database, player list and clock carry over, and a
 * scenario must leave no random game waiting for the next round to join. Coins are compared with
 * the ledger once, after the last round.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Bots;
using Quirdelax.Server.Games;
using Quirdelax.Server.Hosting;
using Quirdelax.Rules;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// Two writers of one game at the same moment, over and over: whichever wins, every change answered 200 is in
/// the stored game afterwards, nothing answers 500, coins match the ledger, and a game once ended stays ended.
/// </summary>
public class ConcurrentWriterTests
{
    /// <summary>
    /// Which writer wins is up to the scheduler, so one pass may show only one order; repeating
    /// gives both orders a chance to occur.
    /// </summary>
    private const int Rounds = 30;
    private const string Lang = "en";

    /// <summary>
    /// The theory data carries only the key, and the test looks the scenario up here again, so a
    /// scenario that is not listed never runs.
    /// </summary>
    private static readonly Dictionary<string, Func<World, Task>> Pairs = new()
    {
        ["powerUp+move"] = PowerUpAndMoveAsync,
        ["powerUp+otherPowerUp"] = TwoPowerUpsAsync,
        ["powerUp+samePowerUp"] = SamePowerUpTwiceAsync,
        ["move+abandon"] = MoveAndAbandonAsync,
        ["move+expire"] = MoveAndExpireAsync,
        ["join+move"] = JoinAndMoveAsync,
        ["join+powerUp"] = JoinAndPowerUpAsync,
        ["join+expire"] = JoinAndExpireAsync,
        ["botSeat+expire"] = BotSeatAndExpireAsync,
        ["roundChange+powerUp"] = RoundChangesAndPowerUpsAsync,
        ["botMove+abandon"] = BotMoveAndAbandonAsync,
        ["botRound+powerUp"] = BotRoundAndPowerUpAsync,
    };

    /// <summary>
    /// Crosses each provider with each pair: twelve pairs on two providers would make 24 cases,
    /// each with a server of its own.
    /// </summary>
    public static TheoryData<string, string> Cases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var provider in Databases.Providers)
                foreach (var pair in Pairs.Keys)
                    cases.Add(provider, pair);
            return cases;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Concurrent_writers_of_a_game_never_erase_an_acknowledged_change(string provider, string pair)
    {
        // Disposed even when a round fails, so the server stops and its directory goes in that
        // case too.
        await using var world = await World.StartAsync(provider);
        for (var round = 0; round < Rounds; round++) await Pairs[pair](world);
        await world.CheckLedgersAsync();
    }

    /// <summary>
    /// Both requests are built from the same copy of the game at serial 0. Either may be refused
    /// with 409, but if both are accepted the row must hold both: the power-up noted at serial 0
    /// and the letter that took the game to serial 1.
    /// </summary>
    private static async Task PowerUpAndMoveAsync(World w)
    {
        var (ana, _, game) = await w.GameOfTwoAsync();
        // One letter is enough for a move. The range throws if no letter is open, which would
        // point to a broken setup and not to a lost race.
        var letter = TurnPlanner.OpenLetters(game)[..1];
        var (up, move) = await w.RaceAsync(
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "moreLetters", 15)),
            () => w.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, letter)));
        var stored = await w.StoredAsync(game);
        // A missing power-up makes the left side null, which is not 0, so an erased purchase fails
        // here as surely as one noted at a wrong serial.
        if (up.Status == 200) Assert.Equal(0, stored.State.PowerUps[0].GetValueOrDefault(PowerUpIds.MoreLetters)?.Serial);
        if (move.Status == 200) Assert.Equal((letter, 1), (stored.State.PlayerChars[0], stored.Serial));
    }

    /// <summary>
    /// Both purchases add a key to the same dictionary of player 0. A writer that saved the whole
    /// state from an older read would drop the other's key, and the check on that other reply would
    /// fail.
    /// </summary>
    private static async Task TwoPowerUpsAsync(World w)
    {
        var (ana, _, game) = await w.GameOfTwoAsync();
        var (keyboard, cell) = await w.RaceAsync(
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "easyKeyboard", 30)),
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "completeCell", 20)));
        var stored = await w.StoredAsync(game);
        if (keyboard.Status == 200) Assert.True(stored.State.PowerUps[0].ContainsKey(PowerUpIds.EasyKeyboard));
        if (cell.Status == 200) Assert.True(stored.State.PowerUps[0].ContainsKey(PowerUpIds.CompleteCell));
    }

    /// <summary>
    /// Unlike the other races this one has a fixed result: one purchase is accepted and its twin
    /// refused. Sorting the two statuses leaves open which of them won.
    /// </summary>
    private static async Task SamePowerUpTwiceAsync(World w)
    {
        var (ana, _, game) = await w.GameOfTwoAsync();
        var (first, second) = await w.RaceAsync(
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "moreLetters", 15)),
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "moreLetters", 15)));
        Assert.Equal(new[] { 200, 409 }, new[] { first.Status, second.Status }.Order());
        Assert.True((await w.StoredAsync(game)).State.PowerUps[0].ContainsKey(PowerUpIds.MoreLetters));
        // A new player's 50 coins less one price of 15 leaves 35; 20 would mean that both requests
        // were charged.
        Assert.Equal(50 - 15, await w.CoinsAsync(ana));
    }

    /// <summary>
    /// Ana moves first and alone, which brings the game to serial 1 with Bo to play. Two hours then
    /// pass the one-hour abandon limit, so Bo's late move meets the run that ends the game. An
    /// accepted move must still be there as serial 2, whether or not the game was ended after it.
    /// </summary>
    private static async Task MoveAndAbandonAsync(World w)
    {
        var (ana, bo, game) = await w.GameOfTwoAsync();
        game = (await w.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, TurnPlanner.OpenLetters(game)[..1]))).Ok;
        // Chosen from the reply to Ana's move, because the earlier copy is one serial behind and
        // still shows the letters as they were before it.
        var letter = TurnPlanner.OpenLetters(game)[..1];
        w.Clock.Now += TimeSpan.FromHours(2); // Bo has let the game lie too long
        var (move, _) = await w.RaceAsync(() => w.PostAsync("games/saveMove", TurnPlanner.Move(bo, game, letter)), w.Ends.RunAsync);
        var stored = await w.StoredAsync(game);
        if (move.Status == 200) Assert.Equal((letter, 2), (stored.State.PlayerChars[1], stored.Serial));
    }

    /// <summary>
    /// Three hours pass the two-hour limit for waiting games. The owner may move while nobody has
    /// joined, but a move does not save the game: it must end as Expired in either order, and an
    /// accepted letter must survive the expiry. As the game is expired, it cannot be joined in the
    /// next round.
    /// </summary>
    private static async Task MoveAndExpireAsync(World w)
    {
        var cy = await w.SignInAsync("Cy");
        var waiting = (await w.PostAsync("games/createRandom", new { token = cy.Token, lang = Lang })).Ok;
        var letter = TurnPlanner.OpenLetters(waiting)[..1];
        w.Clock.Now += TimeSpan.FromHours(3); // nobody joined in time
        var (move, _) = await w.RaceAsync(() => w.PostAsync("games/saveMove", TurnPlanner.Move(cy, waiting, letter)), w.Ends.RunAsync);
        var stored = await w.StoredAsync(waiting);
        Assert.Equal(GameStatus.Expired, stored.Status);
        if (move.Status == 200) Assert.Equal((letter, 1), (stored.State.PlayerChars[0], stored.Serial));
    }

    /// <summary>
    /// Bo's createRandom finds Ana's waiting game and takes the free seat. Only the move may lose;
    /// the join is checked without a condition, so it has to succeed even when Ana's move is
    /// written in between.
    /// </summary>
    private static async Task JoinAndMoveAsync(World w)
    {
        var (ana, bo, waiting) = await w.WaitingGameAsync();
        var letter = TurnPlanner.OpenLetters(waiting)[..1];
        var (join, move) = await w.RaceAsync(
            () => w.PostAsync("games/createRandom", new { token = bo.Token, lang = Lang }),
            () => w.PostAsync("games/saveMove", TurnPlanner.Move(ana, waiting, letter)));
        var stored = await w.StoredAsync(waiting);
        // A different id would mean that Bo was given a new game while Ana's was still waiting.
        Assert.Equal(Id(waiting), Id(join.Ok));
        Assert.Equal((bo.Id, false), (stored.Player1, stored.Waiting));
        if (move.Status == 200) Assert.Equal((letter, 1), (stored.State.PlayerChars[0], stored.Serial));
    }

    /// <summary>
    /// Here the join changes the seat and the waiting mark while the purchase changes player 0's
    /// power-ups. The join must succeed in either order, and an accepted purchase must not vanish
    /// under it.
    /// </summary>
    private static async Task JoinAndPowerUpAsync(World w)
    {
        var (ana, bo, waiting) = await w.WaitingGameAsync();
        var (join, up) = await w.RaceAsync(
            () => w.PostAsync("games/createRandom", new { token = bo.Token, lang = Lang }),
            () => w.PostAsync("games/usePowerUp", Use(ana, waiting, "moreLetters", 15)));
        var stored = await w.StoredAsync(waiting);
        Assert.Equal(Id(waiting), Id(join.Ok));
        Assert.Equal((bo.Id, false), (stored.Player1, stored.Waiting));
        if (up.Status == 200) Assert.True(stored.State.PowerUps[0].ContainsKey(PowerUpIds.MoreLetters));
    }

    /// <summary>
    /// Two outcomes are valid, and the id in Bo's reply tells which one came about. With Ana's id
    /// he holds the seat, and an expiry run that comes later must leave the game playing; with
    /// another id Ana's game expired and its second seat stayed empty. A mixture, such as Expired
    /// with Bo seated, fails.
    /// </summary>
    private static async Task JoinAndExpireAsync(World w)
    {
        var (_, bo, waiting) = await w.WaitingGameAsync();
        w.Clock.Now += TimeSpan.FromHours(3);
        var (join, _) = await w.RaceAsync(() => w.PostAsync("games/createRandom", new { token = bo.Token, lang = Lang }), w.Ends.RunAsync);
        var stored = await w.StoredAsync(waiting);
        if (Id(join.Ok) == Id(waiting)) Assert.Equal((GameStatus.Playing, bo.Id, false), (stored.Status, stored.Player1, stored.Waiting));
        else Assert.Equal((GameStatus.Expired, null), (stored.Status, stored.Player1));
        await w.SweepAsync(); // the game Bo opened instead, if any, must not be joined by the next round
    }

    /// <summary>
    /// Neither writer returns a reply to compare, so the stored seat decides what to expect: empty
    /// means that expiry won, taken means that the bot did and the game is being played. Both ends
    /// leave nothing waiting for the next round.
    /// </summary>
    private static async Task BotSeatAndExpireAsync(World w)
    {
        var ana = await w.SignInAsync("Ana");
        var waiting = (await w.PostAsync("games/createRandom", new { token = ana.Token, lang = Lang })).Ok;
        w.Clock.Now += TimeSpan.FromHours(3); // due for a bot's seat and for expiry alike
        await w.RaceAsync(w.Bots.WorkAsync, w.Ends.RunAsync);
        var stored = await w.StoredAsync(waiting);
        if (stored.Player1 is null) Assert.Equal(GameStatus.Expired, stored.Status);
        else Assert.Equal((GameStatus.Playing, false), (stored.Status, stored.Waiting));
    }

    /// <summary>
    /// Four races follow each other on one game, each starting from the rounds the last one left:
    /// start, pause, resume, finish. Ana's round is index 0 and Bo's index 1. Her requests name 10
    /// + 15 + 1 + 20 = 46 coins, which fits the 50 a new player has. The variable game is not read
    /// again between the races, so each power-up request sends the serial the letter phase ended
    /// on.
    /// </summary>
    private static async Task RoundChangesAndPowerUpsAsync(World w)
    {
        var (ana, bo, game) = await w.GameOfTwoAsync();
        game = await w.ToWordsAsync(game, ana, bo);
        (await w.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = Id(game) })).Ok.ToString();

        // Ana's own round was started just before, outside the race, so her extra time has a
        // running round to go to while Bo starts his. One purchase adds 30 seconds.
        var (start, addTime) = await w.RaceAsync(
            () => w.PostAsync("games/startDefinitions", new { token = bo.Token, gameId = Id(game) }),
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "addTime", 10)));
        var stored = await w.StoredAsync(game);
        if (start.Status == 200) Assert.Equal(GameStatus.Playing, stored.State.Rounds[1].Status);
        if (addTime.Status == 200) Assert.Equal((true, 30), (stored.State.PowerUps[0].ContainsKey(PowerUpIds.AddTime), stored.State.Rounds[0].BoughtSeconds));

        // The pause replaces the state of the very round Ana buys for. The 100 seconds sent must
        // be read back from the stored pause data, with one pause counted.
        var (pause, words) = await w.RaceAsync(
            () => w.PostAsync("games/pauseDefinitions", new { token = ana.Token, gameId = Id(game), pauseData = new { CurrentDefinitionIndex = 0, SelectedWords = TurnPlanner.BoardWords(game)[..1], UsedDefinitionIndices = new[] { 0 }, RemainingTime = 100, LastGameUpdate = 0L, PausedTimes = 1 } }),
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "possibleWords", 15)));
        stored = await w.StoredAsync(game);
        if (pause.Status == 200) Assert.Equal((GameStatus.Paused, 1, 100), (stored.State.Rounds[0].Status, stored.State.Rounds[0].PausedTimes, stored.State.Rounds[0].PauseData?.RemainingTime));
        if (words.Status == 200) Assert.True(stored.State.PowerUps[0].ContainsKey(PowerUpIds.PossibleWords));

        // Resuming relies on the pause above having been stored, and sets the same round back to
        // playing.
        var (resume, definition) = await w.RaceAsync(
            () => w.PostAsync("games/resumeDefinitions", new { token = ana.Token, gameId = Id(game), usedCoins = 1 }),
            () => w.PostAsync("games/usePowerUp", Use(ana, game, "correctDefinition", 20)));
        stored = await w.StoredAsync(game);
        if (resume.Status == 200) Assert.Equal(GameStatus.Playing, stored.State.Rounds[0].Status);
        if (definition.Status == 200) Assert.True(stored.State.PowerUps[0].ContainsKey(PowerUpIds.CorrectDefinition));

        // The writers touch different rounds of one stored state: Ana's result goes to round 0 and
        // Bo's 30 seconds to round 1, so an older copy written back by either would undo the
        // other.
        var (finish, boTime) = await w.RaceAsync(
            () => w.PostAsync("games/finishGame", new { token = ana.Token, gameId = Id(game), correctWords = 1, points = 15, remainingTime = 10 }),
            () => w.PostAsync("games/usePowerUp", Use(bo, game, "addTime", 10)));
        stored = await w.StoredAsync(game);
        if (finish.Status == 200) Assert.Equal((GameStatus.Finished, 15), (stored.State.Rounds[0].Status, stored.State.Rounds[0].Points));
        if (boTime.Status == 200) Assert.Equal((true, 30), (stored.State.PowerUps[1].ContainsKey(PowerUpIds.AddTime), stored.State.Rounds[1].BoughtSeconds));
    }

    /// <summary>
    /// The same race as MoveAndAbandonAsync with the bot as the late player. Serial 2 shows that
    /// Ana's move and the bot's were both stored. With serial 1 the end came first, and only the
    /// common checks of StoredAsync apply.
    /// </summary>
    private static async Task BotMoveAndAbandonAsync(World w)
    {
        var ana = await w.SignInAsync("Ana");
        var game = (await w.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = Lang, friendId = await w.BotIdAsync() })).Ok;
        game = (await w.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, TurnPlanner.OpenLetters(game)[..1]))).Ok; // the bot's turn
        w.Clock.Now += TimeSpan.FromHours(2); // the bot's pause for thought is over, and so is the time to abandon
        await w.RaceAsync(w.Bots.WorkAsync, w.Ends.RunAsync);
        var stored = await w.StoredAsync(game);
        if (stored.Serial == 2) Assert.False(stored.Abandoned); // the bot moved first, so the game is not overdue
    }

    /// <summary>
    /// Plays the whole letter phase against the bot, then lets the bot start and finish its round
    /// while Ana buys power-ups for hers. The bot's steps are asserted without a condition: meeting
    /// another writer must not make it skip its work.
    /// </summary>
    private static async Task BotRoundAndPowerUpAsync(World w)
    {
        var ana = await w.SignInAsync("Ana");
        var bot = await w.BotIdAsync();
        var game = (await w.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = Lang, friendId = bot })).Ok;
        // Each pass makes one move for Ana or one run of the bots, until the status is no longer
        // playing. The counter turns a game that never advances into a failure instead of an
        // endless loop.
        for (var turns = 0; game["status"]!.GetValue<string>() == "playing"; turns++)
        {
            Assert.True(turns < 500, "the letter phase never ended");
            if (game["turn"]!.GetValue<int>() == 0)
            {
                var open = TurnPlanner.OpenLetters(game);
                // Three letters a turn keep the phase short; near its end fewer may be open, and
                // the minimum keeps the range within bounds.
                game = (await w.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, open[..Math.Min(3, open.Length)]))).Ok;
                continue;
            }
            // Two seconds pass the bot's one-second turn delay. WorkAsync does not hand back the
            // game, so it has to be fetched again to see whose turn it is.
            w.Clock.Now += TimeSpan.FromSeconds(2);
            await w.Bots.WorkAsync();
            game = (await w.PostAsync("games/getGame", new { token = ana.Token, gameId = Id(game) })).Ok;
        }
        (await w.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = Id(game) })).Ok.ToString();

        var (_, addTime) = await w.RaceAsync(w.Bots.WorkAsync, () => w.PostAsync("games/usePowerUp", Use(ana, game, "addTime", 10)));
        var stored = await w.StoredAsync(game);
        Assert.Equal(GameStatus.Playing, stored.State.Rounds[1].Status); // the bot started its round
        if (addTime.Status == 200) Assert.Equal((true, 30), (stored.State.PowerUps[0].ContainsKey(PowerUpIds.AddTime), stored.State.Rounds[0].BoughtSeconds));

        // Five seconds pass the one-second round length, so the bot's next run finds its round due
        // to be finished.
        w.Clock.Now += TimeSpan.FromSeconds(5);
        var (_, words) = await w.RaceAsync(w.Bots.WorkAsync, () => w.PostAsync("games/usePowerUp", Use(ana, game, "possibleWords", 15)));
        stored = await w.StoredAsync(game);
        Assert.Equal(GameStatus.Finished, stored.State.Rounds[1].Status); // the bot finished its round
        if (words.Status == 200) Assert.True(stored.State.PowerUps[0].ContainsKey(PowerUpIds.PossibleWords));
    }

    /// <summary>
    /// Builds the body for usePowerUp, which names the game "game" where the round operations say
    /// "gameId". The serial is that of the copy passed in, so an older copy sends an older serial.
    /// The cast gives the null a type, which an anonymous object needs.
    /// </summary>
    private static object Use(TestPlayer p, JsonNode game, string powerUp, int coins) =>
        new { token = p.Token, game = Id(game), usedCoins = coins, powerUp, serial = game["serial"]!.GetValue<int>(), powerUpData = (string?)null };

    private static string Id(JsonNode game) => game["_id"]!.GetValue<string>();

    /// <summary>
    /// Starts at the real time and then stands still until a test sets it. Only GetUtcNow is
    /// replaced, so timers made through this provider still run in real time.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Server threads read this while the test writes it, so each access goes through
        /// Interlocked. Adding to Now is a read followed by a write and is not atomic as a whole;
        /// the scenarios do it between races, never inside one.
        /// </summary>
        private long ticks = DateTimeOffset.UtcNow.UtcTicks;
        public DateTimeOffset Now
        {
            get => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
            set => Interlocked.Exchange(ref ticks, value.UtcTicks);
        }
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// A server on a clock the test moves, with game ends and bots run only when a test calls them. It keeps the
    /// players it made (for the ledger check) and checks every game it is asked about.
    /// </summary>
    private sealed class World(RunningServer server, string? dir, ManualClock clock) : IAsyncDisposable
    {
        private readonly List<TestPlayer> players = [];
        private readonly ApiClient api = new(server);
        /// <summary>
        /// Kept after the first lookup, so later rounds do not poll again.
        /// </summary>
        private string? botId;

        public ManualClock Clock => clock;
        public GameEnds Ends => server.Services.GetRequiredService<GameEnds>();
        public BotService Bots => server.Services.GetRequiredService<BotService>();
        private IDatabase Database => server.Services.GetRequiredService<IDatabase>();

        public static async Task<World> StartAsync(string provider)
        {
            var clock = new ManualClock();
            // The scenarios count on these limits: two hours pass the abandon limit of one, three
            // hours pass the expiry limit of two, and two seconds pass the bots' delays. The
            // 3600-second intervals and WakeForWork = false keep background runs out of the races;
            // a shorter interval would add a third writer.
            var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with
            {
                Clock = clock,
                Games = new GameEndOptions { AbandonAfterHours = 1, ExpireWaitingAfterHours = 2, CheckIntervalSeconds = 3600 },
                Bots = new BotOptions { Enabled = true, JoinAfterSeconds = 1, TurnDelaySeconds = 1, RoundSeconds = 1, PollSeconds = 3600, WakeForWork = false },
            });
            return new World(server, dir, clock);
        }

        /// <summary>Any reply but 200 or 409 fails the test at once.</summary>
        public async Task<ApiClient.Reply> PostAsync(string path, object body)
        {
            var reply = await api.PostAsync(path, body);
            // A 409 is let through because the loser of a race may be refused; the scenario
            // decides whether it was allowed there. The path and body in the message tell which of
            // the two requests failed.
            Assert.True(reply.Status is 200 or 409, $"{path} answered {reply.Status}: {reply.Body?.ToJsonString()}");
            return reply;
        }

        /// <summary>Both at once, each from its own thread-pool task.</summary>
        public async Task<(TA, TB)> RaceAsync<TA, TB>(Func<Task<TA>> a, Func<Task<TB>> b)
        {
            // Called directly, the first delegate would run up to its first incomplete await
            // before the second began; Task.Run lets them overlap from the start.
            var (first, second) = (Task.Run(a), Task.Run(b));
            await Task.WhenAll(first, second);
            // Both tasks are done by now, so Result does not block, and a failure in either has
            // already been thrown by the await above.
            return (first.Result, second.Result);
        }

        /// <summary>
        /// Lets a writer without a result, such as a run of the bots, take part in a race. The 0
        /// only fills its place in the tuple.
        /// </summary>
        public Task<(int, TB)> RaceAsync<TB>(Func<Task> a, Func<Task<TB>> b) =>
            RaceAsync(async () => { await a(); return 0; }, b);

        public async Task<TestPlayer> SignInAsync(string name)
        {
            var player = await api.SignInAsync(name, Lang);
            // CheckLedgersAsync compares this list with the players table, so a player signed in
            // around this method would weaken that check.
            players.Add(player);
            return player;
        }

        /// <summary>
        /// Seats Bo at once, so the game never waits. Ana opens it and is index 0 in the stored
        /// state, Bo index 1; the scenarios rely on that order.
        /// </summary>
        public async Task<(TestPlayer, TestPlayer, JsonNode)> GameOfTwoAsync()
        {
            var (ana, bo) = (await SignInAsync("Ana"), await SignInAsync("Bo"));
            return (ana, bo, (await PostAsync("games/createWithOpponent", new { token = ana.Token, lang = Lang, friendId = bo.Id })).Ok);
        }

        /// <summary>A random game Ana opened, and Bo who has not joined it yet.</summary>
        public async Task<(TestPlayer, TestPlayer, JsonNode)> WaitingGameAsync()
        {
            var (ana, bo) = (await SignInAsync("Ana"), await SignInAsync("Bo"));
            // If another random game in this language were still waiting, this call would join it
            // instead of opening one, which is why each round has to clean up behind it.
            return (ana, bo, (await PostAsync("games/createRandom", new { token = ana.Token, lang = Lang })).Ok);
        }

        public Task<JsonNode> ToWordsAsync(JsonNode game, TestPlayer ana, TestPlayer bo) => TurnPlanner.PlayLetterPhaseAsync(api, game, ana, bo);

        /// <summary>
        /// The bots may not exist yet when the server first answers, so this polls until the lookup
        /// returns an id. 600 tries with 50 ms between them give about 30 seconds of real time,
        /// whatever the manual clock says.
        /// </summary>
        public async Task<string> BotIdAsync()
        {
            for (var tries = 0; botId is null; tries++)
            {
                Assert.True(tries < 600, "the bots were never made");
                botId = (await api.GetAsync($"player/check?gpgId=bot:{Lang}:1&gcId=")).Ok["_id"]?.GetValue<string>();
                if (botId is null) await Task.Delay(50);
            }
            return botId;
        }

        /// <summary>Ends whatever is due after a long silence, so no game of this round waits into the next.</summary>
        public async Task SweepAsync()
        {
            Clock.Now += TimeSpan.FromHours(3);
            // Runs again until a run reports that it ended nothing.
            while (await Ends.RunAsync() > 0) { }
        }

        /// <summary>
        /// CountAsync serves here to read a single number, the balance itself, straight from the
        /// table and not through the API.
        /// </summary>
        public Task<int> CoinsAsync(TestPlayer p) =>
            Database.ReadAsync(async db => (int)await db.CountAsync("SELECT coins FROM players WHERE id = @p", ("@p", p.Id)));

        /// <summary>
        /// The game as stored, after checking what holds for every game: its columns agree with its state, and a
        /// game that was ever ended (its end told the players) is still ended, rewards paid once.
        /// </summary>
        public async Task<GameRow> StoredAsync(JsonNode game)
        {
            var id = Id(game);
            var (row, finishedColumn, ends, rewards) = await Database.ReadAsync(async db => (
                await GameStore.FindAsync(db, id),
                await db.CountAsync("SELECT finished FROM games WHERE id = @id", ("@id", id)),
                await db.CountAsync("SELECT COUNT(*) FROM outbox WHERE subject = @id AND action = 'gameFinished'", ("@id", id)),
                await db.CountAsync("SELECT COUNT(*) FROM ledger WHERE game_id = @id AND reason = 'reward'", ("@id", id))));
            Assert.NotNull(row);
            // Built before the checks so that whichever fails shows the whole picture.
            var what = $"game {id}: status {row.Status}, finished column {finishedColumn}, abandoned {row.Abandoned}, serial {row.Serial}, end messages {ends}, rewards {rewards}";
            Assert.True(finishedColumn == (row.IsFinished ? 1 : 0), what);
            // Abandoned implies Finished; a game that is not abandoned passes with any status.
            Assert.True(!row.Abandoned || row.Status == GameStatus.Finished, what);
            // A gameFinished message is proof that the game was ended at some time, so a row that
            // is open again must have been overwritten by a writer with an older copy.
            Assert.True(ends == 0 || row.IsFinished, "an ended game came back: " + what);
            // Compared with Finished alone, so a game that expired must not be marked as paid.
            Assert.True(row.State.RewardsPaid == (row.Status == GameStatus.Finished), what);
            // Two players paid once make two rows at most; a second payment to both would make
            // four.
            Assert.True(rewards <= 2, "rewards paid twice: " + what);
            return row;
        }

        /// <summary>Every player's coins, bots' included, are the sum of their ledger.</summary>
        public async Task CheckLedgersAsync()
        {
            // COALESCE matters for a player without ledger rows: the sum would be NULL, the
            // comparison neither true nor false, and the player would drop out unnoticed. With it,
            // such a player must have 0 coins, so a new player's 50 need a ledger row too.
            var (players, off) = await Database.ReadAsync(async db => (
                await db.CountAsync("SELECT COUNT(*) FROM players"),
                await db.QueryAsync("SELECT p.id FROM players p WHERE p.coins <> (SELECT COALESCE(SUM(l.delta), 0) FROM ledger l WHERE l.player_id = p.id)", r => r.GetString(0))));
            // More rows than the test signed in shows that bots are in the table, so the check
            // really covers them.
            Assert.True(players > this.players.Count);
            Assert.Empty(off);
        }

        public async ValueTask DisposeAsync()
        {
            // The server goes first, because it may hold files in the directory open. A server
            // without a directory has nothing to delete.
            await server.DisposeAsync();
            if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
