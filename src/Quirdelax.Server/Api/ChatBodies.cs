/*
 * Describes the bodies of the chat and block operations for the OpenAPI document. Endpoints
 * attaches each record to its route as metadata, while ChatOperations reads the entries from
 * RequestBody by name. A key, length or required flag changed here therefore changes the
 * description only, and ChatOperations has to be changed with it.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;

namespace Quirdelax.Server.Api;

// The chat and block bodies as the contract describes them (see RequestBodies.cs).

public sealed record ChatSendBody : TokenBody
{
    [JsonPropertyName("gameId"), MaxLength(64)] public required string GameId { get; init; }
    [JsonPropertyName("text"), MaxLength(GameNumbers.MaxChatLength), Description("1 to 200 characters once trimmed, with no control or invisible characters.")]
    public required string Text { get; init; }
}

public sealed record ChatListBody : TokenBody
{
    [JsonPropertyName("gameId"), MaxLength(64)] public required string GameId { get; init; }
    [JsonPropertyName("before"), Description("A message id: the page ends just before it. Without it, the latest messages.")] public int? Before { get; init; }
    /// <summary>
    /// The range is descriptive: ChatOperations clamps a number outside it to the nearest end
    /// instead of refusing it.
    /// </summary>
    [JsonPropertyName("limit"), Range(1, GameNumbers.ChatPageSize), Description("At most this many messages (30 when left out).")] public int? Limit { get; init; }
}

public sealed record ChatReportBody : TokenBody
{
    [JsonPropertyName("messageId"), Description("A message of the caller's opponent in one of the caller's games.")] public required int MessageId { get; init; }
}

public sealed record PlayerIdBody : TokenBody
{
    [JsonPropertyName("playerId"), MaxLength(64)] public required string PlayerId { get; init; }
}

public sealed record BlockedBody : TokenBody;
