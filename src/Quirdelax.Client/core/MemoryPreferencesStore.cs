namespace Quirdelax.Client.Core;

/// <summary>A store that lives as long as the process: for tests and headless runs.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public void SetString(string key, string value) => values[key] = value;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Flush() { }
}
