/*
 * Checks what callers of InTransactionAsync may rely on when many of them write at once. The first
 * test mixes writes that succeed with writes that fail in two ways, then compares three views of
 * the result: the tasks' outcomes, the OnCommitted callbacks and the rows. The second reads each
 * write back as soon as its task completes.
 */
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Storage;

/// <summary>SQLite's writes committed together: each stands or falls alone, and none is answered before its commit.</summary>
public sealed class GroupCommitTests() : SqliteFileTest("CREATE TABLE marks (n INTEGER PRIMARY KEY, step INTEGER NOT NULL)")
{
    [Fact]
    public async Task Concurrent_writes_that_fail_leave_nothing_and_take_nothing_of_the_others_with_them()
    {
        var committed = new System.Collections.Concurrent.ConcurrentBag<int>();
        // For n = 7 the exception comes after both statements; for n = 11 the third statement
        // repeats the primary key; n = 77 throws before it gets that far.
        var writes = Enumerable.Range(0, 400).Select(n => Task.Run(() => Database.InTransactionAsync(async db =>
        {
            await db.ExecuteAsync("INSERT INTO marks (n, step) VALUES (@n, 1)", ("@n", n));
            await db.ExecuteAsync("UPDATE marks SET step = 2 WHERE n = @n", ("@n", n));
            if (n % 7 == 0) throw new InvalidOperationException("refused " + n); // after writing: its savepoint is undone
            if (n % 11 == 0) await db.ExecuteAsync("INSERT INTO marks (n, step) VALUES (@n, 3)", ("@n", n)); // a constraint failure
            db.OnCommitted(() => committed.Add(n));
            return n;
        }))).ToList();

        var outcomes = new List<(int N, bool Ok)>();
        // Awaited in the order of n, so the outcomes are already sorted when compared with the
        // expected list.
        foreach (var (write, n) in writes.Select((w, n) => (w, n)))
        {
            try
            {
                await write;
                outcomes.Add((n, true));
            }
            catch (Exception)
            {
                outcomes.Add((n, false));
            }
        }

        // Of the 400 writes, 58 are multiples of 7, 37 of 11 and 6 of both, 0 among them, so 311
        // must remain.
        var expected = Enumerable.Range(0, 400).Where(n => n % 7 != 0 && n % 11 != 0).ToList();
        Assert.Equal(expected, outcomes.Where(o => o.Ok).Select(o => o.N));
        // The bag has no order, hence the sort. Nothing waits for the callbacks here, so each must
        // have run before its write was answered.
        Assert.Equal(expected, committed.Order());
        var rows = await Database.ReadAsync(db => db.QueryAsync("SELECT n, step FROM marks ORDER BY n", r => (N: r.GetInt32(0), Step: r.GetInt32(1))));
        Assert.Equal(expected, rows.Select(r => r.N));
        Assert.All(rows, r => Assert.Equal(2, r.Step));
    }

    [Fact]
    public async Task A_write_is_answered_only_once_its_commit_is_readable()
    {
        for (var n = 0; n < 50; n++)
        {
            var write = Database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO marks (n, step) VALUES (@n, 1)", ("@n", n)));
            // Started before the first is awaited, so the two can meet in one commit; adding 1000
            // keeps the keys apart.
            var other = Database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO marks (n, step) VALUES (@n, 1)", ("@n", 1000 + n)));
            await write;
            Assert.Equal(1, await Database.ReadAsync(db => db.CountAsync("SELECT COUNT(*) FROM marks WHERE n = @n", ("@n", n))));
            await other;
        }
    }
}
