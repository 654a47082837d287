using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The desktop stored-settings store: one JSON file per profile. A change is made in memory at once and the
/// whole file is then rewritten atomically by one background writer: at most one write is in flight, and the
/// changes made meanwhile go into the next one, so a burst of changes costs a write or two and the file ends
/// with the last state. <see cref="Flush"/> writes what is pending before returning; logging out writes at
/// once. Keys named as protected (the stored player, which carries the session token) are sealed with
/// AES-GCM under a key file only the user can read; a value is sealed again only when it changes. A damaged
/// settings file is set aside and the store starts empty; a failed write is logged and the value kept in
/// memory for the next write. Nothing here ever throws at the game.
/// </summary>
public sealed class JsonFilePreferencesStore : IPreferencesStore
{
    public const string SettingsFileName = "settings.json";
    public const string KeyFileName = "settings.key";

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    private readonly string settingsPath;
    private readonly string keyPath;
    private readonly HashSet<string> protectedKeys;
    private readonly ILogger log;
    private readonly FileWriter writeFile;

    // Under `gate`: the values, the change counts and the background writer's state. The frame thread
    // holds it only to read or change a value; the writer holds it only to copy the values.
    private readonly Lock gate = new();
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private long changes;      // changes made so far
    private long attempted;    // the change count of the last write tried
    private long kept;         // the change count of the last write that reached the file
    private bool writerRunning;
    private TaskCompletionSource idle = Completed();

    // Under `writing`: one write at a time (the background writer's or a flush), in the order of their copies,
    // so a later write never carries older values; and what only writes touch.
    private readonly Lock writing = new();
    private readonly Dictionary<string, SealedText> sealedTexts = new(StringComparer.Ordinal);
    private SecretBox? box;
    private long writes;

    public JsonFilePreferencesStore(string profileFolder, IEnumerable<string> protectedKeys, ILogger log)
        : this(profileFolder, protectedKeys, log, OwnerOnlyFiles.WriteAtomically)
    {
    }

    /// <param name="writeFile">Replaces the file's atomic write (tests hold or watch the writer with it).</param>
    internal JsonFilePreferencesStore(string profileFolder, IEnumerable<string> protectedKeys, ILogger log, FileWriter writeFile)
    {
        settingsPath = Path.Combine(profileFolder, SettingsFileName);
        keyPath = Path.Combine(profileFolder, KeyFileName);
        this.protectedKeys = new HashSet<string>(protectedKeys, StringComparer.Ordinal);
        this.log = log;
        this.writeFile = writeFile;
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

    internal delegate void FileWriter(string path, ReadOnlySpan<byte> bytes);

    /// <summary>How many times the settings file was written.</summary>
    internal long Writes => Interlocked.Read(ref writes);

    /// <summary>Completes when the background writer has nothing left to try.</summary>
    internal Task WhenIdle()
    {
        lock (gate) return idle.Task;
    }

    public void SetString(string key, string value) => Put(key, new Entry(value, null));

    public string GetString(string key, string defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var entry) && entry.Text is { } text ? text : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(null, value));

    public int GetInt(string key, int defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var entry) && entry.Number is { } number ? number : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Changed(wakeWriter: true);
        }
    }

    /// <summary>Erases every value and writes the emptied file before returning: the session token leaves the disk with the logout.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Changed(wakeWriter: false);
        }
        Flush();
    }

    public void Flush() => Write(retryFailed: true);

    private void Put(string key, Entry entry)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == entry) return;
            values[key] = entry;
            Changed(wakeWriter: true);
        }
    }

    /// <summary>Counts a change (under <see cref="gate"/>) and starts the background writer unless it runs.</summary>
    private void Changed(bool wakeWriter)
    {
        changes++;
        if (!wakeWriter || writerRunning) return;
        writerRunning = true;
        if (idle.Task.IsCompleted) idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task.Run(WriteInBackground);
    }

    /// <summary>Writes until every change has been tried once; a failed write waits for the next change or flush.</summary>
    private void WriteInBackground()
    {
        while (true)
        {
            lock (gate)
            {
                if (attempted == changes)
                {
                    writerRunning = false;
                    idle.TrySetResult();
                    return;
                }
            }
            Write(retryFailed: false);
        }
    }

    /// <summary>Writes the values as they are now, unless the file holds them already (or, without <paramref name="retryFailed"/>, a write of them failed).</summary>
    private void Write(bool retryFailed)
    {
        lock (writing)
        {
            long count;
            KeyValuePair<string, Entry>[] copy;
            lock (gate)
            {
                if (kept == changes || (!retryFailed && attempted == changes)) return;
                count = changes;
                copy = [.. values];
            }
            var written = TryWrite(copy);
            lock (gate)
            {
                attempted = count;
                if (written) kept = count;
            }
        }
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
                var sealedText = sealedNode.GetValue<string>();
                var plain = Box()?.Open(key, Convert.FromBase64String(sealedText));
                var opened = plain is null ? null : ReadEntry(key, JsonNode.Parse(plain) as JsonObject ?? []);
                if (opened is not null && protectedKeys.Contains(key)) sealedTexts[key] = new SealedText(opened, sealedText);
                return opened;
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

    private bool TryWrite(KeyValuePair<string, Entry>[] copy)
    {
        try
        {
            var buffer = new ArrayBufferWriter<byte>(4096);
            using (var json = new Utf8JsonWriter(buffer, Indented))
            {
                json.WriteStartObject();
                json.WriteNumber("version", 1);
                json.WriteStartObject("values");
                foreach (var (key, entry) in copy)
                {
                    json.WriteStartObject(key);
                    if (protectedKeys.Contains(key)) json.WriteString("sealed", Sealed(key, entry));
                    else if (entry.Text is { } text) json.WriteString("text", text);
                    else json.WriteNumber("int", entry.Number ?? 0);
                    json.WriteEndObject();
                }
                json.WriteEndObject();
                json.WriteEndObject();
            }
            writeFile(settingsPath, buffer.WrittenSpan);
            Interlocked.Increment(ref writes);
            ForgetSealedTextsBut(copy);
            return true;
        }
        catch (Exception e)
        {
            // Any failure, not only the expected ones: the writer runs on a thread of its own, with no caller to answer.
            log.LogError(e, "Cannot write the settings file {Path}; the settings stay in memory and go into the next write", settingsPath);
            return false;
        }
    }

    /// <summary>The sealed text of a protected value: the one made before while the value is the same, else a new one.</summary>
    private string Sealed(string key, Entry entry)
    {
        if (sealedTexts.TryGetValue(key, out var made) && made.Entry == entry) return made.Text;
        var box = Box() ?? throw new CryptographicException("No key to seal a protected setting");
        var plain = Encoding.UTF8.GetBytes(entry.ToJson().ToJsonString());
        var text = Convert.ToBase64String(box.Seal(key, plain));
        sealedTexts[key] = new SealedText(entry, text);
        return text;
    }

    /// <summary>Drops the sealed texts of values no longer stored (a logout's token leaves memory too).</summary>
    private void ForgetSealedTextsBut(KeyValuePair<string, Entry>[] copy)
    {
        if (sealedTexts.Count == 0) return;
        foreach (var key in sealedTexts.Keys.ToList())
            if (!copy.Any(c => c.Key == key)) sealedTexts.Remove(key);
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

    /// <summary>A protected value and the sealed text written for it.</summary>
    private sealed record SealedText(Entry Entry, string Text);

    private static TaskCompletionSource Completed()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
    }
}
