using System.Text.Json.Serialization;

namespace Quirdelax.Server.Games;

/// <summary>The per-player state of a game, stored as one JSON document beside the game's columns.</summary>
public sealed class GameState
{
    [JsonPropertyName("scores")] public int[] Scores { get; set; } = [0, 0];
    [JsonPropertyName("playerChars")] public string[] PlayerChars { get; set; } = ["", ""];
    [JsonPropertyName("missedChars")] public List<Dictionary<string, string>> MissedChars { get; set; } = [new(), new()];
    [JsonPropertyName("rounds")] public RoundState[] Rounds { get; set; } = [new(), new()];
    [JsonPropertyName("powerUps")] public Dictionary<string, PowerUpUseData>[] PowerUps { get; set; } = [new(), new()];
    /// <summary>Set in the transaction that pays the rewards, so they are paid once.</summary>
    [JsonPropertyName("rewardsPaid")] public bool RewardsPaid { get; set; }

    /// <summary>Every letter found by either player.</summary>
    public string FoundLetters => string.Concat(PlayerChars);
}

/// <summary>One player's definitions round as stored: the round the players see, and what only the server keeps.</summary>
public sealed class RoundState : PlayerDefinition
{
    [JsonPropertyName("pausedTimes")] public int PausedTimes { get; set; }
    /// <summary>Seconds added to the round clock with bought time.</summary>
    [JsonPropertyName("boughtSeconds")] public int BoughtSeconds { get; set; }
}
