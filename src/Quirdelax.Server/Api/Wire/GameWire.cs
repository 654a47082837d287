/*
 * Turns a stored game into the JSON object the client reads. GameWire.From takes the game's row
 * and its players' rows, sends each player through PlayerWire.Public and each round through
 * RoundWire.From, and attaches the shared RewardsWire.Standard. The attribute strings, not the
 * property names, fix the JSON keys, so a changed string changes the format. Per-player arrays go
 * by seat: index 0 belongs to Player0, index 1 to Player1. Scores and letters are passed on by
 * reference, not copied.
 */
using System.Text.Json.Serialization;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api.Wire;

/// <summary>A game in the wire format the client reads.</summary>
public sealed class GameWire
{
    [JsonPropertyName("_id")] public required string ID { get; init; }
    /// <summary>
    /// Player0 comes first, and a null Player1 is dropped, so a game without a second player lists
    /// one entry. An id with no row in the dictionary given to From throws.
    /// </summary>
    [JsonPropertyName("players")] public required List<PlayerWire> Players { get; init; }
    [JsonPropertyName("scores")] public required int[] Scores { get; init; }
    [JsonPropertyName("playerChars")] public required string[] PlayerChars { get; init; }
    /// <summary>
    /// One map per seat, from a letter group to the wrong letters tried for it, oldest first:
    /// trying "e" and then "o" for group "a" leaves "a": "eo".
    /// </summary>
    [JsonPropertyName("missedChars")] public required List<Dictionary<string, string>> MissedChars { get; init; }
    [JsonPropertyName("board")] public required string Board { get; init; }
    [JsonPropertyName("waitingForOponents")] public bool WaitingForOponents { get; init; }
    [JsonPropertyName("randomGame")] public bool RandomGame { get; init; }
    [JsonPropertyName("creationStamp")] public long CreationStamp { get; init; }
    [JsonPropertyName("lastUpdate")] public long LastUpdate { get; init; }
    [JsonPropertyName("lang")] public required string Lang { get; init; }
    [JsonPropertyName("turn")] public int Turn { get; init; }
    [JsonPropertyName("abandoned")] public bool Abandoned { get; init; }
    [JsonPropertyName("serial")] public int Serial { get; init; }
    [JsonPropertyName("level")] public int Level { get; init; }
    [JsonPropertyName("initialChars")] public required string InitialChars { get; init; }
    [JsonPropertyName("status")] public required string Status { get; init; }
    [JsonPropertyName("definitions")] public required RoundWire[] Definitions { get; init; }
    /// <summary>
    /// One map per seat, holding every id of PowerUpIds.All, with null for a power-up not used; an
    /// id outside that list is left out.
    /// </summary>
    [JsonPropertyName("powerUps")] public required Dictionary<string, PowerUpUseData?>[] PowerUps { get; init; }
    [JsonPropertyName("rewards")] public required RewardsWire Rewards { get; init; }
    [JsonPropertyName("created")] public bool Created { get; init; }

    
    /// <summary>The game as its players see it; <paramref name="players"/> holds the players' rows by id.</summary>
    public static GameWire From(GameRow g, IReadOnlyDictionary<string, PlayerRow> players, bool created = false) => new()
    {
        ID = g.Id,
        Players = new[] { g.Player0, g.Player1 }.OfType<string>().Select(id => PlayerWire.Public(players[id])).ToList(),
        Scores = g.State.Scores,
        PlayerChars = g.State.PlayerChars,
        MissedChars = g.State.MissedChars,
        Board = g.Board,
        WaitingForOponents = g.Waiting,
        RandomGame = g.RandomGame,
        CreationStamp = g.CreationStamp,
        LastUpdate = g.LastUpdate,
        Lang = g.Lang,
        Turn = g.Turn,
        Abandoned = g.Abandoned,
        Serial = g.Serial,
        Level = g.Level,
        InitialChars = g.InitialChars,
        Status = g.Status,
        Definitions = g.State.Rounds.Select(RoundWire.From).ToArray(),
        PowerUps = g.State.PowerUps.Select(uses => PowerUpIds.All.ToDictionary(id => id, id => uses.GetValueOrDefault(id))).ToArray(),
        Rewards = RewardsWire.Standard,
        Created = created,
    };
}

/// <summary>
/// Leaves out the round's timeline, which WireRecords.GameOf sends only once the game is finished.
/// </summary>
public sealed class RoundWire
{
    [JsonPropertyName("status")] public string? Status { get; init; }
    [JsonPropertyName("startedTimestamp")] public long? StartedTimestamp { get; init; }
    /// <summary>
    /// Nullable like its neighbours, so a count not set stays distinct from a round with 0 words
    /// found.
    /// </summary>
    [JsonPropertyName("correctWords")] public int? CorrectWords { get; init; }
    [JsonPropertyName("remainingTime")] public int? RemainingTime { get; init; }
    [JsonPropertyName("points")] public int? Points { get; init; }
    [JsonPropertyName("pauseData")] public DefinitionState? PauseData { get; init; }

    public static RoundWire From(RoundState r) => new()
    {
        Status = r.Status, StartedTimestamp = r.StartedTimestamp, CorrectWords = r.CorrectWords,
        RemainingTime = r.RemainingTime, Points = r.Points, PauseData = r.PauseData,
    };
}

/// <summary>
/// The property: target puts the key on the generated property, where the serializer looks for it,
/// instead of on the constructor parameter.
/// </summary>
public sealed record RewardWire([property: JsonPropertyName("coins")] int Coins, [property: JsonPropertyName("deltaLevel")] int DeltaLevel);

public sealed record RewardsWire(
    [property: JsonPropertyName("win")] RewardWire Win,
    [property: JsonPropertyName("tie")] RewardWire Tie,
    [property: JsonPropertyName("lose")] RewardWire Lose)
{
    /// <summary>
    /// Built once, when the type is first used, and shared by all games. A missing win, tie or lose
    /// reward would throw here and make each later use of the type fail too.
    /// </summary>
    public static readonly RewardsWire Standard = new(
        new(GameNumbers.Rewards().Win!.Coins, GameNumbers.Rewards().Win!.DeltaLevel),
        new(GameNumbers.Rewards().Tie!.Coins, GameNumbers.Rewards().Tie!.DeltaLevel),
        new(GameNumbers.Rewards().Lose!.Coins, GameNumbers.Rewards().Lose!.DeltaLevel));
}
