/*
 * Follows the list of answers a client sends with a finish or a pause, from the request to what
 * each player sees afterwards. StartedAsync brings a game to the point where both rounds run; the
 * tests move the server's clock, send results through FinishAsync and read the game back through
 * GameAsync as one player or the other. Both players must finish before a finished round's
 * timeline can be looked at, so tests interested in Ana's still send a finish for Bo. A paused
 * round differs: its record is in the pause data, and the player sees it at once.
 */
using System.Text.Json.Nodes;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// A round's record of answers rides with its finish, is stored with the game, and is shown to both players only
/// once the game is over (before, it would give the board's answers away). One that does not fit the round is
/// dropped, and the result is taken without it.
/// </summary>
public class RoundTimelineTests(ClockedServers servers) : IClassFixture<ClockedServers>
{
    private sealed record Played(ApiClient Api, TestPlayer Ana, TestPlayer Bo, string Id, string[] Words);

    /// <summary>
    /// "at" is in seconds from the start of the round. A skip has no word at all, which reads back
    /// as null.
    /// </summary>
    private static object Found(double at, string word) => new { at, kind = "found", word };
    private static object Wrong(double at, string word) => new { at, kind = "wrong", word };
    private static object Skip(double at) => new { at, kind = "skip" };

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task A_timeline_is_stored_and_shown_to_both_only_once_the_game_is_finished(string provider)
    {
        var g = await StartedAsync(provider);
        // Time has to pass before the claims below: 120 s left is within 150 - 20 + 3 = 133, and
        // the last answer, at 14 s, lies within the 20 s played.
        servers.Advance(20);
        // Fits the result on purpose: times rise, the words are on the board, and the two found
        // entries match the two correct words claimed.
        object[] timeline = [Found(3.5, g.Words[0]), Skip(6), Wrong(9.25, g.Words[2]), Found(14, g.Words[1])];
        var mine = await FinishAsync(g, g.Ana, correctWords: 2, remaining: 120, timeline);
        // Not even the player who sent it gets it back while the other round is open.
        Assert.Null(mine["definitions"]![0]!["timeline"]);
        foreach (var viewer in new[] { g.Ana, g.Bo })
            Assert.All((await GameAsync(g, viewer))["definitions"]!.AsArray(), round => Assert.Null(round!["timeline"]));

        // Bo's client is an old one: its finish has no timeline, and the game ends all the same.
        var last = await FinishAsync(g, g.Bo, correctWords: 0, remaining: 0, timeline: null);
        Assert.Equal("finished", last["status"]!.GetValue<string>());
        foreach (var viewer in new[] { g.Ana, g.Bo })
        {
            var rounds = (await GameAsync(g, viewer))["definitions"]!.AsArray();
            var kept = rounds[0]!["timeline"]!.AsArray();
            Assert.Equal(["found", "skip", "wrong", "found"], kept.Select(e => e!["kind"]!.GetValue<string>()));
            Assert.Equal([3.5, 6, 9.25, 14], kept.Select(e => e!["at"]!.GetValue<double>()));
            // The null in second place is the skip. The words come back in the order they were
            // sent, not in board order.
            Assert.Equal([g.Words[0], null, g.Words[2], g.Words[1]], kept.Select(e => e!["word"]?.GetValue<string>()));
            Assert.Null(rounds[1]!["timeline"]);
        }
    }

    /// <summary>
    /// CorrectWords is the result sent with the timeline. The default of 1 is enough for a single
    /// found word and one too few for two.
    /// </summary>
    public sealed record Bad(Func<string[], object?> Timeline, int CorrectWords = 1);

    /// <summary>
    /// Each entry has one thing wrong. A time of 150.5 s is past the 150 s of a round without
    /// bought seconds; a wrong guess must name a board word just as a found one must; the 401
    /// skips, 0.3 s apart, end at 120 s, so only their number is at fault.
    /// </summary>
    private static readonly Dictionary<string, Bad> BadCases = new()
    {
        ["a time past the round's seconds"] = new(w => new[] { Found(150.5, w[0]) }),
        ["a negative time"] = new(w => new[] { Found(-1, w[0]) }),
        ["answers out of order"] = new(w => new[] { Skip(10), Found(9, w[0]) }),
        ["a word not on the board"] = new(_ => new[] { Wrong(4, "qzxqzx") }),
        ["a found word without its word"] = new(_ => new[] { new { at = 4.0, kind = "found" } }),
        ["an unknown kind"] = new(w => new[] { new { at = 4.0, kind = "guess", word = w[0] } }),
        ["more words found than the result"] = new(w => new[] { Found(4, w[0]), Found(5, w[1]) }),
        ["more answers than a round keeps"] = new(_ => Enumerable.Range(0, 401).Select(i => Skip(i * 0.3)).ToArray()),
        ["not a list"] = new(_ => "found everything"),
        ["a list of numbers"] = new(_ => new[] { 1, 2, 3 }),
    };

