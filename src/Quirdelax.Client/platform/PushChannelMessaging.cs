using Quirdelax.Client.Core;
using Quirdelax.Client.Services;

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
    private readonly ClientSession session;
    private string? playerId;
    private IReadOnlyDictionary<string, string>? keptBack;

    public PushChannelMessaging(ClientSession session, HttpClient http)
    {
        this.session = session;
        Stream = new PushStreamClient(http, session.Host.Scheduler, () => session.GameManager.Player?.Token, () => session.QuirdelaxAPI.MAIN_API_URL);
        Stream.Received += OnStreamMessage;
    }

    public PushStreamClient Stream { get; }

    /// <summary>Opens the stream anew with the session as it is now; another player than before starts from their next message.</summary>
    public void Connect()
    {
        var id = session.GameManager.Player?.ID;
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
        if (session.GameManager.IsLoggedIn) Receive(message.Data);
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
        session.NotificationTray.Notify(data, () =>
        {
            if (session.GameManager.IsLoggedIn) Deliver(new PushMessage(data, true));
        });
    }
}
