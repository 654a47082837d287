namespace Quirdelax.Server.Storage;

/// <summary>
/// The server's database: SQLite for a single node, PostgreSQL for several. Every read-modify-write runs in
/// one transaction through <see cref="InTransactionAsync{T}"/>, which takes the write lock up front.
/// </summary>
public interface IDatabase : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Provider { get; }

    /// <summary>Applies the schema migrations this code knows; refuses a database whose schema is newer.</summary>
    Task MigrateAsync(CancellationToken cancellationToken = default);

    Task<T> InTransactionAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default);

    /// <summary>
    /// A transaction that only reads: on SQLite it runs beside the writers (WAL readers see the last commit)
    /// instead of queueing for the write lock.
    /// </summary>
    Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default);

    /// <summary>Reads a row and writes one in a transaction that is then rolled back; throws when either fails.</summary>
    Task CheckAsync(CancellationToken cancellationToken = default);
}
