using System.Diagnostics;
using System.Text.Json.Nodes;
using Quirdelax.Load.Api;
using Quirdelax.Load.Hosting;
using Quirdelax.Load.Measure;

namespace Quirdelax.Load;

/// <summary>
/// The create verb: games/createRandom alone, the players asking again and again (a pause between a player's calls)
/// with up to the run's concurrency in flight, against a fresh server. Every call either opens a game, whose board
/// is made or taken then, or joins one waiting; each answer must be a game the caller plays in. One call per player
/// and a second of quiet come first, uncounted: the server's start (and its boards made ahead) stays out of the figures.
/// </summary>
public static class CreateRun
{
    public static async Task<int> RunAsync(Options options, string serverDll, TextWriter output)
    {
        var concurrency = options.EffectiveConcurrency;
        await using var storage = await Storage.CreateAsync(options.Provider, options.Connection, options.KeepData);
        await using var server = await ServerProcess.StartAsync(serverDll, storage, settings: options.ServerSettings);
        using var http = GameApi.NewHttpClient(TimeSpan.FromSeconds(30));
        var address = new ServerAddress(server.Root);
        output.WriteLine($"server pid {server.Pid} on port {server.Port}, {storage.Describe()}"
            + (options.ServerSettings.Count > 0 ? $", {string.Join(" ", options.ServerSettings)}" : ""));
        output.WriteLine($"{options.Players} players asking for random '{options.Lang}' games, {concurrency} in flight at most, "
            + $"{options.PauseMilliseconds} ms between a player's calls, {options.Seconds:0} s");

        var setup = new GameApi(http, address, new Recorder());
        var players = await Task.WhenAll(Enumerable.Range(1, options.Players).Select(i => SignInAsync(setup, i)));
        var problems = 0;
        async Task<bool> AskAsync(GameApi api, (string Id, string Token) player)
        {
            Reply reply;
            try
            {
                reply = await api.PostAsync("games/createRandom", new JsonObject { ["token"] = player.Token, ["lang"] = options.Lang });
            }
            catch (TransportFailure)
            {
                return false; // recorded as a failure
            }
            if (!reply.Ok) return false;
            var game = GameCopy.Read(reply.Body);
            if (game.IndexOf(player.Id) < 0 || reply.Body!["board"]?.GetValue<string>() is not { Length: > 0 })
            {
                Interlocked.Increment(ref problems);
                return false;
            }
            return true;
        }

        await Task.WhenAll(players.Select(p => AskAsync(setup, p)));
        await Task.Delay(TimeSpan.FromSeconds(1));

        var recorder = new Recorder();
        using var gate = concurrency < options.Players ? new SemaphoreSlim(concurrency) : null;
        var measured = new GameApi(http, address, recorder, gate);
        var until = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
        recorder.Start();
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            // Each player starts somewhere within one pause, so calls arrive spread out rather than in waves of all players.
            if (options.PauseMilliseconds > 0) await Task.Delay(new Random(options.Seed + i).Next(options.PauseMilliseconds));
            while (Stopwatch.GetTimestamp() < until)
            {
                await AskAsync(measured, p);
                if (options.PauseMilliseconds > 0) await Task.Delay(options.PauseMilliseconds);
            }
        })));
        recorder.Stop();

        output.WriteLine();
        Report.Table(output, $"createRandom: {options.Players} players on {options.Provider}", recorder);
        // The server says at its stop where the boards came from (a server from before the pool says nothing).
        await server.StopAsync();
        foreach (var line in server.Tail().Split('\n').Where(l => l.Contains("boards ready", StringComparison.Ordinal)))
            output.WriteLine("  " + line.Trim());
        var failed = recorder.TotalFailures > 0 || problems > 0;
        if (recorder.TotalFailures > 0) output.WriteLine($"FAILED: {recorder.TotalFailures} requests failed");
        if (problems > 0) output.WriteLine($"FAILED: {problems} answers were not a game of the caller's with a board");
        var missed = false;
        if (options.GoalP99Milliseconds is { } goal)
        {
            var p99 = recorder["games/createRandom"].Percentile(0.99);
            missed = !(p99 <= goal);
            output.WriteLine($"goal createRandom p99 <= {Report.F(goal, 0)} ms: {(missed ? "MISSED" : "met")} ({Report.F(p99, 2)} ms)");
        }
        output.WriteLine(failed ? "result: FAILED" : missed ? "result: goal missed" : "result: ok");
        return failed ? LoadRun.Failed : missed ? LoadRun.GoalMissed : 0;
    }

    private static async Task<(string Id, string Token)> SignInAsync(GameApi api, int i)
    {
        var reply = await api.PostAsync("player/get", new JsonObject { ["gpgId"] = $"creator-{i}-" + Guid.NewGuid().ToString("N"), ["gcId"] = null, ["name"] = $"Creator {i}", ["lang"] = "es" });
        if (!reply.Ok) throw new InvalidOperationException($"player/get answered {reply.Status}: {reply.Text}");
        return (reply.Body!["_id"]!.GetValue<string>(), reply.Body!["token"]!.GetValue<string>());
    }
}
