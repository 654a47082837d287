using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Server.Storage;

/// <summary>
/// SQLite in WAL mode. Writes go through one writer that commits what has queued together (group commit,
/// each write in its own savepoint of an IMMEDIATE transaction), so two read-modify-writes never interleave;
/// readers run beside it on the last commit. Another process on the same file is waited for through the busy
/// timeout. The write-ahead log is kept within <see cref="SqliteLogLimits"/>.
/// </summary>
public sealed class SqliteDatabase : SqlDatabase
{
    private readonly string connectionString;
    private readonly SqliteWriter writer;
    private readonly SqliteReaderPool readers;
    private readonly ReaderGate readerGate = new();
    private readonly CancellationTokenSource closing = new();
    private readonly Task checkpoints;
    private readonly ILogger log;
    private readonly SqliteLogLimits logLimits;
    private readonly string logPath;
    private readonly SemaphoreSlim checkpointing = new(1, 1);
    private readonly long frameBytes; // a page and its frame header in the log
    private long commitsAtLastCheckpoint = -1;
    private int idleCheckpoints;
    private int restartWanted;
    private long nextRestartAt; // Environment.TickCount64 before which the writer does not try again after a refused restart
    private TaskCompletionSource committed = NewCommitSignal(); // completed by the writer's next commit

    /// <summary>How long the writer waits for readers still on the log when it makes the log start over.</summary>
    private const int RestartWaitMilliseconds = 100;

    /// <summary>How often the log of recent commits is copied into the database file, beside the writer.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>After this many checkpoints in a row with no commit between them, writes have paused.</summary>
    internal const int PauseCheckpoints = 10;

    private const int BusyTimeoutMilliseconds = 30_000;

    /// <param name="maxMegabytes">The most the database file may grow to; past it writes fail as on a full disk. Null for no limit.</param>
    /// <param name="logLimits">How far the write-ahead log may grow; <see cref="SqliteLogLimits.Default"/> when null.</param>
    public SqliteDatabase(string path, ILogger log, double? maxMegabytes = null, SqliteLogLimits? logLimits = null) : base(SqlDialect.Sqlite, log)
    {
        this.logLimits = logLimits ?? SqliteLogLimits.Default;
        logPath = path + "-wal";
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
        command.CommandText = "PRAGMA page_size";
        var pageSize = Convert.ToInt64(command.ExecuteScalar());
        frameBytes = pageSize + 24;
        if (maxMegabytes is { } max) maxPages = Math.Max(1, (long)(max * 1024 * 1024 / pageSize));
        readers = new SqliteReaderPool(cancellationToken => OpenConnectionAsync("", cancellationToken));
        writer = new SqliteWriter(OpenWriterAsync, IsTransient, log, AfterCommitAsync);
        checkpoints = Task.Run(CheckpointLoopAsync);
    }

