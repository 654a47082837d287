using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Tests.Storage;

/// <summary>
/// SQLite's write-ahead log stays near its limit under sustained writes with readers beside them (which keep the
/// log from starting over by itself), is emptied once writes pause, and loses no acknowledged write either way.
/// </summary>
public sealed class WriteAheadLogTests : IAsyncLifetime
{
    private const long Limit = 256 << 10;
    private const int Rows = 400, Writers = 32, WritesEach = 300;

    private readonly string dir = Directory.CreateTempSubdirectory("quirdelax-wal").FullName;
    private string Path => System.IO.Path.Combine(dir, "q.db");
    private SqliteDatabase database = null!;

    public async Task InitializeAsync()
    {
        database = new SqliteDatabase(Path, NullLogger.Instance, logLimits: new SqliteLogLimits(Limit, Limit / 4));
        await database.MigrateAsync();
        await database.InTransactionAsync(async db =>
        {
            await db.ExecuteAsync("CREATE TABLE bodies (id INTEGER PRIMARY KEY, writer INTEGER NOT NULL, n INTEGER NOT NULL, body TEXT NOT NULL)");
            for (var id = 0; id < Rows; id++) await db.ExecuteAsync("INSERT INTO bodies (id, writer, n, body) VALUES (@id, -1, -1, '')", ("@id", id));
            return 0;
        });
    }

    public async Task DisposeAsync()
    {
        await database.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Writers rewrite rows of a few kilobytes while readers read beside them; answers the longest the log was after a write.</summary>
    private async Task<long> SustainedWritesAsync()
    {
        long longest = 0;
        using var done = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 8).Select(r => Task.Run(async () =>
        {
            for (var i = 0; !done.IsCancellationRequested; i++)
                await database.ReadAsync(db => db.CountAsync("SELECT LENGTH(body) FROM bodies WHERE id = @id", ("@id", (r * 37 + i) % Rows)));
        })).ToList();
        var writers = Enumerable.Range(0, Writers).Select(w => Task.Run(async () =>
        {
            var body = new string((char)('a' + w % 26), 6000);
            for (var n = 0; n < WritesEach; n++)
            {
                var id = (w * 131 + n * 17) % Rows;
                await database.InTransactionAsync(db => db.ExecuteAsync("UPDATE bodies SET writer = @w, n = @n, body = @b WHERE id = @id",
                    ("@w", w), ("@n", n), ("@b", body + n), ("@id", id)));
                var now = database.LogBytes;
                long seen;
                while (now > (seen = Interlocked.Read(ref longest)) && Interlocked.CompareExchange(ref longest, now, seen) != seen)
                {
                }
            }
        })).ToList();
        await Task.WhenAll(writers);
        await done.CancelAsync();
        await Task.WhenAll(readers);
        return longest;
    }

    [Fact]
    public async Task The_log_stays_near_its_limit_under_sustained_writes_and_is_emptied_once_they_pause()
    {
        var longest = await SustainedWritesAsync();
        // About 60 MB were written in all (unbounded, the log grows to some 90 MB); it starts over soon after it
        // passes its limit, at twice the limit at the latest, and new readers wait for that moment.
        Assert.InRange(longest, 1, 16 * Limit);

        // The first checkpoint after the writes is a passive one; once as many as make a pause have seen none, the log is emptied.
        for (var i = 0; i <= SqliteDatabase.PauseCheckpoints; i++) await database.CheckpointAsync();
        Assert.Equal(0, database.LogBytes);
    }

    /// <summary>Waits, at most a bounded while, for the checkpointer of its own accord to empty the log.</summary>
    private async Task<bool> LogEmptiedAsync()
    {
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until; await Task.Delay(50))
            if (database.LogBytes == 0) return true;
        return false;
    }

    [Fact]
    public async Task The_checkpointer_empties_the_log_after_each_pause_of_writes_also_after_it_has_rested()
    {
        for (var pause = 0; pause < 3; pause++)
        {
            // A few small writes, well within the limit, so only the checkpointer's own pass can empty the log.
            for (var n = 0; n < 5; n++)
            {
                var (row, body) = (n, new string((char)('p' + pause), 500)); // new text each time: SQLite writes nothing for a row left as it was
                await database.InTransactionAsync(db => db.ExecuteAsync("UPDATE bodies SET n = @n, body = @b WHERE id = @id", ("@n", row), ("@b", body), ("@id", row)));
            }
            Assert.True(database.LogBytes > 0, $"no log after the writes before pause {pause}");
            Assert.True(await LogEmptiedAsync(), $"the log was not emptied after pause {pause}");
        }
    }

    [Fact]
    public async Task Every_acknowledged_write_is_in_the_database_after_the_log_was_emptied_and_the_file_opened_again()
    {
        var writes = new List<Task>();
        for (var n = 0; n < 2000; n++)
        {
            var (id, step, body) = (n % Rows, n, new string('x', 3000) + n);
            writes.Add(database.InTransactionAsync(db => db.ExecuteAsync("UPDATE bodies SET n = @n, body = @b WHERE id = @id", ("@n", step), ("@b", body), ("@id", id))));
        }
        await Task.WhenAll(writes);
        await database.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        database = new SqliteDatabase(Path, NullLogger.Instance, logLimits: new SqliteLogLimits(Limit, Limit / 4));
        var rows = await database.ReadAsync(db => db.QueryAsync("SELECT id, n, body FROM bodies ORDER BY id", r => (Id: r.GetInt32(0), N: r.GetInt32(1), Body: r.GetString(2))));
        // The writes were queued in order, so each row holds the last one made of it.
        Assert.All(rows, r => Assert.Equal((r.Id + 2000 - Rows, new string('x', 3000) + (r.Id + 2000 - Rows)), (r.N, r.Body)));
    }
}
