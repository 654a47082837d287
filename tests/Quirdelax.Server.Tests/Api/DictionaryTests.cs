/*
 * Tests the word lookup and the word reports through the API, and counts the stored reports in the
 * database, since a repeated report is answered just like a new one. Apart from the rate limit
 * test, the tests use servers from the class fixture, where reports of other tests may already be
 * stored, so counts are taken per player or against an earlier total. The rate limit test starts a
 * server of its own, because its low limits would refuse requests of the others.
 */
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

public class DictionaryTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    [Fact]
    public async Task Definitions_answer_one_entry_per_word_in_order_with_null_for_unknown_words()
    {
        var api = await servers.ClientAsync("sqlite");
        // The words probe the matching: one lacks its accent, one is unknown, one is exact and one
        // is in capitals. Replies carry the dictionary's spelling, so "cancion" comes back as
        // "canción" and "SOL" as "sol".
        var reply = (await api.PostAsync("getDefinitions", new { lang = "es", words = new[] { "cancion", "zzzq", "piña", "SOL" }, version = "A.0.1.0" })).Ok.AsArray();

        Assert.Equal(4, reply.Count);
        Assert.Equal(("canción", "es"), (reply[0]!["word"]!.GetValue<string>(), reply[0]!["lang"]!.GetValue<string>()));
        Assert.NotEmpty(reply[0]!["def"]!.AsArray());
        // The null holds the place of the unknown word, so a caller can pair replies with words by
        // index.
        Assert.Null(reply[1]);
        Assert.Equal("piña", reply[2]!["word"]!.GetValue<string>());
        Assert.Equal("sol", reply[3]!["word"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(64, 200)]
    [InlineData(65, 400)]
    public async Task At_most_64_words_a_request(int count, int status)
    {
        var api = await servers.ClientAsync("sqlite");
        // The same word is repeated, so the limit is shown to count the entries sent and not the
        // different words: 64 pass, 65 are refused.
        Assert.Equal(status, (await api.PostAsync("getDefinitions", new { lang = "en", words = Enumerable.Repeat("river", count) })).Status);
    }

    [Theory]
    [InlineData("poorQuality", 200)]
    [InlineData("incorrect", 200)]
    [InlineData("inappropriate", 200)]
    [InlineData("incomplete", 200)]
    [InlineData("notFound", 200)]
    [InlineData("boring", 400)]
    public async Task Reports_take_only_the_known_reasons(string reason, int status)
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync();
        var reply = await api.PostAsync("reportWord", new { token = ana.Token, lang = "pt", word = "limão", reason });
        Assert.Equal(status, reply.Status);
        if (status == 200) Assert.Equal("ok", reply.Body!["status"]!.GetValue<string>());
    }

    /// <summary>
    /// Without a player id it counts the reports of all players.
    /// </summary>
    private static Task<long> StoredReportsAsync(ApiClient api, string? playerId = null) =>
        api.Server.Services.GetRequiredService<IDatabase>().ReadAsync(db => playerId is null
            ? db.CountAsync("SELECT COUNT(*) FROM word_reports")
            : db.CountAsync("SELECT COUNT(*) FROM word_reports WHERE player_id = @p", ("@p", playerId)));

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_report_needs_a_session_and_each_player_reports_a_word_once(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync(), await api.SignInAsync());
        // Taken before the first report, as the shared server may hold some already.
        var before = await StoredReportsAsync(api);

        // One body leaves the token out and the other sends an unknown one; both must be refused
        // alike and store nothing.
        foreach (var body in new object[] { new { lang = "pt", word = "limão", reason = "incorrect" }, new { token = "no-such-session", lang = "pt", word = "limão", reason = "incorrect" } })
        {
            var refused = await api.PostAsync("reportWord", body);
            Assert.Equal((401, "error"), (refused.Status, refused.Body!["status"]!.GetValue<string>()));
        }
        Assert.Equal(before, await StoredReportsAsync(api));

        // The same word however it is written, for any reason, is stored once per player; every report is answered alike.
        var reports = new[] { (ana, "limão", "incorrect"), (ana, "limão", "poorQuality"), (ana, " LIMAO ", "incorrect"), (bo, "limão", "boring"), (bo, "Limão", "incomplete"), (ana, "pera", "notFound") };
        var statuses = new List<(int, string?)>();
        foreach (var (who, word, reason) in reports)
        {
            var reply = await api.PostAsync("reportWord", new { token = who.Token, lang = "pt", word, reason, version = "A.0.1.0" });
            statuses.Add((reply.Status, reply.Body!["status"]!.GetValue<string>()));
        }
        Assert.Equal([(200, "ok"), (200, "ok"), (200, "ok"), (400, "error"), (200, "ok"), (200, "ok")], statuses);
        // Ana's three spellings of limão, with spaces, capitals or no accent, make one row and
        // pera the second. Bo's first report is refused for its reason and leaves no trace, so his
        // next one still counts. That gives 2 + 1 = 3 new rows.
        Assert.Equal((2, 1), (await StoredReportsAsync(api, ana.Id), await StoredReportsAsync(api, bo.Id)));
        Assert.Equal(before + 3, await StoredReportsAsync(api));
    }

    [Fact]
    public async Task Reports_are_limited_per_player_and_per_address()
    {
        // Changes only the two report limits and keeps the others as configured.
        var (server, dir) = await TestServers.StartAsync("sqlite", configure: o => o with { Limits = o.Limits with { ReportsPerMinute = 2, ReportsPerAddressPerMinute = 5 } });
        try
        {
            var api = new ApiClient(server);
            var (ana, bo) = (await api.SignInAsync(), await api.SignInAsync());
            async Task<int> Report(string? token, string word) =>
                (await api.PostAsync("reportWord", new { token, lang = "en", word, reason = "incorrect" })).Status;

            var statuses = new List<int>();
            // Ana's refused third report still uses up one of the address's five: her three and
            // Bo's two fill it exactly, though only four were accepted.
            foreach (var (who, word) in new[] { (ana, "river"), (ana, "stone"), (ana, "cloud"), (bo, "river"), (bo, "stone") })
                statuses.Add(await Report(who.Token, word));
            Assert.Equal([200, 200, 429, 200, 200], statuses); // Ana's third is over her limit, Bo has his own
            // With room left this request would get 401 for its missing session; the 429 shows
            // that the address limit is checked first.
            Assert.Equal(429, await Report(null, "river")); // the address has had its five: even a request without a session stops here
            // Two from Ana and two from Bo; both reported river, which counts once for each of
            // them.
            Assert.Equal(4, await StoredReportsAsync(api));
        }
        finally
        {
            // Stopped before the deletion, so that the database files are no longer in use.
            await server.DisposeAsync();
            Directory.Delete(dir!, recursive: true);
        }
    }
}
