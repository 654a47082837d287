using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The desktop stored-settings store: one JSON file per profile, rewritten atomically on every change.
/// Keys named as protected (the stored player, which carries the session token) are sealed with
/// AES-GCM under a key file only the user can read. A damaged settings file is set aside and the store
/// starts empty; a failed write is logged and the value kept in memory. Nothing here ever throws at
/// the game.
/// </summary>
public sealed class JsonFilePreferencesStore : IPreferencesStore
{
    public const string SettingsFileName = "settings.json";
    public const string KeyFileName = "settings.key";

    private readonly string settingsPath;
    private readonly string keyPath;
    private readonly HashSet<string> protectedKeys;
    private readonly ILogger log;
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private SecretBox? box;

    public JsonFilePreferencesStore(string profileFolder, IEnumerable<string> protectedKeys, ILogger log)
    {
        settingsPath = Path.Combine(profileFolder, SettingsFileName);
        keyPath = Path.Combine(profileFolder, KeyFileName);
        this.protectedKeys = new HashSet<string>(protectedKeys, StringComparer.Ordinal);
        this.log = log;
        try
        {
            OwnerOnlyFiles.EnsureFolder(profileFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError(e, "Cannot create the profile folder {Folder}; settings will not be kept", profileFolder);
        }
        Load();
    }

    public void SetString(string key, string value) => Put(key, new Entry(value, null));

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var entry) && entry.Text is { } text ? text : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(null, value));

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var entry) && entry.Number is { } number ? number : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    private void Put(string key, Entry entry)
    {
        values[key] = entry;
        Save();
    }

    private void Load()
    {
        if (!File.Exists(settingsPath)) return;
        JsonObject stored;
        try
        {
            stored = JsonNode.Parse(File.ReadAllBytes(settingsPath))?["values"] as JsonObject
                ?? throw new JsonException("no \"values\" object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            SetAsideDamaged(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError(e, "Cannot read the settings file {Path}; starting with empty settings", settingsPath);
            return;
        }
        foreach (var (key, node) in stored)
        {
            if (node is not JsonObject item || ReadEntry(key, item) is not { } entry)
            {
                log.LogWarning("Skipping the unreadable setting {Key} in {Path}", key, settingsPath);
                continue;
            }
            values[key] = entry;
        }
    }

    private Entry? ReadEntry(string key, JsonObject item)
    {
        try
        {
            if (item["sealed"] is JsonValue sealedNode)
            {
                var plain = Box()?.Open(key, Convert.FromBase64String(sealedNode.GetValue<string>()));
                return plain is null ? null : ReadEntry(key, JsonNode.Parse(plain) as JsonObject ?? []);
            }
            if (item["text"] is JsonValue text) return new Entry(text.GetValue<string>(), null);
            if (item["int"] is JsonValue number) return new Entry(null, number.GetValue<int>());
        }
        catch (Exception e) when (e is CryptographicException or FormatException or JsonException or InvalidOperationException)
        {
            // A sealed value that no longer opens (new key file, edited file) is dropped: the player signs in again.
            log.LogWarning("The stored value of {Key} cannot be read ({Reason}); it is dropped", key, e.GetType().Name);
        }
        return null;
    }

    private void Save()
    {
        try
        {
            var stored = new JsonObject();
            foreach (var (key, entry) in values)
                stored[key] = protectedKeys.Contains(key) ? SealEntry(key, entry) : entry.ToJson();
            var document = new JsonObject { ["version"] = 1, ["values"] = stored };
            OwnerOnlyFiles.WriteAtomically(settingsPath, Encoding.UTF8.GetBytes(document.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            log.LogError(e, "Cannot write the settings file {Path}; the change is kept until the game closes", settingsPath);
        }
    }

    private JsonObject SealEntry(string key, Entry entry)
    {
        var box = Box() ?? throw new CryptographicException("No key to seal a protected setting");
        var plain = Encoding.UTF8.GetBytes(entry.ToJson().ToJsonString());
        return new JsonObject { ["sealed"] = Convert.ToBase64String(box.Seal(key, plain)) };
    }

    /// <summary>The profile's sealing key, read from its key file or made (and written) on first use.</summary>
    private SecretBox? Box()
    {
        if (box is not null) return box;
        if (!AesGcm.IsSupported)
        {
            log.LogError("AES-GCM is not available on this system; protected settings are not kept");
            return null;
        }
        try
        {
            if (File.Exists(keyPath))
            {
                OwnerOnlyFiles.RestrictToOwner(keyPath);
                var key = File.ReadAllBytes(keyPath);
                if (key.Length == SecretBox.KeySize) return box = new SecretBox(key);
                log.LogWarning("The key file {Path} is damaged; a new key is made and protected settings are dropped", keyPath);
                File.Move(keyPath, DamagedName(keyPath), overwrite: true);
            }
            var fresh = SecretBox.NewKey();
            OwnerOnlyFiles.WriteAtomically(keyPath, fresh);
            return box = new SecretBox(fresh);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError(e, "Cannot use the key file {Path}; protected settings are not kept", keyPath);
            return null;
        }
    }

    private void SetAsideDamaged(string reason)
    {
        var aside = DamagedName(settingsPath);
        try
        {
            File.Move(settingsPath, aside, overwrite: true);
            log.LogWarning("The settings file {Path} is damaged ({Reason}); it was moved to {Aside} and settings start empty", settingsPath, reason, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError(e, "The settings file {Path} is damaged and cannot be moved aside; settings start empty", settingsPath);
        }
    }

    private static string DamagedName(string path) => $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}";

    /// <summary>One stored value: text or integer.</summary>
    private sealed record Entry(string? Text, int? Number)
    {
        public JsonObject ToJson() => Text is not null
            ? new JsonObject { ["text"] = Text }
            : new JsonObject { ["int"] = Number };
    }
}
