using Microsoft.Extensions.Logging;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Client.Tests.Services;

/// <summary>A real server in this process over loopback, on a temporary SQLite file, shared by the tests of a class; bots off.</summary>
public class LiveServer : IAsyncLifetime
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quirdelax-client-" + Guid.NewGuid().ToString("N"));

    public RunningServer Server { get; private set; } = null!;

    protected virtual BotOptions Bots => new() { Enabled = false };

    public async Task InitializeAsync() =>
        Server = await QuirdelaxServer.StartAsync(new ServerOptions
        {
            DataDir = dir,
            Bots = Bots,
            Limits = new LimitOptions { SignInPerMinute = 100_000, MovesPerMinute = 100_000, VideoCreditsPerHour = 100 },
            Store = new StoreOptions { AcceptTestPurchases = true, TestPacksPerDay = 100 },
            // A few ready boards, so each test server's background filling stays short.
            Boards = new BoardOptions { PoolSize = 2 },
        }, logging => logging.ClearProviders());

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>
/// The same with bots on, so practice games can be made, but at their usual pace and too slow to join a random
/// game within a test: a walk through the screens meets no move it did not make.
/// </summary>
public sealed class TourServer : LiveServer
{
    protected override BotOptions Bots => new() { Enabled = true, JoinAfterSeconds = 3600 };
}

/// <summary>The same, with bots that join waiting games and play within a fraction of a second.</summary>
public sealed class BotServer : LiveServer
{
    protected override BotOptions Bots => new() { Enabled = true, JoinAfterSeconds = 0.3, TurnDelaySeconds = 0.2, RoundSeconds = 0.3, PollSeconds = 0.05 };
}
