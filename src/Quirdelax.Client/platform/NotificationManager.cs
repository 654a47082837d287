using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;

namespace Quirdelax.Client.Platform;

/// <summary>
/// Turns push messages into session updates: a game message fetches the player and the game, whose update
/// refreshes every open screen; a friend message fetches the friends and shows the added-friend modal; a chat
/// message fetches its chat (<see cref="Chat.ChatInbox"/>); an action this client does not know is ignored. An
/// opened notification opens its game (or the new-game screen). Regaining the focus while signed in reloads
/// the session's data. Lives for the whole run; messages are handled from the first sign-in on.
/// </summary>
public sealed class NotificationManager
{
    private static readonly ILogger Log = ClientLog.For(nameof(NotificationManager));
    private readonly ClientSession session;

    /// <summary>The actions of game and friend messages this client acts on.</summary>
    public static readonly IReadOnlySet<string> Known = new HashSet<string>(StringComparer.Ordinal)
    {
        PushMessages.GamePlayed, PushMessages.FirstRoundFinished, PushMessages.GameFinished, PushMessages.GameJoined, PushMessages.FriendAdded,
    };

    public NotificationManager(ClientSession session) => this.session = session;

    /// <summary>Listens from now on: the first completed sign-in subscribes to push messages.</summary>
    public void Start()
    {
        session.OnLoggedIn += OnLoggedIn;
        session.ApplicationFocus.Changed += OnApplicationFocus;
    }

    // Once: a later log-out and sign-in keep the same subscription.
    private void OnLoggedIn()
    {
        session.OnLoggedIn -= OnLoggedIn;
        session.Platform.Messaging.MessageReceived += OnMessageReceived;
    }

    private void OnApplicationFocus(bool focused)
    {
        if (focused && session.GameManager.IsLoggedIn) session.GameManager.ReloadData();
    }

    private void OnMessageReceived(PushMessage message)
    {
        var data = message.Data;
        Log.LogInformation("RECEIVED NOTIFICATION {Data}", JsonSerializer.Serialize(data));
        if (message.Opened) OnNotificationOpened(data);
        if (!data.TryGetValue(Constants.ACTION, out var action) || action == Constants.ACTION_SILENT) return;
        if (action == PushMessages.ChatMessage)
        {
            session.Chats.OnPushed(data.GetValueOrDefault(Constants.ID) ?? "");
            return;
        }
        // A server newer than this client may send actions it does not know: they are only logged.
        if (!Known.Contains(action)) return;
        if (data.GetValueOrDefault(Constants.TYPE) != Constants.NOTIFICATION_FRIEND)
        {
            session.GameManager.UpdatePlayer();
            session.GameManager.UpdateGame(data.GetValueOrDefault(Constants.ID) ?? "", action);
        }
        else OnFriendMessage(action);
    }

    private async void OnFriendMessage(string action)
    {
        Log.LogInformation("Received new friend");
        try
        {
            await session.QuirdelaxAPI.GetPlayerFriends(0, false, false);
        }
        catch (Exception)
        {
            Log.LogError("Could not get friends from notification");
            return;
        }
        if (action != Constants.NOTIFICATION_ADD_FRIEND) return;
        AddedFriendModal.Init(session);
        session.GameManager.ReloadData();
        session.GameManager.UpdatePlayer();
    }

    private void OnNotificationOpened(IReadOnlyDictionary<string, string> data)
    {
        var type = data.GetValueOrDefault(Constants.TYPE);
        if (type == Constants.NOTIFICATION_GAME) OpenGame(type, data.GetValueOrDefault(Constants.ID) ?? "");
        else if (type == Constants.NOTIFICATION_FRIEND)
        {
            session.UIManager.ShouldReplaceScreen = true;
            session.UIManager.SwitchTo(GameScreen.NewGame, false);
        }
    }

    private async void OpenGame(string type, string id)
    {
        Log.LogInformation("Opening notification... {Type}", type);
        var loading = LoadingModal.Show(session, "loading");
        session.GameManager.UpdatePlayer();
        Game game;
        try
        {
            game = await session.QuirdelaxAPI.GetGame(id);
        }
        catch (Exception e)
        {
            loading.SetError("error_loading", e);
            Log.LogError("{Message}", e.Message);
            Log.LogError("Could not get game {Id} from opened notification", id);
            return;
        }
        session.UIManager.ShouldReplaceScreen = true;
        GameController.SwitchScreen(session, game);
        loading.Close();
    }
}
