using System.Data.Common;

namespace Quirdelax.Server.Storage;

/// <summary>
/// The prepared commands of one connection, by SQL text, so a statement run again is not parsed and planned
/// again. The server's SQL texts are a fixed set (values always travel as parameters); past
/// <see cref="Capacity"/> texts a command is made for one use. Used by one session at a time, like its connection.
/// </summary>
public sealed class StatementCache(DbConnection connection) : IDisposable
{
    public const int Capacity = 128;

    private readonly Dictionary<string, DbCommand> commands = new(StringComparer.Ordinal);

    /// <summary>The command for <paramref name="sql"/>, its parameters cleared; <paramref name="kept"/> says whether it stays cached.</summary>
    public DbCommand Get(string sql, out bool kept)
    {
        if (commands.TryGetValue(sql, out var command))
        {
            command.Parameters.Clear();
            kept = true;
            return command;
        }
        command = connection.CreateCommand();
        command.CommandText = sql;
        kept = commands.Count < Capacity;
        if (kept) commands[sql] = command;
        return command;
    }

    public void Dispose()
    {
        foreach (var command in commands.Values) command.Dispose();
        commands.Clear();
    }
}
