using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>
/// One match between two players. Every per-player array is indexed by the player's position in
/// <see cref="Players"/>. A game's identity is its <see cref="ID"/>.
/// </summary>
public sealed class Game
{
    [JsonPropertyName("_id")] public string? ID { get; set; }
    [JsonPropertyName("players")] public List<Player>? Players { get; set; }
    /// <summary>Letter-phase points per player index.</summary>
    [JsonPropertyName("scores")] public int[]? Scores { get; set; }
    /// <summary>Per player index: the letters placed correctly, concatenated.</summary>
    [JsonPropertyName("playerChars")] public string[]? PlayerChars { get; set; }
    /// <summary>Per player index: board letter to the wrong letters tried on its cells, concatenated.</summary>
    [JsonPropertyName("missedChars")] public List<Dictionary<string, string>>? MissedChars { get; set; }
    [JsonPropertyName("board")] public string? Board { get; set; }
    /// <summary>True while the game still waits for its opponent (the wire key has one "p").</summary>
    [JsonPropertyName("waitingForOponents")] public bool WaitingForOponents { get; set; }
    [JsonPropertyName("randomGame")] public bool RandomGame { get; set; }
    [JsonPropertyName("creationStamp")] public long CreationStamp { get; set; }
    /// <summary>Time of the last change, Unix milliseconds.</summary>
    [JsonPropertyName("lastUpdate")] public long LastUpdate { get; set; }
    [JsonPropertyName("lang")] public string? Lang { get; set; }
    /// <summary>Whose letter turn it is; when <see cref="Abandoned"/>, the player who abandoned.</summary>
    [JsonPropertyName("turn")] public int Turn { get; set; }
    [JsonPropertyName("abandoned")] public bool Abandoned { get; set; }
    /// <summary>
    /// Ended by a player's choice: with <see cref="Abandoned"/>, <see cref="Turn"/> resigned; in an expired game, its
    /// creator cancelled it before anybody joined. Sent only when true, so every other game's record stays as it was.
    /// </summary>
    [JsonPropertyName("resigned"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public bool Resigned { get; set; }
    /// <summary>The server's version counter of this game, sent back with every move and power-up use.</summary>
    [JsonPropertyName("serial")] public int Serial { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
    /// <summary>Letters shown from the start; "-" characters are ignored.</summary>
    [JsonPropertyName("initialChars")] public string? InitialChars { get; set; }
    [JsonPropertyName("status")] public string? Status { get; set; }
    [JsonPropertyName("definitions")] public PlayerDefinition[]? PlayerDefinitions { get; set; }
    [JsonPropertyName("powerUps")] public UsedPowerUps[]? PowerUps { get; set; }
    [JsonPropertyName("rewards")] public GameReward? Rewards { get; set; }
    /// <summary>In a friend-game creation reply: true for a new game, false for the one already running.</summary>
    [JsonPropertyName("created")] public bool Created { get; set; }
    /// <summary>
    /// The level (<see cref="PracticeLevels"/>) of a practice game that counts for nothing: it pays no coins or
    /// level and belongs in no streak. Left out of every game that counts.
    /// </summary>
    [JsonPropertyName("practice"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Practice { get; set; }

    /// <summary>Takes over the placed and missed letters of a newer copy (the same objects, not copies).</summary>
    public void Update(Game game)
    {
        PlayerChars = game.PlayerChars;
        MissedChars = game.MissedChars;
    }

    public override bool Equals(object? obj) => obj is Game other && string.Equals(ID, other.ID, StringComparison.Ordinal);

    public override int GetHashCode() => ID is null ? 0 : StringComparer.Ordinal.GetHashCode(ID);
}
