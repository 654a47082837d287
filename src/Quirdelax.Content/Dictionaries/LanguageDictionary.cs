namespace Quirdelax.Content.Dictionaries;

/// <summary>A validated dictionary of one language, looked up by board key.</summary>
public sealed class LanguageDictionary
{
    private readonly Dictionary<string, DictionaryEntry> byKey;

    public LanguageDictionary(DictionaryHeader header, IReadOnlyList<DictionaryEntry> entries)
    {
        Header = header;
        Entries = entries;
        byKey = entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
    }

    public DictionaryHeader Header { get; }

    public string Lang => Header.Lang;

    /// <summary>The entries in file order.</summary>
    public IReadOnlyList<DictionaryEntry> Entries { get; }

    public int Count => Entries.Count;

    public DictionaryEntry? Find(string key) => byKey.GetValueOrDefault(key);

    public bool Contains(string key) => byKey.ContainsKey(key);

    /// <summary>This dictionary with the entries of <paramref name="extra"/> whose keys it lacks appended.</summary>
    public LanguageDictionary With(LanguageDictionary extra)
    {
        if (extra.Lang != Lang || extra.Header.Alphabet != Header.Alphabet)
            throw new ArgumentException($"Cannot add a '{extra.Lang}' dictionary to a '{Lang}' one", nameof(extra));
        var merged = Entries.Concat(extra.Entries.Where(e => !Contains(e.Key))).ToList();
        return new LanguageDictionary(Header with
        {
            MinLength = Math.Min(Header.MinLength, extra.Header.MinLength),
            MaxLength = Math.Max(Header.MaxLength, extra.Header.MaxLength),
        }, merged);
    }
}
