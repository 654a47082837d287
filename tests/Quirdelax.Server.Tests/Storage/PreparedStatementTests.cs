/*
 * Runs the same SQL texts again and again through one database and checks that a reused command
 * gives the right answer. What changes between the runs is the parameter values, the data, the
 * schema, a failure just before, or the number of distinct texts. Keeping the text identical from
 * call to call is essential: a changed character would make it another command and the test would
 * prove nothing.
 */
using Microsoft.Data.Sqlite;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Storage;

/// <summary>SQLite connections keep their prepared commands between transactions; what they answer must not go stale.</summary>
public sealed class PreparedStatementTests() : SqliteFileTest("CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)")
{
    /// <summary>
    /// A null id makes the condition true for every row, so reading all and reading one share a
    /// single SQL text.
    /// </summary>
    private Task<List<string?>> TextsAsync(long? id) =>
        Database.ReadAsync(db => db.QueryAsync("SELECT text FROM notes WHERE @id IS NULL OR id = @id ORDER BY id",
            r => r.IsDBNull(0) ? null : r.GetString(0), ("@id", id)));

    [Fact]
    public async Task Reused_commands_take_each_call_s_own_values_and_see_every_commit()
    {
        for (var i = 1; i <= 3; i++)
        {
            var n = i;
            // Row 2 gets NULL between two real texts, so a value left over from the previous call
            // would show.
            await Database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO notes (id, text) VALUES (@id, @t)", ("@id", n), ("@t", n == 2 ? null : "note " + n)));
            Assert.Equal(n, (await TextsAsync(null)).Count);
        }
        // Many readers at once, each its own parameter, over the same texts.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Task.Run(() => TextsAsync(i % 3 + 1))));
        // Reader i asks for id i % 3 + 1: reader 4 gets id 2 and a null, reader 5 gets id 3 and
        // "note 3".
        for (var i = 0; i < answers.Length; i++)
            Assert.Equal(i % 3 == 1 ? [null] : new string?[] { "note " + (i % 3 + 1) }, answers[i]);
    }

    [Fact]
    public async Task A_schema_change_is_seen_by_commands_prepared_before_it()
    {
        // The table is still empty, so the callback never runs and the list is empty, but the text
        // has now been run once before the change.
        var before = await Database.ReadAsync(db => db.QueryAsync("SELECT * FROM notes", r => r.FieldCount));
        await Database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO notes (id, text) VALUES (1, 'a')"));
        var columnsBefore = await Database.ReadAsync(db => db.QueryAsync("SELECT * FROM notes", r => r.FieldCount));
        await Database.InTransactionAsync(db => db.ExecuteAsync("ALTER TABLE notes ADD COLUMN extra TEXT"));
        var columnsAfter = await Database.ReadAsync(db => db.QueryAsync("SELECT * FROM notes", r => r.FieldCount));
        Assert.Empty(before);
        Assert.Equal([2], columnsBefore);
        // One row gives one number: id and text make 2, and the added column makes 3. A stale
        // command would still say 2.
        Assert.Equal([3], columnsAfter);
    }

    [Fact]
    public async Task A_failed_statement_leaves_its_connection_and_command_usable()
    {
        await Assert.ThrowsAsync<SqliteException>(() => Database.ReadAsync(db => db.QueryAsync("SELECT nothing FROM nowhere", r => 0)));
        await Database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO notes (id, text) VALUES (1, 'a')"));
        // The same insert again breaks the key inside the writer; the next write with that very text goes through.
        await Assert.ThrowsAsync<SqliteException>(() => Database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO notes (id, text) VALUES (@id, @t)", ("@id", 1), ("@t", "b"))));
        await Database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO notes (id, text) VALUES (@id, @t)", ("@id", 2), ("@t", "b")));
        // Row 1 still holds "a", so the refused insert changed nothing.
        Assert.Equal(["a", "b"], await TextsAsync(null));
    }

    [Fact]
    public async Task More_texts_than_a_connection_keeps_still_run()
    {
        // Each i makes a different text, 40 more than the cache's capacity.
        var texts = Enumerable.Range(0, StatementCache.Capacity + 40).Select(i => $"SELECT {i} + @x").ToList();
        var sums = await Database.InTransactionAsync(async db =>
        {
            var all = new List<long>();
            foreach (var sql in texts) all.Add(await db.CountAsync(sql, ("@x", 1)));
            // The second pass uses another value, so a text must answer correctly whether its
            // command was kept or has to be prepared again: the first gives 0 + 1, then 0 + 2.
            foreach (var sql in texts) all.Add(await db.CountAsync(sql, ("@x", 2)));
            return all;
        });
        Assert.Equal(texts.Select((_, i) => (long)i + 1).Concat(texts.Select((_, i) => (long)i + 2)), sums);
    }
}
