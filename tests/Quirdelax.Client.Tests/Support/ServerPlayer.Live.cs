using Quirdelax.Client.Tests.Services;

namespace Quirdelax.Client.Tests.Support;

/// <summary>The players of the tests' live server.</summary>
public sealed partial class ServerPlayer
{
    /// <summary>Signs a new player in on <paramref name="live"/> (a fresh game-services id), as the sign-in screen would.</summary>
    public static ServerPlayer SignIn(LiveServer live, string name, string? gpgId = null) => SignIn(live.Server.MainApiUrl, name, gpgId);

    /// <summary>The signed-in player of the client, acting from another device.</summary>
    public static ServerPlayer Of(LiveServer live, Player player) => Of(live.Server.MainApiUrl, player);
}
