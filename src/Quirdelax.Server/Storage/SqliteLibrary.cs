using SQLitePCL;

namespace Quirdelax.Server.Storage;

/// <summary>
/// Process-wide settings of the SQLite library, made once before its first connection. Memory statistics
/// are turned off: with them every allocation of every connection takes one global lock, which the readers
/// and the writer then queue for.
/// </summary>
internal static class SqliteLibrary
{
    private const int ConfigMemStatus = 9; // SQLITE_CONFIG_MEMSTATUS

    private static readonly Lazy<int> Configured = new(() =>
    {
        Batteries_V2.Init();
        // Refused (SQLITE_MISUSE) when the library is already in use in this process; it then keeps its defaults.
        return raw.sqlite3_config(ConfigMemStatus, 0);
    });

    public static void EnsureConfigured() => _ = Configured.Value;
}
