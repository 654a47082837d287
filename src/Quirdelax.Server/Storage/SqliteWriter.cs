using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Server.Storage;

/// <summary>
/// SQLite's one writer, with group commit. Write transactions queue here; one loop takes what has queued (up
/// to <see cref="MaxBatch"/>), runs each in its own savepoint of a single IMMEDIATE transaction and commits them
/// together, so the cost of a commit is shared. A write that fails is rolled back to its savepoint alone and
/// fails alone; every write is answered only after the commit that holds it, so nothing acknowledged is lost.
/// The writer is a thread of its own (it only ever waits for the database, never for the thread pool) with one
/// connection and its prepared commands, opened again only after a failure.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    public const int MaxBatch = 64;

    private readonly BlockingCollection<IWrite> queue = new(new ConcurrentQueue<IWrite>());
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<Task<SqliteConnection>> open;
    private readonly Func<Exception, bool> isTransient;
    private readonly ILogger log;
    private readonly Func<SqliteConnection, Task> afterCommit;
    private SqliteConnection? connection;
    private StatementCache? statements;
    private long commits;

    /// <param name="afterCommit">Run on the writer's connection after each batch that committed, before the next batch begins.</param>
    public SqliteWriter(Func<Task<SqliteConnection>> open, Func<Exception, bool> isTransient, ILogger log, Func<SqliteConnection, Task>? afterCommit = null)
    {
        this.open = open;
        this.isTransient = isTransient;
        this.log = log;
        this.afterCommit = afterCommit ?? (_ => Task.CompletedTask);
        new Thread(Loop) { IsBackground = true, Name = "SQLite writer" }.Start();
    }

    /// <summary>How many batches have committed so far.</summary>
    public long Commits => Interlocked.Read(ref commits);

    public Task<T> RunAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken)
    {
        var write = new Write<T>(work, cancellationToken);
        try
        {
            queue.Add(write);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteWriter), "the database is closing");
        }
        return write.Task;
    }

    private void Loop()
    {
        try
        {
            RunLoop();
        }
        finally
        {
            stopped.TrySetResult();
        }
    }

    private void RunLoop()
    {
        var carried = new List<IWrite>();
        while (true)
        {
            var batch = new List<IWrite>(carried);
            carried.Clear();
            if (batch.Count == 0)
            {
                if (!queue.TryTake(out var first, Timeout.Infinite)) return;
                batch.Add(first);
            }
            while (batch.Count < MaxBatch && queue.TryTake(out var next)) batch.Add(next);
            try
            {
                RunBatchAsync(batch, carried).GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                // Whatever went wrong, no write may wait for ever.
                log.LogError(e, "A batch of writes failed");
                foreach (var write in batch) write.Fail(e);
            }
        }
    }

    private async Task RunBatchAsync(List<IWrite> batch, List<IWrite> carried)
    {
        if (this.connection is null)
        {
            this.connection = await open();
            statements = new StatementCache(this.connection);
        }
        var connection = this.connection;
        try
        {
            await RunBatchAsync(connection, batch, carried);
        }
        catch
        {
            // A fresh connection for the next batch.
            this.connection = null;
            statements?.Dispose();
            statements = null;
            await connection.DisposeAsync();
            throw;
        }
    }

    private async Task RunBatchAsync(SqliteConnection connection, List<IWrite> batch, List<IWrite> carried)
    {
        await using var transaction = await BeginAsync(connection);
        var done = new List<(IWrite Write, DbSession Session)>();
        for (var i = 0; i < batch.Count; i++)
        {
            var write = batch[i];
            if (write.IsCancelled)
            {
                write.Cancel();
                continue;
            }
            var session = new DbSession(connection, transaction, SqlDialect.Sqlite, statements);
            await session.ExecuteAsync("SAVEPOINT write");
            try
            {
                await write.RunAsync(session);
                await session.ExecuteAsync("RELEASE write");
                done.Add((write, session));
            }
            catch (Exception e)
            {
                if (await UndoAsync(session))
                {
                    write.Fail(e);
                    continue;
                }
                // The transaction itself is gone: this write fails, the others run again in the next batch.
                write.Fail(e);
                carried.AddRange(done.Select(d => d.Write));
                carried.AddRange(batch.Skip(i + 1));
                await SqlDatabase.SafeRollbackAsync(transaction);
                return;
            }
        }
        try
        {
            await transaction.CommitAsync();
        }
        catch (Exception e)
        {
            await SqlDatabase.SafeRollbackAsync(transaction);
            foreach (var (write, _) in done) write.Fail(e);
            return;
        }
        Interlocked.Increment(ref commits);
        foreach (var (write, session) in done)
        {
            foreach (var action in session.Committed)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    log.LogWarning(e, "An after-commit step failed");
                }
            }
            write.Complete();
        }
        try
        {
            await afterCommit(connection);
        }
        catch (SqliteException e)
        {
            log.LogWarning("A step after a commit failed; the next commit tries again: {Message}", e.Message);
        }
    }

    private async Task<SqliteTransaction> BeginAsync(SqliteConnection connection)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return connection.BeginTransaction(deferred: false);
            }
            catch (Exception e) when (attempt < 5 && isTransient(e))
            {
                await Task.Delay(TimeSpan.FromMilliseconds(10 * attempt));
            }
        }
    }

    private static async Task<bool> UndoAsync(DbSession session)
    {
        try
        {
            await session.ExecuteAsync("ROLLBACK TO write");
            await session.ExecuteAsync("RELEASE write");
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // SQLite rolled the whole transaction back itself (it may on a full disk or an I/O error).
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.CompleteAdding();
        await stopped.Task;
        statements?.Dispose();
        if (connection is not null) await connection.DisposeAsync();
    }

    private interface IWrite
    {
        bool IsCancelled { get; }
        Task RunAsync(DbSession session);
        void Complete();
        void Fail(Exception e);
        void Cancel();
    }

    private sealed class Write<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken) : IWrite
    {
        private readonly TaskCompletionSource<T> result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? value;

        public Task<T> Task => result.Task;
        public bool IsCancelled => cancellationToken.IsCancellationRequested;

        public async Task RunAsync(DbSession session) => value = await work(session);
        public void Complete() => result.TrySetResult(value!);
        public void Fail(Exception e) => result.TrySetException(e);
        public void Cancel() => result.TrySetCanceled(cancellationToken);
    }
}
