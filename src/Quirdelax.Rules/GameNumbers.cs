namespace Quirdelax.Rules;

/// <summary>The fixed numbers of a game, the same for client and server.</summary>
public static class GameNumbers
{
    /// <summary>The longest player name, in characters, once trimmed.</summary>
    public const int MaxNameLength = 24;
    /// <summary>The most characters one chat message holds.</summary>
    public const int MaxChatLength = 200;
    /// <summary>Chat messages one page of a game's chat holds.</summary>
    public const int ChatPageSize = 30;

    /// <summary>Letter groups a player may fill in one turn.</summary>
    public const int LettersPerTurn = 3;

    /// <summary>Extra letter groups for the turn in which "moreLetters" is bought.</summary>
    public const int MoreLetters = 2;

    /// <summary>Seconds on the clock of a definitions round.</summary>
    public const int RoundSeconds = 150;

    /// <summary>Seconds taken off the round clock for a wrong word.</summary>
    public const int SecondsPerWrongWord = 5;

    /// <summary>Seconds added to the round clock by "addTime".</summary>
    public const int SecondsPerAddTime = 30;

    /// <summary>Points per word found in a definitions round (each second left adds one more).</summary>
    public const int PointsPerWord = 5;

    /// <summary>Page size of the paged lists of games and friends.</summary>
    public const int ItemsPerPage = 15;

    /// <summary>Coins a new player starts with.</summary>
    public const int StartingCoins = 50;

    /// <summary>Coins for one rewarded video.</summary>
    public const int VideoCoins = 5;

    /// <summary>Coins of the three coin packs, smallest first.</summary>
    public static readonly IReadOnlyList<int> CoinPacks = [75, 250, 500];

    /// <summary>Coin amounts a player may be credited: a rewarded video, or one of the packs.</summary>
    public static readonly IReadOnlySet<int> CreditableCoins = new HashSet<int>([VideoCoins, .. CoinPacks]);

    /// <summary>What a finished game pays: the winner, each player of a tie, the loser (a new record each call).</summary>
    public static GameReward Rewards() => new()
    {
        Win = new GameReward.Reward { Coins = 20, DeltaLevel = 2 },
        Tie = new GameReward.Reward { Coins = 10, DeltaLevel = 1 },
        Lose = new GameReward.Reward { Coins = 5, DeltaLevel = 0 },
    };

    /// <summary>
    /// What a practice game that does not count pays: nothing, whatever its outcome. A bot of the chosen level on
    /// demand, with no wait, would otherwise be a coin tap.
    /// </summary>
    public static GameReward PracticeRewards() => new()
    {
        Win = new GameReward.Reward(), Tie = new GameReward.Reward(), Lose = new GameReward.Reward(),
    };

    /// <summary>Coins to resume a round after its n-th pause: 1 after the first, 3 after any other.</summary>
    public static int ResumeCost(int pausedTimes) => pausedTimes == 1 ? 1 : 3;

    /// <summary>Points of a definitions round: <see cref="PointsPerWord"/> per word found plus one per second left.</summary>
    public static int RoundPoints(int correctWords, int secondsLeft) => secondsLeft + PointsPerWord * correctWords;
}
