namespace Quirdelax.Client.Core;

/// <summary>A store that lives as long as the process: for tests and headless runs.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Changes since the last flush: what a store that writes later would still hold (tests check that screens flush).</summary>
    public int ChangesSinceFlush { get; private set; }

    public void SetString(string key, string value)
    {
        values[key] = value;
        ChangesSinceFlush++;
    }

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        ChangesSinceFlush++;
    }

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) ChangesSinceFlush++;
    }

    public void DeleteAll()
    {
        values.Clear();
        ChangesSinceFlush = 0; // written at once, as the file store does
    }

    public void Flush() => ChangesSinceFlush = 0;
}
