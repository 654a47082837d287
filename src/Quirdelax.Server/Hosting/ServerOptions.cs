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

    /// <summary>The most the SQLite file may grow to, in MiB; past it writes answer 503 as on a full disk. Null for no limit.</summary>
    public double? MaxDatabaseMegabytes { get; init; }

    public BotOptions Bots { get; init; } = new();

    public GameEndOptions Games { get; init; } = new();

    public LimitOptions Limits { get; init; } = new();

    /// <summary>Host (and scheme) of invite deep links; null means the server's own address.</summary>
    public string? LinksHost { get; init; }

    /// <summary>Seconds between keep-alive comments on idle push streams.</summary>
    public double PushKeepAliveSeconds { get; init; } = 15;

    /// <summary>Enables POST /api/bench/touch, the load benchmark's ceiling.</summary>
    public bool BenchEnabled { get; init; }

    /// <summary>The clock of the server; tests replace it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}

public sealed record BotOptions
{
    public bool Enabled { get; init; } = true;
    /// <summary>A random game waiting this long for a human gets a bot.</summary>
    public double JoinAfterSeconds { get; init; } = 20;
    /// <summary>How long a bot "thinks" before a letter turn.</summary>
    public double TurnDelaySeconds { get; init; } = 4;
    /// <summary>How long a bot takes over its definitions round.</summary>
    public double RoundSeconds { get; init; } = 40;
    /// <summary>How often the bots look for work.</summary>
    public double PollSeconds { get; init; } = 1;
}

public sealed record GameEndOptions
{
    public double AbandonAfterHours { get; init; } = 72;
    public double ExpireWaitingAfterHours { get; init; } = 72;
    public double CheckIntervalSeconds { get; init; } = 60;
}

public sealed record LimitOptions
{
    public int SignInPerMinute { get; init; } = 30;
    public int MovesPerMinute { get; init; } = 120;
    public int VideoCreditsPerHour { get; init; } = 10;
}
