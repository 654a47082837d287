using System.Data.Common;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quirdelax.Load.Api;
using Quirdelax.Load.Hosting;
using Quirdelax.Load.Measure;

namespace Quirdelax.Load;

/// <summary>
/// The list verb: for each size, a fresh server whose one player has that many games (one real game made through
/// the API, copied in SQL, each seat half the time, a given number of them still running), then games/allGames timed one
/// request at a time: the first page, the middle and last pages reached by the "after" of the page before (as the
/// client pages) and by "from" alone (as an older client pages), and a walk over every page by "after", which
/// must see each game once, in the list's order.
/// </summary>
public static class ListRun
{
    private const int Repeats = 200;
    private const int FromRepeats = 20;
    private const int PageSize = 15;

    public static Task<int> RunAsync(Options options, string serverDll, TextWriter output) =>
        SizedRuns.RunAsync(options.ListSizes, size => RunSizeAsync(options, serverDll, size, output), output);

    private static async Task<(bool Ok, bool Met)> RunSizeAsync(Options options, string serverDll, int size, TextWriter output)
    {
        await using var storage = await Storage.CreateAsync(options.Provider, options.Connection, options.KeepData);
        using var http = GameApi.NewHttpClient(TimeSpan.FromSeconds(60));
        string token;
        await using (var setup = await ServerProcess.StartAsync(serverDll, storage))
        {
            var api = new GameApi(http, new ServerAddress(setup.Root), new Recorder());
            var me = await SignInAsync(api, "Lister");
            var opponent = await SignInAsync(api, "Opponent");
            var made = await api.PostAsync("games/createWithOpponent", new JsonObject { ["token"] = me.Token, ["lang"] = options.Lang, ["friendId"] = opponent.Id });
            if (!made.Ok) throw new InvalidOperationException($"games/createWithOpponent answered {made.Status}: {made.Text}");
            token = me.Token;
        }
        var filling = System.Diagnostics.Stopwatch.StartNew();
        await FillAsync(storage, size - 1, options.ListUnfinished);
        output.WriteLine();
        output.WriteLine($"==== {size} games of one player, {Math.Min(size, options.ListUnfinished + 1)} of them unfinished, on {storage.Describe()} (filled in {Report.F(filling.Elapsed.TotalSeconds, 1)} s)");

        await using var server = await ServerProcess.StartAsync(serverDll, storage);
        var address = new ServerAddress(server.Root);
        var kinds = new List<(string Name, Recorder Recorder)>();
        Recorder Kind(string name)
        {
            var recorder = new Recorder();
            kinds.Add((name, recorder));
            return recorder;
        }

        async Task<JsonNode> Page(Recorder recorder, int from, string? after)
        {
            var body = new JsonObject { ["token"] = token, ["from"] = from };
            if (after is not null) body["after"] = after;
            var reply = await new GameApi(http, address, recorder).PostAsync("games/allGames", body);
            return reply.Ok ? reply.Body! : throw new InvalidOperationException($"games/allGames answered {reply.Status}: {reply.Text}");
        }

        // Warm up (the first page, then up to a thousand pages on by the cursor), then the walk: every page by the
        // cursor of the one before, checked for order and completeness.
        for (var i = 0; i < 300; i++) await Page(new Recorder(), 0, null);
        var warm = await Page(new Recorder(), 0, null);
        for (var i = 1; i < 1000 && warm["next"]?.GetValue<string>() is { } onward; i++) warm = await Page(new Recorder(), i * PageSize, onward);
        var walk = Kind("every page by \"after\"");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var keys = new List<(bool Finished, long LastUpdate, string Id)>();
        var cursors = new List<string?> { null };
        var problems = new List<string>();
        var total = -1;
        for (var page = await Page(walk, 0, null); ; )
        {
            total = page["total"]!.GetValue<int>();
            foreach (var game in page["items"]!.AsArray())
            {
                var id = game!["_id"]!.GetValue<string>();
                if (!seen.Add(id)) problems.Add($"{id} came twice");
                keys.Add((game["status"]!.GetValue<string>() is "finished" or "expired", game["lastUpdate"]!.GetValue<long>(), id));
            }
            if (page["next"]?.GetValue<string>() is not { } next) break;
            cursors.Add(next);
            page = await Page(walk, keys.Count, next);
        }
        if (total != size) problems.Add($"the total is {total}, not {size}");
        if (seen.Count != size) problems.Add($"the walk saw {seen.Count} games, not {size}");
        for (var i = 1; i < keys.Count; i++)
        {
            var (a, b) = (keys[i - 1], keys[i]);
            var ordered = a.Finished != b.Finished ? !a.Finished : a.LastUpdate != b.LastUpdate ? a.LastUpdate > b.LastUpdate : string.CompareOrdinal(a.Id, b.Id) < 0;
            if (!ordered && problems.Count < 10) problems.Add($"{b.Id} came after {a.Id} out of order");
        }

        // The middle and last pages by the list's total, so that a server without places still has them timed by "from".
        var pages = Math.Max(1, (total + PageSize - 1) / PageSize);
        var (middle, last) = (pages / 2, pages - 1);
        var byPlace = cursors.Count == pages;
        var first = Kind("first page");
        var middleAfter = byPlace ? Kind($"page {middle + 1} by \"after\"") : null;
        var lastAfter = byPlace ? Kind($"page {last + 1} (last) by \"after\"") : null;
        for (var i = 0; i < Repeats; i++)
        {
            await Page(first, 0, null);
            if (middleAfter is null || lastAfter is null) continue;
            await Page(middleAfter, middle * PageSize, cursors[middle]);
            await Page(lastAfter, last * PageSize, cursors[last]);
        }
        // For scale: one game through games/getGame, the same path through the server with one game's reply.
        var one = Kind("one game by games/getGame");
        var oneId = keys[0].Id;
        for (var i = 0; i < Repeats; i++)
        {
            var reply = await new GameApi(http, address, one).PostAsync("games/getGame", new JsonObject { ["token"] = token, ["gameId"] = oneId });
            if (!reply.Ok) throw new InvalidOperationException($"games/getGame answered {reply.Status}: {reply.Text}");
        }
        var middleFrom = Kind($"page {middle + 1} by \"from\" alone");
        var lastFrom = Kind($"page {last + 1} (last) by \"from\" alone");
        for (var i = 0; i < FromRepeats; i++)
        {
            await Page(middleFrom, middle * PageSize, null);
            await Page(lastFrom, last * PageSize, null);
        }

        output.WriteLine($"  {"request",-34}{"count",7}{"p50 ms",9}{"p99 ms",9}{"max ms",9}");
        foreach (var (name, recorder) in kinds)
        {
            var op = recorder.Operations.Single();
            output.WriteLine($"  {name,-34}{op.Count,7}{Report.F(op.Percentile(0.5), 2),9}{Report.F(op.Percentile(0.99), 2),9}{Report.F(op.Percentile(1), 1),9}");
        }
        foreach (var problem in problems) output.WriteLine("FAILED: " + problem);

        var met = true;
        if (options.GoalP50Milliseconds is { } goal)
        {
            var worst = new[] { first, middleAfter, lastAfter, walk }.OfType<Recorder>().Max(r => r["games/allGames"].Percentile(0.5));
            met = worst <= goal;
            output.WriteLine($"goal p50 <= {Report.F(goal, 1)} ms for the first page and pages by \"after\": {(met ? "met" : "MISSED")} (worst {Report.F(worst, 2)} ms)");
        }
        return (problems.Count == 0, met);
    }

