/*
 * Checks the preferences store that keeps its values in memory and writes them to a JSON file from
 * a background writer, with chosen keys sealed by a key file beside it. A test restarts the store
 * by opening a second one on the same folder. SetString and SetInt return before the write is
 * done, so a test calls Flush or awaits WhenIdle before it looks at the disk. The concurrency
 * tests pass in their own file writer to hold, fail or watch writes, and LogLines collects what
 * the store reports from any thread.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quirdelax.Desktop.Platform;

namespace Quirdelax.Desktop.Tests.Platform;

public sealed class JsonFilePreferencesStoreTests : IDisposable
{
    /// <summary>
    /// The one key that Open asks the store to seal; all other keys are written as plain values.
    /// </summary>
    private const string Protected = "localPlayer";
    private const string PlayerJson = """{"_id":"p1","name":"Ana","token":"tok-5f2c9a17e0"}""";

    /// <summary>
    /// Only named here, not created. xUnit makes a new instance of the class for each test, so no
    /// two tests share a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quirdelax-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by every store a test opens, so its lines may come from the first store or a reopened
    /// one.
    /// </summary>
    private readonly LogLines log = new();

    /// <summary>Bounds every wait on the writer, so a fault shows as a failure, not a hung run.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private JsonFilePreferencesStore Open() => new(folder, [Protected], log);

    /// <summary>
    /// Replaces the step that puts the bytes on disk, while the store still decides when to write
    /// and what.
    /// </summary>
    private JsonFilePreferencesStore Open(JsonFilePreferencesStore.FileWriter writeFile) => new(folder, [Protected], log, writeFile);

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
        store.Flush();

        var reopened = Open();
        Assert.Equal("pt", reopened.GetString("selectedLanguage", "en"));
        Assert.Equal(7, reopened.GetInt("count", 0));
        Assert.Equal(PlayerJson, reopened.GetString(Protected, ""));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("selectedLanguage", -1)); // a text key read as a number gives the default
        Assert.Equal("d", reopened.GetString("count", "d"));
        // Each write goes through a temporary file that is renamed over the target, so none may be
        // left behind.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void The_stored_player_is_sealed_and_only_the_user_can_read_the_files()
    {
        var store = Open();
        store.SetString(Protected, PlayerJson);
        store.Flush();

        // Neither the token nor the name may be readable; the "sealed" marker shows that the
        // player was stored and not just left out.
        var onDisk = File.ReadAllText(SettingsPath);
        Assert.DoesNotContain("tok-5f2c9a17e0", onDisk);
        Assert.DoesNotContain("Ana", onDisk);
        Assert.Contains("\"sealed\"", onDisk);
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        // Unix file modes do not exist on Windows, where these calls throw.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
        }
    }

    [Fact]
    public void A_key_file_left_readable_by_others_is_narrowed()
    {
        var store = Open();
        store.SetString(Protected, PlayerJson);
        store.Flush();
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        // Opening the store and reading the player must both work with the wide mode and narrow
        // it, so the mode is checked only after this.
        Assert.Equal(PlayerJson, Open().GetString(Protected, ""));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    /// <summary>
    /// In turn: JSON cut off halfway, valid JSON of the wrong shape, an empty file, and bytes that
    /// are no JSON.
    /// </summary>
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
        // The file is renamed, not deleted: exactly one copy, with its content unchanged, must
        // remain.
        var aside = Assert.Single(Directory.GetFiles(folder, JsonFilePreferencesStore.SettingsFileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged"));

        // Setting the damaged file aside must leave the store able to write a new one in its
        // place.
        store.SetString("selectedLanguage", "en");
        store.Flush();
        Assert.Equal("en", Open().GetString("selectedLanguage", ""));
    }

    [Fact]
    public void A_sealed_value_that_no_longer_opens_is_dropped_and_the_rest_kept()
    {
        var store = Open();
        store.SetString(Protected, PlayerJson);
        store.SetString("selectedLanguage", "es");
        store.Flush();
        File.WriteAllBytes(KeyPath, new byte[32]); // another key: the sealed player cannot be opened

        var reopened = Open();

        Assert.False(reopened.HasKey(Protected));
        Assert.Equal("es", reopened.GetString("selectedLanguage", ""));
        // The log must name the dropped key without giving away the token.
        Assert.Contains(log.Lines, l => l.Message.Contains(Protected) && !l.Message.Contains("tok-"));
    }

    [Fact]
    public void A_sealed_value_moved_to_another_key_does_not_open()
    {
        // Both names are protected and the key file stays the same, so the changed name is the
        // only reason the value can fail to open.
        var store = new JsonFilePreferencesStore(folder, [Protected, "other"], log);
        store.SetString(Protected, PlayerJson);
        store.Flush();
        var text = File.ReadAllText(SettingsPath).Replace("\"localPlayer\"", "\"other\"");
        File.WriteAllText(SettingsPath, text);

        Assert.False(new JsonFilePreferencesStore(folder, [Protected, "other"], log).HasKey("other"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_failed_write_is_logged_the_value_kept_in_memory_and_written_later(bool byFlush)
    {
        var store = Open();
        var blocker = Directory.CreateDirectory(SettingsPath + ".tmp"); // the temporary file cannot be created

        store.SetString("selectedLanguage", "en");
        // WhenIdle completes even though the write failed; the failure shows up in the log, not as
        // an exception here.
        await store.WhenIdle().WaitAsync(HangGuard);

        Assert.Equal("en", store.GetString("selectedLanguage", ""));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(SettingsPath));
        Assert.False(File.Exists(SettingsPath));

        blocker.Delete();
        // Nothing has changed since the failure, so Flush must remember that the last write did
        // not reach the disk.
        if (byFlush) store.Flush(); // the failed write is tried again
        else
        {
            store.SetInt("count", 1); // the next change writes everything
            await store.WhenIdle().WaitAsync(HangGuard);
        }

        Assert.Equal("en", Open().GetString("selectedLanguage", ""));
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(InvalidOperationException))]
    public async Task Any_failure_of_the_background_write_is_logged_and_the_next_write_goes_ahead(Type failure)
    {
        // Read and written with Volatile because the background writer runs on another thread than
        // the test.
        var failing = true;
        var store = Open((path, bytes) =>
        {
            // All three exception types have a constructor that takes a message, which the log
            // check below looks for.
            if (Volatile.Read(ref failing)) throw (Exception)Activator.CreateInstance(failure, "disk says no")!;
            RealWrite(path, bytes);
        });

        store.SetString("selectedLanguage", "en");
        await store.WhenIdle().WaitAsync(HangGuard);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("disk says no"));

        Volatile.Write(ref failing, false);
        store.SetString("selectedLanguage", "pt");
        await store.WhenIdle().WaitAsync(HangGuard);

        Assert.Equal("pt", Open().GetString("selectedLanguage", ""));
        // Writes counts only those that succeeded: the failed "en" is left out and "pt" is the
        // one.
        Assert.Equal(1, store.Writes);
    }

    [Fact]
    public void Delete_all_is_kept_across_a_restart()
    {
        var store = Open();
        store.SetString(Protected, PlayerJson);
        store.SetInt("n", 1);
        store.DeleteAll(); // written at once: the session token leaves the disk with the logout

        // Read without a Flush or a wait, so DeleteAll must have finished its own write before
        // returning.
        Assert.DoesNotContain("sealed", File.ReadAllText(SettingsPath));
        var reopened = Open();
        Assert.False(reopened.HasKey(Protected) || reopened.HasKey("n"));
    }

    [Fact]
    public async Task Changes_made_while_a_write_is_in_flight_go_into_one_next_write_and_reads_see_them_at_once()
    {
        using var held = new HeldWriter();
        var store = Open(held.Write);
        store.SetString("gone", "x");
        store.SetString("turn", "0");
        held.WaitUntilEntered(); // the first write is in flight and held there

        // The writer is stuck during this loop, so every read must be answered from memory and no
        // set may wait for the disk.
        for (var i = 1; i <= 100; i++)
        {
            store.SetString("turn", i.ToString());
            Assert.Equal(i.ToString(), store.GetString("turn", ""));
        }
        store.SetInt("count", 3);
        store.DeleteKey("gone");
        Assert.Equal(3, store.GetInt("count", 0));
        Assert.False(store.HasKey("gone"));

        held.Release();
        await store.WhenIdle().WaitAsync(HangGuard);

        // One held write and one more for all 102 changes made meanwhile: 100 turns, the count and
        // the deletion.
        Assert.Equal(2, store.Writes);
        Assert.Equal(1, held.MostAtOnce);
        Assert.Equal("100", TextOnDisk("turn"));
        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("count", 0));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public async Task A_flush_during_a_background_write_waits_for_it_then_writes_the_rest()
    {
        using var held = new HeldWriter();
        var store = Open(held.Write);
        store.SetString("turn", "first");
        held.WaitUntilEntered();
        store.SetString("turn", "last");

        // Flush blocks until the held write ends, and this thread is the one that releases it, so
        // calling Flush here would stall until the hang guard.
        var flushing = new Thread(store.Flush);
        flushing.Start();
        // Release the held write only once the flush is blocked (or, were it not waiting, done).
        Assert.True(SpinWait.SpinUntil(() => !flushing.IsAlive || flushing.ThreadState.HasFlag(ThreadState.WaitSleepJoin), HangGuard));
        held.Release();
        Assert.True(flushing.Join(HangGuard));

        Assert.Equal("last", TextOnDisk("turn")); // on disk as soon as the flush returns
        await store.WhenIdle().WaitAsync(HangGuard);
        Assert.Equal("last", TextOnDisk("turn")); // and the background writer did not put an older copy back
        // One write for "first" and one for "last"; a third would mean that the background writer
        // repeated what the flush had already written.
        Assert.Equal(2, store.Writes);
        Assert.Equal(1, held.MostAtOnce);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public async Task Flushes_from_another_thread_racing_the_background_writer_never_leave_a_torn_or_older_file()
    {
        // atOnce and mostAtOnce are changed atomically because they must count correctly even if
        // writes overlap. lastWritten and wentBack can be plain, as mostAtOnce fails the test
        // whenever writes do overlap.
        var atOnce = 0;
        var mostAtOnce = 0;
        var lastWritten = -1;
        var wentBack = false;
        var store = Open((path, bytes) =>
        {
            var now = Interlocked.Increment(ref atOnce);
            InterlockedMax(ref mostAtOnce, now);
            // The turn only ever rises, so a lower number than the last means that an older copy
            // was written after a newer one.
            var turn = int.Parse(TextIn(bytes.ToArray(), "turn"));
            if (turn < lastWritten) wentBack = true;
            lastWritten = turn;
            RealWrite(path, bytes);
            Interlocked.Decrement(ref atOnce);
        });
        store.SetString("turn", "0");
        // Puts a complete file on disk before the reader starts, which would otherwise fail on a
        // missing file.
        store.Flush();

        using var stop = new CancellationTokenSource();
        var reads = 0;
        var reader = Task.Run(() =>
        {
            var seen = 0;
            while (!stop.IsCancellationRequested)
            {
                var turn = int.Parse(TextIn(ReadSharing(SettingsPath), "turn")); // throws on a torn file
                Assert.True(turn >= seen, $"the file went back from {seen} to {turn}");
                seen = turn;
                reads++;
            }
        });
        var flushes = new List<Task>();
        for (var i = 1; i <= 400; i++)
        {
            store.SetString("turn", i.ToString());
            // Every tenth change starts a flush on a pool thread, 40 in all, while the background
            // writer works through the same changes.
            if (i % 10 == 0) flushes.Add(Task.Run(store.Flush));
        }
        // The order matters: the flushes and the writer finish while the reader still watches,
        // then the reader is stopped. Awaiting it last brings out any torn or older file it met.
        await Task.WhenAll(flushes).WaitAsync(HangGuard);
        await store.WhenIdle().WaitAsync(HangGuard);
        await stop.CancelAsync();
        await reader.WaitAsync(HangGuard);

        Assert.Equal("400", TextOnDisk("turn"));
        Assert.Equal(1, mostAtOnce);
        Assert.False(wentBack);
        // Without at least one read, the reader's checks would have passed without testing
        // anything.
        Assert.True(reads > 0);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_stored_player_is_sealed_again_only_when_it_changes()
    {
        var store = Open();
        store.SetString(Protected, PlayerJson);
        store.Flush();
        var sealedFirst = SealedOnDisk();

        store.SetString("turn", "1");
        // The whole file is written again for "turn", yet the sealed text must come out the same.
        store.Flush();
        Assert.Equal(sealedFirst, SealedOnDisk());

        var reopened = Open(); // the sealed text read at start is written back as it was
        reopened.SetString("turn", "2");
        reopened.Flush();
        Assert.Equal(sealedFirst, SealedOnDisk());

        var renamed = PlayerJson.Replace("Ana", "Bea");
        reopened.SetString(Protected, renamed);
        reopened.Flush();
        Assert.NotEqual(sealedFirst, SealedOnDisk());
        Assert.Equal(renamed, Open().GetString(Protected, ""));
    }

    private string TextOnDisk(string key) => TextIn(File.ReadAllBytes(SettingsPath), key);

    /// <summary>
    /// In the file, "values" maps each key to an object whose property tells the kind: "sealed" for
    /// a protected value, "text" for a plain string.
    /// </summary>
    private string SealedOnDisk() => JsonNode.Parse(File.ReadAllBytes(SettingsPath))!["values"]![Protected]!["sealed"]!.GetValue<string>();

    private static string TextIn(byte[] file, string key) => JsonNode.Parse(file)!["values"]![key]!["text"]!.GetValue<string>();

    /// <summary>Reads the file without standing in the way of the rename that replaces it.</summary>
    private static byte[] ReadSharing(string path)
    {
        // FileShare.Delete matters on Windows, where a file opened without it cannot be replaced
        // by a rename.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The store's own atomic write: temporary file, flushed to disk, renamed over the target.</summary>
    private static void RealWrite(string path, ReadOnlySpan<byte> bytes) => OwnerOnlyFiles.WriteAtomically(path, bytes);

    /// <summary>
    /// Raises target to value and never lowers it. With target 1 and value 2, the exchange finds 1
    /// and stores 2. If another thread stores 3 first, the exchange fails, the loop reads 3, and it
    /// ends as 3 is not below 2.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    /// <summary>Writes the file for real, except that the first write waits, in flight, until the test releases it.</summary>
    private sealed class HeldWriter : IDisposable
    {
        /// <summary>
        /// Set by the writer once its first call is under way, so the test knows that a write is in
        /// flight.
        /// </summary>
        private readonly ManualResetEventSlim entered = new();
        /// <summary>
        /// Set by the test and never reset, so the held write goes on and later ones are not
        /// stopped.
        /// </summary>
        private readonly ManualResetEventSlim released = new();
        private int calls;
        private int atOnce;
        private int mostAtOnce;

        public int MostAtOnce => Volatile.Read(ref mostAtOnce);

        public void Write(string path, ReadOnlySpan<byte> bytes)
        {
            // Counted before the wait, so a second write that starts while the first is held
            // raises the maximum to 2.
            InterlockedMax(ref mostAtOnce, Interlocked.Increment(ref atOnce));
            try
            {
                if (Interlocked.Increment(ref calls) == 1)
                {
                    entered.Set();
                    // The wait has a limit so that a test that fails early does not leave the
                    // writer's thread blocked for good.
                    if (!released.Wait(HangGuard)) throw new TimeoutException("the test never released the write");
                }
                RealWrite(path, bytes);
            }
            finally
            {
                // In a finally block, so a write that throws does not stay counted as running.
                Interlocked.Decrement(ref atOnce);
            }
        }

        public void WaitUntilEntered() => Assert.True(entered.Wait(HangGuard), "the background writer never started");

        public void Release() => released.Set();

        public void Dispose()
        {
            // Lets go of a write still held when a test fails midway, before the events it waits
            // on are disposed.
            released.Set();
            entered.Dispose();
            released.Dispose();
        }
    }

    /// <summary>Log lines, taken from whichever thread writes them.</summary>
    private sealed class LogLines : ILogger
    {
        private readonly List<(LogLevel Level, string Message)> lines = [];

        public IReadOnlyList<(LogLevel Level, string Message)> Lines
        {
            // Gives a copy, so an assertion can go through the lines while the background writer
            // adds more.
            get { lock (lines) return [.. lines]; }
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Adds the exception's message, as the formatter need not include it and a test
            // searches for "disk says no". The text is built outside the lock, which covers only
            // the list.
            var line = (logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception.Message));
            lock (lines) lines.Add(line);
        }
    }
}
