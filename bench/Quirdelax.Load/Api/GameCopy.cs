/*
 * Turns the JSON of a game reply into a typed record whose fields the load players and the crash
 * audit can compare. Read is the way in from JSON: it takes the parsed reply, demands the fields a
 * game cannot do without and fills in defaults for the optional ones. A reply of another shape
 * surfaces as a single FormatException that quotes the start of the text. The derived members are
 * worked out from the stored fields each time they are asked for.
 */
using System.Text.Json.Nodes;

namespace Quirdelax.Load.Api;

/// <summary>One player's definitions round as a game reply shows it.</summary>
public sealed record RoundCopy(string? Status, int? CorrectWords, int? RemainingTime, int? Points);

/// <summary>The coins and level points of one outcome.</summary>
public sealed record RewardCopy(int Coins, int DeltaLevel);

/// <summary>A game reply, read into the fields the simulated players and the checks use.</summary>
public sealed record GameCopy
{
    public required string Id { get; init; }
    public required string[] PlayerIds { get; init; }
    public required int[] Scores { get; init; }
    public required string[] PlayerChars { get; init; }
    public required Dictionary<string, string>[] MissedChars { get; init; }
    public required string Board { get; init; }
    public required string InitialChars { get; init; }
    public required string Lang { get; init; }
    public bool Waiting { get; init; }
    public bool Created { get; init; }
    public bool Abandoned { get; init; }
    public int Turn { get; init; }
    public int Serial { get; init; }
    public required string Status { get; init; }
    public required RoundCopy[] Rounds { get; init; }
    public required Dictionary<string, RewardCopy> Rewards { get; init; }

    /// <summary>
    /// An expired game counts as over here, while the audit's reward sum takes only games whose
    /// status is "finished".
    /// </summary>
    public bool Finished => Status is "finished" or "expired";

    /// <summary>
    /// Gives -1 when the player is not in the game, so callers must test the result before using it
    /// as a seat.
    /// </summary>
    public int IndexOf(string playerId) => Array.IndexOf(PlayerIds, playerId);

    /// <summary>Board letters that are neither shown from the start nor found yet.</summary>
    public string OpenLetters
    {
        get
        {
            var shown = InitialChars + string.Concat(PlayerChars);
            // With board "CASA-SOL", initial letters "A" and finds "C" and "L", the letters S, S
            // and O remain and Distinct leaves "SO". The comparison is by exact character, so case
            // matters.
            return string.Concat(Board.Where(c => c is not ('-' or '*') && !shown.Contains(c)).Distinct());
        }
    }

    /// <exception cref="FormatException">The reply is not a game.</exception>
    public static GameCopy Read(JsonNode? node)
    {
        // The "!" marks below check nothing at run time: a missing required field raises
        // NullReferenceException and a value of the wrong type InvalidOperationException, and the
        // catch turns both into FormatException.
        try
        {
            var g = node!.AsObject();
            var players = g["players"]!.AsArray().Select(p => p!["_id"]!.GetValue<string>()).ToArray();
            // Flags that are absent read as false, and a null entry in definitions becomes a
            // RoundCopy of four nulls, which CrashJournal.RoundRank ranks as a round not yet
            // started.
            return new GameCopy
            {
                Id = g["_id"]!.GetValue<string>(),
                PlayerIds = players,
                Scores = g["scores"]!.AsArray().Select(s => s!.GetValue<int>()).ToArray(),
                PlayerChars = g["playerChars"]!.AsArray().Select(s => s?.GetValue<string>() ?? "").ToArray(),
                MissedChars = g["missedChars"]!.AsArray()
                    .Select(m => m?.AsObject().ToDictionary(e => e.Key, e => e.Value?.GetValue<string>() ?? "", StringComparer.Ordinal) ?? new(StringComparer.Ordinal))
                    .ToArray(),
                Board = g["board"]!.GetValue<string>(),
                InitialChars = g["initialChars"]!.GetValue<string>(),
                Lang = g["lang"]!.GetValue<string>(),
                Waiting = g["waitingForOponents"]?.GetValue<bool>() ?? false,
                Created = g["created"]?.GetValue<bool>() ?? false,
                Abandoned = g["abandoned"]?.GetValue<bool>() ?? false,
                Turn = g["turn"]!.GetValue<int>(),
                Serial = g["serial"]!.GetValue<int>(),
                Status = g["status"]!.GetValue<string>(),
                Rounds = g["definitions"]!.AsArray().Select(r => new RoundCopy(
                    r?["status"]?.GetValue<string>(), r?["correctWords"]?.GetValue<int>(),
                    r?["remainingTime"]?.GetValue<int>(), r?["points"]?.GetValue<int>())).ToArray(),
                Rewards = g["rewards"]?.AsObject().ToDictionary(e => e.Key,
                    e => new RewardCopy(e.Value?["coins"]?.GetValue<int>() ?? 0, e.Value?["deltaLevel"]?.GetValue<int>() ?? 0), StringComparer.Ordinal) ?? [],
            };
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new FormatException("the reply is not a game: " + Shorten(node?.ToJsonString()), e);
        }
    }

    /// <summary>
    /// Keeps at most 200 characters plus the ellipsis, so a large wrong reply does not flood the
    /// message.
    /// </summary>
    private static string Shorten(string? text) => text is null ? "(nothing)" : text.Length > 200 ? text[..200] + "…" : text;
}
