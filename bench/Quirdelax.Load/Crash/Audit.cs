/*
 * Compares the server's state after a crash run with the journal of acknowledged replies, and
 * gathers each mismatch as a line of text instead of throwing. RunAsync first lists the games of
 * each journaled player, then fetches the journaled games one by one and holds them against their
 * records. The copies from both passes meet in one map by game id, which feeds the consistency
 * check and, last, the reward sums. It reads journal records without locking them, so the players
 * must have stopped before it starts.
 */
using System.Text.Json.Nodes;
using Quirdelax.Load.Api;
using Quirdelax.Load.Play;

namespace Quirdelax.Load.Crash;

/// <summary>
/// Reads every player and game back from the restarted server and compares them with what the clients were
/// told before the crashes, then checks that each game is consistent on its own.
/// </summary>
public sealed class Audit(GameApi api, CrashJournal journal)
{
    /// <summary>
    /// Grows through the whole audit, so one run reports all it finds; the caller reads it once
    /// RunAsync has completed.
    /// </summary>
    private readonly List<string> violations = [];

    public IReadOnlyList<string> Violations => violations;
    public int GamesChecked { get; private set; }
    /// <summary>
    /// Counts a turn before looking for it, so turns found missing are included.
    /// </summary>
    public int TurnsChecked { get; private set; }

    /// <summary>saveMoves that got no answer yet were written (found in the database after the restart).</summary>
    public int UnansweredWritten { get; private set; }

    public async Task RunAsync()
    {
        // Keyed by game id, so a game that both its players list is checked and counted once.
        var listed = new Dictionary<string, GameCopy>(StringComparer.Ordinal);
        var gamesOf = new Dictionary<string, List<GameCopy>>(StringComparer.Ordinal);
        foreach (var player in journal.Players.Values.OrderBy(p => p.Number))
        {
            var me = await PostAsync("player/get", new JsonObject { ["token"] = player.Token });
            // A player that fails here gets no entry in gamesOf, and the reward pass at the end
            // therefore leaves it out.
            if (me is null || me["_id"]?.GetValue<string>() != player.Id)
            {
                Violation($"player {player.Number}: its session token no longer signs it in");
                continue;
            }
            gamesOf[player.Id] = await AllGamesAsync(player);
            foreach (var game in gamesOf[player.Id]) listed[game.Id] = game;
        }

        foreach (var (id, record) in journal.Games.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            // A record can exist without a copy, because MoveAcknowledged and MoveUnknown create
            // one too; then there is no seen state to compare with.
            if (record.Newest is null) continue;
            // Either player of the game may ask for it, so the first one with a journaled token is
            // used.
            var reader = record.Newest.PlayerIds.Select(p => journal.Players.GetValueOrDefault(p)).FirstOrDefault(p => p is not null);
            if (reader is null) continue;
            var body = await PostAsync("games/getGame", new JsonObject { ["token"] = reader.Token, ["gameId"] = id });
            if (body is null)
            {
                Violation($"game {id}: acknowledged up to serial {record.Newest.Serial}, but games/getGame no longer finds it");
                continue;
            }
            var game = GameCopy.Read(body);
            CheckAgainstJournal(game, record);
            // Replaces the copy from the listing, so the later checks use the one just held
            // against the journal.
            listed[id] = game;
        }

        foreach (var game in listed.Values)
        {
            CheckConsistent(game);
            GamesChecked++;
        }
        // Runs after the map is complete, because it swaps each listed game for its final copy
        // there.
        foreach (var player in journal.Players.Values.OrderBy(p => p.Number))
            if (gamesOf.TryGetValue(player.Id, out var games)) await CheckRewardsAsync(player, games.Select(g => listed[g.Id]).ToList());
    }

