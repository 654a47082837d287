using System.Diagnostics;
using System.Text.Json.Nodes;
using Quirdelax.Load.Api;
using Quirdelax.Load.Measure;
using Quirdelax.Load.Play;

namespace Quirdelax.Load;

/// <summary>
/// saveMove back to back at a given number of requests in flight, like bench/rewrite is measured: each worker
/// holds both seats of a few games made beforehand (games/createWithOpponent), so it always has a move to
/// send and never polls. Turns place one right letter and try the other groups with wrong ones, so a game
/// lasts about as many turns as it has letters. The stretch ends when its time is up or the first worker has
/// no game left to play.
/// </summary>
public static class MoveStretch
{
    private const int MaxGamesPerWorker = 60;

    public sealed record Result(Recorder Recorder, double Throughput, int Problems);

    private sealed record Seat(string Id, string Token);

    private sealed class Board(GameCopy game, Seat[] seats)
    {
        public GameCopy Game { get; set; } = game;
        public Seat[] Seats => seats;
    }

    public static async Task<Result> RunAsync(HttpClient http, ServerAddress address, Options options, int workers, double seconds, TextWriter output)
    {
        // Games are made in rounds, one more per worker each round, for as long as the stretch itself will last
        // (making a game generates a board, which takes the server far longer than a move).
        var setup = new GameApi(http, address, new Recorder());
        var lang = options.Lang;
        var hosts = await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(() => SignInAsync(setup, $"Mover {w}", lang))));
        var prepared = hosts.Select(_ => new List<Board>()).ToArray();
        var preparing = Stopwatch.StartNew();
        for (var round = 0; round < MaxGamesPerWorker && (round < 4 || preparing.Elapsed.TotalSeconds < seconds); round++)
        {
            await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
            {
                var host = hosts[w];
                var guest = await SignInAsync(setup, $"Mover {w}.{round}", lang);
                var game = GameCopy.Read(await Expect(setup, "games/createWithOpponent",
                    new JsonObject { ["token"] = host.Token, ["lang"] = lang, ["friendId"] = guest.Id }));
                prepared[w].Add(new Board(game, game.IndexOf(host.Id) == 0 ? [host, guest] : [guest, host]));
            })));
        }
        var gamesEach = prepared[0].Count;
        output.WriteLine($"saveMove back to back: {gamesEach} games ready per worker, measuring");

        var recorder = new Recorder();
        var api = new GameApi(http, address, recorder);
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        using var outOfGames = new CancellationTokenSource();
        var problems = 0;
        recorder.Start();
        await Task.WhenAll(prepared.Select((boards, w) => Task.Run(async () =>
        {
            var random = new Random(options.Seed + w);
            while (Stopwatch.GetTimestamp() < until && !outOfGames.IsCancellationRequested)
            {
                var playing = boards.Where(b => b.Game.Status == "playing").ToList();
                if (playing.Count == 0)
                {
                    await outOfGames.CancelAsync();
                    break;
                }
                foreach (var board in playing)
                {
                    var seat = board.Game.Turn;
                    var turn = TurnPlanner.Plan(board.Game, seat, random, options.MissRate, rightAtMost: 1);
                    var missed = new JsonObject();
                    foreach (var (group, letters) in turn.MissedChars) missed[group] = letters;
                    Reply reply;
                    try
                    {
                        reply = await api.PostAsync("games/saveMove", new JsonObject
                        {
                            ["token"] = board.Seats[seat].Token, ["game"] = board.Game.Id, ["missedChars"] = missed,
                            ["playerChars"] = turn.PlayerChars, ["scores"] = turn.Score, ["status"] = "finished", ["serial"] = board.Game.Serial,
                        });
                    }
                    catch (TransportFailure)
                    {
                        Interlocked.Increment(ref problems);
                        return;
                    }
                    if (!reply.Ok)
                    {
                        Interlocked.Increment(ref problems);
                        return;
                    }
                    board.Game = GameCopy.Read(reply.Body);
                }
            }
        })));
        recorder.Stop();
        output.WriteLine();
        Report.Table(output, $"saveMove back to back: {workers} in flight, both seats per worker, {gamesEach} games each", recorder);
        return new Result(recorder, Report.Throughput(recorder, "games/saveMove"), problems);
    }

    private static async Task<Seat> SignInAsync(GameApi api, string name, string lang)
    {
        var player = await Expect(api, "player/get", new JsonObject { ["gpgId"] = "mover-" + Guid.NewGuid().ToString("N"), ["gcId"] = null, ["name"] = name, ["lang"] = lang });
        return new Seat(player["_id"]!.GetValue<string>(), player["token"]!.GetValue<string>());
    }

    private static async Task<JsonNode> Expect(GameApi api, string operation, JsonObject body)
    {
        var reply = await api.PostAsync(operation, body);
        return reply.Ok ? reply.Body! : throw new InvalidOperationException($"{operation} answered {reply.Status}: {reply.Text}");
    }
}
