using Npgsql;

namespace Quirdelax.Server.Tests.Support;

/// <summary>
/// The databases the server tests run on: SQLite, and PostgreSQL when QUIRDELAX_TEST_POSTGRES holds an admin
/// connection string. The PostgreSQL cases always exist; without a cluster they report themselves skipped
/// (they must be [SkippableTheory] or [SkippableFact]), and with QUIRDELAX_REQUIRE_POSTGRES=1 they fail instead.
/// .ci/run starts a throwaway cluster and sets both.
/// </summary>
public static class Databases
{
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable("QUIRDELAX_TEST_POSTGRES") is { Length: > 0 } admin ? admin : null;

    private static bool PostgresRequired => Environment.GetEnvironmentVariable("QUIRDELAX_REQUIRE_POSTGRES") == "1";

    public static TheoryData<string> Providers => ["sqlite", "postgres"];

    /// <summary>The admin connection string; skips the calling test when no cluster is configured.</summary>
    public static string RequirePostgres()
    {
        if (PostgresAdmin is { } admin) return admin;
        Assert.False(PostgresRequired, "QUIRDELAX_REQUIRE_POSTGRES=1 but QUIRDELAX_TEST_POSTGRES is not set");
        throw new SkipException("no PostgreSQL cluster: set QUIRDELAX_TEST_POSTGRES to an admin connection string (bash .ci/run starts one)");
    }

    /// <summary>A new, empty PostgreSQL database; answers its connection string.</summary>
    public static async Task<string> NewPostgresDatabaseAsync()
    {
        var adminConnection = RequirePostgres();
        var name = "quirdelax_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(adminConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin); // name is ours, not input
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(adminConnection) { Database = name }.ToString();
    }
}
