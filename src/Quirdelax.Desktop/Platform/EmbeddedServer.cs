using Microsoft.Extensions.Logging;
using Quirdelax.Client.Services;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The game and dictionary servers inside the game's own process, for a player without a server of their own:
/// a free loopback port, the profile's data folder, bots that join random games after 5 seconds, and the
/// desktop's test store accepted (its packs are the player's own business here).
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly Task<RunningServer> starting;

    private EmbeddedServer(Task<RunningServer> starting) => this.starting = starting;

    /// <summary>Completes once the servers answer.</summary>
    public Task Ready => starting;

    /// <summary>The servers' two base addresses, once they answer.</summary>
    public async Task<ServerAddresses> AddressesAsync()
    {
        var server = await starting.ConfigureAwait(false);
        return new ServerAddresses(server.MainApiUrl, server.DictionaryApiUrl);
    }

    /// <summary>Starts the servers in the background; the window opens meanwhile.</summary>
    public static EmbeddedServer Start(string dataFolder, ILoggerFactory loggerFactory)
    {
        var log = loggerFactory.CreateLogger("Embedded server");
        var options = Options(dataFolder);
        var starting = Task.Run(async () =>
        {
            // Inside the game only the servers' warnings and errors belong in the log.
            var server = await QuirdelaxServer.StartAsync(options, logging => logging.ClearProviders()
                .AddSimpleConsole(o => o.SingleLine = true)
                .AddFilter((_, level) => level >= LogLevel.Warning));
            log.LogInformation("Playing on the built-in server at {Url}", server.MainApiUrl);
            return server;
        });
        starting.ContinueWith(t => log.LogError(t.Exception, "The built-in server could not start"), TaskContinuationOptions.OnlyOnFaulted);
        return new EmbeddedServer(starting);
    }

    /// <summary>The settings of the server inside the game.</summary>
    public static ServerOptions Options(string dataFolder) => new()
    {
        Urls = "http://127.0.0.1:0",
        DataDir = dataFolder,
        Bots = new BotOptions { JoinAfterSeconds = 5 },
        // One player's new games: two ready boards a language keep them quick without a burst of boards at start.
        Boards = new BoardOptions { PoolSize = 2 },
        Store = new StoreOptions { AcceptTestPurchases = true },
    };

    public async ValueTask DisposeAsync()
    {
        if (starting.IsCompletedSuccessfully) await starting.Result.DisposeAsync();
    }
}
