/*
 * Passes named usage events from the client to a list of sinks. A caller hands one of the name
 * constants to AddEvent, which logs it and then calls the sinks one after another, in list order,
 * on the caller's own thread. The sink list is supplied at construction and held by reference, and
 * no event is queued or retried, so a sink that throws loses that event while the others still get
 * it.
 */
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Platform;

/// <summary>Where usage events go: a file, a service; whatever it is, its failures stay inside it.</summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Runs synchronously inside AddEvent, so a slow implementation delays the caller and the sinks
    /// after it.
    /// </summary>
    void Record(string eventName);
}

/// <summary>The named usage events and the one way to record them. Events carry no parameters.</summary>
public sealed class AnalyticsActions(IReadOnlyList<IAnalyticsSink> sinks)
{
    private static readonly ILogger Log = ClientLog.For("Analytics");

    /// <summary>
    /// These values reach the log and the sinks exactly as written, so changing one changes the
    /// name under which later events are recorded.
    /// </summary>
    public const string NEW_GAME = "new_game_with_opponent";
    public const string NEW_RANDOM_GAME = "new_random_game";
    public const string NEW_PRACTICE_GAME = "new_practice_game";
    public const string STARTED_DEFINITIONS = "started_definitions";
    public const string FINISHED_GAME = "finished_game";
    public const string OPENED_FINISHED_GAME = "opened_finished_game";
    public const string OPENED_NEW_GAME_SCREEN = "opened_new_game_screen";
    public const string OPENED_SETTINGS_SCREEN = "opened_settings_screen";
    public const string OPENED_STATISTICS_SCREEN = "opened_statistics_screen";
    public const string OPENED_GLOSSARY_SCREEN = "opened_glossary_screen";
    public const string GLOSSARY_PRACTICE_FINISHED = "glossary_practice_finished";
    public const string OPENED_COINS_MODAL = "opened_coins_modal";
    public const string SOUND_TOGGLE = "sound_toggle";
    public const string LANGUAGE_CHANGED = "language_changed";
    public const string WATCH_AD = "watch_ad_clicked";
    public const string PURCHASE_COIN = "purchase_coin_button_click";
    public const string VIEW_FINISHED_RESULT = "view finished_game_result_detail";
    public const string INVITE_FRIEND = "clicked_invite_friend";
    public const string SAVE_TURN = "saved_game_turn";
    public const string DEFINITIONS_QUIT = "force_quit_definitions";
    public const string RESIGNED_GAME = "resigned_game";
    public const string FINISHED_FIRST_BOARD = "finished_first_board";
    public const string FORCED_REFRESH = "force_refresh_games";
    public const string CHANGED_NAME = "changed_name";
    public const string GAME_PAUSED = "game_paused";
    public const string GAME_UNPAUSED = "game_unpaused";
    public const string USED_POWERUP_LETTERS = "used_more_letters_powerup";
    public const string USED_POWERUP_ADD_TIME = "used_add_time_powerup";
    public const string USED_POWERUP_COMPLETE_CELL = "used_complete_cell_powerup";
    public const string USED_POWERUP_EASY_KEYBOARD = "used_easy_keyboard_powerup";
    public const string USED_POWERUP_POSSIBLE_WORDS = "used_possible_words_powerup";
    public const string USED_POWERUP_SELECT_CORRECT_DEFINITION = "used_select_correct_definition_powerup";
    public const string SENT_CHAT_MESSAGE = "sent_chat_message";
    public const string MUTED_CHAT = "muted_chat";
    public const string UNMUTED_CHAT = "unmuted_chat";
    public const string BLOCKED_PLAYER = "blocked_player";
    public const string UNBLOCKED_PLAYER = "unblocked_player";
    public const string REPORTED_CHAT_MESSAGE = "reported_chat_message";

    /// <summary>Records the event in the log and every sink; a failing sink is logged and never reaches the caller.</summary>
    public void AddEvent(string eventName)
    {
        // Logged before any sink runs, so the event leaves a trace even with an empty sink list or
        // when every sink throws.
        Log.LogInformation("Event {Event}", eventName);
        // Iterates over a snapshot, so a sink added or removed during a Record call does not break
        // the loop; the change counts from the next event.
        foreach (var sink in sinks.ToArray())
        {
            // The try sits inside the loop: if the first of three sinks throws, the second and
            // third are still called.
            try
            {
                sink.Record(eventName);
            }
            catch (Exception e)
            {
                // Keeps only the sink's type name and the exception message; the stack trace is
                // not logged.
                Log.LogWarning("The analytics sink {Sink} failed: {Message}", sink.GetType().Name, e.Message);
            }
        }
    }
}
