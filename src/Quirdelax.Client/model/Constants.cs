namespace Quirdelax.Client.Model;

/// <summary>The constant table shared by the whole client.</summary>
public static class Constants
{
    // Push-message data keys and values.
    public const string ACTION = "action";
    public const string ACTION_GAME_PLAYED = "gamePlayed";
    public const string ACTION_FIRST_ROUND_FINISHED = "gameFirstRoundPlayed";
    public const string ACTION_SILENT = "silent";
    public const string ID = "id";
    public const string TYPE = "type";
    public const string NOTIFICATION_FRIEND = "friend";
    public const string NOTIFICATION_ADD_FRIEND = "playerAddFriend";
    public const string NOTIFICATION_GAME = "game";

    // Game and round statuses.
    public const string GAME_STATUS_PLAYING = "playing";
    public const string GAME_STATUS_PAUSED = "paused";
    public const string GAME_STATUS_WORDS = "words";
    public const string GAME_STATUS_STARTING = "starting";
    public const string GAME_STATUS_FINISHED = "finished";
    public const string GAME_STATUS_EXPIRED = "expired";

    public const int ITEMS_PER_REQUEST = 15;
    public const int POINTS_PER_WORD = 5;
    public const int SECOND_LOST_PER_WORD = 5;
    public const int DEFAULT_MAX_LETTERS = 3;
    public const int POWER_UP_MORE_WORDS = 2;
    public const int POWER_UP_MORE_WORDS_PRICE = 2;
    public const string TAG_LIST_UNDELETABLE = "ListUndeletable";
    public const string DYNAMIC_LINK_FRIEND = "addFriend";
    public const string ADS_GPLAY_GAME_ID = "quirdelax-desktop-android";
    public const string ADS_APPLE_GAME_ID = "quirdelax-desktop-ios";
    public const int CACHE_REFRESH_TIME = 60;
    public const int AD_COINS = 5;

    // Local-store keys.
    public const string STORAGE_SELECTED_LANGUAGE = "selectedLanguage";
    public const string STORAGE_GAME_STATUS = "gamestatus_";
    public const string LOCAL_PLAYER = "localPlayer";

    // Power-up ids.
    public const string POWER_UP_EASY_KEYBOARD = "easyKeyboard";
    public const string POWER_UP_COMPLETE_CELL = "completeCell";
    public const string POWER_UP_MORE_LETTERS = "moreLetters";
    public const string POWER_UP_ADD_TIME = "addTime";
    public const string POWER_UP_POSSIBLE_WORDS = "possibleWords";
    public const string POWER_UP_CORRECT_DEFINITION = "correctDefinition";

    /// <summary>The six power-up ids, board power-ups first.</summary>
    public static readonly IReadOnlyList<string> POWER_UP_IDS =
    [
        POWER_UP_EASY_KEYBOARD, POWER_UP_COMPLETE_CELL, POWER_UP_MORE_LETTERS,
        POWER_UP_ADD_TIME, POWER_UP_POSSIBLE_WORDS, POWER_UP_CORRECT_DEFINITION,
    ];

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
    public static readonly IReadOnlyDictionary<string, string> AVAILABLE_KEYBOARDS = new Dictionary<string, string>
    {
        ["es"] = "QWERTYUIOPASDFGHJKLÑZXCVBNM",
        ["en"] = "QWERTYUIOPASDFGHJKLZXCVBNM",
        ["pt"] = "QWERTYUIOPASDFGHJKLÇZXCVBNM",
    };
}
