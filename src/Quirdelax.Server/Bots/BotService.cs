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
/// simply wins and the bot tries again on its next look.
/// </summary>
public sealed class BotService(ServerOptions options, IDatabase database, GameService games,
    ILogger<BotService> log) : BackgroundService
{
    private readonly BotBrain brain = new(new Random());
    private Dictionary<string, BotRoster.Bot> bots = [];

    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!options.Bots.Enabled) return;
        bots = (await BotRoster.EnsureAsync(database, Now)).ToDictionary(b => b.Id);
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.Bots.PollSeconds), options.Clock);
        do
        {
            try
            {
                await WorkAsync();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "The bots stumbled; they carry on at their next look");
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    /// <summary>One look at the games: joins, letter turns, rounds.</summary>
    public async Task WorkAsync()
    {
        var now = Now;
        var joinCut = now - (long)(options.Bots.JoinAfterSeconds * 1000);
        var turnCut = now - (long)(options.Bots.TurnDelaySeconds * 1000);
        var botIds = bots.Keys.ToList();
        if (botIds.Count == 0) return;
        var (waiting, turns, rounds) = await database.ReadAsync(async db =>
        {
            var inBots = string.Join(", ", botIds.Select((_, i) => "@b" + i));
            var args = botIds.Select((id, i) => ("@b" + i, (object?)id)).ToList();
            var w = await db.QueryAsync($"SELECT {GameRow.Columns} FROM games WHERE waiting = 1 AND finished = 0 AND creation_stamp < @cut ORDER BY creation_stamp LIMIT 20",
                GameRow.Read, ("@cut", joinCut));
            var t = await db.QueryAsync($"SELECT {GameRow.Columns} FROM games WHERE status = 'playing' AND waiting = 0 AND last_update < @cut AND ((turn = 0 AND player0 IN ({inBots})) OR (turn = 1 AND player1 IN ({inBots}))) LIMIT 50",
                GameRow.Read, [("@cut", turnCut), .. args]);
            var r = await db.QueryAsync($"SELECT {GameRow.Columns} FROM games WHERE status = 'words' AND (player0 IN ({inBots}) OR player1 IN ({inBots})) LIMIT 50",
                GameRow.Read, [.. args]);
            return (w, t, r);
        });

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
                    await Attempt(() => PlayRoundAsync(game, index, bot, now), game.Id);
    }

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
        else if (round.Status == GameStatus.Playing && round.StartedTimestamp < now - (long)(options.Bots.RoundSeconds * 1000))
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
