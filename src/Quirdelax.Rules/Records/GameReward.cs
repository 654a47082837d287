/*
 * Holds a game's payout per outcome as JSON-mapped data, which GameNumbers builds with all three
 * outcomes set.
 */
using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>What each outcome of a finished game pays.</summary>
public sealed class GameReward
{
    /// <summary>
    /// Null when the JSON omits it; PracticeRewards pays nothing through a Reward of zeros instead.
    /// </summary>
    [JsonPropertyName("win")] public Reward? Win { get; set; }
    [JsonPropertyName("tie")] public Reward? Tie { get; set; }
    [JsonPropertyName("lose")] public Reward? Lose { get; set; }

    public sealed class Reward
    {
        [JsonPropertyName("coins")] public int Coins { get; set; }
        [JsonPropertyName("deltaLevel")] public int DeltaLevel { get; set; }
    }
}
