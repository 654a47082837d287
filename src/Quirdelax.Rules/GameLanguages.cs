namespace Quirdelax.Rules;

/// <summary>The languages a game can be played in and the keyboard of each.</summary>
public static class GameLanguages
{
    public static readonly IReadOnlyList<string> Codes = ["es", "en", "pt"];

    /// <summary>Language code to keyboard layout, in key order.</summary>
    public static readonly IReadOnlyDictionary<string, string> Keyboards = new Dictionary<string, string>
    {
        ["es"] = "QWERTYUIOPASDFGHJKLÑZXCVBNM",
        ["en"] = "QWERTYUIOPASDFGHJKLZXCVBNM",
        ["pt"] = "QWERTYUIOPASDFGHJKLÇZXCVBNM",
    };

    /// <summary>The query key of a friend-invite link.</summary>
    public const string InviteFriendKey = "addFriend";
}
