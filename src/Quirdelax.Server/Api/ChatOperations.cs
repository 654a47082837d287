/*
 * Turns chat and block requests into ChatService calls and the results into wire records. Each
 * operation first resolves the session token to the caller's player id, and the service always
 * gets that id as the acting player, never one named in the body. Operations with a request limit
 * apply it next, then read their remaining entries.
 */
using Quirdelax.Server.Chat;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>The chat and block operations' request bodies read into typed calls of <see cref="ChatService"/>.</summary>
public static class ChatOperations
{
    private static ChatService Chats(IServiceProvider s) => s.GetRequiredService<ChatService>();

    private static Task<string> CallerAsync(RequestBody body, IServiceProvider s) =>
        s.GetRequiredService<SessionCache>().PlayerIdAsync(body);

    public static async Task<ChatMessage> SendAsync(RequestBody body, IServiceProvider s)
    {
        var me = await CallerAsync(body, s);
        // The limit is counted per player id, so it has to follow the sign-in; standing before the
        // other entries, it also applies to calls whose text is then refused.
        s.GetRequiredService<RequestLimits>().Chat(me);
        var gameId = body.Text("gameId", 64);
        // MaxChatLength applies to the cleaned text, so the raw entry may be four times as long:
        // with a limit of 200, up to 800 characters are read before cleaning.
        var text = Names.Cleaned(body.Text("text", GameNumbers.MaxChatLength * 4), GameNumbers.MaxChatLength, "a chat message");
        return MessageOf(await Chats(s).SendAsync(me, gameId, text));
    }

    public static async Task<ChatPage> ListAsync(RequestBody body, IServiceProvider s)
    {
        var me = await CallerAsync(body, s);
        var gameId = body.Text("gameId", 64);
        var before = body.OptionalNumber("before");
        // A missing limit means a full page; numbers out of range are clamped, so 0 or -5 gives 1
        // message and a huge one gives ChatPageSize.
        var limit = Math.Clamp(body.OptionalNumber("limit") ?? GameNumbers.ChatPageSize, 1, GameNumbers.ChatPageSize);
        var page = await Chats(s).ListAsync(me, gameId, before, limit);
        return new ChatPage { Items = page.Items.Select(MessageOf).ToList(), More = page.More };
    }

    public static async Task<APIResponse> ReportAsync(RequestBody body, IServiceProvider s)
    {
        var me = await CallerAsync(body, s);
        s.GetRequiredService<RequestLimits>().Report(me);
        await Chats(s).ReportAsync(me, body.Number("messageId"));
        return new APIResponse { Status = "ok" };
    }

    public static async Task<List<BlockedPlayer>> BlockAsync(RequestBody body, IServiceProvider s)
    {
        var me = await CallerAsync(body, s);
        await Chats(s).BlockAsync(me, body.Text("playerId", 64));
        // Read after the change, so the answer is the caller's whole list and not just the player
        // named.
        return await Chats(s).BlockedAsync(me);
    }

    public static async Task<List<BlockedPlayer>> UnblockAsync(RequestBody body, IServiceProvider s)
    {
        var me = await CallerAsync(body, s);
        await Chats(s).UnblockAsync(me, body.Text("playerId", 64));
        return await Chats(s).BlockedAsync(me);
    }

    public static async Task<List<BlockedPlayer>> BlockedAsync(RequestBody body, IServiceProvider s) =>
        await Chats(s).BlockedAsync(await CallerAsync(body, s));

    private static ChatMessage MessageOf(ChatLine line) =>
        new() { ID = line.Id, GameID = line.GameId, From = line.From, Text = line.Text, Sent = line.Sent };
}
