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

    /// <summary>How long, in MiB, SQLite's write-ahead log may grow before the writer empties it; null for the default (64).</summary>
    public double? LogCheckpointMegabytes { get; init; }

    public BotOptions Bots { get; init; } = new();

    public GameEndOptions Games { get; init; } = new();

    public BoardOptions Boards { get; init; } = new();

    public LimitOptions Limits { get; init; } = new();

    public SessionLifetimeOptions Sessions { get; init; } = new();

    public StoreOptions Store { get; init; } = new();

    /// <summary>The server's public address (scheme, host, port) for invite, short and avatar links; null means the listening address.</summary>
    public string? LinksHost { get; init; }

    /// <summary>Host names the server answers to, ";" between them; null or "*" answers any (links never use the Host header).</summary>
    public string? AllowedHosts { get; init; }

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
    /// <summary>
    /// The longest the bots sleep between two looks for work. They are woken by the changes that give them work and at
    /// the moment work they saw comes due, so this sweep only finds what nothing told them of (a change made on
    /// another node); it keeps an idle server asleep.
    /// </summary>
    public double PollSeconds { get; init; } = 30;
    /// <summary>
    /// Whether the bots wake by themselves between sweeps, for the changes that give them work and when work comes
    /// due. Off, they look only at each sweep and when a caller runs a look (tests that order every step).
    /// </summary>
    public bool WakeForWork { get; init; } = true;
    /// <summary>How often a bot answers its opponent's greeting in the chat (0 never, 1 always).</summary>
    public double GreetingReplyChance { get; init; } = 0.5;
}

public sealed record BoardOptions
{
    /// <summary>A new board avoids the words of each player's last this many boards of its language.</summary>
    public int RecentBoardsPerPlayer { get; init; } = 30;
    /// <summary>How many of a language's latest boards count towards how often a word was used.</summary>
    public int UsageWindow { get; init; } = 20_000;
    /// <summary>Boards kept ready per language, made in the background so a new game need not wait for one; 0 makes each in its request.</summary>
    public int PoolSize { get; init; } = 32;
    /// <summary>A ready board goes to a new game only if it holds at most this many of the words its players met recently; else one is made for them.</summary>
    public int PoolMaxMetWords { get; init; }
    /// <summary>Seed of the boards' seeds: with one, the same requests give the same boards, pool or not (tests, reproducing a report); null draws them at random.</summary>
    public int? Seed { get; init; }
}

public sealed record GameEndOptions
{
    public double AbandonAfterHours { get; init; } = 72;
    public double ExpireWaitingAfterHours { get; init; } = 72;
    public double CheckIntervalSeconds { get; init; } = 60;
    /// <summary>Seconds a definitions round's claimed time left may exceed the server's count of it, for the requests' travel.</summary>
    public double RoundLatencySeconds { get; init; } = 3;
}

public sealed record LimitOptions
{
    public int SignInPerMinute { get; init; } = 30;
    public int MovesPerMinute { get; init; } = 120;
    public int VideoCreditsPerHour { get; init; } = 10;
    /// <summary>Word reports a player may send a minute.</summary>
    public int ReportsPerMinute { get; init; } = 10;
    /// <summary>Word reports a minute from one client address, signed in or not.</summary>
    public int ReportsPerAddressPerMinute { get; init; } = 60;
    /// <summary>Chat messages a player may send a minute, over all their games.</summary>
    public int ChatPerMinute { get; init; } = 20;
}

public sealed record SessionLifetimeOptions
{
    /// <summary>A session not used for this long is refused like an unknown one; every use renews it.</summary>
    public double ExpireAfterDays { get; init; } = 90;
}

public sealed record StoreOptions
{
    /// <summary>Whether coin packs of the desktop's test store are credited (the embedded server does; a shared server should not).</summary>
    public bool AcceptTestPurchases { get; init; }
    /// <summary>At most this many test-store packs a player and day.</summary>
    public int TestPacksPerDay { get; init; } = 5;
}
