namespace Quirdelax.Client.Services;

/// <summary>The chat of a game, and the players the player has blocked.</summary>
public sealed partial class QuirdelaxAPI
{
    public Task<ChatMessage> SendChat(string gameId, string text) =>
        Post<ChatMessage>("games/chat/send", new() { ["token"] = Token, ["gameId"] = gameId, ["text"] = text });

    /// <summary>The chat's latest page, or the one before the message <paramref name="before"/>; newest last.</summary>
    public Task<ChatPage> GetChat(string gameId, long? before = null)
    {
        var body = new Dictionary<string, object?> { ["token"] = Token, ["gameId"] = gameId };
        if (before is { } id) body["before"] = id;
        return Post<ChatPage>("games/chat/list", body);
    }

    public Task<APIResponse> ReportChat(long messageId) => Post<APIResponse>("games/chat/report", new() { ["token"] = Token, ["messageId"] = messageId });

    public Task<List<BlockedPlayer>> BlockPlayer(string playerId) => Post<List<BlockedPlayer>>("player/block", new() { ["token"] = Token, ["playerId"] = playerId });

    public Task<List<BlockedPlayer>> UnblockPlayer(string playerId) => Post<List<BlockedPlayer>>("player/unblock", new() { ["token"] = Token, ["playerId"] = playerId });

    public Task<List<BlockedPlayer>> GetBlockedPlayers() => Post<List<BlockedPlayer>>("player/blocked", new() { ["token"] = Token });
}
