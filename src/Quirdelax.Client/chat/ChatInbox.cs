using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Chat;

/// <summary>
/// The chats of the player's games, for one session: the messages fetched so far (newest last), how many of the
/// opponent's are unread (those after the last one this device showed), which chats are muted (no toast, no badge),
/// and which chat the drawer shows. A pushed message fetches its chat's latest page.
/// </summary>
public sealed class ChatInbox(ClientSession session)
{
    private const string MutedKey = "chat_muted";
    private static readonly ILogger Log = ClientLog.For(nameof(ChatInbox));
    private readonly Dictionary<string, List<ChatMessage>> chats = new(StringComparer.Ordinal);
    private readonly HashSet<string> older = new(StringComparer.Ordinal);

    /// <summary>The game whose chat the drawer shows, if any.</summary>
    public string? OpenGameId { get; private set; }

    /// <summary>Something of a game's chat changed: its messages, its unread count, its mute.</summary>
    public event Action<string>? Changed;

    public IReadOnlyList<ChatMessage> Messages(string gameId) => chats.TryGetValue(gameId, out var list) ? list : [];

    /// <summary>Whether older messages than those fetched remain on the server.</summary>
    public bool HasOlder(string gameId) => older.Contains(gameId);

    /// <summary>The opponent's messages not yet shown on this device; none for a muted chat or the one open.</summary>
    public int Unread(string gameId)
    {
        if (IsMuted(gameId) || OpenGameId == gameId) return 0;
        var seen = Seen(gameId);
        var me = session.GameManager.Me;
        return Messages(gameId).Count(m => m.ID > seen && m.From != me);
    }

    public bool IsMuted(string gameId) => session.LocalPreferences.ExistsInArray(MutedKey, gameId);

    public void SetMuted(string gameId, bool muted)
    {
        if (muted == IsMuted(gameId)) return;
        if (muted) session.LocalPreferences.AddToArray(MutedKey, gameId);
        else session.LocalPreferences.RemoveFromArray(MutedKey, gameId);
        Changed?.Invoke(gameId);
    }

    /// <summary>Fetches the chat's latest page; a failure is logged and leaves what was fetched before.</summary>
    public async Task Refresh(string gameId)
    {
        try
        {
            var page = await session.QuirdelaxAPI.GetChat(gameId);
            if (!chats.ContainsKey(gameId) && page.More) older.Add(gameId);
            Merge(gameId, page.Items);
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not read the chat of {Game}: {Message}", gameId, e.Message);
        }
    }

    /// <summary>Fetches the page before the oldest message fetched.</summary>
    public async Task LoadOlder(string gameId)
    {
        if (Messages(gameId) is not [var first, ..]) return;
        try
        {
            var page = await session.QuirdelaxAPI.GetChat(gameId, first.ID);
            if (!page.More) older.Remove(gameId);
            Merge(gameId, page.Items);
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not read older messages of {Game}: {Message}", gameId, e.Message);
        }
    }

    /// <summary>Sends a message; the server's copy joins the chat. Throws what the request threw.</summary>
    public async Task<ChatMessage> Send(string gameId, string text)
    {
        var message = await session.QuirdelaxAPI.SendChat(gameId, text);
        Merge(gameId, [message]);
        return message;
    }

    /// <summary>The drawer shows the game's chat: everything in it counts as seen.</summary>
    public void Open(string gameId)
    {
        OpenGameId = gameId;
        MarkSeen(gameId);
        Changed?.Invoke(gameId);
    }

    public void Close(string gameId)
    {
        if (OpenGameId != gameId) return;
        MarkSeen(gameId);
        OpenGameId = null;
        Changed?.Invoke(gameId);
    }

    /// <summary>A push told of a new message in the game's chat.</summary>
    public void OnPushed(string gameId) => _ = Refresh(gameId);

    /// <summary>Forgets the messages of a player now blocked (the server leaves them out from now on).</summary>
    public void Forget(string gameId, string playerId)
    {
        if (!chats.TryGetValue(gameId, out var list)) return;
        list.RemoveAll(m => m.From == playerId);
        Changed?.Invoke(gameId);
    }

    private void Merge(string gameId, IEnumerable<ChatMessage> messages)
    {
        if (!chats.TryGetValue(gameId, out var list)) chats[gameId] = list = [];
        var ids = list.Select(m => m.ID).ToHashSet();
        list.AddRange(messages.Where(m => ids.Add(m.ID)));
        list.Sort((a, b) => a.ID.CompareTo(b.ID));
        if (OpenGameId == gameId) MarkSeen(gameId);
        Changed?.Invoke(gameId);
    }

    private long Seen(string gameId) => long.TryParse(session.LocalPreferences.GetString(SeenKey(gameId)), out var id) ? id : 0;

    private void MarkSeen(string gameId)
    {
        if (Messages(gameId) is [.., var last] && last.ID > Seen(gameId)) session.LocalPreferences.SaveString(SeenKey(gameId), last.ID.ToString());
    }

    private static string SeenKey(string gameId) => "chat_seen_" + gameId;
}
