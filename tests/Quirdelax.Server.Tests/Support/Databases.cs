using Npgsql;

namespace Quirdelax.Server.Tests.Support;

/// <summary>
/// The databases the server tests run on: SQLite always; PostgreSQL when QUIRDELAX_TEST_POSTGRES holds an
/// admin connection string (.ci/run starts a throwaway cluster and sets it, with QUIRDELAX_REQUIRE_POSTGRES=1
/// so a missing cluster fails the run instead of skipping it).
/// </summary>
public static class Databases
{
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable("QUIRDELAX_TEST_POSTGRES");

    public static TheoryData<string> Providers
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (PostgresAdmin is not null) data.Add("postgres");
            else if (Environment.GetEnvironmentVariable("QUIRDELAX_REQUIRE_POSTGRES") == "1")
                throw new InvalidOperationException("QUIRDELAX_REQUIRE_POSTGRES is set but QUIRDELAX_TEST_POSTGRES is not");
            return data;
        }
    }

    /// <summary>Whether PostgreSQL tests can run here; false only where no cluster is configured or required.</summary>
    public static bool PostgresAvailable()
    {
        if (PostgresAdmin is not null) return true;
        Assert.True(Environment.GetEnvironmentVariable("QUIRDELAX_REQUIRE_POSTGRES") != "1", "PostgreSQL is required but not configured");
        return false;
    }

    /// <summary>A new, empty PostgreSQL database; answers its connection string.</summary>
    public static async Task<string> NewPostgresDatabaseAsync()
    {
        var name = "quirdelax_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(PostgresAdmin))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin); // name is ours, not input
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = name }.ToString();
    }
}
