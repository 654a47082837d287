using Quirdelax.Client.Core;

namespace Quirdelax.Client.Model;

/// <summary>
/// The questions every screen asks of a game, answered relative to the signed-in player
/// (<see cref="GameManager.Player"/>). None of them changes the record except <see cref="Update"/>.
/// </summary>
public sealed partial class Game
{
    private static string? MyId => GameManager.Player?.ID;

    public int GetPlayerIndex()
    {
        if (Players is null) return -1;
        return Players.FindIndex(p => string.Equals(p?.ID, MyId, StringComparison.Ordinal));
    }

    public int GetOpponentIndex()
    {
        if (Players is null) return -1;
        return Players.FindIndex(p => !string.Equals(p?.ID, MyId, StringComparison.Ordinal));
    }

    public Player? GetOpponent()
    {
        var index = GetOpponentIndex();
        return index == -1 ? null : Players![index];
    }

    public bool HasPlacedLetter(char letter, int playerIndex) =>
        playerIndex != -1 && (PlayerChars![playerIndex]?.Contains(letter) ?? false);

    /// <summary>My letter score plus the points of my definitions round.</summary>
    public int GetMyScore()
    {
        var me = GetPlayerIndex();
        if (me == -1) return 0;
        return Scores![me] + (PlayerDefinitions![me]?.Points ?? 0);
    }

    /// <summary>The opponent's letter score; their round's points count only once the game is finished.</summary>
    public int GetOpponentScore()
    {
        var other = GetOpponentIndex();
        if (other == -1) return 0;
        var score = Scores![other];
        if (IsFinished()) score += PlayerDefinitions![other]?.Points ?? 0;
        return score;
    }

    public string? GetCurrentPlayerChars() => PlayerChars![GetPlayerIndex()];

    /// <summary>My missed-letters map: the game's own object.</summary>
    public Dictionary<string, string> GetCurrentPlayerMissedChars() => MissedChars![GetPlayerIndex()];

    /// <summary>A copy of my missed letters with <paramref name="newChars"/> merged in; the game is unchanged.</summary>
    public Dictionary<string, string> AddCurrentPlayerMissedChars(Dictionary<string, string> newChars)
    {
        var merged = new Dictionary<string, string>(GetCurrentPlayerMissedChars());
        foreach (var (letter, letters) in newChars)
            merged[letter] = merged.TryGetValue(letter, out var existing) ? existing + letters : letters;
        return merged;
    }

    /// <summary>Takes over the placed and missed letters of a newer copy (the same objects, not copies).</summary>
    public void Update(Game game)
    {
        PlayerChars = game.PlayerChars;
        MissedChars = game.MissedChars;
    }

    public bool IsFinished() => Status is Constants.GAME_STATUS_FINISHED or Constants.GAME_STATUS_EXPIRED;

    /// <summary>
    /// Whether the local player may act: nobody in a finished game; in the definitions phase each player
    /// until their own round is finished; otherwise the player whose letter turn it is.
    /// </summary>
    public bool IsMyTurn(bool debug = false)
    {
        _ = debug;
        if (IsFinished()) return false;
        if (CanPlayWords()) return true;
        if (Status == Constants.GAME_STATUS_WORDS) return false;
        return Turn == GetPlayerIndex();
    }

    private bool CanPlayWords() =>
        Status == Constants.GAME_STATUS_WORDS && MyRoundStatus != Constants.GAME_STATUS_FINISHED;

    private string? MyRoundStatus => PlayerDefinitions![GetPlayerIndex()]?.Status;

    public bool DidIWin() => GetMyScore() > GetOpponentScore();

    public bool IsTie() => GetMyScore() == GetOpponentScore();

    public bool FinishedDefinitions() => MyRoundStatus == Constants.GAME_STATUS_FINISHED;

    public bool HaveMyDefinitionsStarted() => MyRoundStatus == Constants.GAME_STATUS_PLAYING;

    public bool IsPausable() =>
        HaveMyDefinitionsStarted() && !IsFinished() && MyRoundStatus != Constants.GAME_STATUS_FINISHED;

    public bool IsPaused()
    {
        if (GetPlayerIndex() == -1) return false;
        return Status == Constants.GAME_STATUS_WORDS && MyRoundStatus == Constants.GAME_STATUS_PAUSED;
    }

    public PlayerDefinition? GetPlayerDefinition() => PlayerDefinitions![GetPlayerIndex()];

    public PlayerDefinition? GetOpponentDefinition() => PlayerDefinitions![GetOpponentIndex()];

    /// <summary>My round while it is paused; otherwise null.</summary>
    public PlayerDefinition? GetPlayerDefinitions() => IsPaused() ? PlayerDefinitions![GetPlayerIndex()] : null;

    public bool AbandonedByMe() => Abandoned && Turn == GetPlayerIndex();

    public bool AbandonedByOpponent() => Abandoned && Turn != GetPlayerIndex();

    public override bool Equals(object? obj) => obj is Game other && string.Equals(ID, other.ID, StringComparison.Ordinal);

    public override int GetHashCode() => ID is null ? 0 : StringComparer.Ordinal.GetHashCode(ID);
}