    /// <summary>Nothing the clients saw may be missing: every acknowledged turn is there, nothing went backwards.</summary>
    private void CheckAgainstJournal(GameCopy game, GameRecord record)
    {
        // Not null here: RunAsync skips records without a newest copy.
        var seen = record.Newest!;
        var id = game.Id;
        if (game.Board != seen.Board || game.InitialChars != seen.InitialChars) Violation($"game {id}: its board changed");
        // Players may join but not leave or change places: acknowledged [a] against [a,b] passes,
        // while [a,b] against [b,a] or [a] is reported.
        if (game.PlayerIds.Length < seen.PlayerIds.Length || !seen.PlayerIds.SequenceEqual(game.PlayerIds.Take(seen.PlayerIds.Length)))
            Violation($"game {id}: players [{string.Join(",", game.PlayerIds)}], acknowledged [{string.Join(",", seen.PlayerIds)}]");

        var ackedTurns = record.Turns.Count;
        // With 10 acknowledged turns, 2 unanswered and serial 11, one unanswered turn was written.
        // The floor at zero keeps a game that lost turns from lowering the total.
        if (record.UnknownMoves > 0) UnansweredWritten += Math.Max(0, game.Serial - ackedTurns);
        if (game.Serial < seen.Serial) Violation($"game {id}: serial {game.Serial} is behind the acknowledged {seen.Serial}");
        if (game.Serial < ackedTurns) Violation($"game {id}: serial {game.Serial} is below its {ackedTurns} acknowledged turns");
        // Each turn raises the serial by one, so 10 acknowledged and 2 unanswered turns allow
        // serials 10 to 12.
        if (game.Serial > ackedTurns + record.UnknownMoves)
            Violation($"game {id}: serial {game.Serial}, yet only {ackedTurns} turns were acknowledged and {record.UnknownMoves} lost on the way");

        foreach (var turn in record.Turns.Values)
        {
            TurnsChecked++;
            var after = turn.After;
            // A missing turn is reported once; comparing its letters and scores as well would only
            // repeat the same loss.
            if (game.Serial < after.Serial)
            {
                Violation($"game {id}: the turn acknowledged with serial {after.Serial} is missing (the game is at serial {game.Serial})");
                continue;
            }
            for (var seat = 0; seat < 2; seat++)
            {
                // Found letters are only appended, so an older copy must be a prefix of the
                // present one: "ab" fits "abc" but not "acb".
                if (!game.PlayerChars[seat].StartsWith(after.PlayerChars[seat], StringComparison.Ordinal))
                    Violation($"game {id}: seat {seat} holds \"{game.PlayerChars[seat]}\", the turn acknowledged at serial {after.Serial} showed \"{after.PlayerChars[seat]}\"");
                if (game.Scores[seat] < after.Scores[seat])
                    Violation($"game {id}: seat {seat} scores {game.Scores[seat]}, below the acknowledged {after.Scores[seat]}");
            }
            // Tests the letters the client sent, not those the reply showed, so it also catches a
            // turn acknowledged with a reply that left its letters out.
            if (!turn.Letters.All(game.PlayerChars[turn.Seat].Contains))
                Violation($"game {id}: the letters \"{turn.Letters}\" acknowledged at serial {after.Serial} are not all in seat {turn.Seat}'s \"{game.PlayerChars[turn.Seat]}\"");
            // Only the seat that moved is compared. Misses are appended per group as well, so the
            // older text must again be a prefix.
            foreach (var (group, tried) in after.MissedChars[turn.Seat])
                if (!game.MissedChars[turn.Seat].GetValueOrDefault(group, "").StartsWith(tried, StringComparison.Ordinal))
                    Violation($"game {id}: seat {turn.Seat} lost the acknowledged misses \"{tried}\" on {group}");
        }

        // At an equal serial no turn has come in between, so the seats must match exactly and not
        // merely have grown.
        if (game.Serial == seen.Serial)
        {
            for (var seat = 0; seat < 2; seat++)
            {
                if (game.PlayerChars[seat] != seen.PlayerChars[seat] || game.Scores[seat] != seen.Scores[seat]
                    || !SameMap(game.MissedChars[seat], seen.MissedChars[seat]))
                    Violation($"game {id}: at the same serial {game.Serial}, seat {seat} differs from its last acknowledged copy");
            }
            if (game.Turn != seen.Turn) Violation($"game {id}: turn {game.Turn} at serial {game.Serial}, acknowledged {seen.Turn}");
        }

        // Compares with the highest rank ever seen: a game once seen as "finished" (2) may not be
        // "words" (1), but "expired" shares rank 2 and passes.
        if (CrashJournal.StatusRank(game.Status) < record.StatusRank) Violation($"game {id}: status {game.Status} went back");
        for (var seat = 0; seat < 2; seat++)
        {
            if (CrashJournal.RoundRank(game.Rounds[seat].Status) < record.RoundRank[seat])
                Violation($"game {id}: seat {seat}'s round is {game.Rounds[seat].Status ?? "not started"}, behind what was acknowledged");
            // The journal keeps the points from the first finished copy of a round; until then
            // they are null and nothing is compared.
            if (record.RoundPoints[seat] is { } points && game.Rounds[seat].Points != points)
                Violation($"game {id}: seat {seat}'s round points {game.Rounds[seat].Points}, acknowledged {points}");
        }

        // Where every turn of a seat was acknowledged, its letters and score follow from those turns exactly.
        for (var seat = 0; seat < 2; seat++)
        {
            // Seat 0 moves at even serials and seat 1 at odd ones: at serial 7, seat 0 has had 4
            // turns (0, 2, 4, 6) and seat 1 has had 3.
            var turnsOfSeat = seat == 0 ? (game.Serial + 1) / 2 : game.Serial / 2;
            var acked = record.Turns.Values.Where(t => t.Seat == seat).ToList();
            // If an unanswered turn of this seat was written, the counts differ and the exact
            // letters cannot be known from the journal.
            if (acked.Count != turnsOfSeat || turnsOfSeat == 0) continue;
            // Order matters here: Turns is sorted by the serial before each move, so the letters
            // join in the order they were played.
            var letters = string.Concat(acked.Select(t => t.Letters));
            var score = acked.Sum(t => Letters.Bundled.TurnPoints(game.Lang, t.Letters));
            if (game.PlayerChars[seat] != letters) Violation($"game {id}: seat {seat} holds \"{game.PlayerChars[seat]}\", its acknowledged turns placed \"{letters}\"");
            if (game.Scores[seat] != score) Violation($"game {id}: seat {seat} scores {game.Scores[seat]}, its acknowledged turns earn {score}");
        }
    }