    public static TheoryData<string, string> BadTable
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var provider in Databases.Providers)
                foreach (var name in BadCases.Keys) data.Add(provider, name);
            return data;
        }
    }

    /// <summary>
    /// The result beside the bad timeline is sound, 100 s left and one word, so the finish must
    /// succeed and keep its numbers.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadTable))]
    public async Task A_timeline_that_does_not_fit_the_round_is_dropped_and_the_result_taken(string provider, string name)
    {
        var g = await StartedAsync(provider);
        servers.Advance(20);
        await FinishAsync(g, g.Ana, BadCases[name].CorrectWords, remaining: 100, BadCases[name].Timeline(g.Words));
        // Bo's finish ends the game, which is when timelines are shown. Without it the null
        // checked below could mean hidden instead of dropped.
        await FinishAsync(g, g.Bo, correctWords: 0, remaining: 0, timeline: new[] { Skip(1) });
        var rounds = (await GameAsync(g, g.Ana))["definitions"]!.AsArray();
        Assert.Equal("finished", rounds[0]!["status"]!.GetValue<string>());
        Assert.Equal(1, rounds[0]!["correctWords"]!.GetValue<int>());
        Assert.Null(rounds[0]!["timeline"]);
        Assert.Single(rounds[1]!["timeline"]!.AsArray()); // the sound one beside it is kept
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task Seconds_bought_make_room_for_later_answers(string provider)
    {
        var g = await StartedAsync(provider);
        // Read afresh, because buying a power-up must name the game's serial.
        var serial = (await GameAsync(g, g.Ana))["serial"]!.GetValue<int>();
        (await g.Api.PostAsync("games/usePowerUp", new { token = g.Ana.Token, game = g.Id, powerUp = "addTime", usedCoins = 10, serial })).Ok.ToString();
        // 170 s is past the usual 150 but within the 180 that one purchase allows, so the answer
        // at 170 s is kept only if the bought 30 s count.
        servers.Advance(170);
        await FinishAsync(g, g.Ana, correctWords: 1, remaining: 0, new[] { Found(170, g.Words[0]) });
        // Ends the game, so that Bo can be shown Ana's timeline.
        await FinishAsync(g, g.Bo, correctWords: 0, remaining: 0, timeline: null);
        Assert.Equal(170, (await GameAsync(g, g.Bo))["definitions"]![0]!["timeline"]![0]!["at"]!.GetValue<double>());
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.Providers), MemberType = typeof(Databases))]
    public async Task A_pause_keeps_the_answers_so_far_for_the_players_other_machine_and_drops_ones_that_do_not_fit(string provider)
    {
        var g = await StartedAsync(provider);
        servers.Advance(20);
        // Pauses Ana's round with the given record and returns what the server kept of it, or null
        // if it was dropped. The round must be paused either way, so a bad record cannot pass as a
        // refused pause.
        async Task<JsonNode?> PausedWith(object timeline, int times, int remaining)
        {
            // One found word with one index keeps the rest of the pause valid; only the timeline
            // differs in kind between the two calls.
            var pauseData = new JsonObject
            {
                ["CurrentDefinitionIndex"] = 1, ["SelectedWords"] = new JsonArray(g.Words[0]), ["UsedDefinitionIndices"] = new JsonArray(0),
                ["RemainingTime"] = remaining, ["LastGameUpdate"] = 0L, ["PausedTimes"] = times,
                ["Timeline"] = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(timeline)),
            };
            (await g.Api.PostAsync("games/pauseDefinitions", new { token = g.Ana.Token, gameId = g.Id, pauseData })).Ok.ToString();
            var round = (await GameAsync(g, g.Ana))["definitions"]![0]!;
            Assert.Equal("paused", round["status"]!.GetValue<string>());
            return round["pauseData"]!["Timeline"];
        }

        // 125 s is within the 133 allowed after 20 s.
        var kept = (await PausedWith(new[] { Found(3.5, g.Words[0]), Wrong(9, g.Words[2]) }, times: 1, remaining: 125))!.AsArray();
        Assert.Equal([("found", g.Words[0], 3.5), ("wrong", g.Words[2], 9.0)],
            kept.Select(e => (e!["kind"]!.GetValue<string>(), e["word"]!.GetValue<string>(), e["at"]!.GetValue<double>())));

        (await g.Api.PostAsync("games/resumeDefinitions", new { token = g.Ana.Token, gameId = g.Id, usedCoins = 1 })).Ok.ToString();
        // From 125 s, five more leave at most 125 - 5 + 3 = 123, so the 118 claimed next is within
        // bounds and only the unknown word is wrong.
        servers.Advance(5);
        Assert.Null(await PausedWith(new[] { Found(3.5, "qzxqzx") }, times: 2, remaining: 118)); // the pause counts; the record does not
    }

    /// <summary>
    /// Works out the points from the same rule the server checks, so a caller cannot be refused
    /// over them by accident.
    /// </summary>
    private async Task<JsonNode> FinishAsync(Played g, TestPlayer who, int correctWords, int remaining, object? timeline)
    {
        var body = new JsonObject
        {
            ["token"] = who.Token, ["gameId"] = g.Id, ["correctWords"] = correctWords, ["remainingTime"] = remaining,
            ["points"] = remaining + 5 * correctWords,
        };
        // Without a timeline the property is left out altogether, not sent as null, as a client
        // that knows nothing of it would do.
        if (timeline is not null) body["timeline"] = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(timeline));
        return (await g.Api.PostAsync("games/finishGame", body)).Ok;
    }

    /// <summary>
    /// The viewer matters, since the reply is read with that player's token and the tests compare
    /// what each is shown.
    /// </summary>
    private static async Task<JsonNode> GameAsync(Played g, TestPlayer viewer) =>
        (await g.Api.PostAsync("games/getGame", new { token = viewer.Token, gameId = g.Id })).Ok;

    /// <summary>A game between Ana (index 0) and Bo played to its definitions phase, both rounds started.</summary>
    private async Task<Played> StartedAsync(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
        game = await TurnPlanner.PlayLetterPhaseAsync(api, game, ana, bo);
        var id = game["_id"]!.GetValue<string>();
        // Both rounds start before a test moves the clock, so one Advance counts against Ana and
        // Bo alike.
        foreach (var p in new[] { ana, bo }) (await api.PostAsync("games/startDefinitions", new { token = p.Token, gameId = id })).Ok.ToString();
        return new Played(api, ana, bo, id, TurnPlanner.BoardWords(game));
    }
}
