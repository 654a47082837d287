using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>A player's figures over their finished games: all of them, and each language's apart.</summary>
public sealed class PlayerStatistics
{
    [JsonPropertyName("overall")] public StatisticsFigures Overall { get; set; } = new();

    /// <summary>One entry per language the player has finished a game in, in the order es, en, pt.</summary>
    [JsonPropertyName("languages")] public List<LanguageFigures> Languages { get; set; } = [];
}

/// <summary>The figures of one language's games.</summary>
public sealed class LanguageFigures
{
    [JsonPropertyName("lang")] public string Lang { get; set; } = "";
    [JsonPropertyName("figures")] public StatisticsFigures Figures { get; set; } = new();
}

/// <summary>
/// Figures over a set of finished games. A game is played once it has an outcome: won, tied, lost, or left by
/// the player (an abandoned game is won by the one who did not leave); an expired game never had an opponent.
/// </summary>
public sealed class StatisticsFigures
{
    /// <summary>Won, tied, lost and left together.</summary>
    [JsonPropertyName("played")] public int Played { get; set; }
    /// <summary>Won, counting the games the opponent abandoned.</summary>
    [JsonPropertyName("won")] public int Won { get; set; }
    [JsonPropertyName("tied")] public int Tied { get; set; }
    [JsonPropertyName("lost")] public int Lost { get; set; }
    /// <summary>Abandoned by the player (no reward).</summary>
    [JsonPropertyName("abandoned")] public int Abandoned { get; set; }
    /// <summary>Abandoned by the opponent; these are among <see cref="Won"/>.</summary>
    [JsonPropertyName("opponentAbandoned")] public int OpponentAbandoned { get; set; }
    /// <summary>Random games nobody joined; not among <see cref="Played"/>.</summary>
    [JsonPropertyName("expired")] public int Expired { get; set; }

    /// <summary>Games played against bots, and of those won; they are among the counts above too.</summary>
    [JsonPropertyName("botPlayed")] public int BotPlayed { get; set; }
    [JsonPropertyName("botWon")] public int BotWon { get; set; }

    /// <summary>Wins in a row up to the latest game played, and the longest such run.</summary>
    [JsonPropertyName("currentStreak")] public int CurrentStreak { get; set; }
    [JsonPropertyName("bestStreak")] public int BestStreak { get; set; }

    /// <summary>Definitions rounds the player finished, with their words found and seconds left.</summary>
    [JsonPropertyName("rounds")] public int Rounds { get; set; }
    [JsonPropertyName("averageWords")] public double AverageWords { get; set; }
    [JsonPropertyName("bestWords")] public int BestWords { get; set; }
    [JsonPropertyName("averageSecondsLeft")] public double AverageSecondsLeft { get; set; }
    [JsonPropertyName("bestSecondsLeft")] public int BestSecondsLeft { get; set; }

    /// <summary>Letter turns the player saved, and the letters they got right in them.</summary>
    [JsonPropertyName("turns")] public int Turns { get; set; }
    [JsonPropertyName("lettersRight")] public int LettersRight { get; set; }
    [JsonPropertyName("lettersPerTurn")] public double LettersPerTurn { get; set; }

    /// <summary>Games played per week, oldest first, the last being the week now running (weeks start on Monday, UTC).</summary>
    [JsonPropertyName("weeks")] public List<WeekCount> Weeks { get; set; } = [];
}

/// <summary>Games played in one week.</summary>
public sealed class WeekCount
{
    /// <summary>The week's Monday, 00:00 UTC, in Unix milliseconds.</summary>
    [JsonPropertyName("start")] public long Start { get; set; }
    [JsonPropertyName("games")] public int Games { get; set; }
    [JsonPropertyName("won")] public int Won { get; set; }
}
