namespace Quirdelax.Client.Platform;

/// <summary>One push message: its data map ("action", "type", "id") and whether the user opened its notification.</summary>
public sealed record PushMessage(IReadOnlyDictionary<string, string> Data, bool Opened);

/// <summary>The platform's push messaging (Cloud Messaging on phones; on the desktop the game server's push channel).</summary>
public interface IMessagingService
{
    /// <summary>
    /// Raised on the user-interface thread for every message. Messages that arrive while nobody listens are
    /// held, in arrival order, and go to the first listener as soon as it subscribes.
    /// </summary>
    event Action<PushMessage>? MessageReceived;
}

