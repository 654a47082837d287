/*
 * Maps a push message's action to a translation key, then translates that key into the text
 * ToastTray.Notify puts on its toast.
 */
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Ui.Toasts;

/// <summary>The line a toast shows for a push message, by the message's action.</summary>
public static class NotificationText
{
    /// <summary>
    /// Matched exactly, case included, in KeyFor; a differing value falls through to the news line.
    /// </summary>
    public const string GAME_JOINED = "gameJoined";
    public const string GAME_FINISHED = "gameFinished";

    /// <summary>
    /// A missing action reads as null and takes the last arm, so an empty dictionary gives
    /// "notification_news".
    /// </summary>
    public static string KeyFor(IReadOnlyDictionary<string, string> data) => data.GetValueOrDefault(Constants.ACTION) switch
    {
        Constants.ACTION_GAME_PLAYED => "notification_game_played",
        Constants.ACTION_FIRST_ROUND_FINISHED => "notification_first_round_played",
        GAME_JOINED => "notification_game_joined",
        GAME_FINISHED => "notification_game_finished",
        Constants.NOTIFICATION_ADD_FRIEND => "notification_friend_added",
        PushMessages.ChatMessage => "notification_chat",
        _ => "notification_news",
    };

    public static string For(Localization.Localization localization, IReadOnlyDictionary<string, string> data) => localization.Translate(KeyFor(data));
}