    /// <summary>What must hold of any game, whatever the clients saw.</summary>
    private void CheckConsistent(GameCopy game)
    {
        var id = game.Id;
        var boardLetters = game.Board.Where(c => c is not ('-' or '*')).ToHashSet();
        var initial = game.InitialChars.Replace("-", "");
        for (var seat = 0; seat < 2; seat++)
        {
            var chars = game.PlayerChars[seat];
            if (chars.Distinct().Count() != chars.Length) Violation($"game {id}: seat {seat} found a letter twice (\"{chars}\")");
            foreach (var c in chars)
                if (!boardLetters.Contains(c) || initial.Contains(c)) Violation($"game {id}: seat {seat} found {c}, which is not an open board letter");
            var points = chars.Sum(c => Letters.Bundled.Points(game.Lang, c));
            var turns = seat == 0 ? (game.Serial + 1) / 2 : game.Serial / 2;
            // A score is the letters' worth plus at most one full bonus per turn. Were the highest
            // bonus 5, letters worth 12 over 3 turns would allow 12 to 27.
            if (game.Scores[seat] < points || game.Scores[seat] > points + turns * Letters.Bundled.MaxBonus(game.Lang))
                Violation($"game {id}: seat {seat} scores {game.Scores[seat]} for letters worth {points} over {turns} turns");
            // The key must be one character, and the tries under it may neither contain that
            // character nor repeat: under "e", "ao" passes while "ae" and "aa" are reported. The
            // length test comes first so that group[0] exists.
            foreach (var (group, tried) in game.MissedChars[seat])
                if (group.Length != 1 || tried.Contains(group[0]) || tried.Distinct().Count() != tried.Length)
                    Violation($"game {id}: seat {seat} has impossible misses \"{tried}\" on {group}");
        }
        var both = game.PlayerChars[0].Intersect(game.PlayerChars[1]).ToArray();
        if (both.Length > 0) Violation($"game {id}: both players found {new string(both)}");
        // Seat 0 begins and the seats alternate, so serial 7 means it is seat 1's turn.
        if (game.Turn != game.Serial % 2) Violation($"game {id}: turn {game.Turn} after {game.Serial} turns");
        var open = game.OpenLetters.Length;
        if (game.Status == "playing" && open == 0) Violation($"game {id}: still in its letter phase with every letter found");
        // The "or" belongs to the pattern, so both statuses share the conditions after it. An
        // expired game may still have hidden letters.
        if (game.Status is "words" or "finished" && !game.Abandoned && open > 0) Violation($"game {id}: {game.Status} with {open} letters still hidden");
        for (var seat = 0; seat < game.Rounds.Length; seat++)
        {
            var round = game.Rounds[seat];
            // With 42 s left and 6 correct words the round must hold 72 points. A null time or
            // word count makes the sum null, so points without them are reported.
            if (round.Status == "finished" && round.Points != round.RemainingTime + 5 * round.CorrectWords)
                Violation($"game {id}: seat {seat}'s round has {round.Points} points for {round.CorrectWords} words and {round.RemainingTime} s");
        }
        if (game.Status == "finished" && !game.Abandoned && game.Rounds.Any(r => r.Status != "finished"))
            Violation($"game {id}: finished while a round is not");
    }

