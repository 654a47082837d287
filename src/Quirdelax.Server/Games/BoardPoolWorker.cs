using Quirdelax.Server.Hosting;

namespace Quirdelax.Server.Games;

/// <summary>
/// Keeps the languages' ready boards filled: one thread below normal priority, making a board whenever a pool is short
/// and sleeping until one is taken. It stops at the start of a clean stop, after the board in hand, and never runs
/// when the source has no pool or has a seed (which fills its pools in order, in the requests).
/// </summary>
public sealed class BoardPoolWorker(BoardSource boards, IHostApplicationLifetime lifetime, ILogger<BoardPoolWorker> log) : IHostedService
{
    private readonly CancellationTokenSource stopping = new();
    private Thread? thread;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!boards.FillsInBackground) return Task.CompletedTask;
        lifetime.ApplicationStopping.Register(stopping.Cancel);
        thread = new Thread(Run) { Name = "Board pool", IsBackground = true };
        thread.Start();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        stopping.Cancel();
        boards.Wanted.Release();
        // The board in hand takes milliseconds; the thread is a background one, so a stuck one never holds the process.
        thread?.Join(TimeSpan.FromSeconds(5));
        foreach (var (lang, taken, made) in boards.Given())
            log.LogInformation("New '{Lang}' games got {Taken} boards ready and {Made} made in their request", lang, taken, made);
        return Task.CompletedTask;
    }

    private void Run()
    {
        try
        {
            LowThreadPriority.Apply();
            while (!stopping.IsCancellationRequested)
            {
                if (boards.FillOne()) continue;
                boards.Wanted.Wait(stopping.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // Without the worker every board is made in its request, as with no pool: slower, never wrong.
            log.LogError(e, "The board pool stopped filling");
        }
    }
}
