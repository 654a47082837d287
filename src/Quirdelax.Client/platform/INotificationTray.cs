namespace Quirdelax.Client.Platform;

/// <summary>The notifications the application shows (the desktop's in-app toasts).</summary>
public interface INotificationTray
{
    /// <summary>Clears every notification still shown.</summary>
    void CancelAll();

    /// <summary>Shows the notification of a push message, if the tray shows that message at all; opening it calls <paramref name="open"/>.</summary>
    void Notify(IReadOnlyDictionary<string, string> data, Action open);
}

internal sealed class EmptyTray : INotificationTray
{
    public void CancelAll() { }

    public void Notify(IReadOnlyDictionary<string, string> data, Action open) { }
}