    public override Task<T> InTransactionAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default) =>
        writer.RunAsync(work, cancellationToken);

    /// <summary>A connection for reading (the writer has its own).</summary>
    protected override async Task<Connection> OpenAsync(CancellationToken cancellationToken)
    {
        await readerGate.EnterAsync(cancellationToken);
        try
        {
            var reader = await readers.RentAsync(cancellationToken);
            return new Connection(reader.Connection, reader.Statements);
        }
        catch
        {
            readerGate.Leave();
            throw;
        }
    }

    protected override async ValueTask ReleaseAsync(Connection connection, bool healthy)
    {
        try
        {
            await readers.ReturnAsync(new SqliteReaderPool.Reader((SqliteConnection)connection.Value, connection.Statements!), healthy);
        }
        finally
        {
            readerGate.Leave();
        }
    }

    // With WAL, NORMAL syncs at checkpoints instead of at every commit and still never corrupts. The
    // checkpoints themselves run beside the writer (below), not inside one of its commits.
    private Task<SqliteConnection> OpenWriterAsync() =>
        OpenConnectionAsync($"PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={logLimits.KeepBytes};"
            + (maxPages is { } max ? $" PRAGMA max_page_count={max};" : ""), CancellationToken.None);

    /// <summary>The write-ahead log's length in bytes now (0 when there is none).</summary>
    public long LogBytes
    {
        get
        {
            try
            {
                return new FileInfo(logPath).Length;
            }
            catch (IOException)
            {
                return 0;
            }
        }
    }

    private static TaskCompletionSource NewCommitSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Task AfterCommitAsync(SqliteConnection connection)
    {
        Volatile.Read(ref committed).TrySetResult();
        return RestartLogIfLongAsync(connection);
    }

    /// <summary>
    /// On the writer's connection, between two batches: a log past its limit is made to start over (a RESTART
    /// checkpoint) before anything more is written, which holds the writes meanwhile for as long as it copies what
    /// is not in the database yet. The copying is left to the checkpoint beside the writer, which holds up nothing
    /// and asks for the restart once it has copied a log past the limit, so little is left then; past twice the
    /// limit the writer restarts the log whatever is left, waiting for a checkpoint beside it to end if one runs.
    /// </summary>
    private async Task RestartLogIfLongAsync(SqliteConnection connection)
    {
        var pastBound = LogBytes > 2 * logLimits.CheckpointBytes;
        if (!pastBound && Volatile.Read(ref restartWanted) == 0) return;
        if (Environment.TickCount64 < Interlocked.Read(ref nextRestartAt)) return;
        if (pastBound) await checkpointing.WaitAsync();
        else if (!checkpointing.Wait(0)) return;
        try
        {
            // Readers are short, but a stream of them keeps the log in use: new ones wait while the log starts
            // over, and the writes wait no longer than this for those already reading (or another process's).
            bool busy;
            await PragmaAsync(connection, $"busy_timeout={RestartWaitMilliseconds}");
            try
            {
                (busy, _, _) = await readerGate.WhileClosedAsync(TimeSpan.FromMilliseconds(RestartWaitMilliseconds), _ => CheckpointAsync(connection, "RESTART"));
            }
            finally
            {
                await PragmaAsync(connection, $"busy_timeout={BusyTimeoutMilliseconds}");
            }
            if (!busy) Volatile.Write(ref restartWanted, 0);
            else
            {
                Interlocked.Exchange(ref nextRestartAt, Environment.TickCount64 + (long)CheckpointInterval.TotalMilliseconds * PauseCheckpoints);
                log.LogWarning("The write-ahead log is past {Bytes} bytes and readers kept it from starting over; the writer tries again in a moment", logLimits.CheckpointBytes);
            }
        }
        finally
        {
            checkpointing.Release();
        }
    }

    private static async Task PragmaAsync(SqliteConnection connection, string pragma)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + pragma;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Runs a checkpoint; answers whether it was kept from finishing, and the log's and the copied frames.</summary>
    private static async Task<(bool Busy, long LogFrames, long Copied)> CheckpointAsync(SqliteConnection connection, string mode)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA wal_checkpoint({mode})";
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (reader.GetInt64(0) != 0, reader.GetInt64(1), reader.GetInt64(2)) : (false, 0, 0);
    }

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

    /// <summary>
    /// Copies committed pages into the database file every <see cref="CheckpointInterval"/> while there are writes;
    /// it never holds up the writer. Once the log has been emptied after a pause it sleeps until the next commit, so
    /// an idle server does no work for it.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        try
        {
            while (true)
            {
                // Taken before the checkpoint looks at the commits, so a commit that comes meanwhile still wakes the rest below.
                var nextCommit = Volatile.Read(ref committed);
                await Task.Delay(CheckpointInterval, closing.Token);
                var resting = false;
                try
                {
                    resting = await CheckpointAsync(closing.Token);
                }
                catch (SqliteException e)
                {
                    log.LogWarning("A checkpoint failed; the next one tries again: {Message}", e.Message);
                }
                if (!resting) continue;
                await nextCommit.Task.WaitAsync(closing.Token);
                Interlocked.CompareExchange(ref committed, NewCommitSignal(), nextCommit);
            }
        }
        catch (OperationCanceledException)
        {
            // Closing.
        }
    }

    /// <summary>
    /// One checkpoint beside the writer. While writes go on, a passive one, which copies what it can and holds
    /// up nothing; once it has copied a whole log past the limit, the writer is asked to make the log start over.
    /// After <see cref="PauseCheckpoints"/> with no commit between them, one that empties the log (it waits for
    /// the readers still on it, and holds a write that comes meanwhile only for as long). Never two at once. Answers
    /// whether writes have paused and the log is empty: nothing is left to do until the next commit.
    /// </summary>
    internal async Task<bool> CheckpointAsync(CancellationToken cancellationToken = default)
    {
        await checkpointing.WaitAsync(cancellationToken);
        try
        {
            var commits = writer.Commits;
            var idle = commits == Interlocked.Exchange(ref commitsAtLastCheckpoint, commits);
            idleCheckpoints = idle ? idleCheckpoints + 1 : 0;
            var paused = idleCheckpoints >= PauseCheckpoints;
            if (idle && !paused) return false;
            if (paused && LogBytes == 0) return true;
            // Emptying the log holds a write that comes meanwhile, so it waits for readers as briefly as the writer does.
            await using var connection = await OpenConnectionAsync(
                $"PRAGMA journal_size_limit={logLimits.KeepBytes}; PRAGMA busy_timeout={RestartWaitMilliseconds};", cancellationToken);
            var (busy, frames, copied) = paused
                ? await readerGate.WhileClosedAsync(TimeSpan.FromMilliseconds(RestartWaitMilliseconds), _ => CheckpointAsync(connection, "TRUNCATE"))
                : await CheckpointAsync(connection, "PASSIVE");
            if (!paused && !busy && copied == frames && frames * frameBytes > logLimits.CheckpointBytes) Volatile.Write(ref restartWanted, 1);
            return paused && !busy && LogBytes == 0;
        }
        finally
        {
            checkpointing.Release();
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
