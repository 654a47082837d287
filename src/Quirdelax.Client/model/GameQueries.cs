namespace Quirdelax.Client.Model;

/// <summary>
/// The questions every screen asks of a game, answered relative to a player, <c>me</c> (the
/// id of the session's player). None of them changes the record.
/// </summary>
public static class GameQueries
{
    public static int GetPlayerIndex(this Game game, string? me)
    {
        if (game.Players is null) return -1;
        return game.Players.FindIndex(p => string.Equals(p?.ID, me, StringComparison.Ordinal));
    }

    public static int GetOpponentIndex(this Game game, string? me)
    {
        if (game.Players is null) return -1;
        return game.Players.FindIndex(p => !string.Equals(p?.ID, me, StringComparison.Ordinal));
    }

    public static Player? GetOpponent(this Game game, string? me)
    {
        var index = game.GetOpponentIndex(me);
        return index == -1 ? null : game.Players![index];
    }

    public static bool HasPlacedLetter(this Game game, char letter, int playerIndex) =>
        playerIndex != -1 && (game.PlayerChars![playerIndex]?.Contains(letter) ?? false);

    /// <summary>My letter score plus the points of my definitions round.</summary>
    public static int GetMyScore(this Game game, string? me)
    {
        var mine = game.GetPlayerIndex(me);
        if (mine == -1) return 0;
        return game.Scores![mine] + (game.PlayerDefinitions![mine]?.Points ?? 0);
    }

    /// <summary>The opponent's letter score; their round's points count only once the game is finished.</summary>
    public static int GetOpponentScore(this Game game, string? me)
    {
        var other = game.GetOpponentIndex(me);
        if (other == -1) return 0;
        var score = game.Scores![other];
        if (game.IsFinished()) score += game.PlayerDefinitions![other]?.Points ?? 0;
        return score;
    }

    public static string? GetCurrentPlayerChars(this Game game, string? me) => game.PlayerChars![game.GetPlayerIndex(me)];

    /// <summary>My missed-letters map: the game's own object.</summary>
    public static Dictionary<string, string> GetCurrentPlayerMissedChars(this Game game, string? me) => game.MissedChars![game.GetPlayerIndex(me)];

    /// <summary>A copy of my missed letters with <paramref name="newChars"/> merged in; the game is unchanged.</summary>
    public static Dictionary<string, string> AddCurrentPlayerMissedChars(this Game game, string? me, Dictionary<string, string> newChars)
    {
        var merged = new Dictionary<string, string>(game.GetCurrentPlayerMissedChars(me));
        foreach (var (letter, letters) in newChars)
            merged[letter] = merged.TryGetValue(letter, out var existing) ? existing + letters : letters;
        return merged;
    }

    public static bool IsFinished(this Game game) => game.Status is Constants.GAME_STATUS_FINISHED or Constants.GAME_STATUS_EXPIRED;

    /// <summary>
    /// Whether the local player may act: nobody in a finished game; in the definitions phase each player
    /// until their own round is finished; otherwise the player whose letter turn it is.
    /// </summary>
    public static bool IsMyTurn(this Game game, string? me, bool debug = false)
    {
        _ = debug;
        if (game.IsFinished()) return false;
        if (game.CanPlayWords(me)) return true;
        if (game.Status == Constants.GAME_STATUS_WORDS) return false;
        return game.Turn == game.GetPlayerIndex(me);
    }

    /// <summary>Whether the local player may place letters: their turn while the board is still being played.</summary>
    public static bool IsMyLetterTurn(this Game game, string? me) =>
        game.Status is not (Constants.GAME_STATUS_WORDS or Constants.GAME_STATUS_FINISHED or Constants.GAME_STATUS_EXPIRED) && game.IsMyTurn(me);

    private static bool CanPlayWords(this Game game, string? me) =>
        game.Status == Constants.GAME_STATUS_WORDS && game.MyRoundStatus(me) != Constants.GAME_STATUS_FINISHED;

    private static string? MyRoundStatus(this Game game, string? me) => game.PlayerDefinitions![game.GetPlayerIndex(me)]?.Status;

    public static bool DidIWin(this Game game, string? me) => game.GetMyScore(me) > game.GetOpponentScore(me);

    public static bool IsTie(this Game game, string? me) => game.GetMyScore(me) == game.GetOpponentScore(me);

    public static bool FinishedDefinitions(this Game game, string? me) => game.MyRoundStatus(me) == Constants.GAME_STATUS_FINISHED;

    public static bool HaveMyDefinitionsStarted(this Game game, string? me) => game.MyRoundStatus(me) == Constants.GAME_STATUS_PLAYING;

    public static bool IsPausable(this Game game, string? me) =>
        game.HaveMyDefinitionsStarted(me) && !game.IsFinished() && game.MyRoundStatus(me) != Constants.GAME_STATUS_FINISHED;

    public static bool IsPaused(this Game game, string? me)
    {
        if (game.GetPlayerIndex(me) == -1) return false;
        return game.Status == Constants.GAME_STATUS_WORDS && game.MyRoundStatus(me) == Constants.GAME_STATUS_PAUSED;
    }

    public static PlayerDefinition? GetPlayerDefinition(this Game game, string? me) => game.PlayerDefinitions![game.GetPlayerIndex(me)];

    public static PlayerDefinition? GetOpponentDefinition(this Game game, string? me) => game.PlayerDefinitions![game.GetOpponentIndex(me)];

    /// <summary>My round while it is paused; otherwise null.</summary>
    public static PlayerDefinition? GetPlayerDefinitions(this Game game, string? me) => game.IsPaused(me) ? game.PlayerDefinitions![game.GetPlayerIndex(me)] : null;

    public static bool AbandonedByMe(this Game game, string? me) => game.Abandoned && game.Turn == game.GetPlayerIndex(me);

    public static bool AbandonedByOpponent(this Game game, string? me) => game.Abandoned && game.Turn != game.GetPlayerIndex(me);
}
