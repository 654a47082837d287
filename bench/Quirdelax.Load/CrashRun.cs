/*
 * Drives a crash test from start to verdict: it starts a server, lets simulated players play,
 * kills and restarts the server at uneven intervals, then audits what survived. The players share
 * one ServerAddress, which is pointed at each new process, and one journal, which records what
 * they were told. The order at the end matters: players stop first, then the audit reads the
 * server, and only then does the watch on the log file end. Problems from all stages land in one
 * list, and an empty list means exit code 0.
 */
using System.Diagnostics;
using Quirdelax.Load.Api;
using Quirdelax.Load.Crash;
using Quirdelax.Load.Hosting;
using Quirdelax.Load.Measure;
using Quirdelax.Load.Play;

namespace Quirdelax.Load;

/// <summary>
/// The crash verb: players play while the server is killed with SIGKILL several times and restarted on the
/// same data; afterwards every acknowledged turn must be in the database and every game consistent. On SQLite
/// the write-ahead log's limit is set low, so that the log is emptied many times between the kills (some kills
/// land in the middle of it), and the log's length is watched: it must stay near that limit throughout.
/// </summary>
public static class CrashRun
{
    private const double LogLimitMegabytes = 0.25;
    /// <summary>
    /// The ceiling the test accepts, far above the 0.25 MiB setting, since the log may outgrow that
    /// limit before it is emptied.
    /// </summary>
    private const double LogAtMostMegabytes = 16;

    /// <summary>
    /// Passed at the first start and at each restart, so the limit holds for every process. The
    /// invariant culture keeps the value "0.25" where the system would write "0,25".
    /// </summary>
    private static readonly string[] Settings = [$"--Storage:LogCheckpointMegabytes={LogLimitMegabytes.ToString(System.Globalization.CultureInfo.InvariantCulture)}"];

