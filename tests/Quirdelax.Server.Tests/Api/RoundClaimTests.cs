/*
 * Checks which claims about a definitions round the server accepts when the player finishes or
 * pauses it. Each case in the two tables lists steps to take first, a claim built from the board's
 * words, and the answer expected. StartedRoundAsync plays a game up to Ana's round and carries out
 * the steps; the test then sends the claim, compares status and message, and reads the round back
 * to see whether it changed. Time passes only through Advance on the shared servers, so the clock
 * moves forward from one case to the next and a case counts from its own start.
 */
using System.Text.Json.Nodes;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// A definitions round is the player's claim, which the server bounds by its own count of the round: the clock
/// (150 s and the seconds bought, less the time the round ran, a 3 s allowance for the requests' travel), what
/// the last pause left, and the board's words. The server's clock is moved by hand; nothing sleeps.
/// </summary>
public class RoundClaimTests(ClockedServers servers) : IClassFixture<ClockedServers>
{
    /// <summary>A round to act on: the player, the game, and the board's distinct words, lower case.</summary>
    public sealed record Round(ApiClient Api, TestPlayer Ana, JsonNode Game, string Id, string[] Words);

    /// <summary>A step before the claim: "wait S" (seconds pass), "buy" (addTime), "pause R" (a valid pause leaving R s), "resume", "start".</summary>
    public sealed record Case(string[] Steps, Func<string[], object> Claim, int Status, string? Message = null);

    /// <summary>
    /// Points follow the rule remaining + 5 × words unless given, so Finish(2, 147) claims 157.
    /// Passing points breaks the rule on purpose.
    /// </summary>
    private static object Finish(int words, int remaining, int? points = null) =>
        new { correctWords = words, remainingTime = remaining, points = points ?? remaining + 5 * words };

    /// <summary>
    /// The property names are sent as they stand, in capitals, which is how the server's messages
    /// name them. "times" is the number of this pause within the round, counted from 1.
    /// </summary>
    private static object Pause(int remaining, int current = 0, string[]? selected = null, int[]? used = null, int times = 1) =>
        new { CurrentDefinitionIndex = current, SelectedWords = selected ?? [], UsedDefinitionIndices = used ?? [], RemainingTime = remaining, LastGameUpdate = 1L, PausedTimes = times };

    /// <summary>
    /// The most a claim may say is what was left at the start or last resume, plus seconds bought,
    /// less seconds run, plus 3. After 6 s that is 150 - 6 + 3 = 147; with 30 s bought and 10 s
    /// run, 173; 20 s after resuming at 100, 83. It never exceeds what there was to begin with, so
    /// resuming at 100 allows 100 and not 103, and it never falls below 0, as after 200 s. A second
    /// start does not reset the count: after 60 s, 93 remain.
    /// </summary>
    private static readonly Dictionary<string, Case> FinishCases = new()
    {
        ["the whole clock 6 s after the start"] = new(["wait 6"], _ => Finish(0, 150), 400, "\"remainingTime\" is more than the round has left (147 at most)"),
        ["what is left 6 s after the start, with the allowance"] = new(["wait 6"], _ => Finish(2, 147), 200),
        ["a second past the allowance"] = new(["wait 10"], _ => Finish(0, 144), 400, "\"remainingTime\" is more than the round has left (143 at most)"),
        ["bought seconds count"] = new(["buy", "wait 10"], _ => Finish(0, 173), 200),
        ["a second more than bought"] = new(["buy", "wait 10"], _ => Finish(0, 174), 400, "\"remainingTime\" is more than the round has left (173 at most)"),
        ["paused time is not counted"] = new(["wait 10", "pause 140", "wait 600", "resume"], _ => Finish(0, 140), 200),
        ["more than the pause left"] = new(["wait 10", "pause 100", "resume"], _ => Finish(0, 101), 400, "\"remainingTime\" is more than the round has left (100 at most)"),
        ["the clock runs on after a resume"] = new(["wait 10", "pause 100", "wait 300", "resume", "wait 20"], _ => Finish(0, 84), 400, "\"remainingTime\" is more than the round has left (83 at most)"),
        ["a paused round finished as it stands"] = new(["wait 10", "pause 100", "wait 300"], _ => Finish(1, 100), 200),
        ["bought after the pause counts too"] = new(["wait 10", "pause 100", "resume", "buy"], _ => Finish(0, 130), 200),
        ["time left on a run-out clock"] = new(["wait 200"], _ => Finish(3, 1), 400, "\"remainingTime\" is more than the round has left (0 at most)"),
        ["a run-out clock finishes with nothing left"] = new(["wait 200"], _ => Finish(3, 0), 200),
        ["a start again does not refill the clock"] = new(["wait 60", "start"], _ => Finish(0, 150), 400, "\"remainingTime\" is more than the round has left (93 at most)"),
        ["more words than the board has"] = new([], w => Finish(w.Length + 1, 0), 400, "\"correctWords\" must lie within 0 to "),
        ["points off the rule"] = new([], _ => Finish(2, 10, points: 21), 400, "\"points\" should be 20"),
    };

