using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Server.Storage;

/// <summary>
/// SQLite in WAL mode. Writes go through one writer that commits what has queued together (group commit,
/// each write in its own savepoint of an IMMEDIATE transaction), so two read-modify-writes never interleave;
/// readers run beside it on the last commit. Another process on the same file is waited for through the busy
/// timeout.
/// </summary>
public sealed class SqliteDatabase : SqlDatabase
{
    private readonly string connectionString;
    private readonly SqliteWriter writer;
    private readonly SqliteReaderPool readers;
    private readonly CancellationTokenSource closing = new();
    private readonly Task checkpoints;
    private readonly ILogger log;

    /// <summary>How often the log of recent commits is copied into the database file, beside the writer.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);

    private const int BusyTimeoutMilliseconds = 30_000;

    public SqliteDatabase(string path, ILogger log) : base(SqlDialect.Sqlite, log)
    {
        SqliteLibrary.EnsureConfigured();
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
            ForeignKeys = true,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
        command.ExecuteNonQuery();
        this.log = log;
        readers = new SqliteReaderPool(cancellationToken => OpenConnectionAsync("", cancellationToken));
        writer = new SqliteWriter(OpenWriterAsync, IsTransient, log);
        checkpoints = Task.Run(CheckpointLoopAsync);
    }

    public override Task<T> InTransactionAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        writer.RunAsync(work, cancellationToken);

    /// <summary>A connection for reading (the writer has its own).</summary>
    protected override async Task<Connection> OpenAsync(CancellationToken cancellationToken)
    {
        var reader = await readers.RentAsync(cancellationToken);
        return new Connection(reader.Connection, reader.Statements);
    }

    protected override ValueTask ReleaseAsync(Connection connection, bool healthy) =>
        readers.ReturnAsync(new SqliteReaderPool.Reader((SqliteConnection)connection.Value, connection.Statements!), healthy);

    // With WAL, NORMAL syncs at checkpoints instead of at every commit and still never corrupts. The
    // checkpoints themselves run beside the writer (below), not inside one of its commits.
    private Task<SqliteConnection> OpenWriterAsync() =>
        OpenConnectionAsync("PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;", CancellationToken.None);

    /// <summary>
    /// A connection with SQLite's own busy handler: a lock held for a moment (a reader briefly takes the write
    /// lock when it catches the log's header mid-update) is waited for in milliseconds, where the driver's own
    /// retry would sleep 150 ms. Foreign keys come with the connection string.
    /// </summary>
    private async Task<SqliteConnection> OpenConnectionAsync(string pragmas, CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            await using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA busy_timeout={BusyTimeoutMilliseconds}; {pragmas}";
            await command.ExecuteNonQueryAsync(cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override Task<DbTransaction> BeginAsync(DbConnection connection, bool readOnly, CancellationToken cancellationToken) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: readOnly));

    protected override bool IsTransient(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 }; // BUSY, LOCKED

    /// <summary>Copies committed pages into the database file now and then; it never holds up the writer.</summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(CheckpointInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(closing.Token))
            {
                try
                {
                    await using var connection = await OpenConnectionAsync("", closing.Token);
                    await using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    await command.ExecuteNonQueryAsync(closing.Token);
                }
                catch (SqliteException e)
                {
                    log.LogWarning("A checkpoint failed; the next one tries again: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Closing.
        }
    }

    public override async ValueTask DisposeAsync()
    {
        closing.Cancel();
        await checkpoints;
        await writer.DisposeAsync(); // the writes already queued are committed first
        await readers.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }
}
