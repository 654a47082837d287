/*
 * Runs two client windows, Ana's and Bo's, against one live server and checks chat from the typed
 * message to the push that brings it to the other side. SignedInWithAGame logs both in, waits for
 * their push streams and creates a game. OnBoard then shows that game in a window, OpenChat opens
 * the drawer over it, and Say sends a message and waits for the outcome. Server answers and pushes
 * arrive in their own time, so the tests poll for them with Until, while Advance lets a window's
 * own animations run. The streams stay open until Dispose stops them.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Chat;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Settings;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Chat;

/// <summary>Two players' windows chatting over the real server and its push stream: the drawer, the badge, the toast, mute and block.</summary>
public sealed class ChatDrawerTests : ClientTest, IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer live;
    private readonly LiveUi ana;
    private readonly LiveUi bo;
    /// <summary>
    /// Filled in the order the windows are connected: index 0 is Ana's stream and index 1 is Bo's.
    /// The tests pick streams by these positions, so the constructor has to connect Ana first.
    /// </summary>
    private readonly List<PushChannelMessaging> streams = [];

    public ChatDrawerTests(LiveServer live)
    {
        this.live = live;
        ana = Connected(new LiveUi(live));
        bo = Connected(new LiveUi(live));
    }

    protected override TestClient Client => ana;

    /// <summary>
    /// xUnit disposes the test object after each test, but the LiveServer fixture is shared by the
    /// whole class. Streams left running would stay connected to that server during the tests that
    /// follow.
    /// </summary>
    public void Dispose()
    {
        foreach (var stream in streams) stream.Stop();
    }

    /// <summary>The window's push messages over the server's real stream, as on the desktop.</summary>
    private LiveUi Connected(LiveUi window)
    {
        // A push stream is one response that stays open, so the client's usual time limit is
        // switched off.
        var push = new PushChannelMessaging(window.Session, new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
        window.Platform.Messaging = push;
        // This has to be hooked up before the window signs in, because the login event is what
        // opens the stream. Added later, it would miss the event and the wait in SignedInWithAGame
        // would fail.
        window.Session.OnLoggedIn += push.Connect;
        streams.Add(push);
        return window;
    }

    /// <summary>
    /// Returns the game's id with both players as the server knows them, so a test can act on the
    /// server without going through a window. The order matters: both players must be logged in
    /// before the game can name them.
    /// </summary>
    private (string GameId, ServerPlayer Ana, ServerPlayer Bo) SignedInWithAGame()
    {
        ana.SignIn("Ana");
        bo.SignIn("Bo");
        var (a, b) = (ServerPlayer.Of(live, ana.GameManager.Player!), ServerPlayer.Of(live, bo.GameManager.Player!));
        // Both streams must be up before a test goes on, or a message sent at once could be pushed
        // while the other window is not listening yet.
        Assert.True(ana.Until(() => streams[0].Stream.IsConnected) && bo.Until(() => streams[1].Stream.IsConnected), "a push stream never connected");
        return (a.CreateGameWith(b.Id), a, b);
    }

    /// <summary>
    /// Fetches the game from the server, switches the window to it inside a frame and waits for the
    /// chat button, so that a caller can open the chat straight away.
    /// </summary>
    private static GameController OnBoard(LiveUi window, string gameId)
    {
        var game = LiveUi.Call(() => window.QuirdelaxAPI.GetGame(gameId));
        window.Ui.InFrame(() => GameController.SwitchScreen(window.Session, game));
        window.Ui.Advance(0.5);
        var board = Assert.IsType<GameController>(window.UIManager.Current);
        Assert.True(window.Until(() => board.ChatEntry.IsShown), "no chat button on the board");
        return board;
    }

    /// <summary>
    /// Needs a screen that offers the chat to be showing already. The type check fails if the key
    /// opened nothing or something else.
    /// </summary>
    private static ChatDrawer OpenChat(LiveUi window)
    {
        window.Ui.Key(InputKey.Chat);
        window.Ui.Advance(0.5);
        return Assert.IsType<ChatDrawer>(window.Modals.Content);
    }

    private static void Say(LiveUi window, ChatDrawer drawer, string text)
    {
        // The count is taken before the message is typed, so a quick answer can't be missed. A new
        // bubble means the message was accepted, and text in the note means it was refused; either
        // one ends the wait.
        var before = drawer.Bubbles.Count();
        window.Ui.Type(text);
        window.Ui.Key(InputKey.Enter);
        Assert.True(window.Until(() => drawer.Bubbles.Count() > before || drawer.Note.Text.Length > 0), "the message was never answered");
    }

    private static string[] Shown(ChatDrawer drawer) => drawer.Bubbles.Select(b => b.Text.Text).ToArray();

    private string ChatToast(LiveUi window) => window.Localization.Translate("notification_chat");

    [Fact]
    public void Two_players_chat_both_ways_each_message_reaching_the_other_at_once()
    {
        var (gameId, _, _) = SignedInWithAGame();
        var anaBoard = OnBoard(ana, gameId);
        var anaChat = OpenChat(ana);
        Assert.True(anaChat.Field.IsFocused, "the field does not take the typing");

        Say(ana, anaChat, "Hello Bo, good luck!");
        Assert.Equal(["Hello Bo, good luck!"], Shown(anaChat));
        Assert.True(anaChat.Field.IsFocused && anaChat.Field.Text.Length == 0, "the field is not ready for the next message");
        // Bo is at home: the message is told by a toast.
        Assert.True(bo.Until(() => bo.Session.Toasts.Toasts.Any(t => t.Text == ChatToast(bo))), "Bo was never told");

        var boBoard = OnBoard(bo, gameId);
        // The message came while Bo was away from the board, so the count of 1 was kept by the
        // session and not by the board's own button.
        Assert.True(bo.Until(() => boBoard.ChatEntry.Unread == 1 && boBoard.ChatEntry.Badge.IsShown), "no unread badge");
        var boChat = OpenChat(bo);
        Assert.Equal(["Hello Bo, good luck!"], Shown(boChat));
        // Opening the drawer is enough to mark the message as read.
        Assert.Equal(0, bo.Session.Chats.Unread(gameId));
        Say(bo, boChat, "Thanks Ana, you too");

        // Ana's open drawer takes the reply from the push, with no toast for the chat she is reading.
        Assert.True(ana.Until(() => anaChat.Bubbles.Count() == 2), "Bo's reply never reached Ana");
        Assert.Equal(["Hello Bo, good luck!", "Thanks Ana, you too"], Shown(anaChat));
        Assert.DoesNotContain(ana.Session.Toasts.Toasts, t => t.Text == ChatToast(ana));
        ana.Ui.Back();
        ana.Ui.Advance(0.5);
        Assert.Null(ana.Modals.Content);
        // The reply arrived while the drawer was open, so it counts as read and leaves no badge
        // behind once the drawer closes.
        Assert.Equal(0, anaBoard.ChatEntry.Unread);
    }

    [Fact]
    public void A_muted_chat_raises_no_toast_and_no_badge()
    {
        var (gameId, _, _) = SignedInWithAGame();
        var boBoard = OnBoard(bo, gameId);
        var boChat = OpenChat(bo);
        bo.Ui.Tap(boChat.MuteButton);
        Assert.True(bo.Session.Chats.IsMuted(gameId));
        bo.Ui.Back();
        // Bo goes back home because that is where a chat message would normally raise a toast, as
        // in the test above. Only there does a missing toast show that the mute works.
        bo.Ui.InFrame(() => bo.UIManager.SwitchTo(GameScreen.Home, false));
        bo.Ui.Advance(1);

        OnBoard(ana, gameId);
        var anaChat = OpenChat(ana);
        Say(ana, anaChat, "Are you there?");
        // Bo's window has read the message (the push came), yet shows nothing of it.
        Assert.True(bo.Until(() => bo.Session.Chats.Messages(gameId).Count == 1), "the message never reached Bo's window");
        // The message has arrived by now; the extra second gives a wrongly raised toast the time
        // to appear.
        bo.Ui.Advance(1);
        Assert.Empty(bo.Session.Toasts.Toasts);
        Assert.Equal(0, bo.Session.Chats.Unread(gameId));

        bo.Ui.InFrame(() => bo.Session.Chats.SetMuted(gameId, false));
        Assert.Equal(1, bo.Session.Chats.Unread(gameId)); // unmuted, the unread message counts again
        _ = boBoard;
    }

    [Fact]
    public void A_player_blocked_from_the_drawer_can_neither_chat_nor_invite_nor_meet_the_blocker_at_random_until_unblocked_in_settings()
    {
        var (gameId, anaOnServer, _) = SignedInWithAGame();
        OnBoard(bo, gameId);
        var boChat = OpenChat(bo);
        bo.Ui.Tap(boChat.BlockButton);
        var blockedNote = bo.Localization.Translate("chat_blocked", "Ana");
        Assert.True(bo.Until(() => boChat.Note.Text == blockedNote), boChat.Note.Text);
        Assert.False(boChat.SendButton.Enabled);

        OnBoard(ana, gameId);
        var anaChat = OpenChat(ana);
        // Ana's window can still send, so the refusal comes back from the server and shows up in
        // her note.
        Say(ana, anaChat, "Why?");
        Assert.Equal(ana.Localization.Translate("chat_not_allowed"), anaChat.Note.Text);
        Assert.Empty(anaChat.Bubbles);
        var invite = Assert.Throws<RequestError>(() => LiveUi.Call(() => ana.QuirdelaxAPI.CreateFriendGame(bo.GameManager.Me!, "en")));
        Assert.Equal(403, invite.StatusCode);
        // Ana's random game is created first and waits for a second player. Bo's request would be
        // expected to join it and return the same id, so two different ids show that the pair is
        // kept apart.
        var waiting = anaOnServer.CreateRandomGame();
        var boRandom = ServerPlayer.Of(live, bo.GameManager.Player!).CreateRandomGame();
        Assert.NotEqual(waiting, boRandom);

        bo.Ui.Back();
        bo.Ui.InFrame(() => bo.UIManager.SwitchTo(GameScreen.Settings, false));
        bo.Ui.Advance(1);
        var settings = Assert.IsType<SettingsScreen>(bo.UIManager.Current);
        bo.Ui.Tap(settings.BlockedButton);
        bo.Ui.Advance(0.5);
        var blocked = Assert.IsType<BlockedPlayersModal>(bo.Modals.Content);
        Assert.True(bo.Until(() => blocked.Loaded), "the blocked players never came");
        Assert.Equal([ana.GameManager.Me!], blocked.Listed);
        bo.Ui.Tap(blocked.UnblockButtonOf(ana.GameManager.Me!));
        Assert.True(bo.Until(() => blocked.Listed.Count == 0), "the unblock was never answered");
        Assert.Equal(bo.Localization.Translate("blocked_players_none"), blocked.Note.Text);

        Assert.Equal("Why?", anaChat.Field.Text); // a refused message stays in the field
        // The refused text must be cleared first, or the typing would be added to it and the
        // message would read "Why?Friends again?".
        ana.Ui.InFrame(() => anaChat.Field.Text = "");
        Say(ana, anaChat, "Friends again?");
        // A single bubble also shows that the refused "Why?" was not delivered late, after the
        // unblock.
        Assert.Equal(["Friends again?"], Shown(anaChat));
    }

    [Fact]
    public void The_word_screen_offers_the_chat_before_and_after_the_round_but_not_while_its_clock_runs()
    {
        var rounds = new Quirdelax.Client.Tests.Definitions.WordRounds(ana, live);
        var gameId = rounds.NewGameInWords();
        // The friend writes through the server and not through a window, so the message is waiting
        // unread before Ana opens the word screen.
        rounds.Friend!.SendChat(gameId, "Ready for the words?");
        var words = rounds.Open(gameId);
        Assert.True(ana.Until(() => words.ChatEntry.IsShown && words.ChatEntry.Unread == 1), "no chat with its unread message before the round");
        var chat = OpenChat(ana);
        Assert.Equal(["Ready for the words?"], Shown(chat));
        ana.Ui.Back();
        ana.Ui.Advance(0.5);

        // With the drawer closed, Enter no longer goes to the chat field and starts the round
        // instead.
        ana.Ui.Key(InputKey.Enter);
        Assert.True(ana.Until(() => words.Layout == Quirdelax.Client.Definitions.WordBoardLayout.Running), words.Layout.ToString());
        ana.Ui.Advance(0.5);
        Assert.False(words.ChatEntry.IsShown);
        ana.Ui.Key(InputKey.Chat);
        ana.Ui.Advance(0.5);
        Assert.Null(ana.Modals.Content); // F4 opens nothing over the running round
    }

    [Fact]
    public void A_flood_of_messages_is_told_to_slow_down_and_keeps_the_unsent_text()
    {
        var (gameId, _, _) = SignedInWithAGame();
        OnBoard(ana, gameId);
        var chat = OpenChat(ana);
        // The loop ends at the first refusal. Two one-minute windows let through 40 messages at
        // most, so the 41st attempt must be refused if none was before.
        var slowDown = ana.Localization.Translate("chat_too_fast");
        // The server takes 20 a minute; a minute's window turning over meanwhile lets 20 more through at most.
        for (var i = 0; i < 41 && chat.Note.Text != slowDown; i++) Say(ana, chat, $"spam {i}");
        Assert.Equal(slowDown, chat.Note.Text);
        // The lower bound is one full window of 20 messages, the upper bound two of them; the
        // refused message adds no bubble.
        Assert.InRange(chat.Bubbles.Count(), 20, 40);
        Assert.StartsWith("spam", chat.Field.Text);
    }

    [Fact]
    public void A_push_of_an_action_this_client_does_not_know_reloads_nothing()
    {
        var (gameId, _, _) = SignedInWithAGame();
        var updates = 0;
        ana.GameManager.OnGameUpdate += (_, _) => updates++;
        // Deliver hands the message straight to Ana's stream, so the order of the two pushes is
        // fixed and the server plays no part in it.
        ana.Ui.InFrame(() => streams[0].Deliver(new PushMessage(new Dictionary<string, string> { ["action"] = "someLaterAction", ["type"] = "game", ["id"] = gameId }, false)));
        // A known action delivered after it is handled after it: had the first reloaded the game, its update would come first.
        ana.Ui.InFrame(() => streams[0].Deliver(new PushMessage(new Dictionary<string, string> { ["action"] = "gamePlayed", ["type"] = "game", ["id"] = gameId }, false)));
        Assert.True(ana.Until(() => updates > 0), "the known action was never handled");
        // One more second lets a late reload from the unknown action arrive; it would raise the
        // count to 2.
        ana.Ui.Advance(1);
        Assert.Equal(1, updates);
    }
}
