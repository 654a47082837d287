/*
 * Measures how fast player/glossary serves one player's words at several table sizes, and checks
 * that paging through them is complete and in order. For each size, a first server process creates
 * three players and stops, FillAsync then writes their words straight into the database, and a
 * second server on the same storage answers the timed requests. Every request goes through the
 * local Page function, which charges its time to the recorder it is given. The untimed warm-up
 * must come first, then the walk, because the walk collects the cursors that the middle and last
 * page timings reuse.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quirdelax.Load.Api;
using Quirdelax.Load.Hosting;
using Quirdelax.Load.Measure;

namespace Quirdelax.Load;

/// <summary>
/// The glossary verb: for each size, a fresh server whose one player has that many words in their glossary of one
/// language (and two other players as many, beside them in the table), written in SQL as games' ends write them;
/// then player/glossary timed one request at a time: the first page, the middle and last pages reached by the "after"
/// of the page before, a search's first page, and a walk over every page, which must see each word once, in order.
/// </summary>
public static class GlossaryRun
{
    /// <summary>
    /// Timed requests for each kind but the walk, whose count is its number of pages; with 200
    /// samples, only about two lie beyond the p99.
    /// </summary>
    private const int Repeats = 200;

    public static Task<int> RunAsync(Options options, string serverDll, TextWriter output) =>
        SizedRuns.RunAsync(options.GlossarySizes, size => RunSizeAsync(options, serverDll, size, output), output);

    /// <summary>
    /// Ok reports whether the walk's content was right, Met whether the speed goal was reached. An
    /// HTTP error fits neither and throws, ending this size without a report.
    /// </summary>
    private static async Task<(bool Ok, bool Met)> RunSizeAsync(Options options, string serverDll, int size, TextWriter output)
    {
        // Declared before the server so that it is disposed after it: the data can only be removed
        // once the process using it has stopped.
        await using var storage = await Storage.CreateAsync(options.Provider, options.Connection, options.KeepData);
        using var http = GameApi.NewHttpClient(TimeSpan.FromSeconds(60));
        var players = new List<(string Id, string Token)>();
        // The block's end stops this server, so the rows are written while no server is running.
        await using (var setup = await ServerProcess.StartAsync(serverDll, storage))
        {
            var api = new GameApi(http, new ServerAddress(setup.Root), new Recorder());
            foreach (var name in new[] { "Reader", "Other", "Another" })
            {
                var reply = await api.PostAsync("player/get", new JsonObject { ["gpgId"] = "glossary-" + Guid.NewGuid().ToString("N"), ["gcId"] = null, ["name"] = name, ["lang"] = options.Lang });
                if (!reply.Ok) throw new InvalidOperationException($"player/get answered {reply.Status}: {reply.Text}");
                players.Add((reply.Body!["_id"]!.GetValue<string>(), reply.Body!["token"]!.GetValue<string>()));
            }
        }
        var filling = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (id, _) in players) await FillAsync(storage, id, options.Lang, size);
        output.WriteLine();
        output.WriteLine($"==== {size} glossary words of one player (and of two others), on {storage.Describe()} (filled in {Report.F(filling.Elapsed.TotalSeconds, 1)} s)");

        await using var server = await ServerProcess.StartAsync(serverDll, storage);
        var address = new ServerAddress(server.Root);
        // Only the first player's glossary is read; the other two players' rows just make the
        // table three times as large.
        var token = players[0].Token;
        var kinds = new List<(string Name, Recorder Recorder)>();
        // Registers the recorder as it is made, so the order of the calls is the order of the rows
        // in the report.
        Recorder Kind(string name)
        {
            var recorder = new Recorder();
            kinds.Add((name, recorder));
            return recorder;
        }

        async Task<JsonNode> Page(Recorder recorder, string? after, string? search = null)
        {
            var body = new JsonObject { ["token"] = token, ["lang"] = options.Lang };
            if (after is not null) body["after"] = after;
            if (search is not null) body["search"] = search;
            var reply = await new GameApi(http, address, recorder).PostAsync("player/glossary", body);
            return reply.Ok ? reply.Body! : throw new InvalidOperationException($"player/glossary answered {reply.Status}: {reply.Text}");
        }

        // These 300 requests go to throwaway recorders, so start-up costs such as JIT compilation
        // and cold caches stay out of the percentiles.
        for (var i = 0; i < 300; i++) await Page(new Recorder(), null);
        var walk = Kind("every page by \"after\"");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var keys = new List<(long LastMet, string Word)>();
        // cursors[k] is the "after" that fetches page k, counted from zero; null stands for the
        // first page.
        var cursors = new List<string?> { null };
        var problems = new List<string>();
        var total = -1;
        for (var page = await Page(walk, null); ; )
        {
            total = page["totals"]!["entries"]!.GetValue<int>();
            foreach (var entry in page["entries"]!.AsArray())
            {
                var word = entry!["key"]!.GetValue<string>();
                // A repeated word leaves seen.Count unchanged, so a duplicate cannot make up for a
                // missing word in the count check below.
                if (!seen.Add(word)) problems.Add($"{word} came twice");
                keys.Add((entry["lastMet"]!.GetValue<long>(), word));
            }
            // A missing or null "next" marks the last page and is the loop's only normal way out.
            if (page["next"]?.GetValue<string>() is not { } next) break;
            cursors.Add(next);
            page = await Page(walk, next);
        }
        if (total != size) problems.Add($"the total is {total}, not {size}");
        if (seen.Count != size) problems.Add($"the walk saw {seen.Count} words, not {size}");
        for (var i = 1; i < keys.Count; i++)
        {
            var (a, b) = (keys[i - 1], keys[i]);
            // Latest met first, ties by ordinal word. Q00000003, Q00000004 and Q00000005 share one
            // instant, so they must come in that order, after Q00000006, which was met a minute
            // later.
            var ordered = a.LastMet != b.LastMet ? a.LastMet > b.LastMet : string.CompareOrdinal(a.Word, b.Word) < 0;
            if (!ordered && problems.Count < 10) problems.Add($"{b.Word} came after {a.Word} out of order");
        }

        // With 7 pages, middle is 3 and last is 6, reported as pages 4 and 7. With a single page
        // both are 0 and their cursor is null, which repeats the first page's request.
        var (middle, last) = (cursors.Count / 2, cursors.Count - 1);
        var first = Kind("first page");
        var middleAfter = Kind($"page {middle + 1} by \"after\"");
        var lastAfter = Kind($"page {last + 1} (last) by \"after\"");
        var search = Kind("a search's first page");
        // The kinds take turns within each round, so a slow spell of the machine falls on all of
        // them rather than on one.
        for (var i = 0; i < Repeats; i++)
        {
            await Page(first, null);
            await Page(middleAfter, cursors[middle]);
            await Page(lastAfter, cursors[last]);
            await Page(search, null, "q7");
        }

        output.WriteLine($"  {"request",-34}{"count",7}{"p50 ms",9}{"p99 ms",9}{"max ms",9}");
        foreach (var (name, recorder) in kinds)
        {
            // Single holds because Page posts to one endpoint only; a second endpoint on the same
            // recorder would make it throw.
            var op = recorder.Operations.Single();
            output.WriteLine($"  {name,-34}{op.Count,7}{Report.F(op.Percentile(0.5), 2),9}{Report.F(op.Percentile(0.99), 2),9}{Report.F(op.Percentile(1), 1),9}");
        }
        foreach (var problem in problems) output.WriteLine("FAILED: " + problem);

        var met = true;
        if (options.GoalP50Milliseconds is { } goal)
        {
            // The goal is held against the slowest kind's median, so one slow kind misses it
            // however fast the others are.
            var worst = new[] { first, middleAfter, lastAfter, search, walk }.Max(r => r["player/glossary"].Percentile(0.5));
            met = worst <= goal;
            output.WriteLine($"goal p50 <= {Report.F(goal, 1)} ms for every kind of page: {(met ? "met" : "MISSED")} (worst {Report.F(worst, 2)} ms)");
        }
        return (problems.Count == 0, met);
    }

    /// <summary>
    /// Writes <paramref name="size"/> words into the player's glossary of the language: made-up keys of letters (so
    /// the dictionary knows none, and the reply carries no definitions), met over as many minutes, a few at one instant.
    /// </summary>
    private static async Task FillAsync(Storage storage, string playerId, string lang, int size)
    {
        // Pooling is off for SQLite so that disposing the connection really closes the database
        // file before the server opens it.
        await using DbConnection connection = storage.Provider == "postgres"
            ? new NpgsqlConnection(storage.ConnectionString)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(storage.DataDir, "quirdelax.db"), Pooling = false }.ToString());
        await connection.OpenAsync();
        var postgres = storage.Provider == "postgres";
        var numbers = postgres ? "generate_series(1, @n) AS n(i)" : "n";
        var recursive = postgres ? "" : "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @n) ";
        // Padding to eight digits makes text order equal number order: Q00000009 sorts before
        // Q00000010, where unpadded Q9 would follow Q10.
        var word = postgres ? "'Q' || lpad(i::text, 8, '0')" : "printf('Q%08d', i)";
        // Integer division puts three neighbours on one instant: i = 7 gives 1700000120000, shared
        // with 6 and 8, with found 1 and missed 2. Such ties exercise the word tie-break across
        // page borders. Only fixed SQL fragments are interpolated; the values go in as parameters.
        var sql = recursive + $"""
            INSERT INTO glossary (player_id, lang, word, folded, last_met, found, missed)
            SELECT @p, @l, {word}, lower({word}), 1700000000000 + (i / 3) * 60000, i % 3, 1 + i % 2 FROM {numbers}
            """;
        await using (var transaction = await connection.BeginTransactionAsync())
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            // Ten minutes, as one statement inserts all of a player's words and may outlast the
            // default timeout.
            command.CommandTimeout = 600;
            foreach (var (name, value) in new (string, object)[] { ("@n", size), ("@p", playerId), ("@l", lang) })
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
            await command.ExecuteNonQueryAsync();
            await transaction.CommitAsync();
        }
        await using var settle = connection.CreateCommand();
        // Runs after the commit, since PostgreSQL refuses VACUUM inside a transaction. It
        // refreshes the planner's statistics, or for SQLite moves the write-ahead log into the
        // database file, so the timed server does not start with that work pending.
        settle.CommandText = postgres ? "VACUUM ANALYZE glossary" : "PRAGMA wal_checkpoint(TRUNCATE)";
        await settle.ExecuteNonQueryAsync();
    }
}
