using Quirdelax.Server.Api;

namespace Quirdelax.Server.Players;

/// <summary>Who is calling: the body's "token" (its session is checked by <see cref="SessionCache"/>), or a 401.</summary>
public static class Authentication
{
    /// <summary>The body's "token", or a 401 when there is none.</summary>
    public static string Token(RequestBody body) =>
        body.OptionalText("token", 128) is { Length: > 0 } token ? token : throw ApiException.Unauthorized();
}
