using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Ui.Toasts;

/// <summary>
/// The in-app notification tray: toasts at the top of the window, in a band of their own above the screens
/// (<see cref="ToastBand"/>) and under the modals, newest first, at most three. A push message gets a toast while the window lacks the focus, or when it
/// is about another game than the one open (and, for a chat message, its chat is not muted); clicking it opens the message. Any code may show a plain toast.
/// </summary>
public sealed class ToastTray : Stack, INotificationTray
{
    private static readonly ILogger Log = ClientLog.For("Toasts");

    public const int MaxShown = 3;

    /// <summary>
    /// Clearing the tray waits this long after the window regains the focus: the click that brings the focus
    /// back also reloads the games (which clears the tray) and must still reach the toast it landed on.
    /// </summary>
    public const double FocusGraceSeconds = 0.5;

    private double lastUnfocused = double.NegativeInfinity;
    private bool hadToasts;

    /// <param name="screens">The screens, which make room for the toasts.</param>
    public ToastTray(Element screens)
    {
        Band = new ToastBand(screens);
        Name = "toast tray";
        Anchor = new(0.5f, 0);
        Pivot = new(0.5f, 0);
        Position = new(0, 40);
        Size = new(Toast.Width, 0);
        AutoSize = true;
        Spacing = 20;
    }

    public ToastBand Band { get; }

    /// <summary>Shows a plain toast with <paramref name="text"/> in the installed tray; clicking it runs <paramref name="onClick"/>.</summary>
    public Toast Show(string text, Action? onClick = null) => Push(text, "✓", GameColors.PLACED_BY_OPPONENT, onClick);

    /// <summary>Shows an error toast with <paramref name="text"/>: something asked for did not happen.</summary>
    public Toast ShowError(string text) => Push(text, "!", GameColors.DARK_RED, null, isError: true);

    /// <summary>The toasts shown and not yet leaving, newest first.</summary>
    public IEnumerable<Toast> Toasts => Children.OfType<Toast>().Where(t => !t.IsLeaving);

    /// <summary>Whether a push message gets a toast now: not when it needs no handling, nor when the player is looking at its game.</summary>
    public bool Shows(IReadOnlyDictionary<string, string> data)
    {
        if (!data.TryGetValue(Constants.ACTION, out var action) || action == Constants.ACTION_SILENT) return false;
        var session = this.Session();
        if (action == PushMessages.ChatMessage)
        {
            // A muted chat stays quiet; the chat open in the drawer, or the game on screen, shows the message itself.
            var gameId = data.GetValueOrDefault(Constants.ID) ?? "";
            if (session.Chats.IsMuted(gameId)) return false;
            if (session.ApplicationFocus.IsFocused && (session.Chats.OpenGameId == gameId || session.GameManager.OpenedGameID == gameId)) return false;
            return true;
        }
        if (!session.ApplicationFocus.IsFocused) return true;
        return data.GetValueOrDefault(Constants.TYPE) != Constants.NOTIFICATION_FRIEND && data.GetValueOrDefault(Constants.ID) != session.GameManager.OpenedGameID;
    }

    public void Notify(IReadOnlyDictionary<string, string> data, Action open)
    {
        if (!Shows(data)) return;
        var friend = data.GetValueOrDefault(Constants.TYPE) == Constants.NOTIFICATION_FRIEND;
        Push(NotificationText.For(this.Session().Localization, data), friend ? "+" : "Q", friend ? GameColors.DEEP_ORANGE : Style.Accent, open);
    }

    public void CancelAll()
    {
        var shown = Children.OfType<Toast>().ToArray();
        var since = (Root?.Now ?? 0) - lastUnfocused;
        if (since < FocusGraceSeconds)
        {
            this.After(FocusGraceSeconds - since, () => Remove(shown));
            return;
        }
        Remove(shown);
    }

    public override void Update()
    {
        if (Root is not { } root) return;
        if (!this.Session().ApplicationFocus.IsFocused) lastUnfocused = root.Now;
        var count = Children.Count;
        if (count == 0 && hadToasts) Log.LogInformation("No toasts left");
        hadToasts = count > 0;
        Band.Follow(Position.Y, count == 0 ? 0 : count * Toast.Height + (count - 1) * Spacing, root.ReferenceSize.Y);
    }


    private Toast Push(string text, string glyph, Toolkit.Graphics.Color tile, Action? onClick, bool isError = false)
    {
        foreach (var old in Toasts.Skip(MaxShown - 1).ToArray()) old.RemoveFromParent();
        Log.LogInformation("Toast: {Text}", text);
        hadToasts = true; // said gone at the next update without toasts, also when taken away before it
        return Insert(0, new Toast(text, glyph, tile, onClick) { IsError = isError });
    }

    private static void Remove(IEnumerable<Toast> toasts)
    {
        foreach (var toast in toasts) toast.RemoveFromParent();
    }
}
