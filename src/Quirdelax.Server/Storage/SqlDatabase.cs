using System.Data;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Server.Storage;

/// <summary>What both databases share: migrations and transactions over an ADO.NET connection.</summary>
public abstract class SqlDatabase(SqlDialect dialect, ILogger log) : IDatabase
{
    public string Provider => dialect.Name;

    /// <summary>An open connection, with its prepared commands where the database keeps them.</summary>
    protected readonly record struct Connection(DbConnection Value, StatementCache? Statements);

    protected abstract Task<Connection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>Done with a connection; <paramref name="healthy"/> is false after a database error, when it must not be reused.</summary>
    protected virtual ValueTask ReleaseAsync(Connection connection, bool healthy) => connection.Value.DisposeAsync();

    protected abstract Task<DbTransaction> BeginAsync(DbConnection connection, bool readOnly, CancellationToken cancellationToken);

    /// <summary>Whether a failed transaction may simply be run again (a serialisation conflict or a busy database).</summary>
    protected virtual bool IsTransient(Exception e) => false;

    public virtual Task<T> InTransactionAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        RunAsync(work, readOnly: false, cancellationToken);

    public Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        RunAsync(work, readOnly: true, cancellationToken);

    private async Task<T> RunAsync<T>(Func<DbSession, Task<T>> work, bool readOnly, CancellationToken cancellationToken)
    {
        for (var attempt = 1; ; attempt++)
        {
            var connection = await OpenAsync(cancellationToken);
            var healthy = true;
            try
            {
                await using var transaction = await BeginAsync(connection.Value, readOnly, cancellationToken);
                try
                {
                    var session = new DbSession(connection.Value, transaction, dialect, connection.Statements);
                    var result = await work(session);
                    await transaction.CommitAsync(cancellationToken);
                    foreach (var action in session.Committed) action();
                    return result;
                }
                catch (Exception e) when (attempt < 5 && IsTransient(e))
                {
                    await SafeRollback(transaction);
                    await Task.Delay(TimeSpan.FromMilliseconds(10 * attempt), cancellationToken);
                }
                catch
                {
                    await SafeRollback(transaction);
                    throw;
                }
            }
            catch (DbException)
            {
                // From the transaction's start or its work: the connection may be broken.
                healthy = false;
                throw;
            }
            finally
            {
                await ReleaseAsync(connection, healthy);
            }
        }
    }

    public async Task CheckAsync(CancellationToken cancellationToken = default)
    {
        await ReadAsync(db => db.CountAsync("SELECT COUNT(*) FROM schema_version"), cancellationToken);
        try
        {
            await InTransactionAsync<int>(async db =>
            {
                await db.ExecuteAsync("INSERT INTO schema_version (version) VALUES (0)");
                throw new RolledBack();
            }, cancellationToken);
        }
        catch (RolledBack)
        {
            // The write went through and was undone.
        }
    }

    /// <summary>Ends the health check's write so that it is rolled back (on SQLite, its savepoint alone).</summary>
    private sealed class RolledBack : Exception;

    public async Task MigrateAsync(CancellationToken cancellationToken = default)
    {
        var current = await InTransactionAsync(async db =>
        {
            await db.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            return (int)await db.CountAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version");
        }, cancellationToken);
        if (current > Schema.LatestVersion)
            throw new InvalidOperationException(
                $"The database schema is version {current}, newer than this server's {Schema.LatestVersion}: upgrade the server instead of pointing an older one at it");
        for (var version = current + 1; version <= Schema.LatestVersion; version++)
        {
            var sql = dialect.Render(Schema.Migrations[version - 1]);
            await InTransactionAsync(async db =>
            {
                // A second node may have migrated meanwhile; the lock taken by the transaction makes this check safe.
                if (await db.CountAsync("SELECT COUNT(*) FROM schema_version WHERE version >= @v", ("@v", version)) > 0) return 0;
                foreach (var statement in sql.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    await db.ExecuteAsync(statement);
                await db.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", version));
                return 0;
            }, cancellationToken);
            log.LogInformation("Database migrated to schema version {Version}", version);
        }
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    internal static Task SafeRollbackAsync(DbTransaction transaction) => SafeRollback(transaction);

    protected static async Task SafeRollback(DbTransaction transaction)
    {
        try
        {
            await transaction.RollbackAsync();
        }
        catch (Exception e) when (e is DbException or InvalidOperationException)
        {
            // The connection is gone; the transaction went with it.
        }
    }

    protected static IsolationLevel ReadCommitted => IsolationLevel.ReadCommitted;
}