    private sealed record Seat(string Id, string Token);

    private static async Task<Seat> SignInAsync(GameApi api, string name)
    {
        var reply = await api.PostAsync("player/get", new JsonObject { ["gpgId"] = "lister-" + Guid.NewGuid().ToString("N"), ["gcId"] = null, ["name"] = name, ["lang"] = "es" });
        if (!reply.Ok) throw new InvalidOperationException($"player/get answered {reply.Status}: {reply.Text}");
        return new Seat(reply.Body!["_id"]!.GetValue<string>(), reply.Body!["token"]!.GetValue<string>());
    }

    /// <summary>
    /// Copies the one game <paramref name="copies"/> times between the same two players, the seats taken in turn,
    /// each a played game's size, with changes spread over time, the first <paramref name="unfinished"/> copies
    /// still running and the others finished; then recounts the players' games.
    /// </summary>
    private static async Task FillAsync(Storage storage, int copies, int unfinished)
    {
        await using DbConnection connection = storage.Provider == "postgres"
            ? new NpgsqlConnection(storage.ConnectionString)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(storage.DataDir, "quirdelax.db"), Pooling = false }.ToString());
        await connection.OpenAsync();
        var postgres = storage.Provider == "postgres";
        var numbers = postgres ? "generate_series(1, @n) AS n(i)" : "n";
        var recursive = postgres ? "" : "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @n) ";
        var id = postgres ? "'copy' || lpad(i::text, 20, '0')" : "printf('copy%020d', i)";
        var padding = postgres ? "repeat(' ', 2000)" : "printf('%2000s', '')";
        // A server from before the finished games' own stamp (a run for comparison) has no such column.
        var hasFinishedAt = await HasColumnAsync(connection, postgres, "finished_at");
        var (finishedAt, finishedAtValue) = hasFinishedAt
            ? (", finished_at", ", CASE WHEN i <= @u THEN NULL ELSE g.creation_stamp - ((i * 7919) % @n) * 1000 - (i % 3) END")
            : ("", "");
        var sql = recursive + $"""
            INSERT INTO games (id, lang, status, finished, turn, serial, abandoned, random_game, waiting, player0, player1, level, board, initial_chars, creation_stamp, last_update, state, version{finishedAt})
            SELECT {id}, g.lang, CASE WHEN i <= @u THEN 'playing' ELSE 'finished' END, CASE WHEN i <= @u THEN 0 ELSE 1 END, i % 2, i % 40, 0, 0, 0,
              CASE WHEN i % 2 = 0 THEN g.player0 ELSE g.player1 END, CASE WHEN i % 2 = 0 THEN g.player1 ELSE g.player0 END, 0, g.board, g.initial_chars,
              g.creation_stamp - i * 1000, g.creation_stamp - ((i * 7919) % @n) * 1000 - (i % 3), g.state || {padding}, 0{finishedAtValue}
            FROM {numbers}, (SELECT * FROM games LIMIT 1) g
            """;
        await using (var transaction = await connection.BeginTransactionAsync())
        {
            await Execute(connection, transaction, sql, ("@n", copies), ("@u", Math.Min(unfinished, copies)));
            await transaction.CommitAsync();
        }
        try
        {
            await Execute(connection, null,
                "UPDATE players SET game_count = (SELECT COUNT(*) FROM games WHERE games.player0 = players.id) + (SELECT COUNT(*) FROM games WHERE games.player1 = players.id)");
        }
        catch (DbException)
        {
            // A server from before the kept count (a run for comparison) counts the games for every page.
        }
        await Execute(connection, null, postgres ? "VACUUM ANALYZE games" : "PRAGMA wal_checkpoint(TRUNCATE)");
    }

    private static async Task<bool> HasColumnAsync(DbConnection connection, bool postgres, string column)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = postgres
            ? $"SELECT COUNT(*) FROM information_schema.columns WHERE table_name = 'games' AND column_name = '{column}'"
            : $"SELECT COUNT(*) FROM pragma_table_info('games') WHERE name = '{column}'";
        return Convert.ToInt64(await command.ExecuteScalarAsync()) > 0;
    }

    private static async Task Execute(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] args)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.CommandTimeout = 600;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        await command.ExecuteNonQueryAsync();
    }
}