    /// <summary>
    /// SelectedWords and UsedDefinitionIndices go in pairs, and an index must lie below the number
    /// of words. An index may occur once, while a word may occur twice if its indices differ. Most
    /// cases claim 140 with no time gone, so that the clock is not what refuses them. Cases that
    /// follow an earlier pause send times: 2, because the step was the first.
    /// </summary>
    private static readonly Dictionary<string, Case> PauseCases = new()
    {
        ["a sound pause"] = new(["wait 5"], w => Pause(140, current: 2, selected: [w[3], w[0]], used: [0, 3]), 200),
        ["a negative current index"] = new([], _ => Pause(140, current: -1), 400, "\"CurrentDefinitionIndex\" must lie within 0 to "),
        ["a current index past the words"] = new([], w => Pause(140, current: w.Length), 400, "\"CurrentDefinitionIndex\" must lie within 0 to "),
        ["a used index past the words"] = new([], w => Pause(140, selected: [w[0]], used: [w.Length]), 400, "\"UsedDefinitionIndices\" must lie within 0 to "),
        ["a negative used index"] = new([], w => Pause(140, selected: [w[0]], used: [-1]), 400, "\"UsedDefinitionIndices\" must lie within 0 to "),
        ["a used index twice"] = new([], w => Pause(140, selected: [w[0], w[1]], used: [1, 1]), 400, "\"UsedDefinitionIndices\" names a definition twice"),
        ["more used indices than found words"] = new([], w => Pause(140, selected: [w[0]], used: [0, 1]), 400, "\"SelectedWords\" and \"UsedDefinitionIndices\" must hold as many entries"),
        ["found words without used indices"] = new([], w => Pause(140, selected: [w[0]]), 400, "\"SelectedWords\" and \"UsedDefinitionIndices\" must hold as many entries"),
        ["a found word not on the board"] = new([], _ => Pause(140, selected: ["qzxqzx"], used: [0]), 400, "\"SelectedWords\" holds qzxqzx, which is not on the board"),
        // Tracing a word for another word's identical definition, then for its own, finds it twice.
        ["a word found twice through a shared definition"] = new([], w => Pause(140, selected: [w[1], w[1]], used: [0, 1]), 200),
        ["the whole clock 6 s after the start"] = new(["wait 6"], _ => Pause(150), 400, "\"RemainingTime\" is more than the round has left (147 at most)"),
        ["a later pause claiming more than an earlier one"] = new(["pause 100", "resume"], _ => Pause(101, times: 2), 400, "\"RemainingTime\" is more than the round has left (100 at most)"),
        ["a later pause with what was bought since"] = new(["pause 100", "resume", "buy"], _ => Pause(130, times: 2), 200),
    };

    public static TheoryData<string, string> FinishTable => Table(FinishCases);

    public static TheoryData<string, string> PauseTable => Table(PauseCases);

