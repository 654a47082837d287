using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Platform;

/// <summary>
/// The delivery every messaging service shares: a message goes to the listeners at once, or waits until the
/// first listener subscribes (a message that launched the application is handled only after sign-in).
/// Frame thread only.
/// </summary>
public class MessageQueue : IMessagingService
{
    private static readonly ILogger Log = ClientLog.For(nameof(MessageQueue));
    private readonly List<PushMessage> held = [];
    private Action<PushMessage>? listeners;

    public event Action<PushMessage>? MessageReceived
    {
        add
        {
            listeners += value;
            if (listeners is null || held.Count == 0) return;
            var waiting = held.ToArray();
            held.Clear();
            foreach (var message in waiting) Raise(message);
        }
        remove => listeners -= value;
    }

    /// <summary>How many messages wait for a listener.</summary>
    public int Held => held.Count;

    public void Deliver(PushMessage message) => Raise(message);

    // A failing listener is logged and does not keep the others from the message.
    private void Raise(PushMessage message)
    {
        if (listeners is null)
        {
            held.Add(message);
            return;
        }
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<PushMessage>)listener)(message);
            }
            catch (Exception e)
            {
                Log.LogError(e, "A listener of push messages failed");
            }
        }
    }
}
