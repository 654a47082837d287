using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// The games list pages the same whether a page is asked for by the place the page before ended ("after", as the
/// client asks) or by count ("from", as an older client asks): each game once, unfinished first, the latest change
/// first, ties by id; and its total is each player's real number of games.
/// </summary>
public class GamesListTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    private sealed record Key(string Id, bool Finished, long LastUpdate);

    /// <summary>
    /// A player with <paramref name="count"/> games, in either seat, a third of them finished, their last changes
    /// made to share stamps so that ties are common; answers the games in the list's order.
    /// </summary>
    private static async Task<(TestPlayer Me, List<Key> Expected)> PlayerWithGamesAsync(ApiClient api, int count)
    {
        var me = await api.SignInAsync("Lista");
        for (var i = 0; i < count; i++)
        {
            var other = await api.SignInAsync("O" + i);
            var (maker, friend) = i % 2 == 0 ? (me.Token, other.Id) : (other.Token, me.Id);
            (await api.PostAsync("games/createWithOpponent", new { token = maker, lang = "en", friendId = friend })).Ok.ToString();
        }
        var database = api.Server.Services.GetRequiredService<IDatabase>();
        var ids = await database.ReadAsync(db => db.QueryAsync("SELECT id FROM games WHERE player0 = @p OR player1 = @p", r => r.GetString(0), ("@p", me.Id)));
        for (var i = 0; i < ids.Count; i++)
        {
            var (id, stamp, finished) = (ids[i], 1_000_000L + i % 4, i % 3 == 0);
            await database.InTransactionAsync(db => db.ExecuteAsync("UPDATE games SET last_update = @t, finished = @f, finished_at = CASE WHEN @f = 1 THEN @t END, status = @s WHERE id = @id",
                ("@t", stamp), ("@f", finished), ("@s", finished ? "finished" : "playing"), ("@id", id)));
        }
        return (me, await ExpectedAsync(database, me.Id));
    }

    private static async Task<List<Key>> ExpectedAsync(IDatabase database, string playerId)
    {
        var rows = await database.ReadAsync(db => db.QueryAsync("SELECT id, finished, last_update FROM games WHERE player0 = @p OR player1 = @p",
            r => new Key(r.GetString(0), r.GetInt32(1) != 0, r.GetInt64(2)), ("@p", playerId)));
        return [.. rows.OrderBy(k => k.Finished).ThenByDescending(k => k.LastUpdate).ThenBy(k => k.Id, StringComparer.Ordinal)];
    }

    private static Key KeyOf(JsonNode game) =>
        new(game["_id"]!.GetValue<string>(), game["status"]!.GetValue<string>() is "finished" or "expired", game["lastUpdate"]!.GetValue<long>());

    private static async Task<JsonNode> PageAsync(ApiClient api, TestPlayer me, int from, string? after = null) =>
        (await api.PostAsync("games/allGames", after is null ? new { token = me.Token, from } : new { token = me.Token, from, after })).Ok;

    /// <summary>Every page by the "after" of the one before, until a page gives none; each page's total checked.</summary>
    private static async Task<List<Key>> WalkAsync(ApiClient api, TestPlayer me, int total, Func<int, Task>? beforePage = null)
    {
        var seen = new List<Key>();
        string? after = null;
        for (var page = 0; ; page++)
        {
            if (beforePage is not null) await beforePage(page);
            var reply = await PageAsync(api, me, seen.Count, after);
            Assert.Equal(total, reply["total"]!.GetValue<int>());
            seen.AddRange(reply["items"]!.AsArray().Select(g => KeyOf(g!)));
            after = reply["next"]?.GetValue<string>();
            if (after is null) return seen;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Pages_by_place_and_by_count_hold_every_game_once_in_the_lists_order(string provider)
    {
        if (provider == "postgres") Databases.RequirePostgres();
        var api = await servers.ClientAsync(provider);
        var (me, expected) = await PlayerWithGamesAsync(api, 32);
        Assert.Contains(expected, k => k.Finished);
        Assert.Contains(expected, k => !k.Finished);

        Assert.Equal(expected, await WalkAsync(api, me, 32));

        var byCount = new List<Key>();
        for (var from = 0; from < 32; from += 15)
        {
            var reply = await PageAsync(api, me, from);
            Assert.Equal(32, reply["total"]!.GetValue<int>());
            byCount.AddRange(reply["items"]!.AsArray().Select(g => KeyOf(g!)));
        }
        Assert.Equal(expected, byCount);
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_game_that_changes_during_a_walk_moves_up_and_no_other_game_is_seen_twice_or_missed(string provider)
    {
        if (provider == "postgres") Databases.RequirePostgres();
        var api = await servers.ClientAsync(provider);
        var (me, expected) = await PlayerWithGamesAsync(api, 32);
        // Once the first page is shown, an unfinished game further down changes and so moves to the top.
        var moved = expected.Skip(15).First(k => !k.Finished);
        var database = api.Server.Services.GetRequiredService<IDatabase>();
        var seen = await WalkAsync(api, me, 32, async page =>
        {
            if (page == 1) await database.InTransactionAsync(db => db.ExecuteAsync("UPDATE games SET last_update = @t WHERE id = @id", ("@t", 2_000_000L), ("@id", moved.Id)));
        });

        Assert.Equal(seen.Count, seen.Select(k => k.Id).Distinct().Count());
        Assert.Equal(expected.Where(k => k != moved).Select(k => k.Id), seen.Select(k => k.Id));
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task The_total_counts_made_invited_and_joined_games_and_a_foreign_place_is_refused(string provider)
    {
        if (provider == "postgres") Databases.RequirePostgres();
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        async Task<int> Total(TestPlayer p) => (await PageAsync(api, p, 0))["total"]!.GetValue<int>();
        Assert.Equal(0, await Total(ana));

        (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "pt", friendId = bo.Id })).Ok.ToString();
        Assert.Equal((1, 1), (await Total(ana), await Total(bo)));
        var pastTheEnd = await PageAsync(api, ana, 15);
        Assert.Equal((1, 0), (pastTheEnd["total"]!.GetValue<int>(), pastTheEnd["items"]!.AsArray().Count));

        // Bo joins whichever random game waits (another test's, or his own new one); either way one more game is his.
        (await api.PostAsync("games/createRandom", new { token = bo.Token, lang = "pt" })).Ok.ToString();
        Assert.Equal(2, await Total(bo));

        foreach (var after in new[] { "", "x", "2.5.abc", "0.notanumber.abc", "1.5." })
            Assert.Equal(400, (await api.PostAsync("games/allGames", new { token = ana.Token, from = 0, after })).Status);
    }
}
