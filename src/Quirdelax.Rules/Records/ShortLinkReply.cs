using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>The server's reply to a short-link request.</summary>
public sealed class ShortLinkReply
{
    [JsonPropertyName("shortLink")] public string? ShortLink { get; set; }
    [JsonPropertyName("warnings")] public List<string> Warnings { get; set; } = [];
}
