using Quirdelax.Content;
using Quirdelax.Server.Api;
using Quirdelax.Server.Games;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Bots;

/// <summary>
/// The bots at work: they take the free seat of random games nobody joined in time, play their letter turns
/// after a human-like pause, and play their definitions rounds, in every game they sit in (practice games too). Everything goes through <see cref="GameService"/>,
/// so bots meet the same validation, serials and transactions as people; a person acting at the same moment
/// simply wins and the bot tries again on its next look. Between looks they sleep: until the earliest moment the
/// last look saw work coming due, or until the <see cref="BotAlarm"/> rings for a change, and never longer than the
/// sweep (<see cref="BotOptions.PollSeconds"/>), which also finds what no ring told of (another node's change).
/// </summary>
public sealed class BotService(ServerOptions options, IDatabase database, GameService games, BotAlarm alarm,
    ILogger<BotService> log) : BackgroundService
{
    private readonly BotBrain brain = new(new Random());
    private Dictionary<string, BotRoster.Bot> bots = [];

    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!options.Bots.Enabled) return;
        bots = (await BotRoster.EnsureAsync(database, Now)).ToDictionary(b => b.Id);
        alarm.Know(bots.Keys);
        var sweep = TimeSpan.FromSeconds(options.Bots.PollSeconds);
        while (!stoppingToken.IsCancellationRequested)
        {
            long? due = null;
            try
            {
                due = await WorkAsync();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "The bots stumbled; they carry on at their next look");
            }
            var wait = due is { } at && options.Bots.WakeForWork ? TimeSpan.FromMilliseconds(Math.Clamp(at - Now, 0, sweep.TotalMilliseconds)) : sweep;
            try
            {
                if (options.Bots.WakeForWork) await alarm.WaitAsync(wait, options.Clock, stoppingToken);
                else await Task.Delay(wait, options.Clock, stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
        }
    }

    /// <summary>
    /// One look at the games: joins, letter turns, rounds. Answers when the earliest work it saw coming will be due
    /// (a waiting game's join, a bot's turn or the end of a bot's round; unix milliseconds), or null when it saw none.
    /// Work that was due but failed is left to the next ring or sweep.
    /// </summary>
    public async Task<long?> WorkAsync()
    {
        var now = Now;
        long? next = null;
        // Work is due once its moment has passed (the looks compare strictly): a millisecond after it.
        void DueAt(long at) => next = next is { } earlier ? Math.Min(earlier, at + 1) : at + 1;
        var joinCut = now - (long)(options.Bots.JoinAfterSeconds * 1000);
        var turnCut = now - (long)(options.Bots.TurnDelaySeconds * 1000);
        var botIds = bots.Keys.ToList();
        if (botIds.Count == 0) return null;
        var (waiting, turns, rounds, nextJoin, nextTurn) = await database.ReadAsync(async db =>
        {
            var inBots = string.Join(", ", botIds.Select((_, i) => "@b" + i));
            var args = botIds.Select((id, i) => ("@b" + i, (object?)id)).ToList();
            var w = await db.QueryAsync($"SELECT {GameRow.Columns} FROM games WHERE waiting = 1 AND finished = 0 AND creation_stamp < @cut ORDER BY creation_stamp LIMIT 20",
                GameRow.Read, ("@cut", joinCut));
            var t = await db.QueryAsync($"SELECT {GameRow.Columns} FROM games WHERE status = 'playing' AND waiting = 0 AND last_update < @cut AND ((turn = 0 AND player0 IN ({inBots})) OR (turn = 1 AND player1 IN ({inBots}))) LIMIT 50",
                GameRow.Read, [("@cut", turnCut), .. args]);
            var r = await db.QueryAsync($"SELECT {GameRow.Columns} FROM games WHERE status = 'words' AND (player0 IN ({inBots}) OR player1 IN ({inBots})) LIMIT 50",
                GameRow.Read, [.. args]);
            // The earliest of each kind not due yet (-1 for none).
            var nw = await db.CountAsync("SELECT COALESCE(MIN(creation_stamp), -1) FROM games WHERE waiting = 1 AND finished = 0 AND creation_stamp >= @cut", ("@cut", joinCut));
            var nt = await db.CountAsync($"SELECT COALESCE(MIN(last_update), -1) FROM games WHERE status = 'playing' AND waiting = 0 AND last_update >= @cut AND ((turn = 0 AND player0 IN ({inBots})) OR (turn = 1 AND player1 IN ({inBots})))",
                [("@cut", turnCut), .. args]);
            return (w, t, r, nw, nt);
        });
        if (nextJoin >= 0) DueAt(nextJoin + (long)(options.Bots.JoinAfterSeconds * 1000));
        if (nextTurn >= 0) DueAt(nextTurn + (long)(options.Bots.TurnDelaySeconds * 1000));

        foreach (var game in waiting)
        {
            var candidates = bots.Values.Where(b => b.Lang == game.Lang && b.TakesRandomSeats).ToList();
            if (candidates.Count == 0) continue;
            await Attempt(() => games.TakeSeatAsync(candidates[Random.Shared.Next(candidates.Count)].Id, game.Id), game.Id);
        }
        foreach (var game in turns)
            await Attempt(() => PlayTurnAsync(game), game.Id);
        foreach (var game in rounds)
            for (var index = 0; index < 2; index++)
                if (game.PlayerAt(index) is { } id && bots.TryGetValue(id, out var bot))
                {
                    await Attempt(() => PlayRoundAsync(game, index, bot, now), game.Id);
                    if (RoundEnd(game.State.Rounds[index]) is { } end && end >= now) DueAt(end);
                }
        return next;
    }

    /// <summary>When a bot's round is to end: its start and the bot's round time; a round it starts now ends that long from now.</summary>
    private long? RoundEnd(RoundState round) => round.Status switch
    {
        GameStatus.Playing => round.StartedTimestamp + RoundMillis,
        null or not (GameStatus.Paused or GameStatus.Finished) => Now + RoundMillis,
        _ => null,
    };

    private long RoundMillis => (long)(options.Bots.RoundSeconds * 1000);

    private async Task PlayTurnAsync(GameRow game)
    {
        var bot = bots[game.PlayerAt(game.Turn)!];
        var alphabet = BundledContent.Dictionary(game.Lang).Header.Alphabet;
        var moreLetters = PowerUpCatalogue.Bundled[PowerUpIds.MoreLetters];
        if (brain.WantsMoreLetters(await CoinsAsync(bot.Id), moreLetters.Price) && !game.State.PowerUps[game.Turn].ContainsKey(moreLetters.Id))
        {
            await games.UsePowerUpAsync(bot.Id, game.Id, moreLetters.Id, moreLetters.Price, game.Serial, null);
            game = await database.ReadAsync(db => GameStore.FindAsync(db, game.Id)) ?? game;
        }
        var turn = brain.PlanTurn(game, game.Turn, bot.Skill, alphabet);
        await games.SaveMoveAsync(bot.Id, game.Id, game.Serial, turn.PlayerChars, turn.Missed, turn.Score);
    }

    private async Task PlayRoundAsync(GameRow game, int index, BotRoster.Bot bot, long now)
    {
        var round = game.State.Rounds[index];
        if (round.Status is null or not (GameStatus.Playing or GameStatus.Paused or GameStatus.Finished))
            await games.StartDefinitionsAsync(bot.Id, game.Id);
        else if (round.Status == GameStatus.Playing && round.StartedTimestamp < now - RoundMillis)
        {
            // Counted now, a second short, so the claim still fits when the finish reaches the game a moment later.
            var result = brain.PlayRound(game, bot.Skill, RoundClock.SecondsLeft(round, Now, latencySeconds: -1));
            await games.FinishGameAsync(bot.Id, game.Id, () => result);
        }
    }

    private Task<int> CoinsAsync(string playerId) =>
        database.ReadAsync(async db => (int)await db.CountAsync("SELECT coins FROM players WHERE id = @p", ("@p", playerId)));

    private async Task Attempt(Func<Task> action, string gameId)
    {
        try
        {
            await action();
        }
        catch (ApiException e) when (e.Status == 409)
        {
            log.LogDebug("A bot's move in game {Game} came too late ({Reason})", gameId, e.Message);
        }
    }
}
