namespace Quirdelax.Server.Hosting;

/// <summary>A started server: its two base addresses, and stopping it.</summary>
public sealed class RunningServer(WebApplication app, string mainApiUrl, string dictionaryApiUrl) : IAsyncDisposable
{
    /// <summary>The game server's base address, ending in "/api/".</summary>
    public string MainApiUrl { get; } = mainApiUrl;

    /// <summary>The dictionary server's base address, ending in "/dict/".</summary>
    public string DictionaryApiUrl { get; } = dictionaryApiUrl;

    public IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
