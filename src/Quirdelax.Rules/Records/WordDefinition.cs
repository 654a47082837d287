using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>One dictionary entry as the dictionary server returns it.</summary>
public sealed class WordDefinition
{
    /// <summary>The dictionary form; this is the word a word report names.</summary>
    [JsonPropertyName("word")] public string? Word { get; set; }
    [JsonPropertyName("lang")] public string? Lang { get; set; }
    /// <summary>Definition texts; anything after a ":" is not shown.</summary>
    [JsonPropertyName("def")] public string[]? Definitions { get; set; }

    /// <summary>The board word this entry was requested for; set by the client, never on the wire.</summary>
    [JsonIgnore] public string? BoardWord { get; set; }

    /// <summary>True once answered correctly in the round; client-side only.</summary>
    [JsonIgnore] public bool Used { get; set; }

    /// <summary>The definition at <paramref name="index"/>, cut before its first ":".</summary>
    public string GetDefinition(int index)
    {
        var text = Definitions![index];
        var colon = text.IndexOf(':');
        return colon < 0 ? text : text[..colon];
    }
}
