using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quirdelax.Server.Storage;

/// <summary>
/// Whether the database can take writes: the failures that mean its disk is full, and when one was last seen.
/// A full disk may let a small write through while the next one that needs space fails, so /healthz keeps
/// answering "full" for <see cref="FullFor"/> after the last such failure.
/// </summary>
public sealed class StorageHealth(TimeProvider clock)
{
    public static readonly TimeSpan FullFor = TimeSpan.FromSeconds(30);

    private const int SqliteFull = 13; // SQLITE_FULL, also what SQLite answers when the disk is full
    private const int Enospc = 28; // ENOSPC, as .NET reports it on Unix
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    private long lastFullTicks; // 0: never

    /// <summary>True for SQLite's SQLITE_FULL, PostgreSQL's 53100 disk_full and an I/O error of a full disk, also when wrapped.</summary>
    public static bool IsFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is SqliteException { SqliteErrorCode: SqliteFull }) return true;
            if (e is PostgresException { SqlState: PostgresErrorCodes.DiskFull }) return true;
            if (e is IOException { HResult: Enospc or WindowsDiskFull or WindowsHandleDiskFull }) return true;
        }
        return false;
    }

    public void ReportFull() => Interlocked.Exchange(ref lastFullTicks, clock.GetUtcNow().UtcTicks);

    /// <summary>Whether a write failed for a full disk within the last <see cref="FullFor"/>.</summary>
    public bool RecentlyFull => Interlocked.Read(ref lastFullTicks) is var last and not 0 && clock.GetUtcNow().UtcTicks - last < FullFor.Ticks;

    /// <summary>Null when the database answers a read and a write (rolled back) and has not been full lately, else why not.</summary>
    public async Task<string?> ProblemAsync(IDatabase database, CancellationToken cancellationToken)
    {
        if (RecentlyFull) return "the database's storage is full";
        try
        {
            await database.CheckAsync(cancellationToken);
            return null;
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException or TimeoutException)
        {
            if (IsFull(e))
            {
                ReportFull();
                return "the database's storage is full";
            }
            return "the database cannot be read and written";
        }
    }
}