    public static async Task<int> RunAsync(Options options, string serverDll, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(options.Seed);
        // Declared before the try, so the storage is released only after the finally block has
        // disposed of the server that uses it.
        await using var storage = await Storage.CreateAsync(options.Provider, options.Connection, options.KeepData);
        var server = await ServerProcess.StartAsync(serverDll, storage, settings: Settings);
        using var watching = new CancellationTokenSource();
        // One watch spans all kills and restarts. Other providers get a finished task, so the code
        // below can treat both alike.
        var logWatch = storage.Provider == "sqlite" ? WatchLogAsync(Path.Combine(storage.DataDir, "quirdelax.db-wal"), watching.Token) : Task.FromResult(0L);
        try
        {
            using var http = GameApi.NewHttpClient(TimeSpan.FromSeconds(10));
            var address = new ServerAddress(server.Root);
            output.WriteLine($"crash test on {storage.Describe()}: {options.Players} players, {options.Kills} kills over about {options.Seconds:0} s (seed {options.Seed})");

            var recorder = new Recorder();
            var journal = new CrashJournal();
            using var stop = new CancellationTokenSource();
            var context = new PlayContext(new GameApi(http, address, recorder), options, new Lobby(options.Players, null), journal, stop.Token);
            // Each player draws from its own generator, seeded by seed + number, so its random
            // sequence does not depend on how the tasks interleave.
            var players = Enumerable.Range(1, options.Players).Select(i => new SimulatedPlayer(i, context, new Random(options.Seed + i))).ToList();
            recorder.Start();
            var play = Task.WhenAll(players.Select(p => Task.Run(p.RunAsync)));

            var problems = new List<string>();
            // One more stretch than kills leaves time to play after the last restart: 60 s and 5
            // kills give stretches of 10 s.
            var stretch = options.Seconds / (options.Kills + 1);
            for (var kill = 1; kill <= options.Kills; kill++)
            {
                var moves = journal.AckedMoves;
                // Waits between 0.6 and 1.4 stretches, so 6 to 14 s for a stretch of 10 s, which
                // keeps the kills from falling at a regular beat.
                await Task.Delay(TimeSpan.FromSeconds(stretch * (0.6 + 0.8 * random.NextDouble())));
                // A kill with no turns before it tests nothing, so a stalled run must not pass as
                // a success.
                if (journal.AckedMoves == moves) problems.Add($"no turn was acknowledged in the {stretch:0.0} s before kill {kill}");
                var before = journal.AckedMoves;
                await server.KillAsync();
                var down = Stopwatch.StartNew();
                var pid = server.Pid;
                await server.DisposeAsync();
                server = await RestartAsync(serverDll, storage, server.Port);
                // Until this is set, players still call the old address; requests lost that way
                // count as transport failures, which are expected.
                address.Root = server.Root;
                output.WriteLine($"  kill {kill} at {clock.Elapsed.TotalSeconds:0.0} s: pid {pid} killed with {before} turns acknowledged, back in {down.ElapsedMilliseconds} ms as pid {server.Pid}");
            }
            var afterLast = journal.AckedMoves;
            // At least 2 s, so that even a short run has time to show that play resumes.
            await Task.Delay(TimeSpan.FromSeconds(Math.Max(2, stretch)));
            if (journal.AckedMoves == afterLast) problems.Add("no turn was acknowledged after the last restart");
            await stop.CancelAsync();
            // The audit reads the journal without locks, so the last player must have finished
            // writing before it begins.
            await play;
            recorder.Stop();

            Report.Table(output, "requests during the crashes", recorder, transportSamples: false);
            var transport = recorder.FailuresOf("transport");
            // What is left after the lost connections are answers in which the server itself
            // refused a request, and a kill does not excuse those.
            var refused = recorder.TotalFailures - transport;
            output.WriteLine($"  {journal.AckedMoves} turns acknowledged, {journal.UnknownMoves} sent without an answer; {transport} requests lost to the kills");
            if (refused > 0) problems.Add($"{refused} requests were refused by the server (only lost connections are expected around a kill)");
            problems.AddRange(context.Problems.Select(p => "wrong reply: " + p));

            // Has a recorder of its own, which keeps the audit's requests out of the players'
            // figures.
            var audit = new Audit(new GameApi(http, address, new Recorder()), journal);
            await audit.RunAsync();
            output.WriteLine($"  audit: {journal.Players.Count} players, {audit.GamesChecked} games and {audit.TurnsChecked} acknowledged turns checked after the last restart;"
                + $" {audit.UnansweredWritten} of the {journal.UnknownMoves} unanswered turns had been written");
            problems.AddRange(audit.Violations);
            // Cancelled after the audit, so log growth during it still counts. The watch ends only
            // by cancellation, so awaiting it before this would hang.
            await watching.CancelAsync();
            if (storage.Provider == "sqlite")
            {
                var longest = await logWatch / (1024.0 * 1024);
                output.WriteLine($"  the write-ahead log was at most {longest:0.00} MiB (emptied past {LogLimitMegabytes} MiB)");
                if (longest > LogAtMostMegabytes) problems.Add($"the write-ahead log reached {longest:0.0} MiB, past {LogAtMostMegabytes} MiB");
            }

            // Only the first 40 are printed, but the verdict and the exit code rest on the full
            // count.
            foreach (var problem in problems.Take(40)) output.WriteLine($"  VIOLATION: {problem}");
            if (problems.Count > 40) output.WriteLine($"  … and {problems.Count - 40} more");
            output.WriteLine(problems.Count == 0
                ? $"crash test passed in {clock.Elapsed.TotalSeconds:0.0} s"
                : $"FAILED: {problems.Count} violations ({clock.Elapsed.TotalSeconds:0.0} s)");
            return problems.Count == 0 ? 0 : LoadRun.Failed;
        }
        finally
        {
            // The variable is reassigned at each restart, so this disposes of the process running
            // last, also when an exception cuts the run short.
            await server.DisposeAsync();
        }
    }

    /// <summary>Starts the server again on the same data; on its old port when the port is free again, else on another.</summary>
    private static async Task<ServerProcess> RestartAsync(string serverDll, Storage storage, int port)
    {
        try
        {
            return await ServerProcess.StartAsync(serverDll, storage, port, TimeSpan.FromSeconds(20), Settings);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            // Without a port argument the server need not return to the old one, so the caller
            // must read its Root again. A failure of this second attempt reaches the caller.
            return await ServerProcess.StartAsync(serverDll, storage, settings: Settings);
        }
    }

    /// <summary>The longest the file grew to, looked at every few milliseconds until cancelled.</summary>
    private static async Task<long> WatchLogAsync(string path, CancellationToken cancellationToken)
    {
        long longest = 0;
        try
        {
            while (true)
            {
                try
                {
                    // A new FileInfo each time, because an existing one keeps the length it first
                    // read. A missing file raises FileNotFoundException, an IOException, and the
                    // loop simply looks again.
                    longest = Math.Max(longest, new FileInfo(path).Length);
                }
                catch (IOException)
                {
                    // Not there (yet, or just removed at a clean stop).
                }
                // Sits outside the inner try, so cancellation leaves the loop and reaches the
                // outer catch, which returns the maximum. A peak shorter than the 5 ms pause can
                // go unseen.
                await Task.Delay(5, cancellationToken);
            }
        }
        catch (OperationCanceledException)
        {
            return longest;
        }
    }
}
