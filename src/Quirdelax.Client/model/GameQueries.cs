using Quirdelax.Client.Core;

namespace Quirdelax.Client.Model;

/// <summary>
/// The questions every screen asks of a game, answered relative to the signed-in player
/// (<see cref="GameManager.Player"/>). None of them changes the record.
/// </summary>
public static class GameQueries
{
    private static string? MyId => GameManager.Player?.ID;

    public static int GetPlayerIndex(this Game game)
    {
        if (game.Players is null) return -1;
        return game.Players.FindIndex(p => string.Equals(p?.ID, MyId, StringComparison.Ordinal));
    }

    public static int GetOpponentIndex(this Game game)
    {
        if (game.Players is null) return -1;
        return game.Players.FindIndex(p => !string.Equals(p?.ID, MyId, StringComparison.Ordinal));
    }

    public static Player? GetOpponent(this Game game)
    {
        var index = game.GetOpponentIndex();
        return index == -1 ? null : game.Players![index];
    }

    public static bool HasPlacedLetter(this Game game, char letter, int playerIndex) =>
        playerIndex != -1 && (game.PlayerChars![playerIndex]?.Contains(letter) ?? false);

    /// <summary>My letter score plus the points of my definitions round.</summary>
    public static int GetMyScore(this Game game)
    {
        var me = game.GetPlayerIndex();
        if (me == -1) return 0;
        return game.Scores![me] + (game.PlayerDefinitions![me]?.Points ?? 0);
    }

    /// <summary>The opponent's letter score; their round's points count only once the game is finished.</summary>
    public static int GetOpponentScore(this Game game)
    {
        var other = game.GetOpponentIndex();
        if (other == -1) return 0;
        var score = game.Scores![other];
        if (game.IsFinished()) score += game.PlayerDefinitions![other]?.Points ?? 0;
        return score;
    }

    public static string? GetCurrentPlayerChars(this Game game) => game.PlayerChars![game.GetPlayerIndex()];

    /// <summary>My missed-letters map: the game's own object.</summary>
    public static Dictionary<string, string> GetCurrentPlayerMissedChars(this Game game) => game.MissedChars![game.GetPlayerIndex()];

    /// <summary>A copy of my missed letters with <paramref name="newChars"/> merged in; the game is unchanged.</summary>
    public static Dictionary<string, string> AddCurrentPlayerMissedChars(this Game game, Dictionary<string, string> newChars)
    {
        var merged = new Dictionary<string, string>(game.GetCurrentPlayerMissedChars());
        foreach (var (letter, letters) in newChars)
            merged[letter] = merged.TryGetValue(letter, out var existing) ? existing + letters : letters;
        return merged;
    }

    public static bool IsFinished(this Game game) => game.Status is Constants.GAME_STATUS_FINISHED or Constants.GAME_STATUS_EXPIRED;

    /// <summary>
    /// Whether the local player may act: nobody in a finished game; in the definitions phase each player
    /// until their own round is finished; otherwise the player whose letter turn it is.
    /// </summary>
    public static bool IsMyTurn(this Game game, bool debug = false)
    {
        _ = debug;
        if (game.IsFinished()) return false;
        if (CanPlayWords(game)) return true;
        if (game.Status == Constants.GAME_STATUS_WORDS) return false;
        return game.Turn == game.GetPlayerIndex();
    }

    private static bool CanPlayWords(Game game) =>
        game.Status == Constants.GAME_STATUS_WORDS && MyRoundStatus(game) != Constants.GAME_STATUS_FINISHED;

    private static string? MyRoundStatus(Game game) => game.PlayerDefinitions![game.GetPlayerIndex()]?.Status;

    public static bool DidIWin(this Game game) => game.GetMyScore() > game.GetOpponentScore();

    public static bool IsTie(this Game game) => game.GetMyScore() == game.GetOpponentScore();

    public static bool FinishedDefinitions(this Game game) => MyRoundStatus(game) == Constants.GAME_STATUS_FINISHED;

    public static bool HaveMyDefinitionsStarted(this Game game) => MyRoundStatus(game) == Constants.GAME_STATUS_PLAYING;

    public static bool IsPausable(this Game game) =>
        game.HaveMyDefinitionsStarted() && !game.IsFinished() && MyRoundStatus(game) != Constants.GAME_STATUS_FINISHED;

    public static bool IsPaused(this Game game)
    {
        if (game.GetPlayerIndex() == -1) return false;
        return game.Status == Constants.GAME_STATUS_WORDS && MyRoundStatus(game) == Constants.GAME_STATUS_PAUSED;
    }

    public static PlayerDefinition? GetPlayerDefinition(this Game game) => game.PlayerDefinitions![game.GetPlayerIndex()];

    public static PlayerDefinition? GetOpponentDefinition(this Game game) => game.PlayerDefinitions![game.GetOpponentIndex()];

    /// <summary>My round while it is paused; otherwise null.</summary>
    public static PlayerDefinition? GetPlayerDefinitions(this Game game) => game.IsPaused() ? game.PlayerDefinitions![game.GetPlayerIndex()] : null;

    public static bool AbandonedByMe(this Game game) => game.Abandoned && game.Turn == game.GetPlayerIndex();

    public static bool AbandonedByOpponent(this Game game) => game.Abandoned && game.Turn != game.GetPlayerIndex();
}
