using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>
/// One answer of a definitions round, as its replay shows it: when it came, in seconds of the round's own running
/// time (pauses left out), and what it was.
/// </summary>
public sealed class RoundEvent
{
    [JsonPropertyName("at")] public double At { get; set; }
    /// <summary>One of <see cref="RoundEventKinds"/>.</summary>
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    /// <summary>The word found (its key: the board word, lower case) or the word tried; none for a skip.</summary>
    [JsonPropertyName("word")] public string? Word { get; set; }
}

/// <summary>What an answer of a round was, and how long a round's record of them may be.</summary>
public static class RoundEventKinds
{
    public const string Found = "found";
    public const string Wrong = "wrong";
    public const string Skip = "skip";

    /// <summary>The most answers a round keeps; a record of more is not kept.</summary>
    public const int MaxEvents = 400;

    public static bool IsKnown(string? kind) => kind is Found or Wrong or Skip;
}
