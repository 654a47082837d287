using System.Text.Json;

namespace Quirdelax.Client.Core;

/// <summary>
/// The client's persistent storage: records as JSON text, integer counters and arrays of records over the
/// platform's stored-settings store, one per session.
/// </summary>
public sealed class LocalPreferences(IPreferencesStore store)
{
    /// <summary>The store underneath, for hosts that flush it.</summary>
    public IPreferencesStore Store => store;

    public void SaveItem<T>(string key, T item) => store.SetString(key, JsonSerializer.Serialize(item));

    /// <summary>The record stored under <paramref name="key"/>; null when the key is missing.</summary>
    /// <exception cref="JsonException">The stored text is not JSON for <typeparamref name="T"/>.</exception>
    public T? GetItem<T>(string key)
    {
        var text = GetString(key);
        return text.Length == 0 ? default : JsonSerializer.Deserialize<T>(text);
    }

    public void SaveString(string key, string item) => store.SetString(key, item);

    public string GetString(string key) => store.GetString(key, "");

    public string GetString(string key, string defValue) => store.GetString(key, defValue);

    public bool HasKey(string key) => store.HasKey(key);

    public void Delete(string key) => store.DeleteKey(key);

    /// <summary>Erases every key (logging out).</summary>
    public void DeleteAll() => store.DeleteAll();

    /// <summary>Puts every change on disk now (leaving a screen, closing the window).</summary>
    public void Flush() => store.Flush();

    public int GetInt(string key) => store.GetInt(key, 0);

    public void AddToInt(string key, int value) =>
        store.SetInt(key, value + (store.HasKey(key) ? store.GetInt(key, 0) : 0));

    public void AddToArray<T>(string key, T value)
    {
        var list = HasKey(key) ? ReadArray<T>(key) : [];
        list.Add(value);
        SaveItem(key, list);
    }

    /// <summary>The first stored element that is not null and equals <paramref name="value"/>.</summary>
    public T? FindInArray<T>(string key, T value)
    {
        if (!HasKey(key)) return default;
        var comparer = EqualityComparer<T>.Default;
        foreach (var element in ReadArray<T>(key))
            if (element is not null && comparer.Equals(element, value))
                return element;
        return default;
    }

    public bool ExistsInArray<T>(string key, T value) => FindInArray(key, value) is not null;

    /// <summary>Removes the first element equal to <paramref name="value"/>; an emptied array deletes the key.</summary>
    public void RemoveFromArray<T>(string key, T value)
    {
        if (!ExistsInArray(key, value)) return;
        var list = ReadArray<T>(key);
        list.Remove(value);
        if (list.Count == 0) Delete(key);
        else SaveItem(key, list);
    }

    private List<T> ReadArray<T>(string key) => GetItem<List<T>>(key) ?? [];
}
