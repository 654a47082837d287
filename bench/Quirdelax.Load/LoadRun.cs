/*
 * Runs one load test from a fresh server to an exit code. RunAsync first takes two optional
 * reference rates, RewriteAsync's and MoveStretch's, and then lets the simulated players run until
 * they end or time is up. Each measured stretch fills its own Recorder, so warm-up, ceiling,
 * back-to-back moves and game flow never mix in one rate. The tables are printed as the stretches
 * end, and only then are the failures and goals judged.
 */
using System.Diagnostics;
using Quirdelax.Load.Api;
using Quirdelax.Load.Hosting;
using Quirdelax.Load.Measure;
using Quirdelax.Load.Play;

namespace Quirdelax.Load;

/// <summary>
/// The load verb: measures bench/rewrite at the run's concurrency (the ceiling of a saved turn: a game-sized row
/// read beside the writer, changed and written back through it) and saveMove alone at the same concurrency, then
/// lets the simulated players play whole games against the same server, and compares saveMove's throughput with
/// the ceiling.
/// </summary>
public static class LoadRun
{
    /// <summary>
    /// Exit codes, with 0 for a clean run; SizedRuns returns the same ones. A run that both failed
    /// and missed a goal returns Failed.
    /// </summary>
    public const int Failed = 1;
    public const int GoalMissed = 3;

    public static async Task<int> RunAsync(Options options, string serverDll, TextWriter output)
    {
        var concurrency = options.EffectiveConcurrency;
        // Disposal runs in reverse order of declaration, so the server is disposed before the
        // storage it was started on, also when a later step throws.
        await using var storage = await Storage.CreateAsync(options.Provider, options.Connection, options.KeepData);
        await using var server = await ServerProcess.StartAsync(serverDll, storage);
        using var http = GameApi.NewHttpClient(TimeSpan.FromSeconds(30));
        var address = new ServerAddress(server.Root);
        output.WriteLine($"server pid {server.Pid} on port {server.Port}, {storage.Describe()}");
        output.WriteLine($"{options.Players} players, {concurrency} requests in flight at most, poll every {options.PollMilliseconds} ms, "
            + (options.Games is { } g ? $"{g} game(s) each within {options.Seconds:0} s" : $"{options.Seconds:0} s of play"));

        // The ceiling and saveMove alone, each at the same number of requests in flight (skipped with --touch-seconds 0).
        Ceiling? ceiling = null;
        // With no touch time both results stay null. On a 404 from bench/prepare only the ceiling
        // is null, so each use below checks for itself what it needs.
        MoveStretch.Result? stretch = null;
        if (options.TouchSeconds > 0)
        {
            ceiling = await RewriteAsync(http, address, concurrency, options.TouchSeconds, options.Seed, output);
            stretch = await MoveStretch.RunAsync(http, address, options, concurrency, options.TouchSeconds, output);
            if (ceiling is not null)
                output.WriteLine($"  saveMove {Report.F(stretch.Throughput, 1)}/s against bench/rewrite {Report.F(ceiling.Throughput, 1)}/s, both at {concurrency} in flight:"
                    + $" ratio {Report.F(stretch.Throughput / ceiling.Throughput, 3)}");
        }

        var recorder = new Recorder();
        // The gate exists only when it would limit something: 64 players at concurrency 16 get a
        // semaphore of 16, while 64 at 64 get null.
        using var gate = concurrency < options.Players ? new SemaphoreSlim(concurrency) : null;
        var api = new GameApi(http, address, recorder, gate);
        var lobby = new Lobby(options.Players, options.Games);
        // The clock starts here, so building the players already uses a little of the playing
        // time.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var context = new PlayContext(api, options, lobby, null, stop.Token);
        // Each player gets its own seed, because Random must not be shared between threads and
        // equal seeds would give equal choices. The same --seed repeats the random sequences,
        // though not the timing.
        var players = Enumerable.Range(1, options.Players).Select(i => new SimulatedPlayer(i, context, new Random(options.Seed + i))).ToList();
        recorder.Start();
        // WhenAll waits for all players even if one throws; the exception then surfaces here and
        // no play report is printed.
        await Task.WhenAll(players.Select(p => Task.Run(p.RunAsync)));
        recorder.Stop();

        output.WriteLine();
        Report.Table(output, $"play: {options.Players} players on {options.Provider}", recorder);
        var moves = Report.Throughput(recorder, "games/saveMove");
        output.WriteLine($"  games finished: {lobby.GamesFinished}");
        if (ceiling is not null)
            output.WriteLine($"  saveMove {Report.F(moves, 1)}/s within the whole game flow against bench/rewrite {Report.F(ceiling.Throughput, 1)}/s:"
                + $" ratio {Report.F(moves / ceiling.Throughput, 3)}");

        var failed = false;
        // Notes a failure without stopping, so that one run reports each check that fails.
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
        // The pattern does not match null, so a ceiling that was skipped is no failure.
        if (ceiling is { Consistent: false }) Fail("bench/rewrite failed or lost updates (a row's counter is not the number of its acknowledged rewrites)");

        // The throughput goal compares like with like: saveMove and bench/rewrite each alone at the same number in
        // flight. The latency goal holds for both the back-to-back stretch and the players' whole game flow.
        var missed = false;
        output.WriteLine();
        if (options.GoalRatio is { } goalRatio && ceiling is not null && stretch is not null)
        {
            // With 450 moves/s against 900 rewrites/s the capacity is 0.5, which meets a goal of
            // 0.5. If both rates are zero the ratio is NaN, and NaN >= goal is false, so the goal
            // is missed.
            var capacity = stretch.Throughput / ceiling.Throughput;
            var met = capacity >= goalRatio;
            missed |= !met;
            output.WriteLine($"goal saveMove/rewrite >= {Report.F(goalRatio, 2)} at {concurrency} in flight: {(met ? "met" : "MISSED")}"
                + $" ({Report.F(capacity, 3)}; within the game flow {Report.F(moves / ceiling.Throughput, 3)})");
        }
        if (options.GoalP99Milliseconds is { } goalP99)
        {
            var p99Stretch = stretch?.Recorder["games/saveMove"].Percentile(0.99) ?? double.NaN;
            var p99Play = recorder["games/saveMove"].Percentile(0.99);
            // The two tests differ on purpose in how they treat NaN, the percentile of an empty
            // record. A skipped stretch gives NaN > goal, which is false, and does not count
            // against the goal; a game flow without one successful saveMove gives NaN <= goal,
            // also false, and misses it.
            var met = !(p99Stretch > goalP99) && p99Play <= goalP99;
            missed |= !met;
            output.WriteLine($"goal saveMove p99 <= {Report.F(goalP99, 0)} ms: {(met ? "met" : "MISSED")} (back to back {Report.F(p99Stretch, 2)} ms, game flow {Report.F(p99Play, 2)} ms)");
        }
        output.WriteLine(failed ? "result: FAILED" : missed ? "result: goal missed" : "result: ok");
        return failed ? Failed : missed ? GoalMissed : 0;
    }

