using Quirdelax.Content.Checking;
using Quirdelax.Server.Api;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>A game with the rows of its players, as an operation answers it.</summary>
public sealed record GameView(GameRow Game, IReadOnlyDictionary<string, PlayerRow> Players, bool Created = false);

/// <summary>
/// One page of a player's games, the rows of their players, how many games the player has, and where the next
/// page starts (null after a short page: there is none).
/// </summary>
public sealed record GamePage(long Total, IReadOnlyList<GameRow> Games, IReadOnlyDictionary<string, PlayerRow> Players, GameListCursor? Next);

/// <summary>
/// Every game operation, each one transaction: the game locked, the rules checked, and the change written
/// together with the events it causes. The caller is a player id, already authenticated (an endpoint's
/// session token, or a bot); people and bots go through these same methods.
/// </summary>
/// <param name="roundLatencySeconds">Seconds a round's claimed time left may exceed the server's count, for the requests' travel.</param>
public sealed class GameService(IDatabase database, TimeProvider clock, BoardSource boards, PowerUpCatalogue powerUps, IGameEvents events,
    double roundLatencySeconds = 3)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// A page of the player's games: the one right after <paramref name="after"/> when the caller has its cursor,
    /// else the one <paramref name="from"/> games into the list (which reads the games before it too).
    /// </summary>
    public Task<GamePage> AllGamesAsync(string playerId, int from, GameListCursor? after = null) =>
        database.ReadAsync(async db =>
        {
            if (from < 0) throw ApiException.BadRequest("\"from\" cannot be negative");
            var (page, next, total) = after is null ? await GameStore.PageAsync(db, playerId, GameListCursor.Start, from) : await GameStore.PageAsync(db, playerId, after);
            var players = await PlayersOfAsync(db, page);
            return new GamePage(total ?? await GameStore.CountAsync(db, playerId), page, players, next);
        });

    public Task<GameView> GetGameAsync(string playerId, string gameId) =>
        database.ReadAsync(async db =>
        {
            var (game, _) = await MineAsync(db, gameId, playerId, forUpdate: false);
            return await ViewAsync(db, game);
        });

    /// <summary>
    /// Joins the oldest waiting game of the language not made by the caller, or opens a new one that waits. The
    /// board of a new game is made outside any transaction (it takes milliseconds), then the join is tried once
    /// more in case a game started waiting meanwhile.
    /// </summary>
    /// <param name="lang">A language a game can be played in.</param>
    public async Task<GameView> CreateRandomAsync(string playerId, string lang)
    {
        var joined = await database.InTransactionAsync(db => TryJoinWaitingAsync(db, lang, playerId));
        if (joined is not null) return joined;
        var board = await NewBoardAsync(lang, playerId);
        return await database.InTransactionAsync(async db =>
        {
            if (await TryJoinWaitingAsync(db, lang, playerId) is { } late)
            {
                // The board went to no game: another new game may have it.
                db.OnCommitted(() => boards.Unused(lang, board));
                return late;
            }
            var game = NewGame(lang, playerId, null, random: true, board.Board, board.InitialChars);
            await GameStore.InsertAsync(db, game);
            db.OnCommitted(() => boards.Used(lang, board.Words));
            await events.GameCreatedAsync(db, game);
            return await ViewAsync(db, game, created: true);
        });
    }

    private async Task<GameView?> TryJoinWaitingAsync(DbSession db, string lang, string playerId)
    {
        // One matchmaker per language at a time, so callers arriving together pair up instead of each waiting alone.
        if (db.Dialect == SqlDialect.Postgres)
            await db.CountAsync("SELECT COUNT(*) FROM (SELECT pg_advisory_xact_lock(@k)) l", ("@k", (long)StableHash.Of("matchmaking:" + lang)));
        return await GameStore.OldestWaitingAsync(db, lang, playerId) is { } waiting && await JoinAsync(db, waiting, playerId)
            ? await ViewAsync(db, waiting)
            : null;
    }

    /// <summary>A bot takes the free seat of a random game that still waits; false when somebody was quicker.</summary>
    public Task<bool> TakeSeatAsync(string playerId, string gameId) =>
        database.InTransactionAsync(async db =>
            await GameStore.FindAsync(db, gameId, forUpdate: true) is { Waiting: true, IsFinished: false } game && game.Player0 != playerId
            && !await Chat.Blocks.BetweenAsync(db, game.Player0, playerId) && await JoinAsync(db, game, playerId));

    private async Task<bool> JoinAsync(DbSession db, GameRow waiting, string playerId)
    {
        waiting.Player1 = playerId;
        waiting.Waiting = false;
        waiting.LastUpdate = Now;
        if (!await GameStore.UpdateAsync(db, waiting)) return false;
        await GameStore.CountSeatAsync(db, playerId);
        await events.GameJoinedAsync(db, waiting);
        return true;
    }

    /// <summary>A new game against a chosen player, or the one already running between the two.</summary>
    /// <param name="lang">A language a game can be played in.</param>
    public async Task<GameView> CreateWithOpponentAsync(string playerId, string lang, string opponentId)
    {
        var running = await database.InTransactionAsync(db => RunningWithAsync(db, playerId, opponentId));
        if (running is not null) return running;
        var board = await NewBoardAsync(lang, playerId, opponentId);
        return await database.InTransactionAsync(async db =>
        {
            if (await RunningWithAsync(db, playerId, opponentId) is { } meanwhile) return meanwhile;
            var game = NewGame(lang, playerId, opponentId, random: false, board.Board, board.InitialChars);
            await GameStore.InsertAsync(db, game);
            db.OnCommitted(() => boards.Used(lang, board.Words));
            await events.GameCreatedAsync(db, game);
            return await ViewAsync(db, game, created: true);
        });
    }

    /// <summary>
    /// A board for a new game of the players (a random game's opponent is not known yet), made outside any transaction
    /// from their latest boards, read beside the writers.
    /// </summary>
    private async Task<NewBoard> NewBoardAsync(string lang, params string[] players)
    {
        var recent = await database.ReadAsync(db => RecentBoards.OfPlayersAsync(db, lang, players, boards.RecentBoardsPerPlayer));
        return boards.NewBoard(lang, recent);
    }

    /// <summary>
    /// A game against the bot <paramref name="botId"/>, started at once with the caller to move. With a
    /// <paramref name="practice"/> level it counts for nothing: it pays no reward to either player.
    /// </summary>
    /// <param name="lang">A language a game can be played in.</param>
    public async Task<GameView> CreatePracticeAsync(string playerId, string lang, string botId, string? practice)
    {
        var board = await NewBoardAsync(lang, playerId, botId);
        return await database.InTransactionAsync(async db =>
        {
            var game = NewGame(lang, playerId, botId, random: false, board.Board, board.InitialChars, practice);
            await GameStore.InsertAsync(db, game);
            db.OnCommitted(() => boards.Used(lang, board.Words));
            await events.GameCreatedAsync(db, game);
            return await ViewAsync(db, game, created: true);
        });
    }

    /// <summary>Checks the opponent and locks both players (in a fixed order, so two requests make one game); answers the running game, if any.</summary>
    private static async Task<GameView?> RunningWithAsync(DbSession db, string playerId, string opponentId)
    {
        if (opponentId == playerId) throw ApiException.BadRequest("you cannot play against yourself");
        foreach (var id in new[] { playerId, opponentId }.Order(StringComparer.Ordinal))
            if (await PlayerStore.FindAsync(db, id, forUpdate: true) is null) throw ApiException.NotFound("no such player");
        if (await Chat.Blocks.BetweenAsync(db, playerId, opponentId)) throw ApiException.Forbidden("you cannot start a game with this player");
        return await GameStore.RunningBetweenAsync(db, playerId, opponentId) is { } running ? await ViewAsync(db, running, created: false) : null;
    }

    /// <summary>
    /// A letter turn: the letters placed right, the whole missed-letter map after it, and the new score. The turn
    /// is checked and the new game built beside the writer, from the game as last committed; the write is then one
    /// update conditional on the row's version together with its messages, so the write lock is held only for
    /// those. When any write of the game came between (a power-up, a join, an end), the turn is checked and applied
    /// once more inside the write, against the game as it is then: it is saved if it still holds, and refused as a
    /// conflict otherwise, so nothing written meanwhile is lost.
    /// </summary>
    public async Task<GameView> SaveMoveAsync(string playerId, string gameId, int serial, string playerChars,
        Dictionary<string, string> missed, int score)
    {
        var (game, index, boardDone, view) = await database.ReadAsync(async db =>
        {
            var (game, index) = await MineAsync(db, gameId, playerId, forUpdate: false);
            var boardDone = ApplyTurn(game, index, serial, playerChars, missed, score);
            return (game, index, boardDone, await ViewAsync(db, game));
        });
        var state = GameStore.StateText(game);
        var saved = await database.InTransactionAsync(async db =>
        {
            if (!await GameStore.UpdateTurnAsync(db, game, state)) return null;
            await TurnSavedAsync(db, game, index, boardDone);
            return view;
        });
        return saved ?? await database.InTransactionAsync(async db =>
        {
            var (current, at) = await MineAsync(db, gameId, playerId, forUpdate: true);
            var done = ApplyTurn(current, at, serial, playerChars, missed, score);
            if (!await GameStore.UpdateTurnAsync(db, current, GameStore.StateText(current))) throw ApiException.Conflict("the game has changed since; reload it");
            await TurnSavedAsync(db, current, at, done);
            return await ViewAsync(db, current);
        });
    }

    private async Task TurnSavedAsync(DbSession db, GameRow game, int index, bool boardDone)
    {
        await events.TurnSavedAsync(db, game, index);
        if (boardDone) await events.LetterPhaseEndedAsync(db, game);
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

    /// <summary>Buys a power-up at the game's <paramref name="serial"/> for exactly its price, and records the use.</summary>
    public Task<GameView> UsePowerUpAsync(string playerId, string gameId, string id, int coins, int serial, string? data) =>
        database.InTransactionAsync(async db =>
        {
            var (game, index) = await MineAsync(db, gameId, playerId, forUpdate: true);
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

            await Ledger.ApplyAsync(db, playerId, -price, "powerUp:" + id, game.Id, Now);
            uses[id] = new PowerUpUseData { Coins = price, Serial = game.Serial, Data = data };
            if (id == PowerUpIds.AddTime) round.BoughtSeconds += GameNumbers.SecondsPerAddTime;
            if (!await GameStore.UpdateAsync(db, game)) throw ApiException.Conflict("the game has changed since; reload it");
            return await ViewAsync(db, game);
        });

    public Task<GameView> StartDefinitionsAsync(string playerId, string gameId) =>
        RoundChangeAsync(playerId, gameId, (_, round, _) =>
        {
            if (round.Status == GameStatus.Finished) throw ApiException.Conflict("your round is already finished");
            if (round.Status == GameStatus.Paused) throw ApiException.Conflict("your round is paused; resume it");
            round.Status = GameStatus.Playing;
            if (round.StartedTimestamp is null)
            {
                // A round started again (the client was closed) keeps its first start: its clock does not refill.
                round.StartedTimestamp = Now;
                round.Clock = new RoundClock();
            }
            return Task.CompletedTask;
        });

    /// <summary>Pauses a running round with the state the client saved.</summary>
    /// <param name="pauseData">Read once the round is known to be running, so the game's state is refused before the body.</param>
    public Task<GameView> PauseDefinitionsAsync(string playerId, string gameId, Func<DefinitionState> pauseData) =>
        RoundChangeAsync(playerId, gameId, (game, round, _) =>
        {
            if (round.Status != GameStatus.Playing) throw ApiException.Conflict("only a running round can be paused");
            var pause = pauseData();
            if (pause.RemainingTime < 0 || pause.RemainingTime > GameNumbers.RoundSeconds + round.BoughtSeconds)
                throw ApiException.BadRequest("\"RemainingTime\" is outside the round's clock");
            if (pause.PausedTimes != round.PausedTimes + 1) throw ApiException.BadRequest($"\"PausedTimes\" should be {round.PausedTimes + 1}");
            if (pause.SelectedWords is { Length: > 64 } || pause.SelectedWords?.Any(w => w is null || w.Length > 32) == true
                || pause.UsedDefinitionIndices is { Length: > 64 })
                throw ApiException.BadRequest("\"pauseData\" holds too much");
            CheckPauseProgress(game, pause);
            CheckTimeLeft(round, pause.RemainingTime, "RemainingTime");
            // A record of answers that does not fit the round is dropped, as at the round's end; the pause still counts.
            pause.Timeline = RoundTimeline.Checked(pause.Timeline, BoardWords(game), GameNumbers.RoundSeconds + round.BoughtSeconds,
                pause.SelectedWords?.Length ?? 0, out var dropped);
            round.Status = GameStatus.Paused;
            round.PausedTimes++;
            round.PauseData = pause;
            if (round.StartedTimestamp is { } started) round.Clock?.Pause(started, Now, pause.RemainingTime, round.BoughtSeconds);
            return Task.CompletedTask;
        });

    /// <summary>
    /// A pause's progress must fit the board: the definitions are the board's distinct words (in the game's order),
    /// so every index lies within them, no answered one twice, one answered index per found word, and each found
    /// word on the board. A found word may repeat: a word accepted for another word's identical definition is
    /// found again when its own comes.
    /// </summary>
    private static void CheckPauseProgress(GameRow game, DefinitionState pause)
    {
        var words = BoardWords(game);
        if (pause.CurrentDefinitionIndex < 0 || pause.CurrentDefinitionIndex >= words.Count)
            throw ApiException.BadRequest($"\"CurrentDefinitionIndex\" must lie within 0 to {words.Count - 1}");
        var used = pause.UsedDefinitionIndices ?? [];
        if (used.Any(i => i < 0 || i >= words.Count)) throw ApiException.BadRequest($"\"UsedDefinitionIndices\" must lie within 0 to {words.Count - 1}");
        if (used.Distinct().Count() != used.Length) throw ApiException.BadRequest("\"UsedDefinitionIndices\" names a definition twice");
        var selected = pause.SelectedWords ?? [];
        if (selected.Length != used.Length) throw ApiException.BadRequest("\"SelectedWords\" and \"UsedDefinitionIndices\" must hold as many entries");
        if (selected.FirstOrDefault(w => !words.Contains(w.ToLowerInvariant())) is { } stranger)
            throw ApiException.BadRequest($"\"SelectedWords\" holds {stranger}, which is not on the board");
    }

    /// <summary>The board's distinct words, lower case.</summary>
    private static HashSet<string> BoardWords(GameRow game) =>
        BoardChecker.WordsOf(game.Board).Select(w => w.ToLowerInvariant()).ToHashSet(StringComparer.Ordinal);

    /// <summary>Refuses a claim of more seconds left than the server's count of the round allows.</summary>
    private void CheckTimeLeft(RoundState round, int claimed, string entry)
    {
        var most = RoundClock.SecondsLeft(round, Now, roundLatencySeconds);
        if (claimed > most) throw ApiException.BadRequest($"\"{entry}\" is more than the round has left ({most} at most)");
    }

    /// <summary>Resumes a paused round for exactly its price.</summary>
    /// <param name="usedCoins">Read once the round is known to be paused.</param>
    public Task<GameView> ResumeDefinitionsAsync(string playerId, string gameId, Func<int> usedCoins) =>
        RoundChangeAsync(playerId, gameId, async (game, round, db) =>
        {
            if (round.Status != GameStatus.Paused) throw ApiException.Conflict("only a paused round can be resumed");
            var cost = GameNumbers.ResumeCost(round.PausedTimes);
            if (usedCoins() != cost) throw ApiException.BadRequest($"resuming costs {cost} coins");
            await Ledger.ApplyAsync(db, playerId, -cost, "resume", game.Id, Now);
            round.Status = GameStatus.Playing;
            round.Clock?.Resume(Now); // a resume grants no time: the clock goes on from what the pause left
        });

    /// <summary>The result of a definitions round as the player's client counted it, with its record of answers if it sent one.</summary>
    public sealed record RoundResult(int CorrectWords, int Points, int RemainingTime, RoundEvent[]? Timeline = null);

    /// <summary>Finishes the caller's round; the game is finished and paid once both rounds are.</summary>
    /// <param name="result">Read once the game is known to be in its definitions phase.</param>
    public Task<GameView> FinishGameAsync(string playerId, string gameId, Func<RoundResult> result) =>
        RoundChangeAsync(playerId, gameId, (game, round, db) => FinishRound(game, game.IndexOf(playerId), round, db, result()));

    private async Task FinishRound(GameRow game, int index, RoundState round, DbSession db, RoundResult result)
    {
        var (words, points, remaining) = (result.CorrectWords, result.Points, result.RemainingTime);
        if (round.Status is not (GameStatus.Playing or GameStatus.Paused)) throw ApiException.Conflict("your round is not running");
        var boardWords = BoardWords(game).Count;
        if (words < 0 || words > boardWords) throw ApiException.BadRequest($"\"correctWords\" must lie within 0 to {boardWords}");
        if (remaining < 0 || remaining > GameNumbers.RoundSeconds + round.BoughtSeconds) throw ApiException.BadRequest("\"remainingTime\" is outside the round's clock");
        CheckTimeLeft(round, remaining, "remainingTime");
        var expected = GameNumbers.RoundPoints(words, remaining);
        if (points != expected) throw ApiException.BadRequest($"\"points\" should be {expected}");
        game.Timelines[index] = RoundTimeline.Checked(result.Timeline, BoardWords(game), GameNumbers.RoundSeconds + round.BoughtSeconds, words, out _);
        if (game.Timelines[index] is not null) await GameStore.SaveTimelinesAsync(db, game);
        round.Status = GameStatus.Finished;
        round.CorrectWords = words;
        round.Points = points;
        round.RemainingTime = remaining;
        round.PauseData = null;
        if (game.State.Rounds.All(r => r.Status == GameStatus.Finished))
        {
            game.Status = GameStatus.Finished;
            await Rewards.PayAsync(db, game, Now);
            await GlossaryStore.RecordAsync(db, game, Now);
            await events.GameFinishedAsync(db, game);
        }
        else await events.RoundFinishedAsync(db, game, index);
    }

    /// <summary>
    /// The caller gives the game up: it ends as an abandonment by them (the opponent wins and is paid), with any
    /// definitions round still open finished with what it has. A random game nobody has joined yet is cancelled
    /// instead: it ends expired, with nothing paid. A game already over cannot be given up.
    /// </summary>
    public Task<GameView> ResignAsync(string playerId, string gameId) =>
        database.InTransactionAsync(async db =>
        {
            var (game, index) = await MineAsync(db, gameId, playerId, forUpdate: true);
            if (game.IsFinished) throw ApiException.Conflict("the game is already over");
            game.State.Resigned = true;
            if (game.Waiting) game.Status = GameStatus.Expired;
            else
            {
                if (game.Status == GameStatus.Words) GameEnds.FinishOpenRounds(game);
                game.Abandoned = true;
                game.Turn = index;
                game.Status = GameStatus.Finished;
                await Rewards.PayAsync(db, game, Now);
            }
            game.LastUpdate = Now;
            if (!await GameStore.UpdateAsync(db, game)) throw ApiException.Conflict("the game has changed since; reload it");
            await GlossaryStore.RecordAsync(db, game, Now);
            await events.GameFinishedAsync(db, game);
            return await ViewAsync(db, game);
        });

    /// <summary>A change of the caller's definitions round, in the definitions phase; the serial stays as it is.</summary>
    private Task<GameView> RoundChangeAsync(string playerId, string gameId, Func<GameRow, RoundState, DbSession, Task> change) =>
        database.InTransactionAsync(async db =>
        {
            var (game, index) = await MineAsync(db, gameId, playerId, forUpdate: true);
            if (game.Status != GameStatus.Words) throw ApiException.Conflict("the game is not in its definitions phase");
            await change(game, game.State.Rounds[index], db);
            game.LastUpdate = Now;
            if (!await GameStore.UpdateAsync(db, game)) throw ApiException.Conflict("the game has changed since; reload it");
            return await ViewAsync(db, game);
        });

    private GameRow NewGame(string lang, string creator, string? opponent, bool random, string board, string initial, string? practice = null) =>
        new()
        {
            Id = Ids.New(), Lang = lang, Status = GameStatus.Playing, Turn = 0, Serial = 0, RandomGame = random,
            Waiting = opponent is null, Player0 = creator, Player1 = opponent, Board = board, InitialChars = initial,
            CreationStamp = Now, LastUpdate = Now, State = new GameState(), Practice = practice,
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

    private static async Task<GameView> ViewAsync(DbSession db, GameRow game, bool created = false) =>
        new(game, await PlayersOfAsync(db, [game]), created);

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
