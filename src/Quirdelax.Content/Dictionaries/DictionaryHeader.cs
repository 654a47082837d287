using System.Text.Json.Serialization;

namespace Quirdelax.Content.Dictionaries;

/// <summary>The first line of a dictionary file: its language, board alphabet and word lengths.</summary>
public sealed record DictionaryHeader(
    [property: JsonPropertyName("lang")] string Lang,
    [property: JsonPropertyName("alphabet")] string Alphabet,
    [property: JsonPropertyName("minLength")] int MinLength,
    [property: JsonPropertyName("maxLength")] int MaxLength);
