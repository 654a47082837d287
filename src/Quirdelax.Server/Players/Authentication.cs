using Quirdelax.Server.Api;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Players;

/// <summary>Who is calling: the player of the body's "token", or a 401.</summary>
public static class Authentication
{
    public static async Task<(PlayerRow Player, string Token)> CallerAsync(DbSession db, RequestBody body)
    {
        var token = Token(body);
        var player = await PlayerStore.FindByTokenAsync(db, token) ?? throw ApiException.Unauthorized();
        return (player, token);
    }

    /// <summary>The body's "token", or a 401 when there is none.</summary>
    public static string Token(RequestBody body) =>
        body.OptionalText("token", 128) is { Length: > 0 } token ? token : throw ApiException.Unauthorized();
}
