using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>
/// Reads the boards of games that ended before the glossary was kept into it, a batch per transaction: each game's
/// words are added and its pending mark removed together, so a restart halfway goes on where it stopped and no
/// game counts twice, even with several server nodes reading at once. Games that end from then on are added as
/// they end and are never pending.
/// </summary>
public static class GlossaryBackfill
{
    /// <summary>Adds every pending game; answers how many batches' worth of marks it read (a mark another node took counts too).</summary>
    public static async Task<int> RunAsync(IDatabase database, int batch = 100, CancellationToken cancellationToken = default)
    {
        var done = 0;
        while (!cancellationToken.IsCancellationRequested)
        {
            var count = await database.InTransactionAsync(async db =>
            {
                var pending = await db.QueryAsync(
                    "SELECT p.game_id, g.finished_at, g.last_update FROM glossary_pending p LEFT JOIN games g ON g.id = p.game_id ORDER BY p.game_id LIMIT @n",
                    r => (Id: r.GetString(0), EndedAt: r.IsDBNull(1) ? r.IsDBNull(2) ? 0 : r.GetInt64(2) : r.GetInt64(1)), ("@n", batch));
                foreach (var (id, endedAt) in pending)
                {
                    // The mark is taken first: another node reading the same batch waits on its row and then finds it gone.
                    if (await db.ExecuteAsync("DELETE FROM glossary_pending WHERE game_id = @id", ("@id", id)) != 1) continue;
                    if (await GameStore.FindAsync(db, id) is { } game) await GlossaryStore.RecordAsync(db, game, endedAt);
                }
                return pending.Count;
            }, cancellationToken);
            done += count;
            if (count < batch) break;
        }
        return done;
    }
}

/// <summary>Runs <see cref="GlossaryBackfill"/> once the server has started, beside its work.</summary>
public sealed class GlossaryBackfillService(IDatabase database, ILogger<GlossaryBackfillService> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            var count = await GlossaryBackfill.RunAsync(database, cancellationToken: stoppingToken);
            if (count > 0) log.LogInformation("{Count} ended games read into the players' glossaries", count);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Reading ended games into the glossaries failed; the rest is read at the next start");
        }
    }
}
