using Quirdelax.Client.Model;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>How a game stands for one player once their round is over.</summary>
public enum GameOutcome
{
    /// <summary>The opponent has still to play their round.</summary>
    Pending,
    Win,
    Loss,
    Tie,
    /// <summary>I left the game: no win and no reward, whatever the scores.</summary>
    AbandonedByMe,
    /// <summary>The opponent left the game: a win.</summary>
    AbandonedByOpponent,
    /// <summary>Nobody joined in time: nobody wins, nothing is paid.</summary>
    Expired,
}

/// <summary>The outcome of a game for a player, and what the server pays each side for it.</summary>
public static class GameOutcomes
{
    /// <summary>Expiry and abandonment come before the scores, as the server decides them.</summary>
    public static GameOutcome Of(Game game, string? me)
    {
        if (game.Status == Constants.GAME_STATUS_EXPIRED) return GameOutcome.Expired;
        if (!game.IsFinished()) return GameOutcome.Pending;
        if (game.AbandonedByMe(me)) return GameOutcome.AbandonedByMe;
        if (game.AbandonedByOpponent(me)) return GameOutcome.AbandonedByOpponent;
        if (game.IsTie(me)) return GameOutcome.Tie;
        return game.DidIWin(me) ? GameOutcome.Win : GameOutcome.Loss;
    }

    /// <summary>The outcome the opponent has of the same game.</summary>
    public static GameOutcome ForOpponent(GameOutcome mine) => mine switch
    {
        GameOutcome.Win => GameOutcome.Loss,
        GameOutcome.Loss => GameOutcome.Win,
        GameOutcome.AbandonedByMe => GameOutcome.AbandonedByOpponent,
        GameOutcome.AbandonedByOpponent => GameOutcome.AbandonedByMe,
        _ => mine,
    };

    /// <summary>
    /// The reward the server pays for <paramref name="outcome"/>: none for the player who left, none in an
    /// expired game and none before the game is over.
    /// </summary>
    public static GameReward.Reward? Reward(GameOutcome outcome, GameReward rewards) => outcome switch
    {
        GameOutcome.Win or GameOutcome.AbandonedByOpponent => rewards.Win,
        GameOutcome.Loss => rewards.Lose,
        GameOutcome.Tie => rewards.Tie,
        _ => null,
    };

    /// <summary>The translation key of the outcome's title.</summary>
    public static string TitleKey(GameOutcome outcome) => outcome switch
    {
        GameOutcome.Pending => "pending_result",
        GameOutcome.Win => "won_game",
        GameOutcome.Loss => "lost_game",
        GameOutcome.Tie => "tied_game",
        GameOutcome.AbandonedByMe => "abandoned_game",
        GameOutcome.AbandonedByOpponent => "opponent_abandoned",
        _ => "expired_game",
    };

    /// <summary>
    /// The title's key where the server said the game ended by a player's choice: a resignation rather than a
    /// player who left, a cancelled game rather than one nobody joined in time.
    /// </summary>
    public static string TitleKey(GameOutcome outcome, bool resigned) => (outcome, resigned) switch
    {
        (GameOutcome.AbandonedByMe, true) => "you_resigned",
        (GameOutcome.AbandonedByOpponent, true) => "opponent_resigned",
        (GameOutcome.Expired, true) => "game_cancelled",
        _ => TitleKey(outcome),
    };
}
