namespace Quirdelax.Content.Dictionaries;

/// <summary>One word of a dictionary: its board key, its dictionary form and 1 to 3 definitions.</summary>
public sealed record DictionaryEntry(string Key, string Word, IReadOnlyList<string> Definitions);
