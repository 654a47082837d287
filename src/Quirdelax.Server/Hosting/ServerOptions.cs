namespace Quirdelax.Server.Hosting;

/// <summary>How a server is started: where it listens and what it keeps its data in.</summary>
public sealed record ServerOptions
{
    /// <summary>Listening addresses; port 0 picks a free one.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>Folder of the SQLite database (and nothing else so far).</summary>
    public string DataDir { get; init; } = "data";

    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string StorageProvider { get; init; } = "sqlite";

    /// <summary>PostgreSQL connection string (required for "postgres"; may hold a password, so it is never logged).</summary>
    public string? ConnectionString { get; init; }

    /// <summary>Clients whose "version" is older get 418.</summary>
    public string MinimumClientVersion { get; init; } = "0.0.0";

    /// <summary>English words added to the bundled ones (an imported WordNet file, say).</summary>
    public string? ExtraEnglishDictionary { get; init; }

    public long MaxRequestBytes { get; init; } = 1024 * 1024;

    /// <summary>The clock of the server; tests replace it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
