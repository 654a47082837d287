namespace Quirdelax.Server.Games;

/// <summary>The fixed numbers of a game.</summary>
public static class GameRules
{
    public const int StartingCoins = 50;
    public const int LettersPerTurn = 3;
    public const int ExtraLetters = 2;          // bought with "moreLetters"
    public const int RoundSeconds = 150;
    public const int SecondsPerAddTime = 30;    // bought with "addTime"
    public const int PointsPerWord = 5;

    public static readonly (int Coins, int Level) WinReward = (20, 2);
    public static readonly (int Coins, int Level) TieReward = (10, 1);
    public static readonly (int Coins, int Level) LossReward = (5, 0);

    public const int VideoCoins = 5;

    /// <summary>Coin amounts a player may be credited: a rewarded video, or one of the three packs.</summary>
    public static readonly IReadOnlySet<int> CreditableCoins = new HashSet<int> { 5, 75, 250, 500 };

    public static readonly IReadOnlySet<string> BoardPowerUps = new HashSet<string> { "easyKeyboard", "completeCell", "moreLetters" };
    public static readonly IReadOnlySet<string> DefinitionPowerUps = new HashSet<string> { "addTime", "possibleWords", "correctDefinition" };

    public static readonly IReadOnlySet<string> ReportReasons = new HashSet<string> { "poorQuality", "incorrect", "inappropriate", "incomplete", "notFound" };

    /// <summary>Coins to resume a round after its n-th pause: 1 after the first, 3 after any later one.</summary>
    public static int ResumeCost(int pausedTimes) => pausedTimes == 1 ? 1 : 3;
}
