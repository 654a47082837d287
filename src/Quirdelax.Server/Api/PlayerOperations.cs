using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>The player operations' request bodies read into typed calls of <see cref="PlayerService"/>.</summary>
public static class PlayerOperations
{
    private static PlayerService Players(IServiceProvider s) => s.GetRequiredService<PlayerService>();

    /// <summary>The caller's player id and session token.</summary>
    private static async Task<(string Id, string Token)> CallerAsync(RequestBody body, IServiceProvider s) =>
        (await s.GetRequiredService<SessionCache>().PlayerIdAsync(body), Authentication.Token(body));

    /// <summary>With a token: that token's player. With ids: finds or creates the player and opens a new session.</summary>
    public static async Task<Player> GetAsync(RequestBody body, IServiceProvider s)
    {
        if (body.Has("token"))
        {
            var (me, token) = await CallerAsync(body, s);
            return WireRecords.OwnPlayerOf(await Players(s).PlayerAsync(me), token);
        }
        s.GetRequiredService<RequestLimits>().SignIn(s.GetRequiredService<IHttpContextAccessor>().HttpContext!);
        var (player, session) = await Players(s).SignInAsync(body.OptionalText("gpgId", 128), body.OptionalText("gcId", 128),
            () => (Names.Valid(body.OptionalText("name", 256) ?? ""), Names.Language(body.OptionalText("lang", 8) ?? "en")));
        return WireRecords.OwnPlayerOf(player, session);
    }

    public static async Task<Player> UpdateAsync(RequestBody body, IServiceProvider s)
    {
        var (me, token) = await CallerAsync(body, s);
        var changes = new PlayerChanges(
            body.OptionalText("registrationID", 512),
            body.OptionalText("name", 256) is { } name ? Names.Valid(name) : null,
            body.OptionalText("lang", 8) is { } lang ? Names.Language(lang) : null,
            body.OptionalNumber("selectedAvatar") is { } avatar
                ? avatar is >= 0 and <= PlayerService.MaxSelectedAvatar ? avatar : throw ApiException.BadRequest($"\"selectedAvatar\" must lie within 0 to {PlayerService.MaxSelectedAvatar}")
                : null,
            body.OptionalText("avatarUrl", 1024) is { } url ? WebAddress(url) : null);
        return WireRecords.OwnPlayerOf(await Players(s).UpdateAsync(me, changes), token);
    }

    public static async Task<Player> UpdateAvatarAsync(RequestBody body, IServiceProvider s, string avatarBaseUrl)
    {
        var (me, token) = await CallerAsync(body, s);
        var image = body.Text("img", ImageCheck.MaxBytes * 4 / 3 + 8);
        return WireRecords.OwnPlayerOf(await Players(s).UpdateAvatarAsync(me, image, avatarBaseUrl), token);
    }

    /// <summary>Ends the caller's session: its token is refused from then on, on every node.</summary>
    public static async Task<APIResponse> LogoutAsync(RequestBody body, IServiceProvider s)
    {
        await s.GetRequiredService<SessionCache>().RevokeAsync(Authentication.Token(body));
        return new APIResponse { Status = "ok" };
    }

    public static async Task<Player> AddCoinsAsync(RequestBody body, IServiceProvider s)
    {
        var (me, token) = await CallerAsync(body, s);
        return WireRecords.OwnPlayerOf(await Players(s).AddCoinsAsync(me, body.Number("coins"), body.OptionalText("receipt", 16_384)), token);
    }

    public static async Task<ListResult<Player>> AddFriendAsync(RequestBody body, IServiceProvider s)
    {
        var (me, _) = await CallerAsync(body, s);
        var friendId = body.Text("friendId", 64);
        return WireRecords.PageOf(await Players(s).AddFriendAsync(me, friendId, () => body.OptionalNumber("from") ?? 0));
    }

    public static async Task<ListResult<Player>> FriendsAsync(RequestBody body, IServiceProvider s)
    {
        var (me, _) = await CallerAsync(body, s);
        var from = body.OptionalNumber("from") ?? 0;
        if (from < 0) throw ApiException.BadRequest("\"from\" cannot be negative");
        var limit = body.OptionalNumber("limit") ?? Games.GameStore.PageSize;
        return WireRecords.PageOf(await Players(s).FriendsAsync(me, from, limit));
    }

    /// <summary>
    /// An uploaded picture, marked so that no browser reads it as anything but its stated type, and runs
    /// nothing in it if it is ever opened as a document.
    /// </summary>
    public static IResult Picture(HttpResponse response, byte[] bytes, string type)
    {
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; sandbox";
        return Results.File(bytes, type);
    }

    /// <summary>The address as given, empty text to clear it, or a 400 when it is no http(s) address.</summary>
    private static string WebAddress(string url)
    {
        if (url.Length == 0) return "";
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri.AbsoluteUri
            : throw ApiException.BadRequest("\"avatarUrl\" must be an http(s) address");
    }
}