    /// <summary>
    /// The rows carry the case's name, not the case: xUnit can serialize strings but not a record
    /// holding a delegate. The test looks the name up again.
    /// </summary>
    private static TheoryData<string, string> Table(Dictionary<string, Case> cases)
    {
        var data = new TheoryData<string, string>();
        foreach (var provider in Databases.Providers)
            foreach (var name in cases.Keys)
                data.Add(provider, name);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(FinishTable))]
    public async Task A_finished_round_is_bounded_by_the_clock_and_the_board(string provider, string name)
    {
        var (round, c) = (await StartedRoundAsync(provider, FinishCases[name]), FinishCases[name]);
        // The claim is an anonymous object and cannot take further properties, so it is turned
        // into a JSON object before the token and the game's id are added.
        var claim = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(c.Claim(round.Words)))!.AsObject();
        claim["token"] = round.Ana.Token;
        claim["gameId"] = round.Id;
        var reply = await round.Api.PostAsync("games/finishGame", claim);
        Assert.Equal(c.Status, reply.Status);
        // Only the beginning is compared, as some messages end in a number that depends on the
        // board.
        if (c.Message is not null) Assert.StartsWith(c.Message, reply.Message);
        // Ana created the game, so her round is at index 0. After a refusal the round is read
        // again, since a refused finish must not have ended it.
        if (c.Status == 200) Assert.Equal("finished", reply.Ok["definitions"]![0]!["status"]!.GetValue<string>());
        else Assert.NotEqual("finished", await StatusAsync(round));
    }

    [SkippableTheory]
    [MemberData(nameof(PauseTable))]
    public async Task A_pause_is_bounded_by_the_clock_and_the_board(string provider, string name)
    {
        var (round, c) = (await StartedRoundAsync(provider, PauseCases[name]), PauseCases[name]);
        var reply = await round.Api.PostAsync("games/pauseDefinitions", new { token = round.Ana.Token, gameId = round.Id, pauseData = c.Claim(round.Words) });
        Assert.Equal(c.Status, reply.Status);
        if (c.Message is not null) Assert.StartsWith(c.Message, reply.Message);
        // No pause case leaves the round paused before its claim, so a refusal must find it still
        // "playing".
        Assert.Equal(c.Status == 200 ? "paused" : "playing", await StatusAsync(round));
    }

    private async Task<string> StatusAsync(Round round) =>
        (await round.Api.PostAsync("games/getGame", new { token = round.Ana.Token, gameId = round.Id })).Ok["definitions"]![0]!["status"]!.GetValue<string>();

    /// <summary>A game played to its definitions phase, Ana's round started, and the case's steps taken.</summary>
    private async Task<Round> StartedRoundAsync(string provider, Case c)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
        game = await TurnPlanner.PlayLetterPhaseAsync(api, game, ana, bo);
        var id = game["_id"]!.GetValue<string>();
        var words = TurnPlanner.BoardWords(game);
        // The cases use words up to w[3]; a smaller board would fail there with a less telling
        // index error.
        Assert.True(words.Length >= 4);
        // The serial of this reply serves later "buy" steps, also after a pause and a resume.
        var started = (await api.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = id })).Ok;
        // Numbers the pauses sent and decides the price of a resume.
        var pauses = 0;
        foreach (var step in c.Steps)
        {
            // "wait 6" gives "wait" and "6"; a step without a number, such as "buy", gives a null
            // argument, which its branch does not read.
            var (verb, arg) = (step.Split(' ')[0], step.Split(' ').ElementAtOrDefault(1));
            switch (verb)
            {
                case "wait": servers.Advance(double.Parse(arg!)); break;
                case "start": (await api.PostAsync("games/startDefinitions", new { token = ana.Token, gameId = id })).Ok.ToString(); break;
                case "buy":
                    (await api.PostAsync("games/usePowerUp", new { token = ana.Token, game = id, powerUp = "addTime", usedCoins = 10, serial = started["serial"]!.GetValue<int>() })).Ok.ToString();
                    break;
                // Counted up before sending, so the first pause reports 1.
                case "pause":
                    (await api.PostAsync("games/pauseDefinitions", new { token = ana.Token, gameId = id, pauseData = Pause(int.Parse(arg!), times: ++pauses) })).Ok.ToString();
                    break;
                // Resuming costs 1 coin after the first pause and 3 after a later one.
                case "resume":
                    (await api.PostAsync("games/resumeDefinitions", new { token = ana.Token, gameId = id, usedCoins = pauses == 1 ? 1 : 3 })).Ok.ToString();
                    break;
                // A misspelt step fails the test instead of being passed over, which would leave
                // the case testing something else.
                default: throw new ArgumentException(step);
            }
        }
        // The game handed on is the one from the end of the letter phase, before the round
        // started; StatusAsync gives the current state.
        return new Round(api, ana, game, id, words);
    }
}
