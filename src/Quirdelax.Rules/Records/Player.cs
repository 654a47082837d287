using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>A user as the server knows it.</summary>
public sealed class Player
{
    /// <summary>Server id; null in an existence-check reply means no such player.</summary>
    [JsonPropertyName("_id")] public string? ID { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    /// <summary>Raw level points; <see cref="GetLevel"/> gives the level shown.</summary>
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("gpgId")] public string? GooglePlayID { get; set; }
    [JsonPropertyName("coins")] public int Coins { get; set; }
    /// <summary>Session token carried by every authenticated request.</summary>
    [JsonPropertyName("token")] public string? Token { get; set; }
    /// <summary>Last activity, Unix milliseconds. Shares the key "lastUpdate" with <see cref="Game.LastUpdate"/>.</summary>
    [JsonPropertyName("lastUpdate")] public long LastPlayed { get; set; }
    [JsonPropertyName("avatarUrl")] public string? AvatarURL { get; set; }
    /// <summary>0: no built-in avatar; n ≥ 1: the n-th built-in avatar.</summary>
    [JsonPropertyName("selectedAvatar")] public int SelectedAvatar { get; set; }

    /// <summary>Level shown to the user: six level points per level, starting at 1.</summary>
    public int GetLevel() => (int)Math.Floor(Level / 6.0) + 1;

    public int GetCoins() => Coins;
}
