using Quirdelax.Content;
using Quirdelax.Content.Checking;
using Quirdelax.Server.Api;
using Quirdelax.Server.Api.Wire;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>
/// Every game operation, each one transaction: the caller is authenticated, the game locked, the rules
/// checked, and the change written together with the events it causes.
/// </summary>
public sealed class GameService(IDatabase database, TimeProvider clock, BoardSource boards, PowerUpCatalogue powerUps,
    IGameEvents events, SessionCache sessions)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public Task<ListWire<GameWire>> AllGamesAsync(RequestBody body) =>
        database.ReadAsync(async db =>
        {
            var (me, _) = await Authentication.CallerAsync(db, body);
            var from = body.OptionalNumber("from") ?? 0;
            if (from < 0) throw ApiException.BadRequest("\"from\" cannot be negative");
            var page = await GameStore.PageAsync(db, me.Id, from);
            var players = await PlayersOfAsync(db, page);
            return new ListWire<GameWire>(await GameStore.CountAsync(db, me.Id), page.Select(g => GameWire.From(g, players)).ToList());
        });

    public Task<GameWire> GetGameAsync(RequestBody body) =>
        database.ReadAsync(async db =>
        {
            var (game, _) = await MineAsync(db, body.Text("gameId", 64), await sessions.PlayerIdAsync(db, body), forUpdate: false);
            return await WireAsync(db, game);
        });

    /// <summary>
    /// Joins the oldest waiting game of the language not made by the caller, or opens a new one that waits. The
    /// board of a new game is made outside any transaction (it takes milliseconds), then the join is tried once
    /// more in case a game started waiting meanwhile.
    /// </summary>
    public async Task<GameWire> CreateRandomAsync(RequestBody body)
    {
        var lang = Names.Language(body.Text("lang", 8));
        var joined = await database.InTransactionAsync(async db =>
        {
            var (me, _) = await Authentication.CallerAsync(db, body);
            return await TryJoinWaitingAsync(db, lang, me);
        });
        if (joined is not null) return joined;
        var (board, initial) = boards.NewBoard(lang);
        return await database.InTransactionAsync(async db =>
        {
            var (me, _) = await Authentication.CallerAsync(db, body);
            if (await TryJoinWaitingAsync(db, lang, me) is { } late) return late;
            var game = NewGame(lang, me.Id, null, random: true, board, initial);
            await GameStore.InsertAsync(db, game);
            await events.GameCreatedAsync(db, game);
            return await WireAsync(db, game, created: true);
        });
    }

    private async Task<GameWire?> TryJoinWaitingAsync(DbSession db, string lang, PlayerRow me)
    {
        // One matchmaker per language at a time, so callers arriving together pair up instead of each waiting alone.
        if (db.Dialect == SqlDialect.Postgres)
            await db.CountAsync("SELECT COUNT(*) FROM (SELECT pg_advisory_xact_lock(@k)) l", ("@k", (long)StableHash.Of("matchmaking:" + lang)));
        return await GameStore.OldestWaitingAsync(db, lang, me.Id) is { } waiting && await JoinAsync(db, waiting, me.Id)
            ? await WireAsync(db, waiting)
            : null;
    }

    /// <summary>A bot takes the free seat of a random game that still waits; false when somebody was quicker.</summary>
    public Task<bool> JoinAsAsync(string playerId, string gameId) =>
        database.InTransactionAsync(async db =>
            await GameStore.FindAsync(db, gameId, forUpdate: true) is { Waiting: true, IsFinished: false } game && game.Player0 != playerId
            && await JoinAsync(db, game, playerId));

    private async Task<bool> JoinAsync(DbSession db, GameRow waiting, string playerId)
    {
        var expected = waiting.Serial;
        waiting.Player1 = playerId;
        waiting.Waiting = false;
        waiting.LastUpdate = Now;
        if (!await GameStore.UpdateAsync(db, waiting, expected)) return false;
        await events.GameJoinedAsync(db, waiting);
        return true;
    }

    /// <summary>A new game against a chosen player, or the one already running between the two.</summary>
    public async Task<GameWire> CreateWithOpponentAsync(RequestBody body)
    {
        var lang = Names.Language(body.Text("lang", 8));
        var opponentId = body.Text("friendId", 64);
        var running = await database.InTransactionAsync(db => RunningWithAsync(db, body, opponentId));
        if (running is not null) return running;
        var (board, initial) = boards.NewBoard(lang);
        return await database.InTransactionAsync(async db =>
        {
            if (await RunningWithAsync(db, body, opponentId) is { } meanwhile) return meanwhile;
            var (me, _) = await Authentication.CallerAsync(db, body);
            var game = NewGame(lang, me.Id, opponentId, random: false, board, initial);
            await GameStore.InsertAsync(db, game);
            await events.GameCreatedAsync(db, game);
            return await WireAsync(db, game, created: true);
        });
    }

    /// <summary>Checks the opponent and locks both players (in a fixed order, so two requests make one game); answers the running game, if any.</summary>
    private static async Task<GameWire?> RunningWithAsync(DbSession db, RequestBody body, string opponentId)
    {
        var (me, _) = await Authentication.CallerAsync(db, body);
        if (opponentId == me.Id) throw ApiException.BadRequest("you cannot play against yourself");
        foreach (var id in new[] { me.Id, opponentId }.Order(StringComparer.Ordinal))
            if (await PlayerStore.FindAsync(db, id, forUpdate: true) is null) throw ApiException.NotFound("no such player");
        return await GameStore.RunningBetweenAsync(db, me.Id, opponentId) is { } running ? await WireAsync(db, running, created: false) : null;
    }

    public async Task<GameWire> SaveMoveAsync(RequestBody body)
    {
        var (gameId, serial, chars, missed, score) = (body.Text("game", 64), body.Number("serial"), body.Text("playerChars", 64),
            body.TextMap("missedChars", 64, 64), body.Number("scores"));
        return await SaveMoveCoreAsync(db => sessions.PlayerIdAsync(db, body), gameId, serial, chars, missed, score);
    }

    /// <summary>
    /// The caller, read before the write transaction: a session never changes its player, so the write lock is
    /// not held for the lookup.
    /// </summary>
    private async Task<PlayerRow> CallerAsync(RequestBody body) =>
        (await database.ReadAsync(db => Authentication.CallerAsync(db, body))).Player;

    /// <summary>A letter turn by a player known without a token (a bot), through the same rules.</summary>
    public Task<GameWire> SaveMoveAsAsync(string playerId, string gameId, int serial, string playerChars, Dictionary<string, string> missed, int score) =>
        SaveMoveCoreAsync(_ => Task.FromResult(playerId), gameId, serial, playerChars, missed, score);

    /// <summary>
    /// A turn is checked and the new game built beside the writer, from the game as last committed; the write is
    /// then one update conditional on that serial (a turn saved meanwhile by anyone makes it a conflict, as a
    /// stale serial is) together with its messages, so the write lock is held only for those.
    /// </summary>
    private async Task<GameWire> SaveMoveCoreAsync(Func<DbSession, Task<string>> caller, string gameId, int serial, string playerChars,
        Dictionary<string, string> missed, int score)
    {
        var (game, index, boardDone, wire) = await database.ReadAsync(async db =>
        {
            var (game, index) = await MineAsync(db, gameId, await caller(db), forUpdate: false);
            var boardDone = ApplyTurn(game, index, serial, playerChars, missed, score);
            return (game, index, boardDone, await WireAsync(db, game));
        });
        var state = GameStore.StateText(game);
        return await database.InTransactionAsync(async db =>
        {
            if (!await GameStore.UpdateTurnAsync(db, game, serial, state)) throw ApiException.Conflict("the game has changed since; reload it");
            await events.TurnSavedAsync(db, game, index);
            if (boardDone) await events.LetterPhaseEndedAsync(db, game);
            return wire;
        });
    }

    /// <summary>Checks a letter turn against the game at <paramref name="serial"/> and applies it; true when it completes the board.</summary>
    private bool ApplyTurn(GameRow game, int index, int serial, string playerChars, Dictionary<string, string> missed, int score)
    {
        if (game.Status != GameStatus.Playing) throw ApiException.Conflict("the letter phase of this game is over");
        if (serial != game.Serial) throw ApiException.Conflict("the game has changed since; reload it");
        if (game.Turn != index) throw ApiException.Conflict("it is not your turn");

        TurnCheck.Verify(game, index, playerChars, missed, score, LetterLimit(game, index));

        game.State.PlayerChars[index] += playerChars;
        game.State.MissedChars[index] = missed.Where(m => m.Value.Length > 0).ToDictionary(m => m.Key, m => m.Value);
        game.State.Scores[index] = score;
        game.Turn = 1 - index;
        game.Serial++;
        game.LastUpdate = Now;
        var boardDone = AllLettersFound(game);
        if (boardDone) game.Status = GameStatus.Words;
        return boardDone;
    }

    /// <summary>Letter groups the player may fill this turn: 3, or 5 with "moreLetters" bought at this serial.</summary>
    public static int LetterLimit(GameRow game, int index) =>
        GameNumbers.LettersPerTurn + (game.State.PowerUps[index].GetValueOrDefault(PowerUpIds.MoreLetters)?.Serial == game.Serial ? GameNumbers.MoreLetters : 0);

    public async Task<GameWire> UsePowerUpAsync(RequestBody body)
    {
        var (gameId, id, coins, serial, data) = (body.Text("game", 64), body.Text("powerUp", 32), body.Number("usedCoins"),
            body.Number("serial"), body.OptionalText("powerUpData", 2048));
        var me = await CallerAsync(body);
        return await database.InTransactionAsync(db => UsePowerUpCoreAsync(db, me, gameId, id, coins, serial, data));
    }

    public Task<GameWire> UsePowerUpAsAsync(string playerId, string gameId, string id, int coins, int serial, string? data) =>
        database.InTransactionAsync(async db => await UsePowerUpCoreAsync(db, await PlayerAsync(db, playerId), gameId, id, coins, serial, data));

    private async Task<GameWire> UsePowerUpCoreAsync(DbSession db, PlayerRow me, string gameId, string id, int coins, int serial, string? data)
    {
        var (game, index) = await MineAsync(db, gameId, me.Id, forUpdate: true);
        if (!powerUps.TryGet(id, out var powerUp)) throw ApiException.BadRequest($"no power-up is called {id}");
        var price = powerUp.Price;
        if (coins != price) throw ApiException.BadRequest($"{id} costs {price} coins");
        if (serial != game.Serial) throw ApiException.Conflict("the game has changed since; reload it");
        var round = game.State.Rounds[index];
        if (powerUp.Screen == PowerUpScreen.Board && (game.Status != GameStatus.Playing || game.Turn != index))
            throw ApiException.Conflict($"{id} can only be used on your turn of the letter phase");
        if (powerUp.Screen == PowerUpScreen.Words && (game.Status != GameStatus.Words || round.Status != GameStatus.Playing))
            throw ApiException.Conflict($"{id} can only be used while your definitions round runs");
        var uses = game.State.PowerUps[index];
        var oncePerGame = powerUp.Limit == PowerUpLimit.OncePerGame;
        if (uses.TryGetValue(id, out var last) && (last.Serial == game.Serial || oncePerGame))
            throw ApiException.Conflict($"{id} was already used {(oncePerGame ? "in this game" : "in this turn")}");

        await Ledger.ApplyAsync(db, me.Id, -price, "powerUp:" + id, game.Id, Now);
        uses[id] = new PowerUpUseData { Coins = price, Serial = game.Serial, Data = data };
        if (id == PowerUpIds.AddTime) round.BoughtSeconds += GameNumbers.SecondsPerAddTime;
        if (!await GameStore.UpdateAsync(db, game, serial)) throw ApiException.Conflict("the game has changed since; reload it");
        return await WireAsync(db, game);
    }

    public Task<GameWire> StartDefinitionsAsync(RequestBody body) => RoundChangeAsync(body, StartRound);

    public Task<GameWire> StartDefinitionsAsAsync(string playerId, string gameId) => RoundChangeAsAsync(playerId, gameId, StartRound);

    private Task StartRound(GameRow game, RoundState round, PlayerRow me, DbSession db)
    {
        if (round.Status == GameStatus.Finished) throw ApiException.Conflict("your round is already finished");
        if (round.Status == GameStatus.Paused) throw ApiException.Conflict("your round is paused; resume it");
        round.Status = GameStatus.Playing;
        round.StartedTimestamp ??= Now;
        return Task.CompletedTask;
    }

    public Task<GameWire> PauseDefinitionsAsync(RequestBody body) =>
        RoundChangeAsync(body, (game, round, _, _) =>
        {
            if (round.Status != GameStatus.Playing) throw ApiException.Conflict("only a running round can be paused");
            var pause = body.Record<DefinitionState>("pauseData");
            if (pause.RemainingTime < 0 || pause.RemainingTime > GameNumbers.RoundSeconds + round.BoughtSeconds)
                throw ApiException.BadRequest("\"RemainingTime\" is outside the round's clock");
            if (pause.PausedTimes != round.PausedTimes + 1) throw ApiException.BadRequest($"\"PausedTimes\" should be {round.PausedTimes + 1}");
            if (pause.SelectedWords is { Length: > 64 } || pause.SelectedWords?.Any(w => w is null || w.Length > 32) == true
                || pause.UsedDefinitionIndices is { Length: > 64 })
                throw ApiException.BadRequest("\"pauseData\" holds too much");
            round.Status = GameStatus.Paused;
            round.PausedTimes++;
            round.PauseData = pause;
            return Task.CompletedTask;
        });

    public Task<GameWire> ResumeDefinitionsAsync(RequestBody body) =>
        RoundChangeAsync(body, async (game, round, me, db) =>
        {
            if (round.Status != GameStatus.Paused) throw ApiException.Conflict("only a paused round can be resumed");
            var cost = GameNumbers.ResumeCost(round.PausedTimes);
            if (body.Number("usedCoins") != cost) throw ApiException.BadRequest($"resuming costs {cost} coins");
            await Ledger.ApplyAsync(db, me.Id, -cost, "resume", game.Id, Now);
            round.Status = GameStatus.Playing;
        });

    public Task<GameWire> FinishGameAsync(RequestBody body) =>
        RoundChangeAsync(body, (game, round, me, db) =>
            FinishRound(game, round, db, body.Number("correctWords"), body.Number("points"), body.Number("remainingTime")));

    public Task<GameWire> FinishGameAsAsync(string playerId, string gameId, int words, int points, int remaining) =>
        RoundChangeAsAsync(playerId, gameId, (game, round, _, db) => FinishRound(game, round, db, words, points, remaining));

    private async Task FinishRound(GameRow game, RoundState round, DbSession db, int words, int points, int remaining)
    {
        if (round.Status is not (GameStatus.Playing or GameStatus.Paused)) throw ApiException.Conflict("your round is not running");
        var boardWords = BoardChecker.WordsOf(game.Board).Distinct().Count();
        if (words < 0 || words > boardWords) throw ApiException.BadRequest($"\"correctWords\" must lie within 0 to {boardWords}");
        if (remaining < 0 || remaining > GameNumbers.RoundSeconds + round.BoughtSeconds) throw ApiException.BadRequest("\"remainingTime\" is outside the round's clock");
        var expected = GameNumbers.RoundPoints(words, remaining);
        if (points != expected) throw ApiException.BadRequest($"\"points\" should be {expected}");
        round.Status = GameStatus.Finished;
        round.CorrectWords = words;
        round.Points = points;
        round.RemainingTime = remaining;
        round.PauseData = null;
        if (game.State.Rounds.All(r => r.Status == GameStatus.Finished))
        {
            game.Status = GameStatus.Finished;
            await Rewards.PayAsync(db, game, Now);
            await events.GameFinishedAsync(db, game);
        }
    }

    /// <summary>A change of the caller's definitions round, in the definitions phase; the serial stays as it is.</summary>
    private async Task<GameWire> RoundChangeAsync(RequestBody body, Func<GameRow, RoundState, PlayerRow, DbSession, Task> change)
    {
        var gameId = body.Text("gameId", 64);
        var me = await CallerAsync(body);
        return await database.InTransactionAsync(db => RoundChangeCoreAsync(db, me, gameId, change));
    }

    private Task<GameWire> RoundChangeAsAsync(string playerId, string gameId, Func<GameRow, RoundState, PlayerRow, DbSession, Task> change) =>
        database.InTransactionAsync(async db => await RoundChangeCoreAsync(db, await PlayerAsync(db, playerId), gameId, change));

    private async Task<GameWire> RoundChangeCoreAsync(DbSession db, PlayerRow me, string gameId, Func<GameRow, RoundState, PlayerRow, DbSession, Task> change)
    {
        var (game, index) = await MineAsync(db, gameId, me.Id, forUpdate: true);
        if (game.Status != GameStatus.Words) throw ApiException.Conflict("the game is not in its definitions phase");
        var serial = game.Serial;
        await change(game, game.State.Rounds[index], me, db);
        game.LastUpdate = Now;
        if (!await GameStore.UpdateAsync(db, game, serial)) throw ApiException.Conflict("the game has changed since; reload it");
        return await WireAsync(db, game);
    }

    private static async Task<PlayerRow> PlayerAsync(DbSession db, string playerId) =>
        await PlayerStore.FindAsync(db, playerId) ?? throw ApiException.NotFound("no such player");

    private GameRow NewGame(string lang, string creator, string? opponent, bool random, string board, string initial) =>
        new()
        {
            Id = Ids.New(), Lang = lang, Status = GameStatus.Playing, Turn = 0, Serial = 0, RandomGame = random,
            Waiting = opponent is null, Player0 = creator, Player1 = opponent, Board = board, InitialChars = initial,
            CreationStamp = Now, LastUpdate = Now, State = new GameState(),
        };

    private static bool AllLettersFound(GameRow game)
    {
        var shown = game.InitialChars + game.State.FoundLetters;
        return game.Board.Where(c => c is not ('-' or '*')).All(shown.Contains);
    }

    /// <summary>The game, which the caller must play in: 404 for an unknown id, 403 for somebody else's game.</summary>
    private static async Task<(GameRow Game, int Index)> MineAsync(DbSession db, string gameId, string playerId, bool forUpdate)
    {
        var game = await GameStore.FindAsync(db, gameId, forUpdate) ?? throw ApiException.NotFound("no such game");
        var index = game.IndexOf(playerId);
        return index < 0 ? throw ApiException.Forbidden() : (game, index);
    }

    private static async Task<GameWire> WireAsync(DbSession db, GameRow game, bool created = false) =>
        GameWire.From(game, await PlayersOfAsync(db, [game]), created);

    private static async Task<Dictionary<string, PlayerRow>> PlayersOfAsync(DbSession db, IReadOnlyList<GameRow> games)
    {
        var ids = games.SelectMany(g => new[] { g.Player0, g.Player1 }).OfType<string>().Distinct().ToList();
        if (ids.Count == 0) return [];
        var names = ids.Select((_, i) => "@p" + i).ToList();
        var rows = await db.QueryAsync($"SELECT {PlayerRow.Columns} FROM players WHERE id IN ({string.Join(", ", names)})",
            PlayerRow.Read, ids.Select((id, i) => (names[i], (object?)id)).ToArray());
        return rows.ToDictionary(p => p.Id);
    }
}
