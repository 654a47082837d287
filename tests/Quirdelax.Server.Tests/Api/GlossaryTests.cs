/*
 * Plays real games through the API and compares what player/glossary answers with the words known
 * to be on their boards. StartAsync takes a game through its letter phase, PlayToEndAsync adds
 * both definition rounds, and AllAsync follows the pages that PageAsync fetches one at a time. The
 * servers are shared by the tests of the class, so each test signs in its own players and moves
 * the servers' clock where the time a word was met matters. Two tests also go to the database
 * directly, one to read the query plan and one to put back the state that the backfill starts
 * from.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Rules;
using Quirdelax.Server.Games;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// A player's glossary after games played to their end over the API: exactly the words of the boards they reached the
/// definitions round of, one entry per word however many boards it was on, found and missed as their rounds answered,
/// latest met first; searched with accents and case folded, walked page by page, and read by its owner only.
/// </summary>
public class GlossaryTests(ClockedServers servers) : IClassFixture<ClockedServers>
{
    /// <summary>
    /// Words keep the order that BoardWords gives, as the tests pick found words by index. They are
    /// in lower case while an entry's Key is in upper case, so each comparison converts one side.
    /// </summary>
    private sealed record Board(string Id, string[] Words);

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task The_glossary_holds_the_finished_boards_words_counted_as_answered_latest_met_first(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana", "en"), await api.SignInAsync("Bo", "en"));

        // Two finished boards: on the first Ana finds two words and Bo one; on the second each finds the first word.
        var first = await PlayToEndAsync(api, ana, bo, "en", w => [w[0], w[1]], w => [w[0]]);
        // The hour puts a gap between the two boards' times, without which the order by last
        // meeting could not be told from the order by word.
        servers.Advance(3600);
        var second = await PlayToEndAsync(api, ana, bo, "en", w => [w[0]], w => [w[0]]);
        // Neither a board given up in its letter phase, a running game, nor a game in another language is in it.
        var resigned = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
        var open = TurnPlanner.OpenLetters(resigned);
        // One letter is placed and then Bo resigns, so the game ends before either player reaches
        // the definitions round.
        resigned = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, resigned, open[..1]))).Ok;
        (await api.PostAsync("games/resign", new { token = bo.Token, gameId = resigned["_id"]!.GetValue<string>() })).Ok.ToString();
        var cy = await api.SignInAsync("Cy", "en");
        // Cy is the opponent here because StartAsync throws when the two already have a game
        // running, and this one stays open while Ana and Bo play on. Its letters are all placed,
        // but no round is started.
        await StartAsync(api, ana, cy, "en");
        servers.Advance(3600);
        var spanish = await PlayToEndAsync(api, ana, bo, "es", _ => [], _ => []);

        // 30 is the largest page the server accepts; a limit of 31 is among the refusals tested
        // below.
        var entries = await AllAsync(api, ana, "en", limit: 30);
        // The union counts a word that was on both boards once, as the glossary should.
        var expected = first.Words.Union(second.Words).Select(w => w.ToUpperInvariant()).ToHashSet();
        Assert.Equal(expected.Order(), entries.Select(e => e.Key).Order());
        Assert.Equal(entries.Count, entries.Select(e => e.Key).Distinct().Count());
        foreach (var e in entries)
        {
            var onFirst = first.Words.Contains(e.Key.ToLowerInvariant());
            var onSecond = second.Words.Contains(e.Key.ToLowerInvariant());
            // Ana's answers as played: the first two words of the first board and the first of the
            // second. A word found on both boards gives 2.
            var found = (onFirst && (e.Key == first.Words[0].ToUpperInvariant() || e.Key == first.Words[1].ToUpperInvariant()) ? 1 : 0)
                + (onSecond && e.Key == second.Words[0].ToUpperInvariant() ? 1 : 0);
            // Each board a word was on counts once, as found or as missed. A word on both boards
            // but found on one gives (1, 1), and one found on neither gives (0, 2).
            Assert.Equal((found, (onFirst ? 1 : 0) + (onSecond ? 1 : 0) - found), (e.Found, e.Missed));
            Assert.NotEmpty(e.Definitions);
        }
        // Latest met first (the second board's words, met an hour later), then by word.
        var order = entries.Select(e => (e.LastMet, e.Key)).ToList();
        Assert.Equal(order.OrderByDescending(o => o.LastMet).ThenBy(o => o.Key, StringComparer.Ordinal), order);
        // Holds for words that were on both boards too: meeting a word again moves its entry up to
        // the later time.
        Assert.All(entries.Where(e => second.Words.Contains(e.Key.ToLowerInvariant())), e => Assert.Equal(entries[0].LastMet, e.LastMet));
        // The last entry must be older, which shows that words met only on the first board kept
        // their earlier time.
        Assert.True(entries[0].LastMet > entries[^1].LastMet);

        var page = await PageAsync(api, ana, "en");
        // The totals split entries and not meetings: a word found once and missed once counts as
        // found, and only a word never found counts as missed.
        Assert.Equal((expected.Count, entries.Count(e => e.Found > 0), entries.Count(e => e.Found == 0)),
            (page.Totals.Entries, page.Totals.Found, page.Totals.Missed));

        // The languages are kept apart; Bo has his own counts of the same boards.
        var es = await AllAsync(api, ana, "es", limit: 30);
        Assert.Equal(spanish.Words.Select(w => w.ToUpperInvariant()).Order(), es.Select(e => e.Key).Order());
        // Nobody found a word on the Spanish board, so each entry has a single miss.
        Assert.All(es, e => Assert.Equal((0, 1), (e.Found, e.Missed)));
        var boEntries = await AllAsync(api, bo, "en", limit: 30);
        Assert.Equal(expected.Order(), boEntries.Select(e => e.Key).Order());
        foreach (var e in boEntries)
        {
            // Bo found only the first word of each board, so the second word of the first board,
            // which Ana found there, is a miss for him.
            var found = (e.Key == first.Words[0].ToUpperInvariant() ? 1 : 0) + (e.Key == second.Words[0].ToUpperInvariant() ? 1 : 0);
            var met = (first.Words.Contains(e.Key.ToLowerInvariant()) ? 1 : 0) + (second.Words.Contains(e.Key.ToLowerInvariant()) ? 1 : 0);
            Assert.Equal((found, met - found), (e.Found, e.Missed));
        }

        // Another player's glossary cannot be read: the session's player is the only one, whatever the body names.
        var cys = (await api.PostAsync("player/glossary", new { token = cy.Token, lang = "en", playerId = ana.Id, player = ana.Id })).Ok;
        // The request named Ana under two keys with Cy's token. Cy's only game has not reached its
        // rounds, so any entry here would have to be somebody else's.
        Assert.Empty(cys["entries"]!.AsArray());
        Assert.Equal(0, cys["totals"]!["entries"]!.GetValue<int>());
        Assert.Null(cys["next"]);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task Pages_walk_every_entry_once_and_a_second_session_sees_the_same(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana", "en"), await api.SignInAsync("Bo", "en"));
        // A set, since the same word may turn up on more than one of the three boards.
        var words = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            words.UnionWith((await PlayToEndAsync(api, ana, bo, "en", w => [w[0]], _ => [])).Words.Select(w => w.ToUpperInvariant()));
            if (i == 0) servers.Advance(60); // the last two end at one instant: the word then orders them
        }
        // Read with the largest page, this is the order that the smaller pages must repeat.
        var whole = await AllAsync(api, ana, "en", limit: 30);
        // A limit of 1 puts a page break between every two entries, so breaks also fall between
        // words met at the same instant, where the place must tell them apart by the word.
        foreach (var limit in new[] { 1, 4, 7 })
        {
            var walked = await AllAsync(api, ana, "en", limit);
            // Compares the sequences, so a word repeated, skipped or out of order at a page break
            // fails here.
            Assert.Equal(whole.Select(e => e.Key), walked.Select(e => e.Key));
        }
        Assert.Equal(words.Order(), whole.Select(e => e.Key).Order());

        // The same player signed in again elsewhere (a new session of the same game-services id) reads the same glossary.
        var gpg = "gp-" + Guid.NewGuid().ToString("N");
        // The fresh random id belongs to no player from an earlier test, and using it again below
        // is what leads back to the same player.
        var carl = await api.SignInAsync("Carl", "en", gpg);
        await PlayToEndAsync(api, carl, bo, "en", w => [w[1]], _ => []);
        var carlAgain = await api.SignInAsync("Carl", "en", gpg);
        Assert.Equal(carl.Id, carlAgain.Id);
        Assert.NotEqual(carl.Token, carlAgain.Token);
        // Compared as JSON, so the counts, times and definitions must agree as well as the words
        // and their order.
        Assert.Equal(JsonSerializer.Serialize(await AllAsync(api, carl, "en", 30)), JsonSerializer.Serialize(await AllAsync(api, carlAgain, "en", 30)));
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task The_search_folds_case_and_accents_and_takes_its_wildcards_as_letters(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana", "es"), await api.SignInAsync("Bo", "es"));
        var played = new List<string>();
        for (var i = 0; i < 2; i++) played.AddRange((await PlayToEndAsync(api, ana, bo, "es", _ => [], _ => [])).Words);
        var all = await AllAsync(api, ana, "es", 30);
        // True sorts after false, so the descending order puts a word with an accent first. If the
        // boards had none, a plain word is taken and the cases still hold.
        var sample = all.OrderByDescending(e => e.Word.Any(c => "áéíóúüñ".Contains(c))).First();
        var plain = GlossarySearch.Fold(sample.Word);

        (string Search, Func<GlossaryEntry, bool> Matches)[] cases =
        [
            (plain, e => GlossarySearch.Fold(e.Key).Contains(plain)),                           // "arbol" finds ÁRBOL
            (sample.Word.ToUpperInvariant(), e => GlossarySearch.Fold(e.Key).Contains(plain)),  // and so does "ÁRBOL"
            (plain[..2], e => GlossarySearch.Fold(e.Key).Contains(plain[..2])),
            ("  " + plain[1..] + " ", e => GlossarySearch.Fold(e.Key).Contains(plain[1..])),
            ("%", _ => false),
            ("_", _ => false),
            ("qqqzzz", _ => false),
            ("", _ => true),
        ];
        // Taken as SQL wildcards, % and _ would match every entry, so their expected empty lists
        // show that they are searched as plain characters. The padded case shows that outer spaces
        // are dropped, and the empty search that it filters nothing.
        foreach (var (search, matches) in cases)
        {
            var found = await AllAsync(api, ana, "es", 3, search);
            // Pages of three make the longer results run over several requests, so the search must
            // hold along with the place.
            Assert.Equal(all.Where(matches).Select(e => e.Key), found.Select(e => e.Key));
            Assert.Equal(all.Count, (await PageAsync(api, ana, "es", search: search)).Totals.Entries); // the totals are the whole glossary's
        }
        // Makes sure the folded word finds its own entry, since the comparisons above would also
        // pass if both sides were empty.
        Assert.Contains(sample.Key, (await AllAsync(api, ana, "es", 30, plain)).Select(e => e.Key));
    }

    // SQLite's plan only: PostgreSQL plans a small table by its statistics.
    [Fact]
    public async Task A_page_is_read_through_the_index_of_the_players_words_in_the_lists_order()
    {
        var api = await servers.ClientAsync("sqlite");
        var (ana, bo) = (await api.SignInAsync("Ana", "en"), await api.SignInAsync("Bo", "en"));
        await PlayToEndAsync(api, ana, bo, "en", w => [w[0]], _ => []);
        var database = api.Server.Services.GetRequiredService<IDatabase>();
        // The fourth column of SQLite's plan is the step's description. The values ask for a first
        // page: % matches every word, the largest time with an empty word stands before all
        // entries, and 31 is one row more than the largest page.
        var plan = await database.ReadAsync(db => db.QueryAsync("EXPLAIN QUERY PLAN " + GlossaryStore.PageSql, r => r.GetString(3),
            ("@p", ana.Id), ("@l", "en"), ("@q", "%"), ("@t", long.MaxValue), ("@w", ""), ("@n", 31)));
        // Every read of the table goes through an index of the player's words, none scans it; the page's words come
        // off glossary_recent in order, and the one sort left is the last step's, of the page's few rows.
        Assert.All(plan.Where(step => step.Contains("glossary")), step => Assert.Contains("USING", step));
        Assert.DoesNotContain(plan, step => step.StartsWith("SCAN glossary", StringComparison.Ordinal));
        // Covering means that this step takes all it needs from the index and does not look up the
        // table's rows.
        Assert.Contains(plan, step => step.StartsWith("SEARCH glossary USING COVERING INDEX glossary_recent", StringComparison.Ordinal));
        // Takes every sorting step out of the plan and puts one back at the end. The result equals
        // the plan only if there was exactly one such step and it came last.
        Assert.Equal(string.Join("\n", plan), string.Join("\n", plan.Where(step => !step.Contains("TEMP B-TREE")).Append("USE TEMP B-TREE FOR ORDER BY")));
    }

    /// <summary>
    /// One text has outer spaces, as Fold trims besides lowering case and removing accents.
    /// </summary>
    [Theory]
    [InlineData("ÁRBOL", "arbol")]
    [InlineData("arbol", "arbol")]
    [InlineData("NIÑO", "nino")]
    [InlineData(" Coração ", "coracao")]
    [InlineData("Crème brûlée", "creme brulee")]
    public void Words_are_searched_without_case_or_accents(string text, string folded) => Assert.Equal(folded, GlossarySearch.Fold(text));

    /// <summary>
    /// Crosses every provider with every body; "@" stands where the caller's token goes. The last
    /// case is accepted: its place is well formed although its time is negative, and its search of
    /// special characters is an ordinary text.
    /// </summary>
    public static TheoryData<string, string, int> Refusals()
    {
        var data = new TheoryData<string, string, int>();
        (string Body, int Status)[] cases =
        [
            ("""{"token":"@"}""", 400),
            ("""{"token":"@","lang":"fr"}""", 400),
            ("""{"token":"@","lang":7}""", 400),
            ("""{"token":"@","lang":"en","search":5}""", 400),
            ("""{"token":"@","lang":"en","search":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"}""", 400),
            ("""{"token":"@","lang":"en","after":"garbage"}""", 400),
            ("""{"token":"@","lang":"en","after":"12."}""", 400),
            ("""{"token":"@","lang":"en","after":12}""", 400),
            ("""{"token":"@","lang":"en","limit":0}""", 400),
            ("""{"token":"@","lang":"en","limit":31}""", 400),
            ("""{"token":"@","lang":"en","limit":"ten"}""", 400),
            ("""{"lang":"en"}""", 401),
            ("""{"token":"made-up","lang":"en"}""", 401),
            ("""{"token":"@","lang":"en","after":"-5.ZZZ","search":"%_\\"}""", 200),
        ];
        foreach (var provider in Databases.Providers)
            foreach (var (body, status) in cases) data.Add(provider, body, status);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_requests_get_the_usual_refusals(string provider, string body, int status)
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync("Ana", "en");
        // Replaces only a value that is exactly "@", quotes included, so the bodies with no token
        // or a made-up one go out as written.
        var reply = await api.PostAsync("player/glossary", body.Replace("\"@\"", $"\"{ana.Token}\""));
        Assert.Equal(status, reply.Status);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task Games_ended_before_the_glossary_are_read_into_it_once(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana", "en"), await api.SignInAsync("Bo", "en"));
        var database = api.Server.Services.GetRequiredService<IDatabase>();
        var board = await PlayToEndAsync(api, ana, bo, "en", w => [w[0]], _ => []);
        // This game has its letters placed but no round started, so the backfill must add nothing
        // for it.
        var running = await StartAsync(api, ana, bo, "en");
        // Kept as JSON to show later that the rebuilt entries have the same counts, times and
        // order as those written when the game ended.
        var before = JsonSerializer.Serialize(await AllAsync(api, ana, "en", 30));

        // As the database holds it after the migration: the games' glossary rows not yet written, the games pending.
        await database.InTransactionAsync(async db =>
        {
            await db.ExecuteAsync("DELETE FROM glossary WHERE player_id IN (@a, @b)", ("@a", ana.Id), ("@b", bo.Id));
            // One finished game, one still running and one id with no game behind it: the last two
            // must neither stop the backfill nor stay pending.
            foreach (var id in new[] { board.Id, running.Id, "no-such-game" })
                await db.ExecuteAsync("INSERT INTO glossary_pending (game_id) VALUES (@id)", ("@id", id));
            return 0;
        });
        // Confirms that the rows are gone, or the comparison after the backfill would prove
        // nothing.
        Assert.Empty(await AllAsync(api, ana, "en", 30));
        // Two nodes starting at once: each game is read in by one of them.
        var runs = await Task.WhenAll(GlossaryBackfill.RunAsync(database, batch: 2), GlossaryBackfill.RunAsync(database, batch: 2));
        // How the games fall between the two runs depends on timing, so it is only certain that
        // one of them reports at least one.
        Assert.True(runs.Max() >= 1);
        // A further run finds nothing left to read in, so the pending list was used up by the two
        // before.
        Assert.Equal(0, await GlossaryBackfill.RunAsync(database));
        // Had both runs read the same game in, the counts would be doubled and differ from the
        // text kept before.
        Assert.Equal(before, JsonSerializer.Serialize(await AllAsync(api, ana, "en", 30)));
        Assert.Equal(board.Words.Length, (await AllAsync(api, bo, "en", 30)).Count);

    }

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task A_round_the_server_ends_counts_the_words_its_pause_kept(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana", "en"), await api.SignInAsync("Bo", "en"));
        var game = await StartAsync(api, ana, bo, "en");
        // Both rounds must be open: Ana's so that it can be paused, and Bo's so that his
        // resignation falls in the round and not in the letter phase.
        foreach (var p in new[] { ana, bo }) (await api.PostAsync("games/startDefinitions", new { token = p.Token, gameId = game.Id })).Ok.ToString();
        // Read again because the pause has to carry the game's lastUpdate as it stands after the
        // two starts.
        var g = (await api.PostAsync("games/getGame", new { token = ana.Token, gameId = game.Id })).Ok;
        servers.Advance(10);
        // Keeps one found word, the board's first. Ana never sends finishGame, so this is the only
        // record of what she found when Bo's resignation ends the game.
        var pause = new { CurrentDefinitionIndex = 1, SelectedWords = new[] { game.Words[0] }, UsedDefinitionIndices = new[] { 0 }, RemainingTime = 100, LastGameUpdate = g["lastUpdate"]!.GetValue<long>(), PausedTimes = 1 };
        (await api.PostAsync("games/pauseDefinitions", new { token = ana.Token, gameId = game.Id, pauseData = pause })).Ok.ToString();
        (await api.PostAsync("games/resign", new { token = bo.Token, gameId = game.Id })).Ok.ToString();

        var entries = await AllAsync(api, ana, "en", 30);
        Assert.Equal(game.Words.Select(w => w.ToUpperInvariant()).Order(), entries.Select(e => e.Key).Order());
        // Only the word in the pause counts as found; the rest of the board is in Ana's glossary
        // as missed.
        Assert.Equal([game.Words[0].ToUpperInvariant()], entries.Where(e => e.Found == 1).Select(e => e.Key));
        Assert.Equal(game.Words.Length, (await AllAsync(api, bo, "en", 30)).Count(e => e.Missed == 1)); // he resigned in the round: he met the board
    }

    /// <summary>
    /// Follows each page's Next until a page has none and returns the entries in the order served.
    /// Besides collecting them, it checks the size of every page on the way.
    /// </summary>
    internal static async Task<List<GlossaryEntry>> AllAsync(ApiClient api, TestPlayer who, string lang, int limit, string? search = null)
    {
        var all = new List<GlossaryEntry>();
        string? after = null;
        for (var pages = 0; ; pages++)
        {
            // A place that did not move forward would loop for ever; the bound turns that into a
            // failure.
            Assert.True(pages < 200, "the pages never end");
            var page = await PageAsync(api, who, lang, limit, search, after);
            // A page with another after it must be full, while the last may hold anything from
            // none up to the limit.
            Assert.InRange(page.Entries.Count, page.Next is null ? 0 : limit, limit);
            all.AddRange(page.Entries);
            if (page.Next is null) return all;
            after = page.Next;
        }
    }

    /// <summary>
    /// Arguments left null are not put in the body at all, so the request then relies on what the
    /// server does without them.
    /// </summary>
    internal static async Task<GlossaryPage> PageAsync(ApiClient api, TestPlayer who, string lang, int? limit = null, string? search = null, string? after = null)
    {
        var body = new JsonObject { ["token"] = who.Token, ["lang"] = lang };
        if (limit is { } l) body["limit"] = l;
        if (search is not null) body["search"] = search;
        if (after is not null) body["after"] = after;
        return JsonSerializer.Deserialize<GlossaryPage>((await api.PostAsync("player/glossary", body)).Ok.ToJsonString())!;
    }

    /// <summary>A game between the two played through its letter phase.</summary>
    private static async Task<Board> StartAsync(ApiClient api, TestPlayer a, TestPlayer b, string lang)
    {
        var game = (await api.PostAsync("games/createWithOpponent", new { token = a.Token, lang, friendId = b.Id })).Ok;
        var id = game["_id"]!.GetValue<string>();
        // Asking for a game with the same friend can answer one that already exists, marked as not
        // created. Its board would upset the expected counts, so the helper stops here; an answer
        // without that mark passes.
        if (game["status"]!.GetValue<string>() != "playing" || game["created"]?.GetValue<bool>() == false)
            throw new InvalidOperationException("a game between the two was already running");
        // The words are taken from the game as it stands after its last letter, not from the reply
        // that created it.
        game = await TurnPlanner.PlayLetterPhaseAsync(api, game, a, b);
        return new Board(id, TurnPlanner.BoardWords(game));
    }

    /// <summary>A game played to its end: both rounds finished with the words each finds, sent as the round's record.</summary>
    private async Task<Board> PlayToEndAsync(ApiClient api, TestPlayer a, TestPlayer b, string lang, Func<string[], string[]> foundByA, Func<string[], string[]> foundByB)
    {
        // The finders are functions because the words are known only once this call has returned
        // the board.
        var board = await StartAsync(api, a, b, lang);
        foreach (var p in new[] { a, b }) (await api.PostAsync("games/startDefinitions", new { token = p.Token, gameId = board.Id })).Ok.ToString();
        // Lets half a minute pass between starting and finishing, so the rounds are not ended at
        // the instant they began.
        servers.Advance(30);
        foreach (var (p, found) in new[] { (a, foundByA(board.Words)), (b, foundByB(board.Words)) })
        {
            // The other fields give only how many words were found; the timeline names them, one
            // second apart from 1.0. For two words the count is 2 and the points are 90 + 5 * 2 =
            // 100.
            var timeline = found.Select((w, i) => new { at = 1.0 + i, kind = "found", word = w }).ToArray();
            (await api.PostAsync("games/finishGame", new { token = p.Token, gameId = board.Id, correctWords = found.Length, remainingTime = 90, points = 90 + 5 * found.Length, timeline })).Ok.ToString();
        }
        return board;
    }
}
