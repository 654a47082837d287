using System.Diagnostics;
using System.Globalization;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The steps of a start with the seconds since the process started, taken from any thread and written in one
/// line once home is complete: where a start spends its time shows in every log.
/// </summary>
public sealed class StartTrace
{
    private readonly DateTime processStart;
    private readonly List<(string Step, double Seconds)> steps = [];

    public StartTrace()
    {
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime;
    }

    /// <summary>Seconds since the process started.</summary>
    public double Now => (DateTime.Now - processStart).TotalSeconds;

    /// <summary>Notes that <paramref name="step"/> is done now; a step noted again keeps its first time.</summary>
    public void Mark(string step)
    {
        var at = Now;
        lock (steps)
            if (!steps.Exists(s => s.Step == step)) steps.Add((step, at));
    }

    /// <summary>"window 0.210 s, server listening 0.480 s, …" in the order the steps were done.</summary>
    public override string ToString()
    {
        lock (steps)
            return string.Join(", ", steps.OrderBy(s => s.Seconds).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Step} {s.Seconds:0.000} s")));
    }
}
