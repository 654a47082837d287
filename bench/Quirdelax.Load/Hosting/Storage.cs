using Npgsql;

namespace Quirdelax.Load.Hosting;

/// <summary>
/// The fresh data a run's server keeps its games in: a new SQLite folder, or a new PostgreSQL database made
/// through the given admin connection. Removed again when the run ends, unless it is to be kept.
/// </summary>
public sealed class Storage : IAsyncDisposable
{
    private readonly string? adminConnection;
    private readonly string? database;
    private readonly bool keep;

    public string Provider { get; }

    /// <summary>The SQLite folder (also where the server's log goes for either provider).</summary>
    public string DataDir { get; }

    /// <summary>The server's PostgreSQL connection string; null for SQLite.</summary>
    public string? ConnectionString { get; }

    private Storage(string provider, string dataDir, string? adminConnection, string? database, string? connectionString, bool keep)
    {
        Provider = provider;
        DataDir = dataDir;
        this.adminConnection = adminConnection;
        this.database = database;
        ConnectionString = connectionString;
        this.keep = keep;
    }

    public static async Task<Storage> CreateAsync(string provider, string? adminConnection, bool keep)
    {
        var dir = Directory.CreateTempSubdirectory("quirdelax-load-").FullName;
        if (provider != "postgres") return new Storage(provider, dir, null, null, null, keep);

        var name = "quirdelax_load_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(adminConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        var server = new NpgsqlConnectionStringBuilder(adminConnection) { Database = name, Pooling = true }.ConnectionString;
        return new Storage(provider, dir, adminConnection, name, server, keep);
    }

    public string Describe() => Provider == "postgres" ? $"postgres database {database}" : $"sqlite in {DataDir}";

    public async ValueTask DisposeAsync()
    {
        if (keep)
        {
            Console.WriteLine($"kept: {Describe()} (server log in {DataDir})");
            return;
        }
        if (database is not null)
        {
            try
            {
                NpgsqlConnection.ClearAllPools();
                await using var admin = new NpgsqlConnection(adminConnection);
                await admin.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin);
                await drop.ExecuteNonQueryAsync();
            }
            catch (NpgsqlException e)
            {
                Console.Error.WriteLine($"could not drop {database}: {e.Message}");
            }
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"could not remove {DataDir}: {e.Message}");
        }
    }
}
