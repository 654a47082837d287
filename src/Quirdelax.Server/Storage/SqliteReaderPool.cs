using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Quirdelax.Server.Storage;

/// <summary>
/// Reading connections kept open between transactions together with their prepared commands, so a read
/// neither opens a connection nor prepares its statements again. A connection that saw a database error is
/// closed instead of coming back; past <see cref="MaxIdle"/> idle ones the extra are closed.
/// </summary>
internal sealed class SqliteReaderPool(Func<CancellationToken, Task<SqliteConnection>> open) : IAsyncDisposable
{
    public const int MaxIdle = 64;

    public readonly record struct Reader(SqliteConnection Connection, StatementCache Statements);

    private readonly ConcurrentStack<Reader> idle = new();
    private int idleCount; // ConcurrentStack counts by walking its items
    private volatile bool closed;

    public async Task<Reader> RentAsync(CancellationToken cancellationToken)
    {
        if (idle.TryPop(out var reader))
        {
            Interlocked.Decrement(ref idleCount);
            return reader;
        }
        var connection = await open(cancellationToken);
        return new Reader(connection, new StatementCache(connection));
    }

    public async ValueTask ReturnAsync(Reader reader, bool healthy)
    {
        if (healthy && !closed)
        {
            if (Interlocked.Increment(ref idleCount) <= MaxIdle)
            {
                idle.Push(reader);
                // Closed meanwhile: one is taken back and closed here, the close loop takes the rest.
                if (!closed || !idle.TryPop(out reader)) return;
            }
            else
            {
                Interlocked.Decrement(ref idleCount);
            }
        }
        await CloseAsync(reader);
    }

    private static async ValueTask CloseAsync(Reader reader)
    {
        reader.Statements.Dispose();
        await reader.Connection.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        closed = true;
        while (idle.TryPop(out var reader)) await CloseAsync(reader);
    }
}
