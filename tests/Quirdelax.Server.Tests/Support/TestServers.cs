using Microsoft.Extensions.Logging;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Server.Tests.Support;

/// <summary>One running server per database for a whole test class; tests make their own players, so they do not meet.</summary>
public sealed class TestServers : IAsyncLifetime
{
    private readonly Dictionary<string, (RunningServer Server, string? DataDir)> servers = [];
    private readonly SemaphoreSlim gate = new(1, 1);

    public const double KeepAliveSeconds = 3600;

    public LogSink Log { get; } = new();

    public async Task<ApiClient> ClientAsync(string provider)
    {
        await gate.WaitAsync();
        try
        {
            if (!servers.TryGetValue(provider, out var entry))
            {
                entry = await StartAsync(provider, Log);
                servers[provider] = entry;
            }
            return new ApiClient(entry.Server);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>
    /// Starts a server on a fresh database. By default limits are out of the way and no bot joins, so tests
    /// meet only what they set up, and push keep-alives (with the outbox re-read that comes with each) are an
    /// hour apart, so a push message that arrives was delivered live; <paramref name="configure"/> changes any setting.
    /// </summary>
    public static async Task<(RunningServer Server, string? DataDir)> StartAsync(string provider, LogSink? log = null, string minimumVersion = "0.0.0",
        Func<ServerOptions, ServerOptions>? configure = null)
    {
        var dir = provider == "sqlite" ? Path.Combine(Path.GetTempPath(), "quirdelax-server-" + Guid.NewGuid().ToString("N")) : null;
        var options = new ServerOptions
        {
            StorageProvider = provider,
            DataDir = dir ?? "",
            ConnectionString = provider == "postgres" ? await Databases.NewPostgresDatabaseAsync() : null,
            MinimumClientVersion = minimumVersion,
            Limits = new LimitOptions { SignInPerMinute = 1_000_000, MovesPerMinute = 1_000_000, VideoCreditsPerHour = 1_000_000, ReportsPerMinute = 1_000_000, ReportsPerAddressPerMinute = 1_000_000, ChatPerMinute = 1_000_000 },
            Store = new StoreOptions { AcceptTestPurchases = true, TestPacksPerDay = 1_000_000 },
            Bots = new BotOptions { Enabled = false },
            PushKeepAliveSeconds = KeepAliveSeconds,
            // A few ready boards, so each test server's background filling stays short.
            Boards = new BoardOptions { PoolSize = 4 },
        };
        if (configure is not null) options = configure(options);
        var server = await QuirdelaxServer.StartAsync(options, logging =>
        {
            logging.ClearProviders();
            logging.SetMinimumLevel(LogLevel.Debug);
            if (log is not null) logging.AddProvider(log);
        });
        return (server, dir);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var (server, dir) in servers.Values)
        {
            await server.DisposeAsync();
            if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
