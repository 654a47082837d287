/*
 * Tests the pools of ready boards that BoardSource keeps for each language: which board a new game
 * takes, when one is made in the request instead, what may go back, and what a seed fixes. The
 * first tests use a BoardSource directly, and where they need full pools Filled fills them in the
 * test itself, so nothing refills a pool behind their back. The later ones run a server through
 * WithServerAsync, where a background worker does the filling and UntilAsync waits for it.
 * Snapshots taken before and after a request show which boards left a pool and which came in.
 */
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Content;
using Quirdelax.Content.Checking;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Server.Games;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>New games take boards made ahead: the fittest for their players, each board once, in a seed's order when there is one.</summary>
public class ReadyBoardTests
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>
    /// Loaded once and shared by the tests of the class. Sources built from it know only these two
    /// languages.
    /// </summary>
    private static readonly Dictionary<string, LanguageDictionary> Dictionaries =
        new[] { "es", "pt" }.ToDictionary(lang => lang, BundledContent.Dictionary);

    /// <summary>Bounds a wait for the background worker, only so a broken one fails the test instead of hanging it.</summary>
    private static CancellationToken Patience => new CancellationTokenSource(TimeSpan.FromMinutes(2)).Token;

    /// <summary>
    /// Takes one board or a whole sequence of them and gives their words as a single set, compared
    /// character by character and not by the rules of a culture.
    /// </summary>
    private static HashSet<string> WordsOf(params IEnumerable<string> boards) => boards.SelectMany(BoardChecker.WordsOf).ToHashSet(StringComparer.Ordinal);

    /// <summary>A source whose pools are filled here, board by board, as the worker would.</summary>
    private static BoardSource Filled(BoardOptions options)
    {
        var source = new BoardSource(Dictionaries, options);
        // FillOne makes one board per call and returns false once there is nothing left to fill,
        // which leaves the pools of both languages full.
        while (source.FillOne()) { }
        return source;
    }

    [Fact]
    public void A_new_game_takes_the_ready_board_holding_fewest_of_its_players_recent_words()
    {
        // A limit of 1,000 met words is meant to be out of reach, so no ready board is ruled out
        // and the choice rests only on which holds the fewest.
        var source = Filled(new BoardOptions { PoolSize = 4, PoolMaxMetWords = 1_000 });
        var ready = source.ReadyOf("es").Snapshot();
        Assert.Equal(4, ready.Count);
        // Ana met the first and third ready boards' words, Bo the fourth's: the second holds fewest of them.
        var ana = new[] { ready[0].Board, ready[2].Board };
        var bo = new[] { ready[3].Board };

        var taken = source.NewBoard("es", [.. ana, .. bo]);

        // The second board wins although the first is ahead of it in the pool, so avoiding known
        // words goes before age.
        Assert.Equal(ready[1], taken);
        // The rest keep their order and the gap stays open, as no worker runs here. The other
        // language's pool is untouched.
        Assert.Equal([ready[0], ready[2], ready[3]], source.ReadyOf("es").Snapshot());
        Assert.Equal(4, source.ReadyOf("pt").Count);
    }

    /// <summary>
    /// All three ready boards are passed as already met, so each consists wholly of known words and
    /// goes beyond the default limit.
    /// </summary>
    [Fact]
    public void A_board_is_made_in_the_request_when_no_ready_board_avoids_enough_of_the_players_words()
    {
        var source = Filled(new BoardOptions { PoolSize = 3 });
        var ready = source.ReadyOf("es").Snapshot();

        var made = source.NewBoard("es", ready.Select(b => b.Board));

        Assert.DoesNotContain(made.Board, ready.Select(b => b.Board));
        Assert.Empty(WordsOf(made.Board).Intersect(WordsOf(ready.Select(b => b.Board))));
        // Boards that were passed over stay ready, in the same order, for players who have not met
        // them.
        Assert.Equal(ready, source.ReadyOf("es").Snapshot());
    }

    /// <summary>
    /// With room for two, taking one board leaves one. The next request names that last one as met,
    /// so its board is made on the spot and the pool stays at one, with a single free place.
    /// </summary>
    [Fact]
    public void A_board_that_went_to_no_game_goes_back_to_the_pool_while_it_has_room()
    {
        var source = Filled(new BoardOptions { PoolSize = 2 });
        var taken = source.NewBoard("es", []);
        var made = source.NewBoard("es", source.ReadyOf("es").Snapshot().Select(b => b.Board));
        Assert.Single(source.ReadyOf("es").Snapshot());

        // The order matters: the first board handed back fills the only free place (1 + 1 = 2), so
        // the second finds the pool full and is dropped.
        source.Unused("es", taken);
        source.Unused("es", made);

        Assert.Equal(2, source.ReadyOf("es").Count);
        Assert.Contains(taken, source.ReadyOf("es").Snapshot());
        Assert.DoesNotContain(made, source.ReadyOf("es").Snapshot());
    }

    /// <summary>
    /// Size 0 means no pool and no background filling. Size 4 means a pool that is wanted but still
    /// empty, since nothing calls FillOne here. Both must give a valid board all the same.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void An_empty_or_absent_pool_makes_the_board_in_the_request(int poolSize)
    {
        var source = new BoardSource(Dictionaries, new BoardOptions { PoolSize = poolSize });
        Assert.Equal(poolSize > 0, source.FillsInBackground);

        var board = source.NewBoard("pt", []);

        Assert.True(BoardChecker.Check(board.Board, board.InitialChars, Dictionaries["pt"]).IsValid);
        Assert.Equal(0, source.ReadyOf("pt").Count);
    }

    [Fact]
    public async Task Parallel_requests_never_share_a_board()
    {
        // Fewer ready boards than requests: some are taken, the others made in their requests, all at once.
        var source = Filled(new BoardOptions { PoolSize = 16 });
        // Of 64 requests, 16 can take a ready board and 48 must have theirs made. Task.Run spreads
        // them over threads so that they really compete for the pool.
        var boards = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(() => source.NewBoard("es", []))));

        Assert.Equal(64, boards.Select(b => b.Board).Distinct().Count());
        Assert.Equal(0, source.ReadyOf("es").Count);
    }

    /// <summary>
    /// Two fresh servers with seed 5 must agree board by board, and seed 6 must differ. Within one
    /// run no board may come twice.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_seed_and_the_same_requests_give_the_same_boards(string provider)
    {
        var first = await PlayAsync(provider, seed: 5);
        Assert.Equal(first, await PlayAsync(provider, seed: 5));
        Assert.NotEqual(first, await PlayAsync(provider, seed: 6));
        Assert.Equal(first.Length, first.Distinct().Count());
    }

    /// <summary>The boards of a fixed run of games on a fresh seeded server: friend games, a random pair, in both languages.</summary>
    private static async Task<string[]> PlayAsync(string provider, int seed) =>
        await WithServerAsync(provider, new BoardOptions { PoolSize = 3, Seed = seed }, async (api, _) =>
        {
            var ana = await api.SignInAsync("Ana");
            var bo = await api.SignInAsync("Bo");
            var cy = await api.SignInAsync("Cy");
            // The run does not wait for the pools to fill, so the boards must not depend on how
            // far the worker has got. The requests go out strictly one after another, since the
            // same order is part of what is repeated.
            var boards = new List<string>();
            async Task Friend(TestPlayer from, TestPlayer to, string lang) =>
                boards.Add((await api.PostAsync("games/createWithOpponent", new { token = from.Token, lang, friendId = to.Id })).Ok["board"]!.GetValue<string>());
            await Friend(ana, bo, "es");
            await Friend(bo, cy, "es");
            await Friend(ana, cy, "pt");
            boards.Add((await api.PostAsync("games/createRandom", new { token = cy.Token, lang = "es" })).Ok["board"]!.GetValue<string>());
            // Ana joins the random game Cy has just opened. Its board is not added, because it is
            // Cy's again and would break the check that all boards of a run differ.
            await api.PostAsync("games/createRandom", new { token = ana.Token, lang = "es" });
            // Players with earlier boards in both languages, whose words the new ones avoid.
            await Friend(cy, await api.SignInAsync("Dy"), "es");
            await Friend(await api.SignInAsync("Ed"), ana, "pt");
            return boards.ToArray();
        });

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_taken_board_is_made_again_in_its_own_language_only(string provider) =>
        await WithServerAsync(provider, new BoardOptions { PoolSize = 3 }, async (api, source) =>
        {
            // Both pools must be full before the snapshots: the worker then has nothing to do
            // until a board is taken, and the comparisons below hold.
            await source.ReadyOf("es").UntilAsync(3, Patience);
            await source.ReadyOf("pt").UntilAsync(3, Patience);
            var es = source.ReadyOf("es").Snapshot();
            var pt = source.ReadyOf("pt").Snapshot();

            // A new player has met no words: the game takes the oldest ready board of its language.
            var game = (await api.PostAsync("games/createRandom", new { token = (await api.SignInAsync("Pia")).Token, lang = "pt" })).Ok;
            Assert.Equal(pt[0].Board, game["board"]!.GetValue<string>());
            Assert.Equal(pt[0].InitialChars, game["initialChars"]!.GetValue<string>());
            Assert.Equal(es, source.ReadyOf("es").Snapshot());

            await source.ReadyOf("pt").UntilAsync(3, Patience);
            var refilled = source.ReadyOf("pt").Snapshot();
            // New boards go to the end: from a, b, c the game takes a, and after the refill the
            // pool is b, c, d, where d must be none of the first three.
            Assert.Equal(pt.Skip(1), refilled.Take(2));
            Assert.DoesNotContain(refilled[2].Board, pt.Select(b => b.Board));
            Assert.Equal(es, source.ReadyOf("es").Snapshot());
        });

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Sixty_four_players_asking_at_once_get_a_board_per_game(string provider) =>
        await WithServerAsync(provider, new BoardOptions { PoolSize = 16 }, async (api, source) =>
        {
            await source.ReadyOf("es").UntilAsync(16, Patience);
            // All players sign in beforehand, so that the requests that overlap below are only
            // those for games.
            var players = await Task.WhenAll(Enumerable.Range(0, 64).Select(i => api.SignInAsync($"P{i}")));

            var games = await Task.WhenAll(players.Select(async p => (await api.PostAsync("games/createRandom", new { token = p.Token, lang = "es" })).Ok));

            // Two players paired in one random game both report its id. Single throws if their
            // replies name different boards.
            var boardOfGame = games.GroupBy(g => g["_id"]!.GetValue<string>()).ToDictionary(g => g.Key, g => g.Select(x => x["board"]!.GetValue<string>()).Distinct().Single());
            // 64 players make 32 games if all are paired and 64 if none are; how many depends on
            // how the requests overlap.
            Assert.InRange(boardOfGame.Count, 32, 64);
            Assert.Equal(boardOfGame.Count, boardOfGame.Values.Distinct().Count());
        });

    /// <summary>
    /// Runs a test against a server of its own and hands it the BoardSource from that server's
    /// services, so the test sees the very pools the requests draw from.
    /// </summary>
    private static async Task<T> WithServerAsync<T>(string provider, BoardOptions boards, Func<ApiClient, BoardSource, Task<T>> test)
    {
        var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with { Boards = boards });
        try
        {
            return await test(new ApiClient(server), server.Services.GetRequiredService<BoardSource>());
        }
        finally
        {
            await server.DisposeAsync();
            // Microsoft.Data.Sqlite keeps closed connections in a pool, which can hold the
            // database file open and make the delete fail on Windows. This has to come after the
            // server is gone and before the directory is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// For tests without a result; the 0 only satisfies the generic version and is ignored.
    /// </summary>
    private static Task WithServerAsync(string provider, BoardOptions boards, Func<ApiClient, BoardSource, Task> test) =>
        WithServerAsync(provider, boards, async (api, source) => { await test(api, source); return 0; });
}
