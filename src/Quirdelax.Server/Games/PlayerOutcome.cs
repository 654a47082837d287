namespace Quirdelax.Server.Games;

/// <summary>How a finished game ended for one of its players.</summary>
public enum PlayerOutcome
{
    Win,
    Tie,
    Loss,
    /// <summary>The player abandoned the game: the other wins, and the one who left gets nothing.</summary>
    Left,
}
