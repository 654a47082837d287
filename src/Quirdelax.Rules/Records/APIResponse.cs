using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>A bare acknowledgement from the server.</summary>
public sealed class APIResponse
{
    [JsonPropertyName("status")] public string? Status { get; set; }
}
