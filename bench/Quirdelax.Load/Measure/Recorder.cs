/*
 * Gathers request timings and failures from concurrent callers and answers questions about them.
 * Recorder finds or creates the Operation for a name and hands it the latency or failure kind;
 * Operation keeps both behind one lock of its own, so different operations do not block each
 * other. Call Start before the requests and Stop after the last one, because rates are computed
 * over Elapsed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quirdelax.Load.Measure;

/// <summary>Latencies and failures of every request, per operation, from many players at once.</summary>
public sealed class Recorder
{
    private readonly ConcurrentDictionary<string, Operation> operations = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Kind, string Text)> samples = new();

    public long Started { get; private set; } = Stopwatch.GetTimestamp();
    /// <summary>
    /// Zero means not stopped yet, and Elapsed then runs up to now. Start does not reset this or
    /// the records, so each measured phase needs a new Recorder.
    /// </summary>
    public long Stopped { get; private set; }

    public void Start() => Started = Stopwatch.GetTimestamp();

    public void Stop() => Stopped = Stopwatch.GetTimestamp();

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(Started, Stopped == 0 ? Stopwatch.GetTimestamp() : Stopped);

    /// <summary>
    /// Asking for an unknown name adds an empty operation, so callers get zero counts instead of an
    /// exception.
    /// </summary>
    public Operation this[string name] => operations.GetOrAdd(name, n => new Operation(n));

    public IEnumerable<Operation> Operations => operations.Values.OrderBy(o => o.Order).ThenBy(o => o.Name, StringComparer.Ordinal);

    /// <summary>
    /// The start must come from Stopwatch.GetTimestamp, as the difference is stored in raw ticks.
    /// </summary>
    public void Succeeded(string operation, long startTimestamp) => this[operation].Add(Stopwatch.GetTimestamp() - startTimestamp);

    /// <summary>A failure: <paramref name="kind"/> is the status code or "transport"; the first few are kept for the report.</summary>
    public void Failed(string operation, string kind, string detail)
    {
        this[operation].Fail(kind);
        // The limit applies per kind, so a flood of one kind cannot crowd out the samples of
        // another.
        if (samples.Count(x => x.Kind == kind) < 8) samples.Enqueue((kind, $"{operation}: {kind} {detail}"));
    }

    public IReadOnlyCollection<(string Kind, string Text)> FailureSamples => samples;

    public long TotalFailures => operations.Values.Sum(o => o.Errors);

    public long FailuresOf(string kind) => operations.Values.Sum(o => o.ErrorsOf(kind));
}

/// <summary>One operation's record: successful latencies in timestamp ticks, failures by kind.</summary>
public sealed class Operation(string name)
{
    private static readonly string[] Known = ["player/get", "games/createRandom", "games/getGame", "games/saveMove", "getDefinitions",
        "games/startDefinitions", "games/finishGame", "games/allGames", "bench/rewrite", "bench/touch"];

    /// <summary>
    /// This list is also the lock for the errors dictionary; any new access to either must take it.
    /// </summary>
    private readonly List<long> latencies = [];
    private readonly Dictionary<string, long> errors = new(StringComparer.Ordinal);

    public string Name { get; } = name;
    /// <summary>
    /// The place in Known, or 10 for a name not in it, which puts such names last, sorted by name.
    /// </summary>
    public int Order => Array.IndexOf(Known, Name) is var i and >= 0 ? i : Known.Length;

    public void Add(long ticks)
    {
        lock (latencies) latencies.Add(ticks);
    }

    public void Fail(string kind)
    {
        lock (latencies)
        {
            errors[kind] = errors.GetValueOrDefault(kind) + 1;
        }
    }

    public long Count
    {
        get { lock (latencies) return latencies.Count; }
    }

    public long Errors
    {
        get { lock (latencies) return errors.Values.Sum(); }
    }

    public long ErrorsOf(string kind)
    {
        lock (latencies) return errors.GetValueOrDefault(kind);
    }

    public string ErrorKinds
    {
        get { lock (latencies) return string.Join(" ", errors.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}×{e.Value}")); }
    }

    /// <summary>The latency below which <paramref name="fraction"/> of the successful requests finished, in milliseconds.</summary>
    public double Percentile(double fraction)
    {
        long[] sorted;
        // Only the copy is made under the lock; sorting outside it keeps recording from waiting.
        lock (latencies) sorted = [.. latencies];
        if (sorted.Length == 0) return double.NaN;
        Array.Sort(sorted);
        // Nearest rank: of 5 latencies, 0.5 gives ceil(2.5) - 1 = 2, the third smallest. Clamping
        // turns the -1 of fraction 0 into the smallest. With fewer than 100 latencies, p99 is the
        // largest.
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)] * 1000.0 / Stopwatch.Frequency;
    }

    public double Mean
    {
        get
        {
            // Average throws on an empty list, hence the NaN.
            lock (latencies) return latencies.Count == 0 ? double.NaN : latencies.Average() * 1000.0 / Stopwatch.Frequency;
        }
    }
}
