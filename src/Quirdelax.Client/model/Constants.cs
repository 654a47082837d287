namespace Quirdelax.Client.Model;

/// <summary>The constant table shared by the whole client.</summary>
public static class Constants
{
    // Push-message data keys and values.
    public const string ACTION = PushMessages.Action;
    public const string ACTION_GAME_PLAYED = PushMessages.GamePlayed;
    public const string ACTION_FIRST_ROUND_FINISHED = PushMessages.FirstRoundFinished;
    public const string ACTION_SILENT = PushMessages.Silent;
    public const string ID = PushMessages.Id;
    public const string TYPE = PushMessages.Type;
    public const string NOTIFICATION_FRIEND = PushMessages.TypeFriend;
    public const string NOTIFICATION_ADD_FRIEND = PushMessages.FriendAdded;
    public const string NOTIFICATION_GAME = PushMessages.TypeGame;

    // Game and round statuses.
    public const string GAME_STATUS_PLAYING = GameStatus.Playing;
    public const string GAME_STATUS_PAUSED = GameStatus.Paused;
    public const string GAME_STATUS_WORDS = GameStatus.Words;
    public const string GAME_STATUS_FINISHED = GameStatus.Finished;
    public const string GAME_STATUS_EXPIRED = GameStatus.Expired;

    public const int ITEMS_PER_REQUEST = GameNumbers.ItemsPerPage;
    public const int POINTS_PER_WORD = GameNumbers.PointsPerWord;
    public const int DEFAULT_MAX_LETTERS = GameNumbers.LettersPerTurn;
    public const string TAG_LIST_UNDELETABLE = "ListUndeletable";
    public const string ADS_GPLAY_GAME_ID = "quirdelax-desktop-android";
    public const string ADS_APPLE_GAME_ID = "quirdelax-desktop-ios";
    public const int CACHE_REFRESH_TIME = 60;
    public const int AD_COINS = GameNumbers.VideoCoins;

    // Local-store keys.
    public const string STORAGE_SELECTED_LANGUAGE = "selectedLanguage";
    public const string STORAGE_GAME_STATUS = "gamestatus_";
    public const string LOCAL_PLAYER = "localPlayer";

    // Power-up ids.
    public const string POWER_UP_MORE_LETTERS = PowerUpIds.MoreLetters;
    public const string POWER_UP_ADD_TIME = PowerUpIds.AddTime;

    /// <summary>The six power-up ids, board power-ups first.</summary>
    public static readonly IReadOnlyList<string> POWER_UP_IDS = PowerUpIds.All;

    // In-app store product ids: the number in the name is the coins, the id is what the store knows.
    public const string COINS_PACK_75 = "pack15";
    public const string COINS_PACK_250 = "pack40";
    public const string COINS_PACK_500 = "pack100";

    /// <summary>Device language (its English name) to interface language code.</summary>
    public static readonly IReadOnlyDictionary<string, string> AVAILABLE_LANGUAGES = new Dictionary<string, string>
    {
        ["Spanish"] = "es",
        ["English"] = "en",
        ["Portuguese"] = "pt",
    };

    /// <summary>Language code to keyboard layout, in key order.</summary>
    public static readonly IReadOnlyDictionary<string, string> AVAILABLE_KEYBOARDS = GameLanguages.Keyboards;
}
