/*
 * Checks, on each database provider, that a new game's board shares no word with its players'
 * earlier boards, and that word use is counted per language. Each test runs inside
 * WithServerAsync, which starts a server of its own, hands it to the test and takes it down
 * afterwards. Boards are made through the API, mostly by FriendGameAsync, and WordsOf turns them
 * into word sets that can be intersected. Two tests then go past the API, to the RecentBoards
 * queries and the BoardSource service, to check what was stored and counted.
 */
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Content.Checking;
using Quirdelax.Server.Games;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>New games' boards remember the boards their players had: their words are avoided, and every word's use is counted.</summary>
public class BoardMemoryTests
{
    public static TheoryData<string> Providers => Databases.Providers;

    private static async Task<string> FriendGameAsync(ApiClient api, TestPlayer from, TestPlayer to) =>
        (await api.PostAsync("games/createWithOpponent", new { token = from.Token, lang = "es", friendId = to.Id })).Ok["board"]!.GetValue<string>();

    /// <summary>
    /// A set tells which words the boards hold, not how often: a word on two boards appears here
    /// once.
    /// </summary>
    private static HashSet<string> WordsOf(IEnumerable<string> boards) => boards.SelectMany(BoardChecker.WordsOf).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Gives the test a server with changed options and cleans up even when an assertion throws.
    /// The directory is null for a provider that keeps none, so tests must allow for that.
    /// </summary>
    private static async Task WithServerAsync(string provider, Func<ServerOptions, ServerOptions> configure, Func<RunningServer, string?, Task> test)
    {
        var (server, dir) = await TestServers.StartAsync(provider, configure: configure);
        try
        {
            await test(server, dir);
        }
        finally
        {
            await server.DisposeAsync();
            // Pooled SQLite connections keep the database file open after the server is gone, and
            // on some systems an open file stops the directory's deletion.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_new_board_avoids_the_words_of_both_players_earlier_boards(string provider) =>
        // Word use counted over one board only, so what keeps earlier words off is the players' own history.
        await WithServerAsync(provider, o => o with { Boards = new BoardOptions { RecentBoardsPerPlayer = 30, UsageWindow = 1 } }, async (server, _) =>
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync("Ana");
            var bo = await api.SignInAsync("Bo");
            var anas = new List<string>();
            var bos = new List<string>();
            // Every game is against a newly signed-in opponent, so the only history that can hold
            // a word off is Ana's in one seat or Bo's in the other.
            for (var i = 0; i < 8; i++)
            {
                // Ana invites, so she has the first seat; Bo is invited, so he has the second.
                var board = await FriendGameAsync(api, ana, await api.SignInAsync($"Friend{i}"));
                // The check comes before the board joins the list; the other way round it would
                // meet its own words.
                Assert.Empty(WordsOf([board]).Intersect(WordsOf(anas)));
                anas.Add(board);
                bos.Add(await FriendGameAsync(api, await api.SignInAsync($"Guest{i}"), bo));
            }

            // Both have eight boards by now, well within the 30 remembered for each, so this one
            // must keep clear of sixteen.
            var together = await FriendGameAsync(api, ana, bo);
            Assert.Empty(WordsOf([together]).Intersect(WordsOf(anas)));
            Assert.Empty(WordsOf([together]).Intersect(WordsOf(bos)));
            anas.Add(together);

            // A random game starts with one seat filled, so only Ana's nine boards count here.
            var random = (await api.PostAsync("games/createRandom", new { token = ana.Token, lang = "es" })).Ok;
            Assert.True(random["waitingForOponents"]!.GetValue<bool>(), "nobody else waits on this server: the game is new");
            Assert.Empty(WordsOf([random["board"]!.GetValue<string>()]).Intersect(WordsOf(anas)));
        });

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_players_recent_boards_are_their_newest_of_the_language_in_either_seat(string provider) =>
        await WithServerAsync(provider, o => o, async (server, _) =>
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync("Ana");
            var es = new List<string>();
            for (var i = 0; i < 4; i++)
            {
                var friend = await api.SignInAsync($"Friend{i}");
                // Ana's seat alternates: she invites, then she is invited.
                var (from, to) = i % 2 == 0 ? (ana, friend) : (friend, ana);
                es.Add((await api.PostAsync("games/createWithOpponent", new { token = from.Token, lang = "es", friendId = to.Id })).Ok["board"]!.GetValue<string>());
            }
            // This is Ana's newest board of all, so it would head the list if the language were
            // not part of the query.
            await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "pt", friendId = (await api.SignInAsync("Pia")).Id });

            var database = server.Services.GetRequiredService<Quirdelax.Server.Storage.IDatabase>();
            var recent = await database.ReadAsync(db => RecentBoards.OfPlayersAsync(db, "es", [ana.Id], 3));

            // Of four Spanish boards the limit of 3 drops the oldest, es[0], and leaves es[3],
            // es[2], es[1] in that order.
            Assert.Equal(es[1..].AsEnumerable().Reverse(), recent);
            if (provider != "sqlite") return;
            // Each seat's read walks its own index newest first: no table scan, no sort.
            foreach (var seat in RecentBoards.Seats)
            {
                // Column 3 of SQLite's plan rows is the text that describes the step.
                var plan = await database.ReadAsync(db => db.QueryAsync("EXPLAIN QUERY PLAN " + RecentBoards.OfSeatSql(seat),
                    r => r.GetString(3), ("@p", ana.Id), ("@l", "es"), ("@k", 3)));
                // A sort would add a second row to the plan, so the single row matters as much as
                // its wording.
                Assert.Equal($"SEARCH games USING INDEX games_{seat}_boards ({seat}=? AND lang=?)", Assert.Single(plan));
            }
        });

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Word_use_is_counted_as_games_are_stored_and_counted_again_from_them_at_start(string provider)
    {
        string? connection = null;
        var boards = new List<string>();
        // The options pass through unchanged; the callback only takes a copy of the connection
        // string for the second server.
        await WithServerAsync(provider, o => { connection = o.ConnectionString; return o; }, async (server, dir) =>
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync("Ana");
            for (var i = 0; i < 3; i++) boards.Add(await FriendGameAsync(api, ana, await api.SignInAsync($"Friend{i}")));
            var source = server.Services.GetRequiredService<BoardSource>();
            // The expected count is the number of boards that hold the word, so a word on one of
            // the three must count 1.
            Assert.All(WordsOf(boards), w => Assert.Equal(boards.Count(b => BoardChecker.WordsOf(b).Contains(w)), source.UsesOf("es", w)));

            // Another server over the same database counts the same from the stored games.
            var (again, _) = await TestServers.StartAsync(provider, configure: o => o with { DataDir = dir ?? o.DataDir, ConnectionString = connection });
            try
            {
                var rebuilt = again.Services.GetRequiredService<BoardSource>();
                Assert.All(WordsOf(boards), w => Assert.Equal(source.UsesOf("es", w), rebuilt.UsesOf("es", w)));
                // Counts are kept apart by language: a word of a Spanish board has no use in
                // Portuguese.
                Assert.Equal(0, rebuilt.UsesOf("pt", BoardChecker.WordsOf(boards[0])[0]));
            }
            finally
            {
                // The second server must stop before WithServerAsync deletes the directory both of
                // them use.
                await again.DisposeAsync();
            }
        });
    }
}
