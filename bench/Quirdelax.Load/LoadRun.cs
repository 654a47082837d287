using System.Diagnostics;
using Quirdelax.Load.Api;
using Quirdelax.Load.Hosting;
using Quirdelax.Load.Measure;
using Quirdelax.Load.Play;

namespace Quirdelax.Load;

/// <summary>
/// The load verb: measures bench/touch at the run's concurrency (the ceiling of one read-modify-write
/// transaction) and saveMove alone at the same concurrency, then lets the simulated players play whole games
/// against the same server, and compares saveMove's throughput with the ceiling.
/// </summary>
public static class LoadRun
{
    public const int Failed = 1;
    public const int GoalMissed = 3;

    public static async Task<int> RunAsync(Options options, string serverDll, TextWriter output)
    {
        var concurrency = options.EffectiveConcurrency;
        await using var storage = await Storage.CreateAsync(options.Provider, options.Connection, options.KeepData);
        await using var server = await ServerProcess.StartAsync(serverDll, storage);
        using var http = GameApi.NewHttpClient(TimeSpan.FromSeconds(30));
        var address = new ServerAddress(server.Root);
        output.WriteLine($"server pid {server.Pid} on port {server.Port}, {storage.Describe()}");
        output.WriteLine($"{options.Players} players, {concurrency} requests in flight at most, poll every {options.PollMilliseconds} ms, "
            + (options.Games is { } g ? $"{g} game(s) each within {options.Seconds:0} s" : $"{options.Seconds:0} s of play"));

        // The ceiling and saveMove alone, each at the same number of requests in flight (skipped with --touch-seconds 0).
        Ceiling? ceiling = null;
        MoveStretch.Result? stretch = null;
        if (options.TouchSeconds > 0)
        {
            ceiling = await TouchAsync(http, address, concurrency, options.TouchSeconds, output);
            stretch = await MoveStretch.RunAsync(http, address, options, concurrency, options.TouchSeconds, output);
            output.WriteLine($"  saveMove {Report.F(stretch.Throughput, 1)}/s against bench/touch {Report.F(ceiling.Throughput, 1)}/s, both at {concurrency} in flight:"
                + $" ratio {Report.F(stretch.Throughput / ceiling.Throughput, 3)}");
        }

        var recorder = new Recorder();
        using var gate = concurrency < options.Players ? new SemaphoreSlim(concurrency) : null;
        var api = new GameApi(http, address, recorder, gate);
        var lobby = new Lobby(options.Players, options.Games);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var context = new PlayContext(api, options, lobby, null, stop.Token);
        var players = Enumerable.Range(1, options.Players).Select(i => new SimulatedPlayer(i, context, new Random(options.Seed + i))).ToList();
        recorder.Start();
        await Task.WhenAll(players.Select(p => Task.Run(p.RunAsync)));
        recorder.Stop();

        output.WriteLine();
        Report.Table(output, $"play: {options.Players} players on {options.Provider}", recorder);
        var moves = Report.Throughput(recorder, "games/saveMove");
        output.WriteLine($"  games finished: {lobby.GamesFinished}");
        if (ceiling is not null)
            output.WriteLine($"  saveMove {Report.F(moves, 1)}/s within the whole game flow against bench/touch {Report.F(ceiling.Throughput, 1)}/s:"
                + $" ratio {Report.F(moves / ceiling.Throughput, 3)}");

        var failed = false;
        void Fail(string text)
        {
            output.WriteLine("FAILED: " + text);
            failed = true;
        }
        if (recorder.TotalFailures > 0) Fail($"{recorder.TotalFailures} requests failed");
        foreach (var problem in context.Problems) output.WriteLine($"  wrong reply: {problem}");
        if (context.ProblemCount > 0) Fail($"{context.ProblemCount} replies broke the game's rules");
        if (options.Games is { } share)
        {
            var behind = players.Count(p => p.Finished < share);
            if (behind > 0) Fail($"{behind} of {players.Count} players had not finished {share} game(s) after {options.Seconds:0} s");
            else output.WriteLine($"  all {players.Count} players finished {share} game(s) in {Report.F(recorder.Elapsed.TotalSeconds, 1)} s");
        }
        if (stretch is not null && (stretch.Problems > 0 || stretch.Recorder.TotalFailures > 0))
            Fail($"{stretch.Recorder.TotalFailures} saveMoves of the back-to-back stretch failed");
        if (ceiling is { Consistent: false }) Fail("bench/touch failed or lost updates (its counter is not the number of acknowledged touches)");

        // The throughput goal compares like with like: saveMove and bench/touch each alone at the same number in
        // flight. The latency goal holds for both the back-to-back stretch and the players' whole game flow.
        var missed = false;
        output.WriteLine();
        if (options.GoalRatio is { } goalRatio && ceiling is not null && stretch is not null)
        {
            var capacity = stretch.Throughput / ceiling.Throughput;
            var met = capacity >= goalRatio;
            missed |= !met;
            output.WriteLine($"goal saveMove/touch >= {Report.F(goalRatio, 2)} at {concurrency} in flight: {(met ? "met" : "MISSED")}"
                + $" ({Report.F(capacity, 3)}; within the game flow {Report.F(moves / ceiling.Throughput, 3)})");
        }
        if (options.GoalP99Milliseconds is { } goalP99)
        {
            var p99Stretch = stretch?.Recorder["games/saveMove"].Percentile(0.99) ?? double.NaN;
            var p99Play = recorder["games/saveMove"].Percentile(0.99);
            var met = !(p99Stretch > goalP99) && p99Play <= goalP99;
            missed |= !met;
            output.WriteLine($"goal saveMove p99 <= {Report.F(goalP99, 0)} ms: {(met ? "met" : "MISSED")} (back to back {Report.F(p99Stretch, 2)} ms, game flow {Report.F(p99Play, 2)} ms)");
        }
        output.WriteLine(failed ? "result: FAILED" : missed ? "result: goal missed" : "result: ok");
        return failed ? Failed : missed ? GoalMissed : 0;
    }

