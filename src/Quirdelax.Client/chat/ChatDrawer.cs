/*
 * Shows one game's chat and hands the player's actions to the session's ChatInbox, which keeps the
 * messages, the mute and what has been seen. Show creates the drawer, OnAttached builds the
 * controls, and Start, which needs those controls, places the window and opens the chat in the
 * inbox. Sending, muting and loading older messages never touch the rows directly: the inbox
 * raises Changed, and OnChanged redraws from its state. Blocking and reporting call the server API
 * themselves, and their outcome appears in the note line.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Chat;

/// <summary>
/// A game's chat, in a drawer at the window's right side over the screen: the messages, newest last, a field
/// that sends with Enter, and the ways to mute the chat, block the opponent and report one of their messages.
/// Escape, the close button or a touch beside it closes it. While open it is the chat the inbox counts as seen.
/// </summary>
public sealed class ChatDrawer : BaseModal
{
    public const float Width = 1000;
    public const float ListHeight = 760;
    private static readonly ILogger Log = ClientLog.For(nameof(ChatDrawer));

    /// <summary>
    /// Set by Show's initializer, before anything here reads it.
    /// </summary>
    private Game game = null!;
    /// <summary>
    /// At most one bubble, and always one of the current rows, so ShowMessages has to replace it
    /// when it rebuilds them.
    /// </summary>
    private ChatBubble? chosen;
    private RequestGate sendGate = null!;
    /// <summary>
    /// Turns true only after the server accepted the block and stays so for this drawer's life;
    /// Send, Block and OnText stop on it.
    /// </summary>
    private bool blocked;

    public static ChatDrawer Show(ClientSession session, Game game) =>
        Open(session, new ChatDrawer { game = game, Name = "chat drawer", RelativeSizeAxes = Axes.X, Size = new(1, 0) });

    /// <summary>
    /// The game must have an ID; ChatButton checks for one before it opens the drawer.
    /// </summary>
    public string GameId => game.ID!;

    /// <summary>
    /// The controls from here on are null until OnAttached has built them.
    /// </summary>
    public ScrollView List { get; private set; } = null!;
    public InputField Field { get; private set; } = null!;
    public Button SendButton { get; private set; } = null!;
    public Button MuteButton { get; private set; } = null!;
    public Button BlockButton { get; private set; } = null!;
    public Button ReportButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public TextLabel Note { get; private set; } = null!;
    public TextLabel Title { get; private set; } = null!;

    /// <summary>The messages shown, oldest first.</summary>
    public IEnumerable<ChatBubble> Bubbles => List.Content.Children.OfType<ChatBubble>();

    private ChatInbox Inbox => this.Session().Chats;

    private string OpponentName => game.GetOpponent(this.Session().GameManager.Me)?.Name ?? "";

    protected override void OnAttached()
    {
        if (Children.Count > 0) return;
        var session = this.Session();
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 24 });
        Title = content.Add(new TextLabel
        {
            RelativeSizeAxes = Axes.X, Size = new(1, 70), FontSize = Style.HeadingSize, Bold = true, TextColour = Style.Ink,
            Text = session.Localization.Translate("chat_title", UTFManager.filter(OpponentName)),
        });
        List = content.Add(new ScrollView { Name = "chat messages", RelativeSizeAxes = Axes.X, Size = new(1, ListHeight) });
        List.Content.Spacing = 16;
        var input = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 110) });
        // The field is 640 wide: the drawer's 1000 less 96, the send button's 240 and a gap of 24.
        Field = input.Add(new InputField
        {
            Name = "chat text", Size = new(Width - 96 - 240 - 24, 110), MaxLength = GameNumbers.MaxChatLength, Fill = Style.Background,
            CornerRadius = Style.ButtonRadius, Outline = Style.Accent, OutlineThickness = Style.OutlineThickness, TextColour = Style.Ink,
            FontSize = Style.SmallSize, Placeholder = session.Localization.Translate("chat_placeholder"),
        });
        SendButton = input.Add(Sized(Widgets.Button("chat_send", Send), new(240, 110)));
        SendButton.Anchor = SendButton.Pivot = new(1, 0);
        Field.Submitted += _ => Send();
        Note = content.Add(new TextLabel { RelativeSizeAxes = Axes.X, Size = new(1, 50), FontSize = Style.SmallSize, TextColour = Style.SoftInk });
        // Two rows of 96 with a gap of 20 make 212, so the second row starts at 96 + 20 = 116, the
        // offset given to the report and close buttons.
        var actions = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 2 * 96 + 20) });
        // (1000 - 96 - 20) / 2 = 442 for each of the two buttons in a row.
        var half = (Width - 96 - 20) / 2;
        MuteButton = actions.Add(Sized(Widgets.Button("chat_mute", ToggleMute, primary: false), new(half, 96)));
        BlockButton = actions.Add(Sized(Widgets.Button("chat_block", Block, primary: false), new(half, 96)));
        BlockButton.Anchor = BlockButton.Pivot = new(1, 0);
        ReportButton = actions.Add(Sized(Widgets.Button("chat_report", Report, primary: false), new(half, 96)));
        ReportButton.Position = new(0, 116);
        CloseButton = actions.Add(Sized(Widgets.Button("close", Close, primary: false), new(half, 96)));
        (CloseButton.Anchor, CloseButton.Pivot, CloseButton.Position) = (new(1, 0), new(1, 0), new(0, 116));
        foreach (var danger in new[] { BlockButton, ReportButton }) Caption(danger).TextColour = Style.Danger;
        sendGate = new RequestGate(SendButton);
        Inbox.Changed += OnChanged;
        ShowMessages();
        ShowMute();
    }

    protected override void OnDetached() => this.Session().Chats.Changed -= OnChanged;

    protected override void Start()
    {
        base.Start();
        EnableClickOutside();
        if (Window is { } window)
        {
            // A drawer at the right edge rather than a card in the middle; the backdrop beside it closes it.
            (window.Card.Anchor, window.Card.Pivot, window.Card.Position) = (new(1, 0.5f), new(1, 0.5f), new(-16, 0));
            window.Card.Size = window.Card.Size with { X = Width };
        }
        // Makes this the inbox's open chat: its unread count becomes 0 and messages merged from
        // now on are marked as seen at once. It also raises Changed, which comes back through
        // OnChanged.
        Inbox.Open(GameId);
        Field.Focus();
    }

    public override void Close()
    {
        // Marks what has arrived as seen and ends the open state, so that later messages count as
        // unread again.
        Inbox.Close(GameId);
        base.Close();
    }

    /// <summary>Typing while the field lacks the focus goes into it.</summary>
    public override bool OnText(string text)
    {
        // After a block typed text is refused here, or it would give the focus back to the field
        // that Block has just left.
        if (!IsOpenContent || blocked) return false;
        Field.Focus();
        return Field.OnText(text);
    }

    /// <summary>
    /// Reached from both the button and Enter. The text is trimmed first, so "  hi " goes out as
    /// "hi" and a field of spaces sends nothing.
    /// </summary>
    public async void Send()
    {
        var text = Field.Text.Trim();
        if (text.Length == 0 || blocked) return;
        var session = this.Session();
        await sendGate.Send(async () =>
        {
            Say(null);
            try
            {
                // The inbox merges the server's copy and raises Changed before this returns, so
                // the new bubble is already in the list. The field is emptied only afterwards: a
                // failed send keeps the text for another try.
                await Inbox.Send(GameId, text);
                Field.Text = "";
                Field.Focus(); // Enter ended the edit: the next message is typed straight away
                Say(null);
                session.AnalyticsActions.AddEvent(AnalyticsActions.SENT_CHAT_MESSAGE);
            }
            catch (Exception e)
            {
                Log.LogWarning("Could not send a chat message: {Message}", e.Message);
                // Status 429 and 403 have their own notes; any other failure, including one that
                // is no RequestError, gets the general one.
                Say(e is RequestError { StatusCode: 429 } ? "chat_too_fast" : e is RequestError { StatusCode: 403 } ? "chat_not_allowed" : "chat_not_sent", danger: true);
            }
        });
    }

    public void ToggleMute()
    {
        // SetMuted raises Changed, which renews the button's caption through ShowMute. The next
        // line reads the mute again, so the event logged names the new state.
        Inbox.SetMuted(GameId, !Inbox.IsMuted(GameId));
        this.Session().AnalyticsActions.AddEvent(Inbox.IsMuted(GameId) ? AnalyticsActions.MUTED_CHAT : AnalyticsActions.UNMUTED_CHAT);
    }

    /// <summary>Blocks the opponent on the server: their messages leave the drawer and nothing more can be sent here.</summary>
    public async void Block()
    {
        var session = this.Session();
        if (game.GetOpponent(session.GameManager.Me)?.ID is not { } opponent || blocked) return;
        // Disabled before the request so that a second press can't start another; only a failure
        // enables it again.
        BlockButton.Enabled = false;
        try
        {
            await session.QuirdelaxAPI.BlockPlayer(opponent);
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not block a player: {Message}", e.Message);
            BlockButton.Enabled = true;
            Say("chat_block_failed", danger: true);
            return;
        }
        blocked = true;
        session.AnalyticsActions.AddEvent(AnalyticsActions.BLOCKED_PLAYER);
        // Drops the opponent's messages from the inbox, whose Changed event then rebuilds the rows
        // without them.
        Inbox.Forget(GameId, opponent);
        Field.Text = "";
        Field.Interactive = SendButton.Enabled = false;
        Root?.SetFocus(null);
        Say("chat_blocked", OpponentName);
    }

    /// <summary>Reports the message chosen, or else the opponent's latest, to the server's operator.</summary>
    public async void Report()
    {
        var session = this.Session();
        // The rows run oldest to newest, so the last one not mine is the opponent's latest. With
        // only my own messages, or none, there is no target and no request is made.
        var target = chosen ?? Bubbles.LastOrDefault(b => b.Message.From != session.GameManager.Me);
        if (target is null)
        {
            Say("chat_nothing_to_report");
            return;
        }
        ReportButton.Enabled = false;
        try
        {
            await session.QuirdelaxAPI.ReportChat(target.Message.ID);
            session.AnalyticsActions.AddEvent(AnalyticsActions.REPORTED_CHAT_MESSAGE);
            Say("chat_reported");
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not report a chat message: {Message}", e.Message);
            Say("chat_report_failed", danger: true);
        }
        finally
        {
            ReportButton.Enabled = true;
        }
    }

    /// <summary>
    /// Pressing the chosen bubble again clears the choice. With A chosen, pressing B moves the
    /// outline to B, and pressing B once more leaves none.
    /// </summary>
    private void Choose(ChatBubble bubble)
    {
        if (chosen is not null) chosen.Chosen = false;
        chosen = ReferenceEquals(chosen, bubble) ? null : bubble;
        if (chosen is not null) chosen.Chosen = true;
    }

    private void OnChanged(string gameId)
    {
        // The inbox raises Changed for every game's chat, not just this one.
        if (gameId != GameId) return;
        ShowMessages();
        ShowMute();
    }

    private void ShowMessages()
    {
        var me = this.Session().GameManager.Me;
        var messages = Inbox.Messages(GameId);
        // Changed also comes for a mute or for opening the chat. When the IDs are the same in the
        // same order the rows stay, and with them the scroll position and the choice.
        if (Bubbles.Select(b => b.Message.ID).SequenceEqual(messages.Select(m => m.ID))) return;
        // A rebuild makes new bubbles, so the choice is carried over by message ID. The field is
        // cleared first, so Choose starts from no choice; a chosen message that is gone leaves
        // none.
        var chosenId = chosen?.Message.ID;
        List.Content.RemoveChildren();
        chosen = null;
        if (Inbox.HasOlder(GameId)) List.Content.Add(Sized(Widgets.Button("chat_older", () => _ = Inbox.LoadOlder(GameId), primary: false), new(500, 80)));
        foreach (var message in messages)
        {
            // My own messages get no callback, so only the opponent's can be chosen for a report.
            var bubble = List.Content.Add(new ChatBubble(message, message.From == me, message.From == me ? null : Choose));
            if (message.ID == chosenId) Choose(bubble);
        }
        if (messages.Count == 0) List.Content.Add(Widgets.Message("chat_empty"));
        // The newest message in sight once the rows have their heights.
        this.After(0, () => List.ScrollTo(List.MaxOffset));
    }

    private void ShowMute()
    {
        var muted = Inbox.IsMuted(GameId);
        // The caption names what a press will do, not the present state: a muted chat offers to
        // unmute.
        Caption(MuteButton).Text = this.Session().Localization.Translate(muted ? "chat_unmute" : "chat_mute");
    }

    /// <summary>
    /// A null key empties the note; the value is filtered before it goes into the translated text.
    /// </summary>
    private void Say(string? key, string? value = null, bool danger = false)
    {
        Note.Text = key is null ? "" : this.Session().Localization.Translate(key, UTFManager.filter(value ?? ""));
        Note.TextColour = danger ? Style.Danger : Style.SoftInk;
    }

    /// <summary>
    /// Requires exactly one label directly on the button; Single throws otherwise.
    /// </summary>
    private static TextLabel Caption(Button button) => button.Children.OfType<TextLabel>().Single();

    private static Button Sized(Button button, Vector2 size)
    {
        // With relative axes off, the size counts in units rather than as a share of the parent.
        button.RelativeSizeAxes = Axes.None;
        button.Size = size;
        return button;
    }
}
