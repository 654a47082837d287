using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Tests.Support;

/// <summary>A test on a migrated SQLite database in a folder of its own, with one table of its own made by <paramref name="table"/>.</summary>
public abstract class SqliteFileTest(string table) : IAsyncLifetime
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirdelax-sqlite").FullName;

    protected SqliteDatabase Database { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Database = new SqliteDatabase(Path.Combine(dir, "q.db"), NullLogger.Instance);
        await Database.MigrateAsync();
        await Database.InTransactionAsync(db => db.ExecuteAsync(table));
    }

    public async Task DisposeAsync()
    {
        await Database.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }
}
