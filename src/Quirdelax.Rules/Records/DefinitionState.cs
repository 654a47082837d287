using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>
/// A paused definitions round. Unlike every other record its JSON keys are the capitalised property names.
/// Indices refer to the definitions in the order the round shows them.
/// </summary>
public sealed class DefinitionState
{
    [JsonPropertyName("CurrentDefinitionIndex")] public int CurrentDefinitionIndex { get; set; }
    /// <summary>Words already found, lower case.</summary>
    [JsonPropertyName("SelectedWords")] public string[]? SelectedWords { get; set; }
    [JsonPropertyName("UsedDefinitionIndices")] public int[]? UsedDefinitionIndices { get; set; }
    [JsonPropertyName("RemainingTime")] public int RemainingTime { get; set; }
    /// <summary>The game's LastUpdate when the round was paused.</summary>
    [JsonPropertyName("LastGameUpdate")] public long LastGameUpdate { get; set; }
    /// <summary>Pauses so far, this one included.</summary>
    [JsonPropertyName("PausedTimes")] public int PausedTimes { get; set; }
    /// <summary>
    /// The round's answers so far, for its replay, so a round resumed on another machine keeps the ones made before
    /// the pause. Optional: older clients leave it out.
    /// </summary>
    [JsonPropertyName("Timeline"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public RoundEvent[]? Timeline { get; set; }

    /// <summary>Coins to resume the round from this pause.</summary>
    public int CalculateTotalCost() => GameNumbers.ResumeCost(PausedTimes);
}
