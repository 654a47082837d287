using Quirdelax.Client.Core;
using Quirdelax.Client.Services;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Client.Platform;

/// <summary>
/// The messaging service of the desktop: the game server's push channel. <see cref="Connect"/> opens the
/// stream for the signed-in player (call it whenever a sign-in completes); each message is delivered on the
/// frame thread and shown in the notification tray, and clicking it there delivers it again as opened.
/// After a log-out the stream closes at its next message, which is kept back; the next sign-in of the same
/// player delivers it and resumes after it, so nothing is missed or doubled.
/// </summary>
public sealed class PushChannelMessaging : MessageQueue
{
    private string? playerId;
    private IReadOnlyDictionary<string, string>? keptBack;

    public PushChannelMessaging(HttpClient http, Scheduler scheduler)
    {
        Stream = new PushStreamClient(http, scheduler, () => GameManager.Player?.Token);
        Stream.Received += OnStreamMessage;
    }

    public PushStreamClient Stream { get; }

    /// <summary>Opens the stream anew with the session as it is now; another player than before starts from their next message.</summary>
    public void Connect()
    {
        var id = GameManager.Player?.ID;
        if (id != playerId)
        {
            Stream.LastEventId = null;
            keptBack = null;
        }
        playerId = id;
        Stream.Start();
        if (keptBack is { } data)
        {
            keptBack = null;
            Receive(data);
        }
    }

    public void Stop() => Stream.Stop();

    private void OnStreamMessage(PushEvent message)
    {
        if (GameManager.IsLoggedIn) Receive(message.Data);
        else
        {
            keptBack = message.Data;
            Stream.Stop();
        }
    }

    private void Receive(IReadOnlyDictionary<string, string> data)
    {
        Deliver(new PushMessage(data, false));
        // A toast of the session before a log-out opens nothing on the sign-in screen.
        NotificationTray.Current.Notify(data, () =>
        {
            if (GameManager.IsLoggedIn) Deliver(new PushMessage(data, true));
        });
    }
}
