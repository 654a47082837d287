using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>One player's definitions round.</summary>
public class PlayerDefinition
{
    /// <summary>"playing", "paused" or "finished"; anything else means the round has not started.</summary>
    [JsonPropertyName("status")] public string? Status { get; set; }
    [JsonPropertyName("startedTimestamp")] public long? StartedTimestamp { get; set; }
    [JsonPropertyName("correctWords")] public int? CorrectWords { get; set; }
    [JsonPropertyName("remainingTime")] public int? RemainingTime { get; set; }
    /// <summary>Points of the round; no value is different from 0.</summary>
    [JsonPropertyName("points")] public int? Points { get; set; }
    /// <summary>The saved round while it is paused.</summary>
    [JsonPropertyName("pauseData")] public DefinitionState? PauseData { get; set; }
    /// <summary>The round's answers in order; only in a finished game, and left out when none was recorded.</summary>
    [JsonPropertyName("timeline"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public RoundEvent[]? Timeline { get; set; }
}
