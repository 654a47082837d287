/*
 * Starts a server on the first ClientAsync call for a provider and wraps that same server in a new
 * ApiClient on later calls. The servers all read one ManualClock, so Advance moves time for them
 * together.
 */
namespace Quirdelax.Server.Tests.Support;

/// <summary>Like <see cref="TestServers"/>, one server per database for a test class, all on one clock the tests move by hand.</summary>
public sealed class ClockedServers : IAsyncLifetime
{
    private readonly Dictionary<string, (Hosting.RunningServer Server, string? DataDir)> servers = [];
    private readonly SemaphoreSlim gate = new(1, 1);

    public ManualClock Clock { get; } = new();

    public async Task<ApiClient> ClientAsync(string provider)
    {
        // Without the gate, two concurrent callers could both miss the entry and start two servers
        // for one provider.
        await gate.WaitAsync();
        try
        {
            if (!servers.TryGetValue(provider, out var entry))
            {
                entry = await TestServers.StartAsync(provider, configure: o => o with { Clock = Clock });
                servers[provider] = entry;
            }
            return new ApiClient(entry.Server);
        }
        finally
        {
            gate.Release();
        }
    }

    public void Advance(double seconds) => Clock.Now = Clock.Now.AddSeconds(seconds);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var (server, dir) in servers.Values)
        {
            // The server stops before its folder is deleted, since it may still hold files there.
            await server.DisposeAsync();
            if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
