using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>
/// Ends games nobody finishes: a player who leaves their turn too long abandons the game (the other wins), a
/// random game nobody joins expires, and definitions rounds left unfinished are finished with what they
/// have. Each end is one transaction that re-reads and locks the game, so a move saved meanwhile wins; a move
/// checked before the end and written after it meets the ended game and is refused.
/// </summary>
public sealed class GameEnds(IDatabase database, IGameEvents events, ServerOptions options)
{
    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Looks for games due to end and ends them; answers how many ended.</summary>
    public async Task<int> RunAsync()
    {
        var abandonCut = Now - (long)(options.Games.AbandonAfterHours * 3_600_000);
        var expireCut = Now - (long)(options.Games.ExpireWaitingAfterHours * 3_600_000);
        var due = await database.ReadAsync(db => db.QueryAsync(
            "SELECT id FROM games WHERE finished = 0 AND ((waiting = 1 AND creation_stamp < @e) OR (waiting = 0 AND last_update < @a)) LIMIT 200",
            r => r.GetString(0), ("@e", expireCut), ("@a", abandonCut)));
        var ended = 0;
        foreach (var id in due)
            if (await EndAsync(id, abandonCut, expireCut)) ended++;
        await database.InTransactionAsync(db => db.ExecuteAsync("DELETE FROM short_links WHERE expires < @now", ("@now", Now)));
        await database.InTransactionAsync(db => db.ExecuteAsync("DELETE FROM outbox WHERE created < @cut", ("@cut", Now - 7 * 86_400_000L)));
        return ended;
    }

    private Task<bool> EndAsync(string id, long abandonCut, long expireCut) =>
        database.InTransactionAsync(async db =>
        {
            var game = await GameStore.FindAsync(db, id, forUpdate: true);
            if (game is null || game.IsFinished) return false;
            if (game.Waiting)
            {
                if (game.CreationStamp >= expireCut) return false;
                game.Status = GameStatus.Expired;
            }
            else if (game.LastUpdate >= abandonCut) return false;
            else if (game.Status == GameStatus.Playing)
            {
                game.Abandoned = true; // by the player whose turn it is: Turn already names them
                game.Status = GameStatus.Finished;
                await Rewards.PayAsync(db, game, Now);
            }
            else
            {
                FinishOpenRounds(game);
                game.Status = GameStatus.Finished;
                await Rewards.PayAsync(db, game, Now);
            }
            game.LastUpdate = Now;
            if (!await GameStore.UpdateAsync(db, game)) return false;
            await GlossaryStore.RecordAsync(db, game, Now);
            await events.GameFinishedAsync(db, game);
            return true;
        });

    /// <summary>Finishes the definitions rounds still open with what they have: the words a pause kept and its seconds, else none.</summary>
    public static void FinishOpenRounds(GameRow game)
    {
        foreach (var round in game.State.Rounds.Where(r => r.Status != GameStatus.Finished))
        {
            var found = round.PauseData?.SelectedWords?.Length ?? 0;
            var remaining = round.PauseData?.RemainingTime ?? 0;
            round.Status = GameStatus.Finished;
            round.CorrectWords = found;
            round.RemainingTime = remaining;
            round.Points = GameNumbers.RoundPoints(found, remaining);
            round.FoundWords = round.PauseData?.SelectedWords ?? [];
            round.PauseData = null;
        }
    }
}

/// <summary>Runs <see cref="GameEnds"/> on its interval.</summary>
public sealed class GameEndService(GameEnds ends, ServerOptions options, ILogger<GameEndService> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.Games.CheckIntervalSeconds), options.Clock);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var ended = await ends.RunAsync();
                if (ended > 0) log.LogInformation("{Count} games ended for want of moves", ended);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "Ending overdue games failed; trying again at the next interval");
            }
        }
    }
}
