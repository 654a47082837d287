using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>The last use of one power-up in one game.</summary>
public sealed class PowerUpUseData
{
    [JsonPropertyName("coins")] public int Coins { get; set; }
    /// <summary>The game's serial when the power-up was used.</summary>
    [JsonPropertyName("serial")] public int Serial { get; set; }
    /// <summary>Power-up specific text.</summary>
    [JsonPropertyName("data")] public string? Data { get; set; }
}
