namespace Quirdelax.Server.Hosting;

/// <summary>
/// The lifetime of a server started inside another program (the desktop game, tests): it leaves the process's
/// signals to that program, which stops the server when it is done with it. The console lifetime would stop the
/// server on Ctrl+C or SIGTERM while the program still needs it to save what is under way.
/// </summary>
internal sealed class InProcessLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
