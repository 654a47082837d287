/*
 * Checks how QuirdelaxAPI and GameManager behave when the HTTP boundary answers, refuses or fails,
 * and how analytics events get past a sink that throws. A request test swaps the static
 * QuirdelaxAPI.Http for a client over a RecordingHandler, calls an operation, then reads the
 * recorded requests, the error or the captured log lines. The Client property of each class
 * supplies the server addresses and a signed-in player. Since QuirdelaxAPI, GameManager and the
 * log are shared by the whole process, both request classes sit in one xUnit collection, which
 * keeps them from running at the same time.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Services;

/// <summary>The request layer's failure steps, with the HTTP boundary answering what each test needs.</summary>
[Collection(ClientLogCollection.Name)]
public sealed class RequestLayerTests : ClientTest, IDisposable
{
    private readonly CapturedLog log = new();

    /// <summary>
    /// Game and dictionary servers get different hosts, so an address alone tells which one a
    /// request was meant for. The token is a distinctive text that the log test can search for.
    /// </summary>
    protected override TestClient Client { get; } =
        new TestClient(new SessionOptions { Servers = new ServerAddresses("http://game.test/api/", "http://dict.test/dict/") })
            .SignedInAs(new Player { ID = "p1", Token = "tok-secret-123" });

    public void Dispose() => log.Dispose();

    [Fact]
    public async Task Requests_made_before_the_servers_are_ready_wait_and_go_to_the_address_they_end_up_at()
    {
        var handler = Answer(HttpStatusCode.OK, "{}");
        // An unfinished task closes the gate, and SetResult further down opens it.
        var ready = new TaskCompletionSource();
        QuirdelaxAPI.ServersReady = ready.Task;
        // Not awaited here: the call stays pending until ready is set, so an await would hang the
        // test.
        var early = QuirdelaxAPI.GetCurrentPlayer();
        Assert.False(early.IsCompleted);
        Assert.Empty(handler.Requests);

        // The servers change while the request is still waiting. It must then go to port 40123 and
        // not to game.test, which shows that the address is worked out after the wait and not at
        // the call.
        QuirdelaxAPI.UseServers(new ServerAddresses("http://127.0.0.1:40123/api/", "http://127.0.0.1:40123/dict/"));
        ready.SetResult();
        await early;
        Assert.Equal("http://127.0.0.1:40123/api/player/get", handler.Requests.Single().Address.ToString());

        // A readiness task that failed must reach the caller as a RequestError marked as a network
        // error. ThrowsAsync wants that exact type, so a bare InvalidOperationException would fail
        // the test.
        QuirdelaxAPI.ServersReady = Task.FromException(new InvalidOperationException("port taken"));
        var failed = await Assert.ThrowsAsync<RequestError>(() => QuirdelaxAPI.GetCurrentPlayer());
        Assert.True(failed.IsNetworkError);
    }

    /// <summary>
    /// Gives every request the same status and body, and returns the handler so that a test can
    /// look at what was sent. A second call puts a new client in place, so later requests are
    /// recorded by the new handler and no longer by the old one.
    /// </summary>
    private RecordingHandler Answer(HttpStatusCode status, string body)
    {
        var handler = new RecordingHandler(_ => Task.FromResult(RecordingHandler.Reply(status, body)));
        QuirdelaxAPI.Http = new HttpClient(handler);
        return handler;
    }

    [Fact]
    public async Task Bodies_keep_their_order_and_end_with_the_version()
    {
        var handler = Answer(HttpStatusCode.OK, "{}");
        // The caller passes its own version between two other entries. The sent body must drop
        // "old" and carry the client's version at the end: b, version, a goes out as b, a,
        // version.
        await QuirdelaxAPI.CreateRequest<APIResponse>("x/y", new() { ["b"] = 1, ["version"] = "old", ["a"] = "two" }, null, "POST", false, null);
        await QuirdelaxAPI.UpdateUser("reg-1", null);

        // JsonObject enumerates its properties in the order they were parsed, so comparing the
        // keys checks the order on the wire.
        var first = JsonNode.Parse(handler.Requests[0].Body!)!.AsObject();
        Assert.Equal(["b", "a", "version"], first.Select(p => p.Key));
        Assert.Equal(QuirdelaxAPI.Version, first["version"]!.GetValue<string>());
        Assert.StartsWith("A.", QuirdelaxAPI.Version);
        var update = JsonNode.Parse(handler.Requests[1].Body!)!.AsObject();
        Assert.Equal(["registrationID", "token", "lang", "version"], update.Select(p => p.Key)); // no avatarUrl entry at all
        Assert.Equal("http://game.test/api/player/update", handler.Requests[1].Address.ToString());
    }

    [Fact]
    public async Task A_request_without_a_body_sends_only_its_query()
    {
        var handler = Answer(HttpStatusCode.OK, "{}");
        // The space and the ampersand have to be escaped, or the rest of the id would read as a
        // new parameter: "g 1&x" travels as g%201%26x. The id that is null still appears, as an
        // empty gcId.
        await QuirdelaxAPI.CheckIfUserExists("g 1&x", null);
        var sent = Assert.Single(handler.Requests);
        Assert.Equal(("GET", null), (sent.Method, sent.Body));
        // AbsoluteUri keeps the escapes, while Uri.ToString would turn %20 back into a space and
        // hide what was sent.
        Assert.Equal("http://game.test/api/player/check?gpgId=g%201%26x&gcId=", sent.Address.AbsoluteUri);
    }

    [Fact]
    public async Task A_refusal_rejects_and_logs_the_relative_path_and_parameters_without_the_token()
    {
        Answer(HttpStatusCode.NotFound, """{"status":"error","message":"no such game"}""");
        var error = await Assert.ThrowsAsync<RequestError>(() => QuirdelaxAPI.GetGame("g-404"));

        // The message comes from the reply's JSON body, not from the status text.
        Assert.Equal((true, false, 404, "no such game"), (error.IsHttpError, error.IsNetworkError, error.StatusCode, error.Message));
        var line = Assert.Single(log.Errors);
        // Parameters are logged as [name, value], but the token as its bare name. The path stands
        // without the server address.
        Assert.Equal("Error in endpoint games/getGame || Sent params [token]\n[gameId, g-404]\n[version, " + QuirdelaxAPI.Version + "] - ", line);
        Assert.DoesNotContain("tok-secret", line);
    }

    /// <summary>
    /// Status 418 is the server's sign that the client is too old. The request then neither returns
    /// nor throws, so no caller carries on or shows an error of its own while WrongVersionHandler
    /// deals with it.
    /// </summary>
    [Fact]
    public async Task An_outdated_client_calls_the_handler_once_and_settles_nothing()
    {
        Answer((HttpStatusCode)418, """{"status":"error","message":"too old"}""");
        var calls = 0;
        QuirdelaxAPI.WrongVersionHandler = () => calls++;

        var request = QuirdelaxAPI.GetCurrentPlayer();
        // Awaiting the request itself would never end. Racing it against a 300 ms delay limits the
        // wait and gives the reply time to be handled before the asserts.
        var finished = await Task.WhenAny(request, Task.Delay(300));

        Assert.NotSame(request, finished);
        Assert.False(request.IsCompleted);
        Assert.Equal(1, calls);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Both replies arrive with status 200, so the failure comes from decoding: the first is not
    /// JSON, the second holds a number where the player's id is text. That is why IsHttpError must
    /// be false.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"_id": 5}""")]
    public async Task A_reply_that_cannot_be_read_rejects(string reply)
    {
        Answer(HttpStatusCode.OK, reply);
        var error = await Assert.ThrowsAsync<RequestError>(() => QuirdelaxAPI.GetCurrentPlayer());
        Assert.False(error.IsHttpError);
        Assert.Single(log.Errors);
    }

    [Fact]
    public async Task A_dropped_connection_rejects_as_a_network_error()
    {
        // The handler throws instead of replying, so there is no status to report and StatusCode
        // stays 0.
        QuirdelaxAPI.Http = new HttpClient(new RecordingHandler(_ => throw new HttpRequestException("connection reset")));
        var error = await Assert.ThrowsAsync<RequestError>(() => QuirdelaxAPI.GetCurrentPlayer());
        Assert.Equal((true, 0), (error.IsNetworkError, error.StatusCode));
    }

    [Fact]
    public async Task The_cache_hook_runs_before_the_caller_and_never_on_failure()
    {
        Answer(HttpStatusCode.OK, """{"total":3,"items":[{"_id":"a"}]}""");
        var order = new List<string>();
        // ContinueWith plays the caller here: it runs once the returned task is complete. "hook"
        // coming first therefore means that the cache is filled before a caller sees the reply.
        await QuirdelaxAPI.CachedRequest<ListResult<Player>>("player/friends", new(), null, "POST", false, null, _ => order.Add("hook"))
            .ContinueWith(_ => order.Add("caller"));
        Assert.Equal(["hook", "caller"], order);

        // With a 500 the same call throws, and the hook must stay out of it, or a failure could
        // overwrite the cached list.
        Answer(HttpStatusCode.InternalServerError, "{}");
        var hooked = false;
        await Assert.ThrowsAsync<RequestError>(() => QuirdelaxAPI.CachedRequest<ListResult<Player>>("player/friends", new(), null, "POST", false, null, _ => hooked = true));
        Assert.False(hooked);
    }

    [Fact]
    public async Task Loading_the_first_pages_fails_with_the_first_failure_and_keeps_what_arrived()
    {
        // The games list gets a good reply and any other path a 502, so a single load meets both a
        // success and a failure.
        QuirdelaxAPI.Http = new HttpClient(new RecordingHandler(request => Task.FromResult(request.RequestUri!.AbsolutePath.EndsWith("allGames")
            ? RecordingHandler.Reply(HttpStatusCode.OK, """{"total":1,"items":[{"_id":"g1","status":"playing"}]}""")
            : RecordingHandler.Reply(HttpStatusCode.BadGateway, "{}"))));

        await Assert.ThrowsAsync<RequestError>(() => GameManager.LoadInitialData());
        // The games reply may land just after the failure settled the load; it still fills the list.
        Assert.True(SpinWait.SpinUntil(() => GameManager.AllGames.Items.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(["g1"], GameManager.AllGames.Items.Select(g => g.ID));
    }

    [Fact]
    public async Task Dictionary_requests_go_to_the_dictionary_server_with_a_version_and_no_token()
    {
        // A null entry has to survive decoding, so that the reply keeps a place for the word that
        // was asked.
        var handler = Answer(HttpStatusCode.OK, "[null]");
        var reply = await QuirdelaxAPI.GetWordDefinitions(["zzz"], "es");
        Assert.Equal([null], reply);
        var sent = Assert.Single(handler.Requests);
        Assert.Equal("http://dict.test/dict/getDefinitions", sent.Address.ToString());
        Assert.Equal(["lang", "words", "version"], JsonNode.Parse(sent.Body!)!.AsObject().Select(p => p.Key));
    }
}

/// <summary>
/// Covers GameManager when each request is answered with a 503 whose message is "down": it logs,
/// leaves the session's data as it was and raises no event. The handler is given through
/// SessionOptions, so the tests need not swap QuirdelaxAPI.Http.
/// </summary>
[Collection(ClientLogCollection.Name)]
public sealed class HubFailureTests : ClientTest, IDisposable
{
    private readonly CapturedLog log = new();

    protected override TestClient Client { get; } = new TestClient(new SessionOptions
    {
        Servers = new ServerAddresses("http://game.test/api/", "http://dict.test/dict/"),
        Http = new HttpClient(new RecordingHandler(_ => Task.FromResult(RecordingHandler.Reply(HttpStatusCode.ServiceUnavailable, """{"message":"down"}""")))),
    }).SignedInAs(new Player { ID = "p1", Token = "t", Coins = 30 });

    public void Dispose() => log.Dispose();

    /// <summary>Until the work started on the thread pool has logged what <paramref name="condition"/> asks for.</summary>
    private void Logged(Func<CapturedLog, bool> condition) => Assert.True(log.WaitFor(condition, TimeSpan.FromSeconds(10)));

    [Fact]
    public async Task Failed_fetches_for_notifications_log_two_lines_and_raise_nothing()
    {
        var raised = false;
        GameManager.OnGameUpdate += (_, _) => raised = true;
        GameManager.OnPlayerUpdate += _ => raised = true;

        // Both calls return before their fetches are done. The test must wait for the two "Could
        // not get" lines, because raised would be false before then in any case.
        GameManager.UpdateGame("g7", "gamePlayed");
        GameManager.UpdatePlayer();
        Logged(l => l.Errors.Count(e => e.StartsWith("Could not get")) == 2);

        // The server's message is an entry of its own, next to the sentence that says what was
        // being fetched.
        Assert.Contains("down", log.Errors);
        Assert.Contains("Could not get game g7 from notification", log.Errors);
        Assert.Contains("Could not get player after notification update", log.Errors);
        Assert.False(raised);
    }

    [Fact]
    public async Task A_failed_power_up_changes_nothing_and_calls_nothing_back()
    {
        var game = new Game { ID = "g1", Serial = 3, Players = [new Player { ID = "p1" }], PowerUps = [new UsedPowerUps()] };
        // The price of 15 is within the player's 30 coins, so the null result comes from the
        // refused request and not from a lack of money. Coins still at 30 then show that nothing
        // was taken.
        var accepted = await GameManager.UsePowerUpAsync(game, Constants.POWER_UP_MORE_LETTERS, 15, null);

        Assert.Null(accepted);
        Assert.Equal("Could not use powerup moreLetters on game g1", log.Errors.Last());
        Assert.Equal(30, GameManager.Player!.Coins);
        Assert.Null(game.PowerUps[0].moreLetters);
        Assert.Empty(GameManager.AllGames.Items);
    }

    [Fact]
    public async Task A_failed_reload_logs_and_raises_no_refresh()
    {
        var refreshed = false;
        GameManager.OnRefresh += () => refreshed = true;
        // Returns nothing to await, so the log line is the sign that the reload has ended.
        GameManager.ReloadData();
        Logged(l => l.Errors.Any(e => e.StartsWith("Error getting data")));
        Assert.Equal("Error getting data down", log.Errors.Last());
        Assert.False(refreshed);
    }
}

public class AnalyticsTests
{
    private sealed class Broken : Quirdelax.Client.Platform.IAnalyticsSink
    {
        public void Record(string eventName) => throw new IOException("disk full");
    }

    private sealed class Kept : Quirdelax.Client.Platform.IAnalyticsSink
    {
        public List<string> Events { get; } = [];
        public void Record(string eventName) => Events.Add(eventName);
    }

    [Fact]
    public void Events_reach_every_sink_and_a_failing_one_is_never_seen_by_the_caller()
    {
        var kept = new Kept();
        // The throwing sink comes first on purpose: if its exception stopped the round, kept would
        // receive nothing.
        var analytics = new Quirdelax.Client.Platform.AnalyticsActions([new Broken(), kept]);
        analytics.AddEvent(Quirdelax.Client.Platform.AnalyticsActions.VIEW_FINISHED_RESULT);
        Assert.Equal(["view finished_game_result_detail"], kept.Events);
    }
}
