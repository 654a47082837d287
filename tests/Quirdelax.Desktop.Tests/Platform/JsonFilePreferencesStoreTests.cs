using System.Text;
using Microsoft.Extensions.Logging;
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Platform;

public sealed class JsonFilePreferencesStoreTests : IDisposable
{
    private const string Protected = "localPlayer";
    private const string PlayerJson = """{"_id":"p1","name":"Ana","token":"tok-5f2c9a17e0"}""";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quirdelax-store-" + Guid.NewGuid().ToString("N"));
    private readonly LogLines log = new();

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private JsonFilePreferencesStore Open() => new(folder, [Protected], log);

    private string SettingsPath => Path.Combine(folder, JsonFilePreferencesStore.SettingsFileName);

    private string KeyPath => Path.Combine(folder, JsonFilePreferencesStore.KeyFileName);

    [Fact]
    public void Values_survive_a_restart_and_keep_their_kind()
    {
        var store = Open();
        store.SetString("selectedLanguage", "pt");
        store.SetInt("count", 7);
        store.SetString(Protected, PlayerJson);
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        var reopened = Open();
        Assert.Equal("pt", reopened.GetString("selectedLanguage", "en"));
        Assert.Equal(7, reopened.GetInt("count", 0));
        Assert.Equal(PlayerJson, reopened.GetString(Protected, ""));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("selectedLanguage", -1)); // a text key read as a number gives the default
        Assert.Equal("d", reopened.GetString("count", "d"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void The_stored_player_is_sealed_and_only_the_user_can_read_the_files()
    {
        Open().SetString(Protected, PlayerJson);

        var onDisk = File.ReadAllText(SettingsPath);
        Assert.DoesNotContain("tok-5f2c9a17e0", onDisk);
        Assert.DoesNotContain("Ana", onDisk);
        Assert.Contains("\"sealed\"", onDisk);
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
        }
    }

    [Fact]
    public void A_key_file_left_readable_by_others_is_narrowed()
    {
        Open().SetString(Protected, PlayerJson);
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        Assert.Equal(PlayerJson, Open().GetString(Protected, ""));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    [Theory]
    [InlineData("{\"values\": {\"selectedLanguage\": {\"text\": \"es\"")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string damaged)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(SettingsPath, damaged);

        var store = Open();

        Assert.False(store.HasKey("selectedLanguage"));
        var aside = Assert.Single(Directory.GetFiles(folder, JsonFilePreferencesStore.SettingsFileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged"));

        store.SetString("selectedLanguage", "en");
        Assert.Equal("en", Open().GetString("selectedLanguage", ""));
    }

    [Fact]
    public void A_sealed_value_that_no_longer_opens_is_dropped_and_the_rest_kept()
    {
        var store = Open();
        store.SetString(Protected, PlayerJson);
        store.SetString("selectedLanguage", "es");
        File.WriteAllBytes(KeyPath, new byte[32]); // another key: the sealed player cannot be opened

        var reopened = Open();

        Assert.False(reopened.HasKey(Protected));
        Assert.Equal("es", reopened.GetString("selectedLanguage", ""));
        Assert.Contains(log.Lines, l => l.Message.Contains(Protected) && !l.Message.Contains("tok-"));
    }

    [Fact]
    public void A_sealed_value_moved_to_another_key_does_not_open()
    {
        var store = new JsonFilePreferencesStore(folder, [Protected, "other"], log);
        store.SetString(Protected, PlayerJson);
        var text = File.ReadAllText(SettingsPath).Replace("\"localPlayer\"", "\"other\"");
        File.WriteAllText(SettingsPath, text);

        Assert.False(new JsonFilePreferencesStore(folder, [Protected, "other"], log).HasKey("other"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_value_kept_in_memory()
    {
        var store = Open();
        Directory.CreateDirectory(SettingsPath + ".tmp"); // the temporary file cannot be created

        store.SetString("selectedLanguage", "en");

        Assert.Equal("en", store.GetString("selectedLanguage", ""));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Delete_all_is_kept_across_a_restart()
    {
        var store = Open();
        store.SetString(Protected, PlayerJson);
        store.SetInt("n", 1);
        store.DeleteAll();

        var reopened = Open();
        Assert.False(reopened.HasKey(Protected) || reopened.HasKey("n"));
    }

    private sealed class LogLines : ILogger
    {
        public List<(LogLevel Level, string Message)> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception.Message)));
    }
}