    public sealed record Ceiling(double Throughput, bool Consistent);

    /// <summary>
    /// <paramref name="workers"/> loops calling bench/touch back to back: one second of warm-up, then the
    /// measured stretch. The row's counter must end at exactly the number of touches acknowledged.
    /// </summary>
    public static async Task<Ceiling> TouchAsync(HttpClient http, ServerAddress address, int workers, double seconds, TextWriter output)
    {
        long acknowledged = 0, highest = 0;
        async Task Loop(GameApi api, long until)
        {
            while (Stopwatch.GetTimestamp() < until)
            {
                Reply reply;
                try
                {
                    reply = await api.TouchAsync();
                }
                catch (TransportFailure)
                {
                    continue; // recorded as a failure
                }
                if (!reply.Ok) continue;
                Interlocked.Increment(ref acknowledged);
                var counter = reply.Body!["counter"]?.GetValue<long>() ?? 0;
                long seen;
                while (counter > (seen = Interlocked.Read(ref highest)) && Interlocked.CompareExchange(ref highest, counter, seen) != seen)
                {
                }
            }
        }

        async Task Phase(Recorder recorder, double length)
        {
            var api = new GameApi(http, address, recorder);
            var until = Stopwatch.GetTimestamp() + (long)(length * Stopwatch.Frequency);
            recorder.Start();
            await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(() => Loop(api, until))));
            recorder.Stop();
        }

        await Phase(new Recorder(), 1);
        var measured = new Recorder();
        await Phase(measured, seconds);
        output.WriteLine();
        Report.Table(output, $"ceiling: bench/touch with {workers} in flight", measured);
        var failures = measured.TotalFailures;
        if (failures > 0) output.WriteLine($"FAILED: {failures} touches failed");
        var consistent = highest == acknowledged && failures == 0;
        return new Ceiling(Report.Throughput(measured, "bench/touch"), consistent);
    }
}
