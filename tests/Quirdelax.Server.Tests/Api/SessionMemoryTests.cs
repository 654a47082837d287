/*
 * Overfills and races a SessionCache that the test builds itself over a running server's database
 * and options. Players sign in over HTTP to get real tokens, which are then looked up in that
 * separate cache, so its count reflects only what the test asked of it.
 */
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>The session memory counts what it holds exactly under concurrent lookups, and starts over at its capacity without refusing anybody.</summary>
public class SessionMemoryTests(TestServers servers) : IClassFixture<TestServers>
{
    private async Task<(SessionCache Cache, List<TestPlayer> Players)> CacheWithPlayersAsync(int players, int capacity)
    {
        var api = await servers.ClientAsync("sqlite");
        var signedIn = new List<TestPlayer>();
        for (var i = 0; i < players; i++) signedIn.Add(await api.SignInAsync("S" + i));
        var services = api.Server.Services;
        return (new SessionCache(services.GetRequiredService<IDatabase>(), services.GetRequiredService<ServerOptions>(), capacity), signedIn);
    }

    [Fact]
    public async Task Concurrent_lookups_of_the_same_sessions_count_each_once_and_an_ended_one_leaves()
    {
        var (cache, players) = await CacheWithPlayersAsync(40, SessionCache.Capacity);
        // Sixteen lookups for each of 40 players make 640 tasks, so several may meet the same
        // token before it is remembered. The count must still end at 40, not 640.
        var lookups = players.SelectMany(p => Enumerable.Range(0, 16).Select(_ => p)).Select(p => Task.Run(async () => (p.Id, Found: await cache.FindAsync(p.Token))));
        Assert.All(await Task.WhenAll(lookups), l => Assert.Equal(l.Id, l.Found));
        Assert.Equal(40, cache.Remembered);

        await cache.RevokeAsync(players[0].Token);
        Assert.Null(await cache.FindAsync("never-issued"));
        // One below 40 is the revoked session; the lookup of an unissued token just before must
        // not have added an entry.
        Assert.Equal(39, cache.Remembered);
        Assert.Null(await cache.FindAsync(players[0].Token));
    }

    [Fact]
    public async Task Past_its_capacity_the_memory_starts_over_and_every_session_is_still_found()
    {
        var (cache, players) = await CacheWithPlayersAsync(12, capacity: 5);
        // Twelve sessions cannot fit in five places, so the second round asks for tokens already
        // dropped, which must be found again from the database. The lower bound of 1 holds because
        // the session just found is remembered even right after starting over.
        for (var round = 0; round < 2; round++)
            foreach (var p in players)
            {
                Assert.Equal(p.Id, await cache.FindAsync(p.Token));
                Assert.InRange(cache.Remembered, 1, 5);
            }
    }
}