    /// <summary>Each finished game paid its players once, by outcome: the balance and level are the sum of those rewards.</summary>
    private async Task CheckRewardsAsync(PlayerRecord player, List<GameCopy> games)
    {
        if (games.Any(g => g.Abandoned)) return; // abandon rules pay differently; no game is abandoned within a crash run
        // Fetched anew, after the games were read; a refused call has already been recorded by
        // PostAsync.
        var me = await PostAsync("player/get", new JsonObject { ["token"] = player.Token });
        if (me is null) return;
        // The journal keeps only the coins from sign-in, so the level is summed from zero and the
        // check holds for players who began there.
        int coins = player.Coins, level = 0;
        foreach (var game in games.Where(g => g.Status == "finished"))
        {
            var seat = game.IndexOf(player.Id);
            // The outcome rests on letter score plus round points: 30 + 10 against 25 + 15 is a
            // tie, although the letter scores differ.
            var totals = Enumerable.Range(0, 2).Select(i => game.Scores[i] + (game.Rounds[i].Points ?? 0)).ToArray();
            var outcome = totals[seat] == totals[1 - seat] ? "tie" : totals[seat] > totals[1 - seat] ? "win" : "lose";
            if (!game.Rewards.TryGetValue(outcome, out var reward)) continue;
            coins += reward.Coins;
            level += reward.DeltaLevel;
        }
        var actualCoins = me["coins"]?.GetValue<int>();
        var actualLevel = me["level"]?.GetValue<int>();
        // The floor at zero is applied once, after all deltas are added: 2 and -3 are compared as
        // level 0.
        if (actualCoins != coins || actualLevel != Math.Max(0, level))
            Violation($"player {player.Number}: {actualCoins} coins and level {actualLevel}, its {games.Count(g => g.Status == "finished")} finished games pay {coins} and {level}");
    }

    private async Task<List<GameCopy>> AllGamesAsync(PlayerRecord player)
    {
        var games = new List<GameCopy>();
        for (var from = 0; ; from += 15)
        {
            // The limit is sent as from + 15 and not as a fixed page size: the pairs run 0/15,
            // 15/30, 30/45.
            var page = await PostAsync("games/allGames", new JsonObject { ["token"] = player.Token, ["from"] = from, ["limit"] = from + 15 });
            if (page is null) break;
            var items = page["items"]!.AsArray().Select(GameCopy.Read).ToList();
            games.AddRange(items);
            var total = page["total"]?.GetValue<int>() ?? 0;
            // An empty page ends the loop even if total promises more, which would otherwise keep
            // it asking forever. A missing total reads as 0 and stops after the first page.
            if (items.Count == 0 || games.Count >= total) break;
        }
        return games;
    }

    /// <summary>
    /// Records a refusal and returns null, so callers need only skip. Exceptions from the call
    /// itself are not caught and end the audit.
    /// </summary>
    private async Task<JsonNode?> PostAsync(string operation, JsonObject body)
    {
        var reply = await api.PostAsync(operation, body);
        if (reply.Ok) return reply.Body;
        Violation($"{operation} answered {reply.Status}: {reply.Text[..Math.Min(160, reply.Text.Length)]}");
        return null;
    }

    /// <summary>
    /// Equal counts plus each entry of a found in b make the maps equal, whatever their order.
    /// </summary>
    private static bool SameMap(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var v) && v == e.Value);

    private void Violation(string text) => violations.Add(text);
}
