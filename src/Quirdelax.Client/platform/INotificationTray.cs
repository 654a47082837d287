namespace Quirdelax.Client.Platform;

/// <summary>The notifications the application shows (the desktop's in-app toasts).</summary>
public interface INotificationTray
{
    void CancelAll();
}

/// <summary>The tray in use; nothing to clear until the host installs one.</summary>
public static class NotificationTray
{
    public static INotificationTray Current { get; set; } = new EmptyTray();

    private sealed class EmptyTray : INotificationTray
    {
        public void CancelAll() { }
    }
}
