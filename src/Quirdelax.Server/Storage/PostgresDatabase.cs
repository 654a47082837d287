using System.Data.Common;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Quirdelax.Server.Storage;

/// <summary>
/// PostgreSQL for one or more server nodes. Transactions read committed; rows that are changed are read
/// FOR UPDATE first, and conditional updates guard what a lock cannot (a game row's version, for a turn checked beside the writer).
/// </summary>
public sealed class PostgresDatabase(string connectionString, ILogger log) : SqlDatabase(SqlDialect.Postgres, log)
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(WithPreparedStatements(connectionString));

    /// <summary>
    /// The statements here are few and run again and again: each connection keeps those used twice prepared (parsed
    /// and planned once), across its returns to the pool, unless the connection string says otherwise.
    /// </summary>
    private static string WithPreparedStatements(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) (builder.MaxAutoPrepare, builder.AutoPrepareMinUsages) = (64, 2);
        return builder.ConnectionString;
    }

    protected override async Task<Connection> OpenAsync(CancellationToken cancellationToken) =>
        new(await source.OpenConnectionAsync(cancellationToken), null);

    protected override async Task<DbTransaction> BeginAsync(DbConnection connection, bool readOnly, CancellationToken cancellationToken) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(ReadCommitted, cancellationToken);

    protected override bool IsTransient(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    public override async ValueTask DisposeAsync() => await source.DisposeAsync();
}
