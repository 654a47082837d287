using Quirdelax.Server.Api.Wire;
using Quirdelax.Server.Dictionary;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>The routes of the game server (under /api/) and of the dictionary server (under /dict/).</summary>
public static class Endpoints
{
    public static void Map(WebApplication app)
    {
        var api = app.MapGroup("/api");
        api.MapGet("/player/check", (HttpContext c, PlayerService p, RequestLimits l) => { l.SignIn(c); return Reply(c, p.CheckAsync(c.Request.Query["gpgId"], c.Request.Query["gcId"])); })
            .Produces<PlayerWire>().WithSummary("Whether a player with these game-services ids exists");
        Post(api, "/player/get", "Sign in (ids and name) or read the token's player", (b, s) =>
        {
            if (!b.Has("token")) s.GetRequiredService<RequestLimits>().SignIn(s.GetRequiredService<IHttpContextAccessor>().HttpContext!);
            return s.GetRequiredService<PlayerService>().GetAsync(b);
        }).Produces<PlayerWire>();
        Post(api, "/player/update", "Change registration, name, language or avatar", (b, s) => s.GetRequiredService<PlayerService>().UpdateAsync(b)).Produces<PlayerWire>();
        api.MapPost("/player/updateAvatar", (HttpContext c, PlayerService p, ClientVersion v) =>
                Handle(c, v, b => p.UpdateAvatarAsync(b, Root(c.Request) + "/api/avatars/")))
            .Produces<PlayerWire>().WithSummary("Upload an avatar picture (JPEG or PNG, at most 512 KB)");
        Post(api, "/player/addCoins", "Credit a rewarded video or a coin pack", (b, s) => s.GetRequiredService<PlayerService>().AddCoinsAsync(b)).Produces<PlayerWire>();
        Post(api, "/player/friends", "One page of the caller's friends", (b, s) => s.GetRequiredService<PlayerService>().FriendsAsync(b)).Produces<ListWire<PlayerWire>>();
        api.MapPut("/player/friends", (HttpContext c, PlayerService p, ClientVersion v) => Handle(c, v, p.AddFriendAsync))
            .Produces<ListWire<PlayerWire>>().WithSummary("Add a friend (both ways); answers the first page of friends");
        api.MapGet("/push/stream", (HttpContext c, Storage.IDatabase d, Push.PushHub h, Hosting.ServerOptions o) => Push.PushStream.ServeAsync(c, d, h, o))
            .WithSummary("The player's push messages as server-sent events (Authorization: Bearer token; Last-Event-ID to resume)");
        api.MapGet("/avatars/{playerId}", async (string playerId, PlayerService p) =>
            await p.AvatarAsync(playerId) is { } avatar ? Results.File(avatar.Bytes, avatar.Type) : Results.NotFound())
            .WithSummary("An uploaded avatar picture");

        Post(api, "/games/allGames", "One page of the caller's games, unfinished first", (b, s) => s.GetRequiredService<GameService>().AllGamesAsync(b)).Produces<ListWire<GameWire>>();
        Post(api, "/games/getGame", "One game of the caller", (b, s) => s.GetRequiredService<GameService>().GetGameAsync(b)).Produces<GameWire>();
        Post(api, "/games/createRandom", "Join or open a game against a random opponent", (b, s) => s.GetRequiredService<GameService>().CreateRandomAsync(b)).Produces<GameWire>();
        Post(api, "/games/createWithOpponent", "Start a game against a chosen player", (b, s) => s.GetRequiredService<GameService>().CreateWithOpponentAsync(b)).Produces<GameWire>();
        Post(api, "/games/saveMove", "Send a letter turn", (b, s) => { s.GetRequiredService<RequestLimits>().Move(b); return s.GetRequiredService<GameService>().SaveMoveAsync(b); }).Produces<GameWire>();
        Post(api, "/games/usePowerUp", "Buy and record a power-up use", (b, s) => { s.GetRequiredService<RequestLimits>().Move(b); return s.GetRequiredService<GameService>().UsePowerUpAsync(b); }).Produces<GameWire>();
        Post(api, "/games/startDefinitions", "Start the caller's definitions round", (b, s) => s.GetRequiredService<GameService>().StartDefinitionsAsync(b)).Produces<GameWire>();
        Post(api, "/games/pauseDefinitions", "Pause the caller's round", (b, s) => s.GetRequiredService<GameService>().PauseDefinitionsAsync(b)).Produces<GameWire>();
        Post(api, "/games/resumeDefinitions", "Resume a paused round for coins", (b, s) => s.GetRequiredService<GameService>().ResumeDefinitionsAsync(b)).Produces<GameWire>();
        Post(api, "/games/finishGame", "Finish the caller's round", (b, s) => s.GetRequiredService<GameService>().FinishGameAsync(b)).Produces<GameWire>();

        if (app.Services.GetRequiredService<Hosting.ServerOptions>().BenchEnabled)
            Post(api, "/bench/touch", "Benchmark ceiling: one transaction reading and updating one row", (b, s) => BenchTouch.RunAsync(s.GetRequiredService<Storage.IDatabase>()));

        api.MapPost("/links/short", (HttpContext c, Links.ShortLinks l, ClientVersion v) => Handle(c, v, b => l.CreateAsync(b, Root(c.Request))))
            .Produces<Links.ShortLinks.Reply>().WithSummary("A short link for an invite deep link of this server's host");
        app.MapGet("/l/{code}", async (string code, Links.ShortLinks l) =>
            await l.ResolveAsync(code) is { } link ? Results.Redirect(link) : Results.NotFound())
            .WithSummary("Follows a short link");
        app.MapGet("/", (HttpRequest request) => Links.InvitePage.Render(request)).ExcludeFromDescription();

        var dict = app.MapGroup("/dict");
        Post(dict, "/getDefinitions", "Definitions of board words, one entry per word", (b, s) => Task.FromResult<object>(s.GetRequiredService<DictionaryService>().Definitions(b)))
            .Produces<List<DictionaryService.Entry?>>();
        Post(dict, "/reportWord", "Report a word's definition", (b, s) => s.GetRequiredService<DictionaryService>().ReportAsync(b)).Produces<Dictionary<string, string>>();
    }

    private static RouteHandlerBuilder Post<T>(RouteGroupBuilder group, string path, string summary, Func<RequestBody, IServiceProvider, Task<T>> work) =>
        group.MapPost(path, (HttpContext c, ClientVersion v) => Handle(c, v, b => work(b, c.RequestServices)))
            .WithSummary(summary);

    private static async Task Handle<T>(HttpContext context, ClientVersion version, Func<RequestBody, Task<T>> work)
    {
        var body = await RequestBody.ReadAsync(context.Request);
        version.Check(body);
        await JsonReplies.WriteAsync(context.Response, await work(body));
    }

    private static string Root(HttpRequest request) => $"{request.Scheme}://{request.Host}{request.PathBase}";

    private static async Task Reply<T>(HttpContext context, Task<T> work) => await JsonReplies.WriteAsync(context.Response, await work);
}
