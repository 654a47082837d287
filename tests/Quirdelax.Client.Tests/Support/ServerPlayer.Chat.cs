namespace Quirdelax.Client.Tests.Support;

/// <summary>What the other player writes in a game's chat, and whom they block.</summary>
public sealed partial class ServerPlayer
{
    /// <summary>Sends a message in the game's chat; answers its id.</summary>
    public long SendChat(string gameId, string text) =>
        Send(mainApiUrl, HttpMethod.Post, "games/chat/send", new() { ["token"] = Token, ["gameId"] = gameId, ["text"] = text })["id"]!.GetValue<long>();

    public void Block(string playerId) =>
        Send(mainApiUrl, HttpMethod.Post, "player/block", new() { ["token"] = Token, ["playerId"] = playerId });
}
