/*
 * Maps the HTTP routes at startup and ties each to the operation that does its work. Most go
 * through Post and Handle: the body is read, the client's version is checked, the operation runs
 * with the request's services, and its result is written as JSON. Routes without a JSON body, such
 * as the push stream, pictures and redirects, answer in their own way. A refusal is thrown as an
 * exception and becomes an error reply in ApiErrors. The Body and Errors calls feed the OpenAPI
 * description built by Contract and enforce nothing.
 */
using Quirdelax.Server.Dictionary;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>
/// The routes of the game server (under /api/) and of the dictionary server (under /dict/). Each reads its
/// body's entries, in the order that decides which refusal a bad request gets, calls the typed operation and
/// answers its result as a wire record.
/// </summary>
public static class Endpoints
{
    /// <summary>
    /// Runs once, on the built app, and only registers handlers. Service types among the lambda
    /// parameters must be registered in the container, or minimal APIs would try to bind them from
    /// the request instead. Each WithName value must be unique across the app, since endpoint names
    /// identify one route.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var api = app.MapGroup("/api");
        api.MapGet("/player/check", async (HttpContext c, PlayerService p, RequestLimits l) =>
            {
                // Nobody is signed in yet, so this limit gets the HTTP context where the chat
                // limits get a player id. It stands before the lookup, so a refused call costs no
                // query.
                l.SignIn(c);
                // A query key left out yields an empty value rather than an exception, so a caller
                // may send just one of the two ids.
                var id = await p.CheckAsync(c.Request.Query["gpgId"], c.Request.Query["gcId"]);
                await JsonReplies.WriteAsync(c.Response, new Player { ID = id });
            })
            .Produces<Player>().WithSummary("Whether a player with these game-services ids exists")
            .WithName("checkPlayer").Errors(429);
        // The spread builds a new array, here 400, 413, 418, 401, 429 and 503, and leaves the
        // shared BodyErrors unchanged. The list should follow what the operation can really
        // answer, as nothing compares the two.
        Post(api, "/player/get", "Sign in (ids and name) or read the token's player", PlayerOperations.GetAsync).Produces<Player>()
            .WithName("getPlayer").Body<SignInBody>().Errors([.. Contract.BodyErrors, 401, 429, 503]);
        Post(api, "/player/update", "Change registration, name, language or avatar", PlayerOperations.UpdateAsync).Produces<Player>()
            .WithName("updatePlayer").Body<UpdatePlayerBody>().Errors([.. Contract.BodyErrors, 401, 503]);
        // Mapped without Post because the operation also needs the public root address, which Post
        // does not hand on. The prefix given here must keep matching the avatars route below,
        // which serves the pictures. Handle still does the body reading and version check.
        api.MapPost("/player/updateAvatar", (HttpContext c, ClientVersion v, Hosting.PublicAddress a) =>
                Handle(c, v, b => PlayerOperations.UpdateAvatarAsync(b, c.RequestServices, a.Root + "/api/avatars/")))
            .Produces<Player>().WithSummary("Upload an avatar picture (JPEG or PNG, at most 512 KB)")
            .WithName("updateAvatar").Body<UpdateAvatarBody>().Errors([.. Contract.BodyErrors, 401, 503]);
        Post(api, "/player/logout", "End the calling session: its token is refused from then on", PlayerOperations.LogoutAsync).Produces<APIResponse>()
            .WithName("logout").Body<LogoutBody>().Errors([.. Contract.BodyErrors, 401]);
        Post(api, "/player/addCoins", "Credit a rewarded video or a coin pack", PlayerOperations.AddCoinsAsync).Produces<Player>()
            .WithName("addCoins").Body<AddCoinsBody>().Errors([.. Contract.BodyErrors, 401, 403, 429, 503]);
        Post(api, "/player/friends", "One page of the caller's friends", PlayerOperations.FriendsAsync).Produces<ListResult<Player>>()
            .WithName("friends").Body<FriendsBody>().Errors([.. Contract.BodyErrors, 401]);
        Post(api, "/player/statistics", "The caller's figures over their ended games, overall and per language: results, win streaks, rounds, letters per turn, games per week",
                StatisticsOperations.StatisticsAsync).Produces<PlayerStatistics>()
            .WithName("statistics").Body<StatisticsBody>().Errors([.. Contract.BodyErrors, 401]);
        Post(api, "/player/glossary", "One page of the caller's glossary of a language: the words of the finished boards they met with their definitions, latest met first, how often found and missed, and the totals",
                GlossaryOperations.GlossaryAsync).Produces<GlossaryPage>()
            .WithName("glossary").Body<GlossaryBody>().Errors([.. Contract.BodyErrors, 401]);
        // Shares its path with the friends listing above; only the verb tells them apart, PUT
        // adding and POST listing. Post always maps the POST verb, so this route calls Handle
        // itself.
        api.MapPut("/player/friends", (HttpContext c, ClientVersion v) => Handle(c, v, b => PlayerOperations.AddFriendAsync(b, c.RequestServices)))
            .Produces<ListResult<Player>>().WithSummary("Add a friend (both ways); answers the first page of friends")
            .WithName("addFriend").Body<AddFriendBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 503]);
        // Bypasses Handle: there is no JSON body to read or version to check, and PushStream
        // writes the response itself for as long as the stream lives. The token comes in the
        // Authorization header, which the BearerToken metadata tells Contract to describe;
        // EventStream makes it add the Last-Event-ID header and the event-stream reply.
        api.MapGet("/push/stream", (HttpContext c, Storage.IDatabase d, Push.PushHub h, Hosting.ServerOptions o, SessionCache s) => Push.PushStream.ServeAsync(c, d, h, o, s))
            .WithSummary("The player's push messages as server-sent events (Authorization: Bearer token; Last-Event-ID to resume)")
            .WithName("pushStream").WithMetadata(new Contract.BearerToken(), new Contract.EventStream(
                "Server-sent events, one per push message: \"id: OUTBOX-ID\" and \"data: {\"action\":…,\"type\":…,\"id\":SUBJECT}\"; comment lines keep the stream alive.")).Errors(401);
        // Takes no token, so a picture can be fetched by its address alone. The lambda parameter
        // must keep the name used in the route template, since binding goes by name. A null avatar
        // gives a plain 404.
        api.MapGet("/avatars/{playerId}", async (string playerId, PlayerService p, HttpContext c) =>
            await p.AvatarAsync(playerId) is { } avatar ? PlayerOperations.Picture(c.Response, avatar.Bytes, avatar.Type) : Results.NotFound())
            .WithSummary("An uploaded avatar picture")
            .WithName("avatar").Produces<Stream>(200, "image/png", "image/jpeg").Errors(404);

        Post(api, "/games/allGames", "One page of the caller's games, unfinished first", GameOperations.AllGamesAsync).Produces<ListResult<Game>>()
            .WithName("allGames").Body<PageBody>().Errors([.. Contract.BodyErrors, 401]);
        Post(api, "/games/getGame", "One game of the caller", GameOperations.GetGameAsync).Produces<Game>()
            .WithName("getGame").Body<GameIdBody>().Errors([.. Contract.BodyErrors, 401, 403, 404]);
        Post(api, "/games/createRandom", "Join or open a game against a random opponent", GameOperations.CreateRandomAsync).Produces<Game>()
            .WithName("createRandom").Body<CreateRandomBody>().Errors([.. Contract.BodyErrors, 401, 503]);
        Post(api, "/games/createWithOpponent", "Start a game against a chosen player", GameOperations.CreateWithOpponentAsync).Produces<Game>()
            .WithName("createWithOpponent").Body<CreateWithOpponentBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 503]);
        Post(api, "/games/createPractice", "Start a practice game against the computer at once: a bot of the level's skill, in the language", GameOperations.CreatePracticeAsync).Produces<Game>()
            .WithName("createPractice").Body<CreatePracticeBody>().Errors([.. Contract.BodyErrors, 401, 409, 503]);
        Post(api, "/games/saveMove", "Send a letter turn", GameOperations.SaveMoveAsync).Produces<Game>()
            .WithName("saveMove").Body<SaveMoveBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 429, 503]);
        Post(api, "/games/usePowerUp", "Buy and record a power-up use", GameOperations.UsePowerUpAsync).Produces<Game>()
            .WithName("usePowerUp").Body<UsePowerUpBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 429, 503]);
        Post(api, "/games/startDefinitions", "Start the caller's definitions round", GameOperations.StartDefinitionsAsync).Produces<Game>()
            .WithName("startDefinitions").Body<GameIdBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 503]);
        Post(api, "/games/pauseDefinitions", "Pause the caller's round", GameOperations.PauseDefinitionsAsync).Produces<Game>()
            .WithName("pauseDefinitions").Body<PauseDefinitionsBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 503]);
        Post(api, "/games/resumeDefinitions", "Resume a paused round for coins", GameOperations.ResumeDefinitionsAsync).Produces<Game>()
            .WithName("resumeDefinitions").Body<ResumeDefinitionsBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 503]);
        Post(api, "/games/finishGame", "Finish the caller's round", GameOperations.FinishGameAsync).Produces<Game>()
            .WithName("finishGame").Body<FinishGameBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 503]);
        Post(api, "/games/resign", "Give the game up: the opponent wins; a random game nobody has joined is cancelled (expired, nothing paid)", GameOperations.ResignAsync).Produces<Game>()
            .WithName("resign").Body<GameIdBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 503]);
        Post(api, "/games/chat/send", "Send a chat message to the game's other player (1 to 200 characters); it reaches them through the push stream",
                ChatOperations.SendAsync).Produces<ChatMessage>()
            .WithName("chatSend").Body<ChatSendBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 409, 429, 503]);
        Post(api, "/games/chat/list", "One page of a game's chat, newest last; messages of players the caller blocked are left out", ChatOperations.ListAsync)
            .Produces<ChatPage>().WithName("chatList").Body<ChatListBody>().Errors([.. Contract.BodyErrors, 401, 403, 404]);
        Post(api, "/games/chat/report", "Report an opponent's chat message to the server's operator", ChatOperations.ReportAsync).Produces<APIResponse>()
            .WithName("chatReport").Body<ChatReportBody>().Errors([.. Contract.BodyErrors, 401, 403, 404, 429, 503]);
        Post(api, "/player/block", "Block a player: no chat, friend or game requests from them, no random game with them; answers the blocked players",
                ChatOperations.BlockAsync).Produces<List<BlockedPlayer>>()
            .WithName("blockPlayer").Body<PlayerIdBody>().Errors([.. Contract.BodyErrors, 401, 404, 503]);
        Post(api, "/player/unblock", "Unblock a player; answers the blocked players", ChatOperations.UnblockAsync).Produces<List<BlockedPlayer>>()
            .WithName("unblockPlayer").Body<PlayerIdBody>().Errors([.. Contract.BodyErrors, 401, 503]);
        Post(api, "/player/blocked", "The players the caller has blocked, latest first", ChatOperations.BlockedAsync).Produces<List<BlockedPlayer>>()
            .WithName("blockedPlayers").Body<BlockedBody>().Errors([.. Contract.BodyErrors, 401]);

        // The switch is read once, while mapping: with the benchmark off, these routes do not
        // exist and do not appear in the OpenAPI document, and changing the option needs a
        // restart.
        if (app.Services.GetRequiredService<Hosting.ServerOptions>().BenchEnabled)
            Post(api, "/bench/touch", "Benchmark ceiling: one transaction reading and updating one row", (b, s) => BenchTouch.RunAsync(s.GetRequiredService<Storage.IDatabase>()))
                .Produces<Dictionary<string, long>>().WithName("benchTouch").Body<EmptyBody>().Errors([.. Contract.BodyErrors, 503]);
        if (app.Services.GetRequiredService<Hosting.ServerOptions>().BenchEnabled)
        {
            // Has to be called before bench/rewrite, which answers 404 while the rows are missing.
            // Calling it again is harmless to existing rows: it starts from the count it finds and
            // skips ids already there.
            Post(api, "/bench/prepare", "Benchmark: makes the rows of bench/rewrite", (b, s) => BenchRewrite.PrepareAsync(s.GetRequiredService<Storage.IDatabase>()))
                .Produces<Dictionary<string, long>>().WithName("benchPrepare").Body<EmptyBody>().Errors([.. Contract.BodyErrors, 503]);
            // A row outside 0 to 9999 is refused with 400, and a row changed again during the
            // second attempt gives 409. The time comes from the configured clock, in Unix
            // milliseconds, and is stored as the row's last update.
            Post(api, "/bench/rewrite", "Benchmark ceiling of a saved turn: a game-sized row read, changed and written back", (b, s) =>
                    BenchRewrite.RunAsync(s.GetRequiredService<Storage.IDatabase>(), b.Number("row"), s.GetRequiredService<Hosting.ServerOptions>().Clock.GetUtcNow().ToUnixTimeMilliseconds()))
                .Produces<Dictionary<string, long>>().WithName("benchRewrite").Body<BenchRowBody>().Errors([.. Contract.BodyErrors, 404, 409, 503]);
        }

        // ShortLinks reads the body itself, so no operation class stands between; Handle still
        // checks the version first.
        api.MapPost("/links/short", (HttpContext c, Links.ShortLinks l, ClientVersion v) => Handle(c, v, b => l.CreateAsync(b)))
            .Produces<ShortLinkReply>().WithSummary("A short link for an invite deep link of this server's host")
            .WithName("shortLink").Body<ShortLinkBody>().Errors([.. Contract.BodyErrors, 401, 503]);
        // Mapped on the app and not on the group, so the address is /l/CODE without /api.
        // Results.Redirect answers 302, a temporary redirect, which matches the status declared
        // below; an unknown code gives 404.
        app.MapGet("/l/{code}", async (string code, Links.ShortLinks l) =>
            await l.ResolveAsync(code) is { } link ? Results.Redirect(link) : Results.NotFound())
            .WithSummary("Follows a short link")
            .WithName("followShortLink").Produces(302).Errors(404);
        // The page takes the public root from configuration as well as the request, and is kept
        // out of the OpenAPI document because it is no operation.
        app.MapGet("/", (HttpRequest request, Hosting.PublicAddress a) => Links.InvitePage.Render(request, a.Root)).ExcludeFromDescription();

        var dict = app.MapGroup("/dict");
        // Definitions returns its list directly, so it is wrapped in a finished task to fit the
        // signature Post expects. The element type is nullable: callers must expect null among the
        // entries.
        Post(dict, "/getDefinitions", "Definitions of board words, one entry per word", (b, s) => Task.FromResult(s.GetRequiredService<DictionaryService>().Definitions(b)))
            .Produces<List<WordDefinition?>>()
            .WithName("getDefinitions").Body<DefinitionsBody>().Errors(Contract.BodyErrors);
        // Post hands on only the body and the services, so the HTTP context is fetched through the
        // accessor, which has to be registered. It is set while a request is being handled, hence
        // the null-forgiving mark.
        Post(dict, "/reportWord", "Report a word's definition", (b, s) => s.GetRequiredService<DictionaryService>().ReportAsync(b, s.GetRequiredService<IHttpContextAccessor>().HttpContext!)).Produces<APIResponse>()
            .WithName("reportWord").Body<ReportWordBody>().Errors([.. Contract.BodyErrors, 401, 429, 503]);
    }

    /// <summary>
    /// Maps a POST route whose work needs nothing beyond the body and the request's services. The
    /// services are those of the current request, so scoped ones live as long as it does. T is
    /// inferred from the operation, but Produces is still called by each route, so a changed result
    /// type must be changed there too.
    /// </summary>
    private static RouteHandlerBuilder Post<T>(RouteGroupBuilder group, string path, string summary, Func<RequestBody, IServiceProvider, Task<T>> work) =>
        group.MapPost(path, (HttpContext c, ClientVersion v) => Handle(c, v, b => work(b, c.RequestServices)))
            .WithSummary(summary);

    /// <summary>
    /// The order decides which refusal wins: a malformed body comes before an outdated client, and
    /// that before anything the operation checks, so an old client with an unknown token gets 418
    /// and not 401.
    /// </summary>
    private static async Task Handle<T>(HttpContext context, ClientVersion version, Func<RequestBody, Task<T>> work)
    {
        var body = await RequestBody.ReadAsync(context.Request);
        version.Check(body);
        // The operation finishes before the first byte is written. ApiErrors can replace a failure
        // with an error reply only while the response has not started, so work must not write to
        // it.
        await JsonReplies.WriteAsync(context.Response, await work(body));
    }
}
