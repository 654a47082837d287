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

    /// <param name="maxMegabytes">The most the database file may grow to; past it writes fail as on a full disk. Null for no limit.</param>
    public SqliteDatabase(string path, ILogger log, double? maxMegabytes = null) : base(SqlDialect.Sqlite, log)
    {
        SqliteLibrary.EnsureConfigured();
        RefuseEmptyOrForeign(path);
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
        QuickCheck(connection, path, log);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
        command.ExecuteNonQuery();
        this.log = log;
        if (maxMegabytes is { } max)
        {
            command.CommandText = "PRAGMA page_size";
            maxPages = Math.Max(1, (long)(max * 1024 * 1024 / Convert.ToInt64(command.ExecuteScalar())));
        }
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
        OpenConnectionAsync("PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;" + (maxPages is { } max ? $" PRAGMA max_page_count={max};" : ""), CancellationToken.None);

    private readonly long? maxPages;

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    /// <summary>
    /// A file where the database is expected must be one: an empty file (a failed copy, a disk that filled up)
    /// would otherwise be taken as a new, empty database and every player lost from view. No file at all is a
    /// new data folder and fine.
    /// </summary>
    private static void RefuseEmptyOrForeign(string path)
    {
        if (!File.Exists(path)) return;
        var start = new byte[Header.Length];
        int read;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"The database file {path} cannot be read ({e.Message}); the server does not start without it. Give the server's user access to it, or restore it from a backup.", e);
        }
        if (read == 0)
            throw new InvalidOperationException($"The database file {path} is empty (0 bytes), where a database was expected; the server does not start on it rather than begin a new, empty database in its place. Restore it from a backup, or move it away to start with a new database.");
        if (read < Header.Length || !start.AsSpan().SequenceEqual(Header))
            throw new InvalidOperationException($"The file {path} is not a SQLite database; the server does not start on it. Restore the database from a backup, or move the file away to start with a new database.");
    }

    /// <summary>SQLite's quick integrity check, so a damaged page stops the start instead of failing the first write that meets it.</summary>
    private static void QuickCheck(SqliteConnection connection, string path, ILogger log)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var problems = new List<string>();
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check(5)";
            using var reader = command.ExecuteReader();
            while (reader.Read()) problems.Add(reader.GetString(0));
        }
        catch (SqliteException e)
        {
            problems = [e.Message];
        }
        if (problems is not ["ok"])
            throw new InvalidOperationException($"The database file {path} is damaged ({string.Join("; ", problems)}); the server does not start on it. Restore it from a backup.");
        log.LogInformation("Database checked in {Seconds:0.000} s", watch.Elapsed.TotalSeconds);
    }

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
