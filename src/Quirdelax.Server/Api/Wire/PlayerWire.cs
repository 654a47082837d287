using System.Text.Json.Serialization;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api.Wire;

/// <summary>A player as the client reads it. Others see no token, coins or game-services id.</summary>
public sealed class PlayerWire
{
    [JsonPropertyName("_id")] public string? ID { get; init; }
    [JsonPropertyName("name")] public string? Name { get; init; }
    [JsonPropertyName("level")] public int Level { get; init; }
    [JsonPropertyName("gpgId")] public string? GooglePlayID { get; init; }
    [JsonPropertyName("coins")] public int Coins { get; init; }
    [JsonPropertyName("token")] public string? Token { get; init; }
    [JsonPropertyName("lastUpdate")] public long LastPlayed { get; init; }
    [JsonPropertyName("avatarUrl")] public string? AvatarURL { get; init; }
    [JsonPropertyName("selectedAvatar")] public int SelectedAvatar { get; init; }

    /// <summary>The answer to an existence check about nobody.</summary>
    public static readonly PlayerWire Nobody = new();

    /// <summary>The caller's own record; <paramref name="token"/> is the caller's session token, echoed back.</summary>
    public static PlayerWire Own(PlayerRow p, string? token) => new()
    {
        ID = p.Id, Name = p.Name, Level = p.Level, GooglePlayID = p.GpgId, Coins = p.Coins, Token = token,
        LastPlayed = p.LastUpdate, AvatarURL = p.AvatarUrl, SelectedAvatar = p.SelectedAvatar,
    };

    /// <summary>Another player, as a friend or an opponent sees them.</summary>
    public static PlayerWire Public(PlayerRow p) => new()
    {
        ID = p.Id, Name = p.Name, Level = p.Level, LastPlayed = p.LastUpdate, AvatarURL = p.AvatarUrl, SelectedAvatar = p.SelectedAvatar,
    };
}
