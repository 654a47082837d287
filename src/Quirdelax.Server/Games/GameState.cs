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
    /// <summary>
    /// The game ended by a player's own choice: with <see cref="GameRow.Abandoned"/> a resignation (Turn names who
    /// resigned), with the expired status a waiting game its creator cancelled.
    /// </summary>
    [JsonPropertyName("resigned")] public bool Resigned { get; set; }

    /// <summary>Every letter found by either player.</summary>
    public string FoundLetters => string.Concat(PlayerChars);
}

/// <summary>One player's definitions round as stored: the round the players see, and what only the server keeps.</summary>
public sealed class RoundState : PlayerDefinition
{
    [JsonPropertyName("pausedTimes")] public int PausedTimes { get; set; }
    /// <summary>Seconds added to the round clock with bought time.</summary>
    [JsonPropertyName("boughtSeconds")] public int BoughtSeconds { get; set; }
    /// <summary>The server's own count of the round's time; null for a round started before the server kept one.</summary>
    [JsonPropertyName("clock")] public RoundClock? Clock { get; set; }
    /// <summary>
    /// The words (lower case) of a round the server finished with what its last pause kept; null for a round its
    /// player finished, whose record of answers tells them.
    /// </summary>
    [JsonPropertyName("foundWords"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string[]? FoundWords { get; set; }
}

/// <summary>
/// What the server keeps of a round's time, so a client's claim of seconds left can be bounded: how long the round
/// was paused, and what its last pause left.
/// </summary>
public sealed class RoundClock
{
    /// <summary>Milliseconds spent in pauses that have ended.</summary>
    [JsonPropertyName("pausedMillis")] public long PausedMillis { get; set; }
    /// <summary>When the pause now running began; null while the round runs.</summary>
    [JsonPropertyName("pausedAt")] public long? PausedAt { get; set; }
    /// <summary>Seconds the last pause left on the clock; null before any pause.</summary>
    [JsonPropertyName("pauseLeft")] public int? PauseLeft { get; set; }
    /// <summary>Milliseconds the round had run at its last pause.</summary>
    [JsonPropertyName("runningAtPause")] public long RunningAtPause { get; set; }
    /// <summary>Seconds bought up to the last pause.</summary>
    [JsonPropertyName("boughtAtPause")] public int BoughtAtPause { get; set; }

    /// <summary>
    /// The most seconds the round's clock can show at <paramref name="now"/>: the round's seconds and those bought,
    /// less the time it ran; after a pause, no more than that pause left and what was bought since, less the time
    /// run since. <paramref name="latencySeconds"/> covers the requests' travel (the server counts from when
    /// it answered a start or resume, the client from when it got the answer). Never below 0.
    /// </summary>
    public static int SecondsLeft(RoundState round, long now, double latencySeconds)
    {
        double limit = GameNumbers.RoundSeconds + round.BoughtSeconds;
        if (round.Clock is { } clock && round.StartedTimestamp is { } started)
        {
            var running = clock.RunningMillis(started, now);
            limit = Math.Min(limit, GameNumbers.RoundSeconds + round.BoughtSeconds - running / 1000.0 + latencySeconds);
            if (clock.PauseLeft is { } left)
            {
                var sincePause = left + round.BoughtSeconds - clock.BoughtAtPause;
                limit = Math.Min(limit, Math.Min(sincePause, sincePause - (running - clock.RunningAtPause) / 1000.0 + latencySeconds));
            }
        }
        return Math.Max(0, (int)Math.Floor(limit));
    }

    /// <summary>Milliseconds the round has run by <paramref name="now"/>: since its start, less every pause.</summary>
    public long RunningMillis(long started, long now) =>
        Math.Max(0, now - started - PausedMillis - (PausedAt is { } at ? Math.Max(0, now - at) : 0));

    public void Pause(long started, long now, int left, int bought)
    {
        RunningAtPause = RunningMillis(started, now);
        PausedAt = now;
        PauseLeft = left;
        BoughtAtPause = bought;
    }

    public void Resume(long now)
    {
        if (PausedAt is { } at) PausedMillis += Math.Max(0, now - at);
        PausedAt = null;
    }
}
