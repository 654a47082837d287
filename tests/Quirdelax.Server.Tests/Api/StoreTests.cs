/*
 * Buys test coin packs and video credits through player/addCoins and compares both the answered
 * statuses and the final balance. The theory data pairs amounts with expected statuses, and the
 * tests run them one after another, then many at once. A last test reads the store, session and
 * limit settings from configuration without starting a server.
 */
using Microsoft.Extensions.Configuration;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>Coin packs of the test store are credited only where the server accepts them, a few a day; videos keep their own limit.</summary>
public class StoreTests
{
    /// <summary>
    /// The amount alone tells the kinds apart: 75, 250 and 500 are packs, 5 is a video credit, and
    /// 6 is neither and answers 400.
    /// </summary>
    public static TheoryData<string, bool, int[], int[]> Credits()
    {
        var data = new TheoryData<string, bool, int[], int[]>();
        foreach (var provider in new[] { "sqlite", "postgres" })
        {
            // accepted, coins asked one after another, the statuses they get (the day's cap is 2 packs, 2 videos an hour)
            data.Add(provider, false, [75, 250, 500, 5, 6], [403, 403, 403, 200, 400]);
            // The caps are separate: 75 and 500 use up the two packs, so 250 gets 429, yet the
            // next 5 still passes as the second video. The last 5 is the third video and gets 429.
            data.Add(provider, true, [75, 5, 500, 250, 5, 5], [200, 200, 200, 429, 200, 429]);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Credits))]
    public async Task Packs_are_credited_only_when_accepted_and_at_most_the_days_number(string provider, bool accepted, int[] coins, int[] statuses)
    {
        var clock = new ManualClock();
        var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with
        {
            Clock = clock,
            Store = new StoreOptions { AcceptTestPurchases = accepted, TestPacksPerDay = 2 },
            Limits = o.Limits with { VideoCreditsPerHour = 2 },
        });
        try
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync();
            var answered = new List<int>();
            // A new player starts with 50 coins, and only answers of 200 add to it: the accepting
            // case ends at 50 + 75 + 5 + 500 + 5 = 635, the refusing one at 55.
            var expected = 50;
            foreach (var (amount, status) in coins.Zip(statuses))
            {
                var reply = await api.PostAsync("player/addCoins", new { token = ana.Token, coins = amount, version = "A.0.1.0" });
                answered.Add(reply.Status);
                if (reply.Status == 200) expected += amount;
                else Assert.Equal("error", reply.Body!["status"]!.GetValue<string>());
            }
            Assert.Equal(statuses, answered);
            Assert.Equal(expected, (await api.PostAsync("player/get", new { token = ana.Token })).Ok["coins"]!.GetValue<int>());

            clock.Now += TimeSpan.FromDays(1); // a day later the cap starts over; a refused store stays refused
            Assert.Equal(accepted ? 200 : 403, (await api.PostAsync("player/addCoins", new { token = ana.Token, coins = 250 })).Status);
        }
        finally
        {
            // The server must stop and the pooled SQLite connections must close before the
            // directory goes, or an open database file can block the deletion.
            await server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<string> Providers => Databases.Providers;

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Packs_asked_for_all_at_once_are_credited_up_to_the_days_number_only(string provider)
    {
        var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with { Store = new StoreOptions { AcceptTestPurchases = true, TestPacksPerDay = 2 } });
        try
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync();
            // The twelve requests are started together, so they compete for the same two places.
            // Counting and crediting must hold together as one step: if two requests could both
            // read the old count, more than two would succeed.
            var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => api.PostAsync("player/addCoins", new { token = ana.Token, coins = 500 })));
            Assert.Equal((2, 10), (replies.Count(r => r.Status == 200), replies.Count(r => r.Status == 429)));
            // The balance is checked besides the statuses, so a request answered 429 that still
            // paid out would show: the total must be 1050.
            Assert.Equal(50 + 2 * 500, (await api.PostAsync("player/get", new { token = ana.Token })).Ok["coins"]!.GetValue<int>());
        }
        finally
        {
            await server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_standalone_server_accepts_no_test_purchases_unless_configured_to()
    {
        // An empty configuration yields the defaults: no test purchases, five packs a day,
        // sessions of 90 days.
        var standalone = ServerConfiguration.Read(new ConfigurationBuilder().Build());
        Assert.Equal((false, 5, 90.0), (standalone.Store.AcceptTestPurchases, standalone.Store.TestPacksPerDay, standalone.Sessions.ExpireAfterDays));

        // The colon in a key separates section from setting, so these arguments reach the Store,
        // Sessions and Limits options; each value differs from the default asserted above or is
        // set explicitly.
        var configured = ServerConfiguration.Read(new ConfigurationBuilder().AddCommandLine(
            ["--Store:AcceptTestPurchases=true", "--Store:TestPacksPerDay=2", "--Sessions:ExpireAfterDays=7", "--Limits:ReportsPerMinute=4"]).Build());
        Assert.Equal((true, 2, 7.0, 4), (configured.Store.AcceptTestPurchases, configured.Store.TestPacksPerDay, configured.Sessions.ExpireAfterDays, configured.Limits.ReportsPerMinute));
    }
}
