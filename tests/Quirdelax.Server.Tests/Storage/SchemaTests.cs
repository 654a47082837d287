/*
 * Checks the schema migrations against a fresh database of each provider. OpenAsync hides which
 * provider is in use, so the test speaks only to IDatabase: it migrates twice, then records a
 * version above the latest known one and expects the next migration to refuse.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Storage;

public class SchemaTests
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>
    /// Only SQLite uses the folder; PostgreSQL gets a newly made database instead.
    /// </summary>
    private static async Task<IDatabase> OpenAsync(string provider, string dir) => provider == "sqlite"
        ? new SqliteDatabase(Path.Combine(dir, "q.db"), NullLogger.Instance)
        : new PostgresDatabase(await Databases.NewPostgresDatabaseAsync(), NullLogger.Instance);

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Migrations_run_once_and_a_newer_schema_is_refused(string provider)
    {
        var dir = Directory.CreateTempSubdirectory("quirdelax-schema").FullName;
        try
        {
            await using var database = await OpenAsync(provider, dir);
            await database.MigrateAsync();
            await database.MigrateAsync(); // a second start changes nothing
            Assert.Equal(Schema.LatestVersion, await database.InTransactionAsync(db => db.CountAsync("SELECT MAX(version) FROM schema_version")));

            // Stands for a database that a later release has already migrated.
            await database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", Schema.LatestVersion + 1)));
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => database.MigrateAsync());
            Assert.Contains("newer than this server's", refused.Message);
        }
        finally
        {
            // The database is disposed when the try block ends, before this runs; clearing the
            // pools then closes the SQLite connections still holding the file, which could block
            // the deletion.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
