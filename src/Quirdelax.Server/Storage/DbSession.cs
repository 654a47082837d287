using System.Data.Common;

namespace Quirdelax.Server.Storage;

/// <summary>
/// One open transaction: parameterised commands only, so no input ever becomes SQL text. With a
/// <see cref="StatementCache"/> the connection's prepared commands are reused.
/// </summary>
public sealed class DbSession(DbConnection connection, DbTransaction transaction, SqlDialect dialect, StatementCache? statements = null)
{
    private readonly List<Action> afterCommit = [];

    /// <summary>Runs <paramref name="action"/> once the transaction has committed (never when it rolls back).</summary>
    public void OnCommitted(Action action) => afterCommit.Add(action);

    internal IReadOnlyList<Action> Committed => afterCommit;

    public SqlDialect Dialect { get; } = dialect;

    /// <summary>" FOR UPDATE" where rows must be locked explicitly (PostgreSQL); SQLite's write transaction already holds the lock.</summary>
    public string ForUpdate => Dialect.ForUpdate;

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
    {
        await using var command = Command(sql, args);
        return await command.Value.ExecuteNonQueryAsync();
    }

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        await using var command = Command(sql, args);
        await using var reader = await command.Value.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(map(reader));
        return rows;
    }

    public async Task<T?> QuerySingleAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args) where T : class =>
        (await QueryAsync(sql, map, args)).FirstOrDefault();

    public async Task<long> CountAsync(string sql, params (string Name, object? Value)[] args)
    {
        await using var command = Command(sql, args);
        return Convert.ToInt64(await command.Value.ExecuteScalarAsync());
    }

    private Lease Command(string sql, (string Name, object? Value)[] args)
    {
        DbCommand command;
        var kept = false;
        if (statements is not null) command = statements.Get(sql, out kept);
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        command.Transaction = transaction;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // An untyped null leaves PostgreSQL guessing; every nullable value here is text.
            if (value is null) parameter.DbType = System.Data.DbType.String;
            parameter.Value = value switch
            {
                null => DBNull.Value,
                bool b => b ? 1 : 0,
                _ => value,
            };
            command.Parameters.Add(parameter);
        }
        return new Lease(command, kept);
    }

    /// <summary>A command for one statement: disposed after it unless the connection's cache keeps it.</summary>
    private readonly record struct Lease(DbCommand Value, bool Kept) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Kept ? ValueTask.CompletedTask : Value.DisposeAsync();
    }
}