    /// <summary>
    /// Throughput counts successful rewrites per second of the measured phase; Consistent is true
    /// only if none of those failed and the tallies of all rows agree.
    /// </summary>
    public sealed record Ceiling(double Throughput, bool Consistent);

    /// <summary>
    /// <paramref name="workers"/> loops calling bench/rewrite back to back on random rows of the server's
    /// <see cref="RewriteRows"/>: one second of warm-up, then the measured stretch. Each row's counter must end at
    /// exactly the number of rewrites of it acknowledged.
    /// </summary>
    public static async Task<Ceiling?> RewriteAsync(HttpClient http, ServerAddress address, int workers, double seconds, int seed, TextWriter output)
    {
        // This recorder is thrown away, which keeps the preparation out of the measured counts.
        var prepared = await new GameApi(http, address, new Recorder()).PostAsync("bench/prepare", new System.Text.Json.Nodes.JsonObject());
        if (prepared.Status == 404)
        {
            output.WriteLine("no bench/rewrite on this server (one from before it): saveMove is measured without its ceiling");
            return null;
        }
        if (!prepared.Ok) throw new InvalidOperationException($"bench/prepare answered {prepared.Status}: {prepared.Text}");
        // Per row, the number of successful replies and the highest counter any of them carried.
        // If two rewrites of a new row both answer 1, the tallies are 2 and 1, which exposes a
        // lost update. The comparison relies on prepared rows starting at 0.
        var acknowledged = new long[RewriteRows];
        var highest = new long[RewriteRows];
        async Task Loop(GameApi api, long until, Random random)
        {
            // The deadline is checked only between requests, so a request under way runs to its
            // end, and the recorder stops after the last one.
            while (Stopwatch.GetTimestamp() < until)
            {
                var row = random.Next(RewriteRows);
                Reply reply;
                try
                {
                    reply = await api.RewriteAsync(row);
                }
                catch (TransportFailure)
                {
                    continue; // recorded as a failure
                }
                if (!reply.Ok) continue;
                // Several workers can hit the same row at once, so a plain increment could lose
                // counts and look like a server fault.
                Interlocked.Increment(ref acknowledged[row]);
                var counter = reply.Body!["counter"]?.GetValue<long>() ?? 0;
                long seen;
                // Raises the row's maximum without a lock. Say it holds 7 and this reply brings 9:
                // if another worker stores 8 in between, the exchange fails, the loop reads 8 and
                // tries again; had the other stored 10, the loop would end, as 9 is no longer
                // higher.
                while (counter > (seen = Interlocked.Read(ref highest[row])) && Interlocked.CompareExchange(ref highest[row], counter, seen) != seen)
                {
                }
            }
        }

        async Task Phase(Recorder recorder, double length, int round)
        {
            var api = new GameApi(http, address, recorder);
            var until = Stopwatch.GetTimestamp() + (long)(length * Stopwatch.Frequency);
            recorder.Start();
            // The seeds do not overlap between rounds: with 64 workers, round 0 uses seed to seed
            // + 63 and round 1 seed + 64 to seed + 127.
            await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(() => Loop(api, until, new Random(seed + round * workers + w)))));
            recorder.Stop();
        }

        // The warm-up's timings are dropped, but its rewrites stay in both tallies, as the rows'
        // counters carry on into the measured phase.
        await Phase(new Recorder(), 1, 0);
        var measured = new Recorder();
        await Phase(measured, seconds, 1);
        output.WriteLine();
        Report.Table(output, $"ceiling: bench/rewrite of random rows among {RewriteRows} with {workers} in flight", measured);
        var failures = measured.TotalFailures;
        if (failures > 0) output.WriteLine($"FAILED: {failures} rewrites failed");
        var consistent = failures == 0 && acknowledged.AsSpan().SequenceEqual(highest);
        return new Ceiling(Report.Throughput(measured, "bench/rewrite"), consistent);
    }

    /// <summary>The number of rows bench/prepare makes.</summary>
    public const int RewriteRows = 10_000;
}
