/*
 * Sends real HTTP requests to a running test server and checks how the API turns bad ones away:
 * the status code, the JSON error body and sometimes the exact message. The tests share the
 * servers of the class fixture and take their client from it, apart from the version test, which
 * needs a server with its own minimum version and so starts and removes one itself. Players are
 * signed in first, because a game operation is judged by token before it is judged by game. The
 * last two tests go round the API client with a plain HttpClient, one to watch how a body is sent,
 * the other to reach paths outside the API root.
 */
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>What every request must get right: a body, a token, a version, a game that is the caller's.</summary>
public class RequestRulesTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    public static TheoryData<string> GameOperations =>
        ["games/getGame", "games/saveMove", "games/usePowerUp", "games/startDefinitions", "games/pauseDefinitions", "games/resumeDefinitions", "games/finishGame", "games/resign"];

    /// <summary>
    /// Eve is signed in but has no part in the game, so ownership is the one thing wrong with her
    /// first request. The second names a game that does not exist and must give 404 instead of 403.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameOperations))]
    public async Task Only_the_two_players_may_touch_a_game(string operation)
    {
        var api = await servers.ClientAsync("sqlite");
        var (ana, bo, eve) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"), await api.SignInAsync("Eve"));
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
        var id = game["_id"]!.GetValue<string>();

        // One body serves all the operations: some read the game's id from "game" (saveMove,
        // usePowerUp), others from "gameId", so both are sent beside the remaining fields. The
        // message is compared too, so a 403 for some other reason would not pass.
        var reply = await api.PostAsync(operation, new { token = eve.Token, gameId = id, game = id, serial = 0, playerChars = "", missedChars = new { }, scores = 0, powerUp = "addTime", usedCoins = 10, correctWords = 0, points = 0, remainingTime = 0 });
        Assert.Equal((403, "not your game"), (reply.Status, reply.Message));
        Assert.Equal(404, (await api.PostAsync(operation, new { token = eve.Token, gameId = "nope", game = "nope", serial = 0, playerChars = "", missedChars = new { }, scores = 0, powerUp = "addTime", usedCoins = 10, correctWords = 0, points = 0, remainingTime = 0 })).Status);
    }

    [Fact]
    public async Task A_remembered_session_stands_for_its_own_player_only()
    {
        var api = await servers.ClientAsync("sqlite");
        var (ana, bo, eve) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"), await api.SignInAsync("Eve"));
        var id = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok["_id"]!.GetValue<string>();
        for (var round = 0; round < 2; round++) // the second round answers from remembered sessions
        {
            // Three tokens take turns on one game, so a session remembered under the wrong player
            // would show as a wrong status here, at the latest in the second round.
            Assert.Equal(200, (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = id })).Status);
            Assert.Equal(200, (await api.PostAsync("games/getGame", new { token = bo.Token, gameId = id })).Status);
            Assert.Equal(403, (await api.PostAsync("games/getGame", new { token = eve.Token, gameId = id })).Status);
            // Changes just the last character and makes sure it really differs: a token ending in
            // "x" now ends in "A", one ending in "A" now ends in "B". A lookup that compared only
            // part of a remembered token would let it through.
            var altered = ana.Token[..^1] + (ana.Token[^1] == 'A' ? 'B' : 'A');
            Assert.Equal(401, (await api.PostAsync("games/getGame", new { token = altered, gameId = id })).Status);
        }
        // Bo moves first only if the game says so; Ana's token never saves Bo's turn.
        var turnOf = (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = id })).Ok["turn"]!.GetValue<int>();
        // Ana created the game and sits at index 0, so turn 0 means Bo is the one who must wait.
        var notMoving = turnOf == 0 ? bo : ana;
        var refused = await api.PostAsync("games/saveMove", new { token = notMoving.Token, game = id, serial = 0, playerChars = "", missedChars = new { }, scores = 0 });
        Assert.Equal((409, "it is not your turn"), (refused.Status, refused.Message));
    }

    /// <summary>
    /// The cases also fix the order of the checks. The token "t" is as unknown as "made-up", yet
    /// its answer is 400 and not 401, so an unreadable version is refused before the token is
    /// looked up. An unknown token gives 401 although game "x" does not exist either.
    /// </summary>
    [Theory]
    [InlineData("""{"gameId":"x"}""", 401)]
    [InlineData("""{"token":"made-up","gameId":"x"}""", 401)]
    [InlineData("""{"token":5}""", 400)]
    [InlineData("""{not json""", 400)]
    [InlineData("""[1,2]""", 400)]
    [InlineData("""{"token":"t","version":"A.banana"}""", 400)]
    public async Task Bad_bodies_and_tokens_are_refused_with_json(string body, int status)
    {
        var api = await servers.ClientAsync("sqlite");
        // The body goes out as raw text, since malformed JSON cannot be made by serializing an
        // object.
        var reply = await api.SendAsync(HttpMethod.Post, "games/getGame", body);
        Assert.Equal(status, reply.Status);
        Assert.Equal("error", reply.Body!["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task An_outdated_client_gets_418()
    {
        var (server, dir) = await TestServers.StartAsync("sqlite", minimumVersion: "1.2.0");
        try
        {
            var api = new ApiClient(server);
            // 1.1.9 is below 1.2.0 because the second number decides; the 9 after it does not
            // count.
            var old = await api.PostAsync("player/get", new { gpgId = "g", name = "Ana", lang = "es", version = "A.1.1.9" });
            Assert.Equal(418, old.Status);
            // Two numbers are enough: "A.1.2" must pass a minimum of 1.2.0. A bare System.Version
            // comparison would rank 1.2 below 1.2.0, because its missing part counts as -1.
            Assert.Equal(200, (await api.PostAsync("player/get", new { gpgId = "g", name = "Ana", lang = "es", version = "A.1.2" })).Status);
            Assert.Equal(418, (await api.PostAsync("getDefinitions", new { lang = "es", words = new[] { "sol" }, version = "A.0.9" })).Status);
        }
        finally
        {
            // The server goes first, so that it no longer holds files open in the directory
            // deleted next.
            await server.DisposeAsync();
            Directory.Delete(dir!, recursive: true);
        }
    }

    [Theory]
    [InlineData("GET", "games/saveMove", 405)]
    [InlineData("POST", "games/noSuchThing", 404)]
    [InlineData("DELETE", "player/friends", 405)]
    public async Task Unknown_paths_and_wrong_methods_answer_in_json(string method, string path, int status)
    {
        var api = await servers.ClientAsync("sqlite");
        var reply = await api.SendAsync(new HttpMethod(method), path, method == "GET" ? null : "{}");
        // The null-conditional reads turn an empty body into a failed comparison that shows the
        // status, not into a null reference exception.
        Assert.Equal((status, "error"), (reply.Status, reply.Body?["status"]?.GetValue<string>()));
    }

    [Fact]
    public async Task An_oversized_body_is_refused()
    {
        var api = await servers.ClientAsync("sqlite");
        // The way a client sending big bodies must: announce the body and wait for the server's go-ahead, so a
        // refusal is read in full instead of racing the upload (the server closes while a client still sends).
        // The long wait for the go-ahead only guards against a hang.
        using var http = new HttpClient(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromMinutes(1) });
        // The text is 2,097,163 bytes long: 2 MiB of letters and 11 characters of JSON around
        // them, one byte each in UTF-8.
        var body = new SentOnce("{\"name\":\"" + new string('a', 2 * 1024 * 1024) + "\"}");
        using var request = new HttpRequestMessage(HttpMethod.Post, api.Server.MainApiUrl + "player/get") { Content = body };
        request.Headers.ExpectContinue = true;

        using var response = await http.SendAsync(request);

        Assert.Equal(413, (int)response.StatusCode);
        var reply = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(("error", "the request body is too large"), (reply["status"]!.GetValue<string>(), reply["message"]!.GetValue<string>()));
        Assert.False(body.Sent, "the server asked for the body instead of refusing its announced length");
    }

    /// <summary>A JSON body that remembers whether it was sent.</summary>
    private sealed class SentOnce : HttpContent
    {
        private readonly byte[] bytes;

        public SentOnce(string json)
        {
            bytes = System.Text.Encoding.UTF8.GetBytes(json);
            Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }

        public bool Sent { get; private set; }

        /// <summary>
        /// HttpClient calls this when it begins to send the body. With Expect: 100-continue that is
        /// after the server's go-ahead or the timeout, so a final answer such as 413 that comes
        /// first leaves Sent false.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            Sent = true;
            await stream.WriteAsync(bytes);
        }

        /// <summary>
        /// A known length makes HttpClient announce Content-Length instead of sending in chunks,
        /// and that header is what lets the server refuse before it has read anything.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return true;
        }
    }

    [Fact]
    public async Task Health_and_the_api_document_are_served()
    {
        var api = await servers.ClientAsync("sqlite");
        using var http = new HttpClient();
        // Cuts the trailing "api/" off the base address, because the health check and the API
        // document lie beside the API and not under it.
        var root = api.Server.MainApiUrl[..^"api/".Length];
        Assert.Equal("ok", System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(root + "healthz"))!["status"]!.GetValue<string>());
        var document = await http.GetStringAsync(root + "openapi/v1.json");
        foreach (var path in new[] { "/api/player/check", "/api/games/saveMove", "/api/games/finishGame", "/dict/getDefinitions", "/dict/reportWord" })
            Assert.Contains(path, document);
    }
}
