namespace Quirdelax.Client.Core;

/// <summary>
/// The device's stored-settings store: text and integer values by key that survive restarts. A key holds
/// one kind of value; reading it as the other kind gives the default. A change is seen by the next read at
/// once; a store may put it on disk later, and <see cref="Flush"/> puts it there before returning.
/// </summary>
public interface IPreferencesStore
{
    void SetString(string key, string value);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    int GetInt(string key, int defaultValue);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every change not yet kept to persistent memory before returning; never throws.</summary>
    void Flush();
}
