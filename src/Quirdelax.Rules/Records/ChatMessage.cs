using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>One message of a game's chat between its two players.</summary>
public sealed class ChatMessage
{
    /// <summary>The message's id: later messages have larger ids.</summary>
    [JsonPropertyName("id")] public long ID { get; set; }
    [JsonPropertyName("gameId")] public string? GameID { get; set; }
    /// <summary>The player id of its author.</summary>
    [JsonPropertyName("from")] public string? From { get; set; }
    [JsonPropertyName("text")] public string? Text { get; set; }
    /// <summary>When the server took it, Unix milliseconds.</summary>
    [JsonPropertyName("sent")] public long Sent { get; set; }
}

/// <summary>A page of a game's chat, oldest first (newest last), and whether older messages come before it.</summary>
public sealed class ChatPage
{
    private List<ChatMessage> items = [];

    [JsonPropertyName("items")]
    public List<ChatMessage> Items
    {
        get => items;
        set => items = value ?? [];
    }

    /// <summary>Whether messages older than the first of <see cref="Items"/> remain (ask with "before" its id).</summary>
    [JsonPropertyName("more")] public bool More { get; set; }
}

/// <summary>A player the caller has blocked.</summary>
public sealed class BlockedPlayer
{
    [JsonPropertyName("_id")] public string? ID { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
}
