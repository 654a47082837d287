/*
 * Turns a Recorder into aligned text and into the rates that the goals are judged by. Stop the
 * recorder first, since its elapsed time, the divisor of each rate, grows until then.
 */
using System.Globalization;

namespace Quirdelax.Load.Measure;

/// <summary>Prints a recorder as a table: count, errors, throughput and latency percentiles per operation.</summary>
public static class Report
{
    public static void Table(TextWriter output, string title, Recorder recorder, bool transportSamples = true)
    {
        var seconds = recorder.Elapsed.TotalSeconds;
        output.WriteLine($"{title} ({F(seconds, 1)} s)");
        output.WriteLine($"  {"operation",-24}{"count",9}{"errors",8}{"per s",10}{"p50 ms",9}{"p99 ms",9}{"max ms",9}");
        foreach (var op in recorder.Operations)
        {
            output.WriteLine($"  {op.Name,-24}{op.Count,9}{op.Errors,8}{F(op.Count / seconds, 1),10}{F(op.Percentile(0.50), 2),9}{F(op.Percentile(0.99), 2),9}{F(op.Percentile(1.0), 1),9}"
                + (op.Errors > 0 ? $"   ({op.ErrorKinds})" : ""));
        }
        foreach (var (kind, text) in recorder.FailureSamples)
            if (transportSamples || kind != "transport") output.WriteLine($"  failed: {text}");
    }

    /// <summary>
    /// Only successes count, so failed requests lower the rate.
    /// </summary>
    public static double Throughput(Recorder recorder, string operation) => recorder[operation].Count / recorder.Elapsed.TotalSeconds;

    /// <summary>
    /// NaN, the percentile of an operation without successes, prints as a dash. The invariant
    /// culture keeps the decimal point the same on any machine: F(12.34, 1) gives 12.3.
    /// </summary>
    public static string F(double value, int decimals) =>
        double.IsNaN(value) ? "-" : value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
