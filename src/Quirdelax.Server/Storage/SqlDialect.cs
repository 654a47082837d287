namespace Quirdelax.Server.Storage;

/// <summary>The few places where SQLite and PostgreSQL SQL differ.</summary>
public sealed record SqlDialect(string Name, string AutoIncrementKey, string Blob, string ForUpdate)
{
    public static readonly SqlDialect Sqlite = new("sqlite", "INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB", "");
    public static readonly SqlDialect Postgres = new("postgres", "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "BYTEA", " FOR UPDATE");

    /// <summary>Fills the dialect's words into a migration's text.</summary>
    public string Render(string sql) => sql.Replace("{autoinc}", AutoIncrementKey).Replace("{blob}", Blob);
}
