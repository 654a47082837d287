namespace Quirdelax.Rules;

/// <summary>The status strings of a game and of a player's definitions round.</summary>
public static class GameStatus
{
    /// <summary>The letter phase; also a running definitions round.</summary>
    public const string Playing = "playing";
    /// <summary>A paused definitions round.</summary>
    public const string Paused = "paused";
    /// <summary>The definitions phase.</summary>
    public const string Words = "words";
    /// <summary>A finished game; also a finished definitions round.</summary>
    public const string Finished = "finished";
    /// <summary>A game that ended without a result.</summary>
    public const string Expired = "expired";
}
