using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Api;

/// <summary>The load benchmark's ceiling: the cheapest read-modify-write transaction the server can do.</summary>
public static class BenchTouch
{
    public static Task<Dictionary<string, long>> RunAsync(IDatabase database) =>
        database.InTransactionAsync(async db =>
        {
            var counter = await db.CountAsync($"SELECT counter FROM bench_rows WHERE id = 1{db.ForUpdate}");
            await db.ExecuteAsync("UPDATE bench_rows SET counter = @c WHERE id = 1", ("@c", counter + 1));
            return new Dictionary<string, long> { ["counter"] = counter + 1 };
        });
}
