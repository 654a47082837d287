namespace Quirdelax.Client.Platform;

/// <summary>The notifications the application shows (the desktop's in-app toasts).</summary>
public interface INotificationTray
{
    /// <summary>Clears every notification still shown.</summary>
    void CancelAll();

    /// <summary>Shows the notification of a push message, if the tray shows that message at all; opening it calls <paramref name="open"/>.</summary>
    void Notify(IReadOnlyDictionary<string, string> data, Action open);
}

/// <summary>The tray in use; nothing to show or clear until the host installs one.</summary>
public static class NotificationTray
{
    public static INotificationTray Current { get; set; } = new EmptyTray();

    private sealed class EmptyTray : INotificationTray
    {
        public void CancelAll() { }

        public void Notify(IReadOnlyDictionary<string, string> data, Action open) { }
    }
}
