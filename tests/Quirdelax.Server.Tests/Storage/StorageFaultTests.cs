/*
 * Starts real servers on databases in bad condition and checks what an operator or client gets to
 * see. Damage found at the start must stop it with a message naming the file; trouble that begins
 * later must show in the replies, the health check and the log. The tests cause the trouble from
 * outside, by writing into the file or through a second connection, and the later ones also remove
 * it and expect recovery. Each test disposes its server before clearing the pools and deleting the
 * folder.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Storage;

/// <summary>A database that is missing, empty, damaged, full or read-only: the server refuses to start, or says so.</summary>
public class StorageFaultTests
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>
    /// Time stands still until a test sets Now, so the age of a failure can be chosen exactly
    /// instead of waited for.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static readonly HttpClient Http = new();

    private static async Task<(int Status, JsonNode? Body)> HealthAsync(RunningServer server)
    {
        // Cuts the last four characters off the API address, which must therefore end in "api/",
        // and puts healthz in their place.
        using var reply = await Http.GetAsync(server.MainApiUrl[..^"api/".Length] + "healthz");
        return ((int)reply.StatusCode, JsonNode.Parse(await reply.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// Only makes up a name; the folder is not created, so a caller can test a start without one.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "quirdelax-storage-" + Guid.NewGuid().ToString("N"));

    /// <summary>A data folder whose database a server made, with a player in it, every change in the file itself.</summary>
    private static async Task<string> FolderWithDatabaseAsync()
    {
        var dir = NewDir();
        var (server, _) = await TestServers.StartAsync("sqlite", configure: o => o with { DataDir = dir });
        await new ApiClient(server).SignInAsync("Ana");
        // The server must be gone before the checkpoint, as a connection still using the log could
        // keep it from being emptied.
        await server.DisposeAsync();
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(dir, "quirdelax.db")};Pooling=False");
        await connection.OpenAsync();
        // Copies the write-ahead log into the database file and cuts the log to nothing. Otherwise
        // the newest pages could be read from the log, and damage done to the file would go
        // unnoticed.
        await using var checkpoint = new SqliteCommand("PRAGMA wal_checkpoint(TRUNCATE)", connection);
        await checkpoint.ExecuteNonQueryAsync();
        return dir;
    }

    /// <summary>
    /// The second value is the part of the refusal that tells the cases apart. Overwriting the
    /// header gives the same message as a text file, since the header is what marks a file as
    /// SQLite's.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "is empty (0 bytes), where a database was expected" },
        { "text", "is not a SQLite database" },
        { "damaged page", "is damaged" },
        { "damaged header", "is not a SQLite database" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_file_that_is_no_sound_database_stops_the_start(string file, string message)
    {
        // The first two cases need just a folder to put their file in; the damaged ones start from
        // a database that was sound.
        var dir = file is "empty" or "text" ? Directory.CreateDirectory(NewDir()).FullName : await FolderWithDatabaseAsync();
        var path = Path.Combine(dir, "quirdelax.db");
        try
        {
            switch (file)
            {
                case "empty":
                    await File.WriteAllBytesAsync(path, []);
                    break;
                case "text":
                    await File.WriteAllTextAsync(path, "players: Ana, Bo\n");
                    break;
                case "damaged page":
                    // Page 2 is the first table the migrations made; garbage over it all.
                    await using (var db = new FileStream(path, FileMode.Open, FileAccess.Write))
                    {
                        // Pages count from 1, so with pages of 4096 bytes the second starts at
                        // byte 4096. Page 1 with its header stays whole, so the file still passes
                        // for SQLite and the damage has to be found further in.
                        db.Position = 4096;
                        // A fixed pattern, the same on each run: 0, 37, 74 and so on, with i = 7
                        // giving 259 % 251 = 8. The remainder stays below 251, so the cast to a
                        // byte loses nothing.
                        db.Write(Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray());
                    }
                    break;
                case "damaged header":
                    // Eight bytes over the start of SQLite's 16-byte header string; the rest of
                    // the file is untouched.
                    await using (var db = new FileStream(path, FileMode.Open, FileAccess.Write)) db.Write("garbage!"u8);
                    break;
            }
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServers.StartAsync("sqlite", configure: o => o with { DataDir = dir }));
            Assert.Contains(message, refused.Message);
            // The full path must be in the message, so that an operator knows which file to look
            // at.
            Assert.Contains(path, refused.Message);
            if (file == "empty") Assert.Equal(0, new FileInfo(path).Length); // left as it was found
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_new_data_folder_and_a_sound_database_start()
    {
        var fresh = NewDir(); // not even the folder exists yet
        var used = await FolderWithDatabaseAsync();
        try
        {
            // The same checks run for a folder the server must create and for one with a player
            // already in it.
            foreach (var dir in new[] { fresh, used })
            {
                var log = new LogSink();
                var (server, _) = await TestServers.StartAsync("sqlite", log, configure: o => o with { DataDir = dir });
                await using (server)
                {
                    Assert.Equal((200, """{"status":"ok"}"""), ((await HealthAsync(server)).Status, (await HealthAsync(server)).Body!.ToJsonString()));
                    // A new random gpgId makes the server store a player, so the database is shown
                    // to take writes and not only to open.
                    Assert.Equal(200, (await new ApiClient(server).PostAsync("player/get", new { gpgId = "gp-" + Guid.NewGuid().ToString("N"), name = "Bo", lang = "es" })).Status);
                }
                // Both starts must log the check, the one that made its database included.
                Assert.Contains(log.Lines, line => line.Contains("Database checked in"));
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(fresh, recursive: true);
            Directory.Delete(used, recursive: true);
        }
    }

    [Fact]
    public async Task A_full_database_answers_503_to_writes_and_to_the_health_check()
    {
        var clock = new ManualClock();
        var log = new LogSink();
        // A limit of 1 MB is quickly reached, and the manual clock lets the test pass
        // StorageHealth.FullFor without waiting.
        var (server, dir) = await TestServers.StartAsync("sqlite", log, configure: o => o with { MaxDatabaseMegabytes = 1, Clock = clock });
        var path = Path.Combine(dir!, "quirdelax.db");
        try
        {
            var api = new ApiClient(server);
            // Signed in while there is still room, so that her token can be used for a plain read
            // once writes are refused.
            var ana = await api.SignInAsync("Ana");
            Assert.Equal(200, (await HealthAsync(server)).Status);

            // Something else takes the room the server may use.
            await using var other = new SqliteConnection($"Data Source={path};Pooling=False");
            await other.OpenAsync();
            await using (var fill = new SqliteCommand("CREATE TABLE filler (b BLOB); INSERT INTO filler VALUES (zeroblob(2 * 1024 * 1024))", other))
                await fill.ExecuteNonQueryAsync();

            // New players fill what room is left in the pages the server has; the first that needs a new page is refused.
            ApiClient.Reply SignIn(int i) => api.PostAsync("player/get", new { gpgId = $"gp-{Guid.NewGuid():N}", name = $"P{i}", lang = "es" }).GetAwaiter().GetResult();
            // Select is lazy and TakeWhile stops at the first reply other than 200, so the
            // sign-ins go out one by one and end with the first refusal. The count is of those
            // accepted.
            var signIns = Enumerable.Range(0, 2000).Select(SignIn).TakeWhile(reply => reply.Status == 200).Count();
            // A count of 2000 would mean that no sign-in was ever refused.
            Assert.InRange(signIns, 0, 1999);
            // Eight at once, so that writes which may share a batch are each shown to get the same
            // clear refusal.
            var refused = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => SignIn(i))));
            Assert.All(refused, reply => Assert.Equal((503, "error", "the server's storage is full; please try again later"),
                (reply.Status, reply.Body!["status"]!.GetValue<string>(), reply.Message)));
            var health = await HealthAsync(server);
            Assert.Equal((503, "error", "the database's storage is full"), (health.Status, health.Body!["status"]!.GetValue<string>(), health.Body["message"]!.GetValue<string>()));
            Assert.Equal(200, (await api.PostAsync("player/get", new { token = ana.Token })).Status); // reads go on
            Assert.Contains(log.Lines, line => line.StartsWith("Warning") && line.Contains("refused: the database's storage is full"));
            // A full disk is an expected condition, logged as a warning; an error line would mean
            // it was also treated as an unknown failure.
            Assert.DoesNotContain(log.Lines, line => line.StartsWith("Error"));

            // Room again: writes go through, and once the last failure is old enough the check says so.
            await using (var drop = new SqliteCommand("DROP TABLE filler", other)) await drop.ExecuteNonQueryAsync();
            Assert.Equal(200, (await api.PostAsync("player/get", new { gpgId = $"gp-{Guid.NewGuid():N}", name = "Cy", lang = "es" })).Status);
            // A write has just succeeded, but the clock has not moved since the last refusal, so
            // the check still reports the storage as full.
            Assert.Equal(503, (await HealthAsync(server)).Status);
            // The clock stood still during the failures, so their age is now exactly FullFor,
            // which must already be enough.
            clock.Now += StorageHealth.FullFor;
            Assert.Equal(200, (await HealthAsync(server)).Status);
        }
        finally
        {
            await server.DisposeAsync();
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir!, recursive: true);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task The_health_check_fails_while_the_database_refuses_writes(string provider)
    {
        var (server, dir) = await TestServers.StartAsync(provider);
        var connectionString = server.Services.GetRequiredService<ServerOptions>().ConnectionString;
        // A connection of the test's own, beside the server's, through which it can break and mend
        // the database while the server runs.
        await using DbConnection other = provider == "sqlite"
            ? new SqliteConnection($"Data Source={Path.Combine(dir!, "quirdelax.db")};Pooling=False")
            : new NpgsqlConnection(connectionString);
        await other.OpenAsync();
        async Task RunAsync(string sql)
        {
            await using var command = other.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
        try
        {
            // Healthy before the trigger exists, so the failure below can only come from it.
            Assert.Equal(200, (await HealthAsync(server)).Status);
            // Every write of the table the check writes fails from now on, as on a read-only database.
            await RunAsync(provider == "sqlite"
                ? "CREATE TRIGGER refuse BEFORE INSERT ON schema_version BEGIN SELECT RAISE(ABORT, 'read-only'); END"
                : "CREATE FUNCTION refuse() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'read-only'; END $$; " +
                  "CREATE TRIGGER refuse BEFORE INSERT ON schema_version FOR EACH ROW EXECUTE FUNCTION refuse()");
            var health = await HealthAsync(server);
            // The reply carries a general message, different from that for full storage, and not
            // the trigger's own text.
            Assert.Equal((503, "error", "the database cannot be read and written"),
                (health.Status, health.Body!["status"]!.GetValue<string>(), health.Body["message"]!.GetValue<string>()));

            // PostgreSQL names triggers per table, so its DROP needs the table; SQLite's takes the
            // name alone.
            await RunAsync(provider == "sqlite" ? "DROP TRIGGER refuse" : "DROP TRIGGER refuse ON schema_version");
            // Recovery shows at once here, without the waiting time that follows a full disk.
            Assert.Equal((200, """{"status":"ok"}"""), ((await HealthAsync(server)).Status, (await HealthAsync(server)).Body!.ToJsonString()));
            // The checks write to this very table, so a count equal to the latest version shows
            // that they left no row behind.
            Assert.Equal(Schema.LatestVersion, await server.Services.GetRequiredService<IDatabase>().ReadAsync(db => db.CountAsync("SELECT COUNT(*) FROM schema_version")));
        }
        finally
        {
            await server.DisposeAsync();
            SqliteConnection.ClearAllPools();
            // There is no folder to delete when the provider keeps its data elsewhere.
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The third value says whether the failure counts as a full disk. Near misses are paired with
    /// the hits: 53100 and 53200 are both PostgreSQL codes for insufficient resources, yet only the
    /// first is about the disk, and an IOException counts with code 28 but not with 5. The wrapped
    /// case requires inner exceptions to be looked at too.
    /// </summary>
    public static TheoryData<string, Exception, bool> Failures => new()
    {
        { "SQLite full", new SqliteException("database or disk is full", 13), true },
        { "PostgreSQL disk_full", new PostgresException("could not extend file", "ERROR", "ERROR", "53100"), true },
        { "no space left on the device", new IOException("No space left on device", 28), true },
        { "a full disk, wrapped", new InvalidOperationException("a batch failed", new SqliteException("database or disk is full", 13)), true },
        { "SQLite busy", new SqliteException("database is locked", 5), false },
        { "SQLite read-only", new SqliteException("attempt to write a readonly database", 8), false },
        { "PostgreSQL out of memory", new PostgresException("out of memory", "ERROR", "ERROR", "53200"), false },
        { "PostgreSQL serialisation", new PostgresException("could not serialize", "ERROR", "ERROR", "40001"), false },
        { "another I/O error", new IOException("Input/output error", 5), false },
    };

    /// <summary>
    /// The description serves as the assertion's message, so a failing row names itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Full_disks_are_told_from_other_failures(string what, Exception failure, bool full) =>
        Assert.True(StorageHealth.IsFull(failure) == full, what);
}
