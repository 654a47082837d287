using System.Text.Json.Nodes;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Api;

/// <summary>
/// The load benchmark's ceiling for a saved turn: the same shape of work on rows of a game's size. A random one
/// of <see cref="Rows"/> rows is read beside the writer, its text parsed, changed and written back whole by an
/// update conditional on the row's version; when another write came between, it is read and written again inside
/// the writer. Each row's text counts the writes it took, so the benchmark can check that none was lost. Its
/// table is made by <see cref="PrepareAsync"/>, only where the benchmark is enabled.
/// </summary>
public static class BenchRewrite
{
    public const int Rows = 10_000;

    /// <summary>About the stored size of a game played halfway: its state text with the board and other columns.</summary>
    private const int TextLength = 1_500;

    public static Task<Dictionary<string, long>> PrepareAsync(IDatabase database) =>
        database.InTransactionAsync(async db =>
        {
            await db.ExecuteAsync("CREATE TABLE IF NOT EXISTS bench_games (id INTEGER PRIMARY KEY, version INTEGER NOT NULL, last_update BIGINT NOT NULL, state TEXT NOT NULL)");
            var have = await db.CountAsync("SELECT COUNT(*) FROM bench_games");
            for (var id = (int)have; id < Rows; id++)
                await db.ExecuteAsync("INSERT INTO bench_games (id, version, last_update, state) VALUES (@id, 0, 0, @s) ON CONFLICT DO NOTHING", ("@id", id), ("@s", TextOf(id)));
            return new Dictionary<string, long> { ["rows"] = Rows };
        });

    public static async Task<Dictionary<string, long>> RunAsync(IDatabase database, int row, long now)
    {
        if (row is < 0 or >= Rows) throw ApiException.BadRequest($"\"row\" must lie within 0 to {Rows - 1}");
        var (version, text) = await database.ReadAsync(db => ReadAsync(db, row, forUpdate: false));
        var (changed, counter) = Changed(text);
        var written = await database.InTransactionAsync(db => WriteAsync(db, row, version, changed, now));
        if (!written)
        {
            counter = await database.InTransactionAsync(async db =>
            {
                var (current, again) = await ReadAsync(db, row, forUpdate: true);
                var (rewritten, next) = Changed(again);
                return await WriteAsync(db, row, current, rewritten, now) ? next : throw ApiException.Conflict("the row changed meanwhile");
            });
        }
        return new Dictionary<string, long> { ["row"] = row, ["counter"] = counter };
    }

    private static async Task<(int Version, string Text)> ReadAsync(DbSession db, int row, bool forUpdate)
    {
        var rows = await db.QueryAsync($"SELECT version, state FROM bench_games WHERE id = @id{(forUpdate ? db.ForUpdate : "")}", r => (r.GetInt32(0), r.GetString(1)), ("@id", row));
        return rows.Count == 1 ? rows[0] : throw ApiException.NotFound("no such row: call bench/prepare first");
    }

    private static async Task<bool> WriteAsync(DbSession db, int row, int version, string text, long now) =>
        await db.ExecuteAsync("UPDATE bench_games SET version = @v + 1, last_update = @t, state = @s WHERE id = @id AND version = @v",
            ("@v", version), ("@t", now), ("@s", text), ("@id", row)) == 1;

    private static (string Text, long Counter) Changed(string text)
    {
        var state = JsonNode.Parse(text)!.AsObject();
        var counter = state["counter"]!.GetValue<long>() + 1;
        state["counter"] = counter;
        return (state.ToJsonString(), counter);
    }

    private static string TextOf(int id)
    {
        var state = new JsonObject { ["counter"] = 0L, ["id"] = id, ["letters"] = "" };
        var filler = TextLength - state.ToJsonString().Length;
        state["letters"] = new string((char)('a' + id % 26), Math.Max(0, filler));
        return state.ToJsonString();
    }
}
