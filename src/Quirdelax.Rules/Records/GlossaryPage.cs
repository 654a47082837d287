using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>One page of a player's glossary of a language: the words of the finished boards they met, latest met first.</summary>
public sealed class GlossaryPage
{
    [JsonPropertyName("entries")] public List<GlossaryEntry> Entries { get; set; } = [];
    /// <summary>The whole glossary of the language, whatever the search.</summary>
    [JsonPropertyName("totals")] public GlossaryTotals Totals { get; set; } = new();
    /// <summary>Where the next page starts, sent back unread as "after"; null on the last page.</summary>
    [JsonPropertyName("next")] public string? Next { get; set; }
}

/// <summary>A word met on one or more finished boards.</summary>
public sealed class GlossaryEntry
{
    /// <summary>The word as the dictionary writes it (with its accents); its board key when the dictionary no longer has it.</summary>
    [JsonPropertyName("word")] public string Word { get; set; } = "";
    /// <summary>The board key: upper case, as the board spells it.</summary>
    [JsonPropertyName("key")] public string Key { get; set; } = "";
    [JsonPropertyName("definitions")] public List<string> Definitions { get; set; } = [];
    /// <summary>When the latest game with the word on its board ended, Unix milliseconds.</summary>
    [JsonPropertyName("lastMet")] public long LastMet { get; set; }
    /// <summary>Rounds the player found the word in.</summary>
    [JsonPropertyName("found")] public int Found { get; set; }
    /// <summary>Rounds the word was on the board and the player did not find it.</summary>
    [JsonPropertyName("missed")] public int Missed { get; set; }
}

/// <summary>A glossary counted whole: its words, those found at least once, and those never found.</summary>
public sealed class GlossaryTotals
{
    [JsonPropertyName("entries")] public int Entries { get; set; }
    [JsonPropertyName("found")] public int Found { get; set; }
    [JsonPropertyName("missed")] public int Missed { get; set; }
}
