/*
 * Drives log-out, idle expiry and the per-player move limit over HTTP against servers whose clock
 * the tests move by hand. StartAsync starts a node on its own database or on that of an earlier
 * node, StatusesAsync probes one token through several kinds of request, and StopAsync ends the
 * nodes and removes their data. Tests compare the probe's answers with Live or Refused. A probe of
 * a live session is itself a use that renews it, so the order of probes and clock steps matters.
 */
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Players;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>Sessions end by log-out or when idle, on every node, and limits count players, not their sessions.</summary>
public class SessionTests
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>A server on a fresh database with the test's clock; <paramref name="sharing"/> names the database of another node to share.</summary>
    private static async Task<(ApiClient Api, ServerOptions Options, string? Dir)> StartAsync(string provider, ManualClock clock,
        ServerOptions? sharing = null, Func<ServerOptions, ServerOptions>? configure = null)
    {
        // Filled in by the configure callback while the server starts, so it is only meaningful
        // after the await below. It is returned so that a second node can be started on the same
        // database.
        ServerOptions used = null!;
        var (server, dir) = await TestServers.StartAsync(provider, configure: o =>
        {
            o = o with { Clock = clock };
            if (sharing is not null) o = o with { DataDir = sharing.DataDir, ConnectionString = sharing.ConnectionString };
            // The test's own configure runs last, so it sees the clock and shared database already
            // set and has the final word.
            return used = configure is null ? o : configure(o);
        });
        // A sharing node returns no directory, which leaves the deletion to the node that created
        // it.
        return (new ApiClient(server), used, sharing is null ? dir : null);
    }

    /// <summary>
    /// Disposes the given nodes before deleting anything, because nodes may share one directory.
    /// Clearing the pools closes idle SQLite connections, which would otherwise keep the database
    /// file open and can make the deletion fail on Windows.
    /// </summary>
    private static async Task StopAsync(params (ApiClient Api, ServerOptions Options, string? Dir)[] nodes)
    {
        foreach (var node in nodes) await node.Api.Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var node in nodes)
            if (node.Dir is { } dir && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>What each kind of request answers for the token: a body operation, a dictionary one, the push stream.</summary>
    private static async Task<int[]> StatusesAsync(ApiClient api, string token)
    {
        using var http = new HttpClient();
        using var stream = new HttpRequestMessage(HttpMethod.Get, api.Server.MainApiUrl + "push/stream");
        stream.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        // An accepted push stream stays open, so waiting for the whole body would hang. Reading
        // only the headers gives the status, and disposal closes the stream.
        using var pushed = await http.SendAsync(stream, HttpCompletionOption.ResponseHeadersRead);
        return
        [
            (await api.PostAsync("player/get", new { token })).Status,
            (await api.PostAsync("games/allGames", new { token, from = 0 })).Status,
            (await api.PostAsync("reportWord", new { token, lang = "en", word = "river", reason = "incorrect" })).Status,
            (int)pushed.StatusCode,
        ];
    }

    /// <summary>
    /// Same order as the requests in StatusesAsync: player, games, word report, push stream.
    /// </summary>
    private static readonly int[] Live = [200, 200, 200, 200];
    private static readonly int[] Refused = [401, 401, 401, 401];

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Logging_out_ends_only_the_calling_session(string provider)
    {
        var node = await StartAsync(provider, new ManualClock());
        try
        {
            var api = node.Api;
            var gpg = "gp-" + Guid.NewGuid().ToString("N");
            // Signing in twice with one gpgId gives one player two sessions; the fresh GUID keeps
            // that player apart from those of other runs.
            var (phone, laptop) = (await api.SignInAsync(gpgId: gpg), await api.SignInAsync(gpgId: gpg));
            Assert.Equal(phone.Id, laptop.Id);
            Assert.Equal(Live, await StatusesAsync(api, phone.Token));
            await using var phoneStream = await PushReader.OpenAsync(api.Server.MainApiUrl, phone.Token);
            await using var laptopStream = await PushReader.OpenAsync(api.Server.MainApiUrl, laptop.Token);

            var reply = await api.PostAsync("player/logout", new { token = phone.Token, version = "A.0.1.0" });
            Assert.Equal((200, "ok"), (reply.Status, reply.Body!["status"]!.GetValue<string>()));

            // The next message wakes both streams: the logged-out one ends instead of delivering it.
            var bo = await api.SignInAsync("Bo");
            (await api.PutAsync("player/friends", new { token = bo.Token, friendId = phone.Id })).Ok.ToString();
            Assert.Equal(Quirdelax.Rules.PushMessages.FriendAdded, (await laptopStream.NextAsync()).Data["action"]!.GetValue<string>());
            await phoneStream.Ended.WaitAsync(TimeSpan.FromSeconds(60)); // only a guard against a hang

            Assert.Equal(Refused, await StatusesAsync(api, phone.Token));
            Assert.Equal(Live, await StatusesAsync(api, laptop.Token));
            // An ended token, one that never existed and a body without a token must get the same
            // 401 answer.
            foreach (var body in new object[] { new { token = phone.Token }, new { token = "no-such-session" }, new { } })
            {
                var again = await api.PostAsync("player/logout", body);
                Assert.Equal((401, "error"), (again.Status, again.Body!["status"]!.GetValue<string>()));
            }
        }
        finally
        {
            await StopAsync(node);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task An_idle_session_expires_and_each_use_renews_it(string provider)
    {
        var clock = new ManualClock();
        var node = await StartAsync(provider, clock, configure: o => o with { Sessions = new SessionLifetimeOptions { ExpireAfterDays = 1 } });
        try
        {
            var api = node.Api;
            // Both sessions start at hour 0, and the probe of the idle one is its last use.
            var (used, idle) = (await api.SignInAsync(), await api.SignInAsync());
            Assert.Equal(Live, await StatusesAsync(api, idle.Token));

            // With a limit of 24 hours, the probes at hours 20 and 40 each find the used session
            // only 20 hours idle and renew it. The other is 40 hours idle by then and is refused.
            clock.Now += TimeSpan.FromHours(20);
            Assert.Equal(Live, await StatusesAsync(api, used.Token));
            clock.Now += TimeSpan.FromHours(20); // 40 hours after sign-in, 20 after the last use
            Assert.Equal(Live, await StatusesAsync(api, used.Token));
            Assert.Equal(Refused, await StatusesAsync(api, idle.Token));

            // Hour 65 is 25 hours after the last renewal at hour 40, just past the limit, so
            // earlier renewals no longer help.
            clock.Now += TimeSpan.FromHours(25);
            Assert.Equal(Refused, await StatusesAsync(api, used.Token));
            var again = await api.SignInAsync(); // signing in still works, with a fresh session
            Assert.Equal(Live, await StatusesAsync(api, again.Token));
        }
        finally
        {
            await StopAsync(node);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Another_node_refuses_an_ended_session_within_the_recheck_bound(string provider)
    {
        var clock = new ManualClock();
        Func<ServerOptions, ServerOptions> oneDay = o => o with { Sessions = new SessionLifetimeOptions { ExpireAfterDays = 1 } };
        var first = await StartAsync(provider, clock, configure: oneDay);
        // Both nodes get the same clock object and database, so one clock step moves time on both
        // while each keeps its own memory of sessions.
        var second = await StartAsync(provider, clock, first.Options, oneDay);
        try
        {
            var (ana, bo) = (await first.Api.SignInAsync(), await first.Api.SignInAsync());
            // These probes must come before the log-out: otherwise the second node would meet
            // Ana's token for the first time afterwards, and its recheck of a remembered session
            // would go untested.
            Assert.Equal(Live, await StatusesAsync(second.Api, ana.Token)); // the second node now remembers both
            Assert.Equal(Live, await StatusesAsync(second.Api, bo.Token));

            (await first.Api.PostAsync("player/logout", new { token = ana.Token })).Ok.ToString();
            Assert.Equal(Refused, await StatusesAsync(first.Api, ana.Token)); // at once where it logged out

            // The step equals the bound exactly, so an entry of just that age must already be
            // checked again. Bo's session shows that the recheck keeps one that has not ended.
            clock.Now += SessionCache.RecheckAfter;
            Assert.Equal(Refused, await StatusesAsync(second.Api, ana.Token)); // elsewhere once the bound has passed
            Assert.Equal(Live, await StatusesAsync(second.Api, bo.Token));

            // Bo's last use was the probe just above, so the session is idle for exactly
            // ExpireAfterDays, which already counts as expired.
            clock.Now += TimeSpan.FromDays(1); // idle on every node
            Assert.Equal(Refused, await StatusesAsync(second.Api, bo.Token));
            Assert.Equal(Refused, await StatusesAsync(first.Api, bo.Token));
        }
        finally
        {
            await StopAsync(second, first);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task The_move_limit_counts_the_player_across_all_sessions(string provider)
    {
        var node = await StartAsync(provider, new ManualClock(), configure: o => o with { Limits = o.Limits with { MovesPerMinute = 3 } });
        try
        {
            var api = node.Api;
            var gpg = "gp-" + Guid.NewGuid().ToString("N");
            var sessions = new List<TestPlayer>();
            for (var i = 0; i < 4; i++) sessions.Add(await api.SignInAsync(gpgId: gpg));
            var other = await api.SignInAsync();

            // No game "g" exists, so a move that gets past the limit answers 404. That lets the
            // test tell counted moves from limited ones without setting up a game.
            object Move(TestPlayer p) => new { token = p.Token, game = "g", serial = 0, playerChars = "", missedChars = new { }, scores = 0 };
            var statuses = new List<int>();
            foreach (var session in sessions) statuses.Add((await api.PostAsync("games/saveMove", Move(session))).Status);
            // Power-ups draw on the same budget as moves, so this fifth request is limited too.
            statuses.Add((await api.PostAsync("games/usePowerUp", new { token = sessions[0].Token, game = "g", powerUp = "moreLetters", usedCoins = 0, serial = 0 })).Status);
            // The first three sessions use up the budget of 3; the fourth is refused on its very
            // first move because the player, not the session, is counted.
            Assert.Equal([404, 404, 404, 429, 429], statuses);
            Assert.Equal(404, (await api.PostAsync("games/saveMove", Move(other))).Status); // another player has a budget of their own
            // An unknown token answers 401 rather than 404 or 429, so the session is judged before
            // the game is looked up.
            Assert.Equal(401, (await api.PostAsync("games/saveMove", Move(new TestPlayer("x", "no-such-session")))).Status);
        }
        finally
        {
            await StopAsync(node);
        }
    }
}
