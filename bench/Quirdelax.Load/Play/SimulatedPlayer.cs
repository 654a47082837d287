/*
 * Drives one simulated client as a loop over a local cache of its games. RunAsync signs in first,
 * because the other game requests carry the token it obtains, then repeats one pass: resync if
 * needed, perhaps open a game, and give each cached game one step. Replies that carry a game go
 * through Track, which updates the cache and tells the shared lobby which games wait. Expect turns
 * a refusal into RefusedReply, and the loop answers that or a transport failure by reading the
 * games again. The cache has no locks, so a player must be run by one RunAsync at a time; only the
 * context and lobby are shared between players.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quirdelax.Content.Checking;
using Quirdelax.Load.Api;

namespace Quirdelax.Load.Play;

/// <summary>A reply other than 200 where the flow expects success; already recorded as a failed request.</summary>
public sealed class RefusedReply(string operation, Reply reply)
    : Exception($"{operation}: {reply.Status} {(reply.Body is JsonObject o ? o["message"]?.ToString() : null) ?? reply.Text}");

/// <summary>
/// One player of the load: signs in, finds opponents through games/createRandom, plays every game it is in
/// to the end (letter turns, then its definitions round), and waits for its turn by polling games/getGame.
/// </summary>
public sealed class SimulatedPlayer(int number, PlayContext context, Random random)
{
    /// <summary>A round's clock in seconds: the most a finished round can have left.</summary>
    private const int RoundSeconds = 150;
    private const int PointsPerWord = 5;

    /// <summary>
    /// The last copy received of each game, by game id. Track replaces entries; StepAsync removes
    /// them once the game is finished or turns out not to list this player.
    /// </summary>
    private readonly Dictionary<string, GameCopy> games = new(StringComparer.Ordinal);
    /// <summary>
    /// Stopwatch timestamps of when this player first saw each of its games waiting; the lobby is
    /// given the same value, so the two can be compared.
    /// </summary>
    private readonly Dictionary<string, long> waitingSince = new(StringComparer.Ordinal);
    /// <summary>
    /// Between 1.5 and 3 seconds, drawn once per player, so that waiting players do not all ask
    /// again at the same moment.
    /// </summary>
    private readonly TimeSpan retryAfter = TimeSpan.FromSeconds(1.5 + random.NextDouble() * 1.5);
    private long lastRetry;

    public int Number => number;
    /// <summary>
    /// Made once per player rather than per request, so a repeated sign-in presents the same
    /// identity.
    /// </summary>
    public string GpgId { get; } = "load-" + Guid.NewGuid().ToString("N");
    public string Id { get; private set; } = "";
    public string Token { get; private set; } = "";

    /// <summary>Games this player saw finish.</summary>
    public int Finished { get; private set; }

    private GameApi Api => context.Api;

    public async Task RunAsync()
    {
        // The outer try also covers the delays inside the inner handlers, so a stop during any
        // wait ends the player quietly.
        try
        {
            try
            {
                await Retrying(SignInAsync);
            }
            catch (Exception e) when (e is TransportFailure or RefusedReply)
            {
                context.Problem($"player {number} could not sign in: {e.Message}");
                return;
            }
            // Cleared only after ResyncAsync has completed: if that fails too, the flag stays set
            // and the next pass tries again before any move is made.
            var resync = false;
            while (!context.Stop.IsCancellationRequested && !context.Lobby.AllDone)
            {
                try
                {
                    if (resync) await ResyncAsync();
                    resync = false;
                    var progressed = false;
                    if (WantsGame()) progressed |= await OpenGameAsync();
                    // Iterates over a snapshot, since StepAsync replaces and removes entries of
                    // the dictionary.
                    foreach (var game in games.Values.ToList())
                    {
                        if (context.Stop.IsCancellationRequested) break;
                        progressed |= await StepAsync(game);
                    }
                    // Sleeps only when the whole pass changed nothing; after a move or a finished
                    // round the next pass follows at once.
                    if (!progressed) await Task.Delay(context.Options.PollMilliseconds, context.Stop);
                }
                catch (Exception e) when (e is TransportFailure or RefusedReply or FormatException)
                {
                    // Whatever the last request did is unknown or refused: read the games again before acting.
                    if (e is FormatException) context.Problem(e.Message);
                    resync = true;
                    await Task.Delay(100 + random.Next(200), context.Stop);
                }
            }
        }
        catch (OperationCanceledException) when (context.Stop.IsCancellationRequested)
        {
            // The run is over.
        }
    }

    /// <summary>
    /// Repeats the work after a transport failure or refusal, pausing 100 to 299 ms. The 50th
    /// failure, or one after the stop was requested, is not caught here and reaches the caller, as
    /// does any other kind of exception.
    /// </summary>
    private async Task Retrying(Func<Task> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await work();
                return;
            }
            catch (Exception e) when (e is TransportFailure or RefusedReply && attempt < 50 && !context.Stop.IsCancellationRequested)
            {
                await Task.Delay(100 + random.Next(200), context.Stop);
            }
        }
    }

    private async Task SignInAsync()
    {
        var reply = await Expect("player/get", Api.PostAsync("player/get", new JsonObject
        {
            ["gpgId"] = GpgId, ["gcId"] = null, ["name"] = $"Load {number}", ["lang"] = context.Options.Lang,
        }));
        Id = reply["_id"]!.GetValue<string>();
        Token = reply["token"]!.GetValue<string>();
        context.Journal?.SignedIn(this, reply["coins"]?.GetValue<int>() ?? 0);
    }

    /// <summary>Whether to ask for a random game now: none running, or an opponent is overdue and somebody else waits.</summary>
    private bool WantsGame()
    {
        var now = Stopwatch.GetTimestamp();
        // The latest timestamp that counts as overdue: with a retryAfter of 2 s and now at 10 s,
        // whatever began before the 8 s mark has waited too long.
        var overdue = now - (long)(retryAfter.TotalSeconds * Stopwatch.Frequency);
        var share = context.Lobby.GamesEach;
        // With a share of 3, a player that has finished 3 games opens another only to help
        // somebody whose wait is overdue.
        if (games.Count == 0)
            return share is null || Finished < share || context.Lobby.HelpWanted(number, overdue);
        // The count check keeps MinBy from throwing on an empty dictionary, and lastRetry limits
        // the player to one extra request per retryAfter.
        if (games.Values.All(g => g.Waiting) && waitingSince.Count > 0 && lastRetry < overdue)
        {
            // The server joins the oldest waiting game: only a player whose own game is not the oldest moves on.
            var (mine, since) = waitingSince.MinBy(w => w.Value);
            if (since < overdue && context.Lobby.WaitsLonger(number, since, mine))
            {
                // Noted before the request is sent, so a failed attempt also uses up the interval.
                lastRetry = now;
                return true;
            }
        }
        return false;
    }

    private async Task<bool> OpenGameAsync()
    {
        var game = Track(await ExpectGame("games/createRandom", new JsonObject { ["token"] = Token, ["lang"] = context.Options.Lang }));
        if (game.IndexOf(Id) < 0) context.Problem($"createRandom answered game {game.Id}, in which {Id} does not play");
        return true;
    }

    /// <summary>Moves the game on by one request where it is this player's move; otherwise polls it.</summary>
    private async Task<bool> StepAsync(GameCopy game)
    {
        var me = game.IndexOf(Id);
        if (game.Finished)
        {
            // Dropping the game here makes it count once, even if several replies showed it
            // finished.
            games.Remove(game.Id);
            waitingSince.Remove(game.Id);
            if (game.Status == "finished")
            {
                // Must come before the lobby call, which compares the new total with the share for
                // equality: with a share of 3, the third game lowers the number of needy players
                // and a fourth, played to help, does not.
                Finished++;
                context.Lobby.Finished(game.Id, Finished);
            }
            return true;
        }
        if (me < 0)
        {
            context.Problem($"game {game.Id} does not list player {Id}");
            games.Remove(game.Id);
            return true;
        }
        if (game.Waiting)
            return !(await RefreshAsync(game.Id)).Waiting;

        switch (game.Status)
        {
            case "playing" when game.Turn == me:
                await SaveMoveAsync(game, me);
                return true;
            case "words" when game.Rounds[me].Status is null:
                await PlayRoundAsync(game, start: true);
                return true;
            // The round was already started, for instance when the start succeeded but the finish
            // got no reply, so it is finished without starting it again.
            case "words" when game.Rounds[me].Status is "playing" or "paused":
                await PlayRoundAsync(game, start: false);
                return true;
            default:
                // The opponent's turn or round: look again.
                var fresh = await RefreshAsync(game.Id);
                return fresh.Status != game.Status || fresh.Turn != game.Turn || fresh.Finished;
        }
    }

    /// <summary>
    /// Plans a turn from the cached copy, sends it with that copy's serial, and compares the answer
    /// with what the turn should have produced.
    /// </summary>
    private async Task SaveMoveAsync(GameCopy game, int me)
    {
        var turn = TurnPlanner.Plan(game, me, random, context.Options.MissRate);
        var missed = new JsonObject();
        foreach (var (group, letters) in turn.MissedChars) missed[group] = letters;
        JsonNode reply;
        try
        {
            reply = await Expect("games/saveMove", Api.PostAsync("games/saveMove", new JsonObject
            {
                ["token"] = Token, ["game"] = game.Id, ["missedChars"] = missed, ["playerChars"] = turn.PlayerChars,
                ["scores"] = turn.Score, ["status"] = "finished", ["serial"] = game.Serial,
            }));
        }
        catch (TransportFailure)
        {
            // Only a missing reply leaves the outcome open; a refusal passes by unjournaled.
            // Rethrowing makes RunAsync resync before the player acts on this game again.
            context.Journal?.MoveUnknown(game.Id);
            throw;
        }
        var after = Track(GameCopy.Read(reply));
        context.Journal?.MoveAcknowledged(game, me, turn, after);
        // A move by seat 0 at serial 7 must answer serial 8, the old letters followed by the new
        // ones, and turn 1. The score is compared as a total, not added to the old one. A mismatch
        // is recorded and play goes on.
        if (after.Serial != game.Serial + 1 || after.PlayerChars[me] != game.PlayerChars[me] + turn.PlayerChars
            || after.Scores[me] != turn.Score || after.Turn != 1 - me)
            context.Problem($"saveMove of {game.Id} at serial {game.Serial} answered serial {after.Serial}, letters {after.PlayerChars[me]}, score {after.Scores[me]}, turn {after.Turn}");
    }

    /// <summary>The definitions round as the client plays it: the words' definitions, start, then finish.</summary>
    private async Task PlayRoundAsync(GameCopy game, bool start)
    {
        // Duplicates are removed first, because this count is both the number of definitions
        // expected and the upper limit of correct answers.
        var words = BoardChecker.WordsOf(game.Board).Distinct().ToArray();
        if (start)
        {
            var wordList = new JsonArray();
            foreach (var word in words) wordList.Add(word);
            var definitions = await Expect("getDefinitions",
                Api.PostDictionaryAsync("getDefinitions", new JsonObject { ["lang"] = game.Lang, ["words"] = wordList }));
            if (definitions is not JsonArray { Count: var n } || n != words.Length)
                context.Problem($"getDefinitions answered {definitions.ToJsonString()[..Math.Min(80, definitions.ToJsonString().Length)]} for {words.Length} words");
            var started = Track(await ExpectGame("games/startDefinitions", new JsonObject { ["token"] = Token, ["gameId"] = game.Id }));
            if (started.Rounds[started.IndexOf(Id)].Status != "playing") context.Problem($"startDefinitions of {game.Id} left the round {started.Rounds[started.IndexOf(Id)].Status}");
        }
        // The result is drawn at random without playing out the clock. Next excludes its upper
        // bound, so the + 1 lets all words be correct and, below, the full 150 seconds remain.
        var correct = random.Next(words.Length + 1);
        var remaining = random.Next(RoundSeconds + 1);
        // Points follow from the two draws: 6 correct words with 40 seconds left give 40 + 5 × 6 =
        // 70.
        var finished = Track(await ExpectGame("games/finishGame", new JsonObject
        {
            ["token"] = Token, ["gameId"] = game.Id, ["correctWords"] = correct,
            ["points"] = remaining + PointsPerWord * correct, ["remainingTime"] = remaining,
        }));
        if (finished.Rounds[finished.IndexOf(Id)].Status != "finished") context.Problem($"finishGame of {game.Id} left the round {finished.Rounds[finished.IndexOf(Id)].Status}");
    }

    /// <summary>After a lost or refused request: the current copy of every game, and any game the player is in without knowing.</summary>
    private async Task ResyncAsync()
    {
        // Known games come first, so the paging below has to add only those missing from the
        // cache, such as one whose createRandom reply was lost.
        foreach (var id in games.Keys.ToList()) await RefreshAsync(id);
        for (var from = 0; ; from += 15)
        {
            // The limit sent is the end position, not the page size: the second request has from
            // 15 and limit 30.
            var page = await Expect("games/allGames", Api.PostAsync("games/allGames", new JsonObject { ["token"] = Token, ["from"] = from, ["limit"] = from + 15 }));
            var items = page["items"]!.AsArray().Select(GameCopy.Read).ToList();
            foreach (var game in items.Where(g => !g.Finished && !games.ContainsKey(g.Id))) Track(game);
            if (items.Count < 15 || items.Any(g => g.Finished)) break; // unfinished games come first
        }
    }

    private async Task<GameCopy> RefreshAsync(string gameId) =>
        Track(await ExpectGame("games/getGame", new JsonObject { ["token"] = Token, ["gameId"] = gameId }));

    /// <summary>Keeps the newest copy of a game and tells the lobby when a waiting game got its opponent.</summary>
    private GameCopy Track(GameCopy game)
    {
        context.Journal?.Observed(game);
        // A lower serial than the cached one is reported, but the received copy still replaces it.
        if (games.TryGetValue(game.Id, out var known) && known.Serial > game.Serial)
            context.Problem($"game {game.Id} went back from serial {known.Serial} to {game.Serial}");
        games[game.Id] = game;
        if (game.Waiting)
        {
            var since = Stopwatch.GetTimestamp();
            // TryAdd keeps the first timestamp, so polling a waiting game neither restarts its
            // wait nor announces it to the lobby again.
            if (waitingSince.TryAdd(game.Id, since)) context.Lobby.Opened(game.Id, number, since);
        }
        else
        {
            waitingSince.Remove(game.Id);
            // Called for every copy that is not waiting; removing a game the lobby does not hold
            // does nothing.
            context.Lobby.Joined(game.Id);
        }
        return game;
    }

    private async Task<GameCopy> ExpectGame(string operation, JsonObject body) => GameCopy.Read(await Expect(operation, Api.PostAsync(operation, body)));

    /// <summary>
    /// Returns the body of a successful reply and throws RefusedReply for any other; a transport
    /// failure passes through from the awaited request.
    /// </summary>
    private static async Task<JsonNode> Expect(string operation, Task<Reply> request)
    {
        var reply = await request;
        return reply.Ok ? reply.Body! : throw new RefusedReply(operation, reply);
    }
}
