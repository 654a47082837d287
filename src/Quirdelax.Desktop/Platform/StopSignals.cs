using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM from a session ending or a service manager, SIGINT from
/// Ctrl+C, SIGHUP from a closed terminal, SIGQUIT) into the same orderly stop as closing the window: the half-played
/// turn is written and a running round paused before the process ends. A second signal while stopping ends the
/// process at once, as the signal would by default.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly ILogger log;

    public StopSignals(ILogger log)
    {
        this.log = log;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows only some of them; closing the window is its way to stop.
            }
    }

    /// <summary>Fires once the first stop signal has come.</summary>
    public CancellationToken Stopping => stop.Token;

    private void OnSignal(PosixSignalContext context)
    {
        if (stop.IsCancellationRequested) return; // the second one: the default, ending the process now
        context.Cancel = true;
        log.LogInformation("Stopping on {Signal}", context.Signal);
        stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        stop.Dispose();
    }
}
