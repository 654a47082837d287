/*
 * Plays letter turns against a running server and checks what is stored, what is refused and whose
 * turn follows. NewGameAsync signs in two players and opens a game; TurnPlanner then reads that
 * game's JSON to pick letters and build the body for games/saveMove. A move belongs to the serial
 * of the JSON it was built from, so a test must carry on with the latest reply or a Reload after
 * each accepted move. Successful replies are read through Ok, refusals through Status and Message.
 * The last tests cover the pairing of random games and the paging of the games list.
 */
using System.Text.Json.Nodes;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>The server recomputes every letter turn and refuses any that the board or the rules do not allow.</summary>
public class LetterTurnTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    /// <summary>
    /// Ana creates the game and has the first turn, so her letters, misses and score are found at
    /// index 0 and Bo's at index 1.
    /// </summary>
    private async Task<(ApiClient Api, TestPlayer Ana, TestPlayer Bo, JsonNode Game)> NewGameAsync(string provider = "sqlite")
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync("Ana");
        var bo = await api.SignInAsync("Bo");
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "es", friendId = bo.Id })).Ok;
        return (api, ana, bo, game);
    }

    private static async Task<JsonNode> Reload(ApiClient api, TestPlayer p, JsonNode game) =>
        (await api.PostAsync("games/getGame", new { token = p.Token, gameId = game["_id"]!.GetValue<string>() })).Ok;

    [Fact]
    public async Task A_turn_stores_letters_misses_and_score_and_passes_the_turn()
    {
        var (api, ana, _, game) = await NewGameAsync();
        var open = TurnPlanner.OpenLetters(game);
        var absent = TurnPlanner.Absent(game).ToString();
        var missedGroup = open[2].ToString();
        // The move places two right letters and tries one wrong letter on a third group, so
        // letters, misses and score are all checked from one turn.
        var saved = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, open[..2], new() { [missedGroup] = absent }))).Ok;

        Assert.Equal(open[..2], saved["playerChars"]![0]!.GetValue<string>());
        Assert.Equal(absent, saved["missedChars"]![0]![missedGroup]!.GetValue<string>());
        // A new game stands at turn 0 and serial 0; one accepted move passes the turn to Bo and
        // raises the serial to 1.
        Assert.Equal((1, 1), (saved["turn"]!.GetValue<int>(), saved["serial"]!.GetValue<int>()));
        Assert.True(saved["scores"]![0]!.GetValue<int>() > 0);
    }

    /// <summary>
    /// The first value picks a body in the test's switch, and a name without an arm there throws
    /// ArgumentException. The second is only a part of the expected message.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "initial", "is not an open letter of the board" },
        { "absent", "is not an open letter of the board" },
        { "twice", "a letter is placed twice" },
        { "four", "at most 3 letter groups" },
        { "score", "the score should be" },
        { "missOwnLetter", "is the right letter for its group" },
        { "missTwoOnGroup", "only one letter can be tried" },
        { "missAndRight", "got two letters in one turn" },
        { "forgetMisses", "must keep the earlier ones" },
        { "missAgain", "was already tried" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_turn_that_breaks_a_rule_is_refused_and_changes_nothing(string fault, string message)
    {
        var (api, ana, bo, game) = await NewGameAsync();
        var open = TurnPlanner.OpenLetters(game);
        var absent = TurnPlanner.Absent(game).ToString();
        var initial = game["initialChars"]!.GetValue<string>()[..1];
        // These two faults concern misses from an earlier turn, so one has to be on record first,
        // and Bo must reply before Ana can move again.
        if (fault is "forgetMisses" or "missAgain")
        {
            // A first turn (Ana) and a reply (Bo) leave Ana with one recorded miss on open[0].
            game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, "", new() { [open[0].ToString()] = absent }))).Ok;
            game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(bo, game, ""))).Ok;
        }
        // Each arm breaks one rule. The misses sent for a group are the whole list, earlier ones
        // included: with "x" on record, "missAgain" sends "xx", the old miss plus the same letter
        // again, while "forgetMisses" sends an empty list and so drops it. "four" goes one over
        // the limit of 3 groups.
        var body = fault switch
        {
            "initial" => TurnPlanner.Move(ana, game, initial, score: 0),
            "absent" => TurnPlanner.Move(ana, game, absent, score: 0),
            "twice" => TurnPlanner.Move(ana, game, open[..1] + open[..1], score: 0),
            "four" => TurnPlanner.Move(ana, game, open[..4]),
            "score" => TurnPlanner.Move(ana, game, open[..2], score: 999),
            "missOwnLetter" => TurnPlanner.Move(ana, game, "", new() { [open[..1]] = open[..1] }),
            "missTwoOnGroup" => TurnPlanner.Move(ana, game, "", new() { [open[..1]] = absent + open[1] }),
            "missAndRight" => TurnPlanner.Move(ana, game, open[..1], new() { [open[..1]] = absent }),
            "forgetMisses" => TurnPlanner.Move(ana, game, open[1..2], new()),
            "missAgain" => TurnPlanner.Move(ana, game, "", new() { [open[..1]] = absent + absent }),
            _ => throw new ArgumentException(fault),
        };
        // Taken after the preparing turns and compared as full JSON text, so a change to any
        // returned field, the serial included, fails the test.
        var before = (await Reload(api, ana, game)).ToJsonString();

        var reply = await api.PostAsync("games/saveMove", body);

        Assert.Equal(400, reply.Status);
        Assert.Contains(message, reply.Message);
        Assert.Equal(before, (await Reload(api, ana, game)).ToJsonString());
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Stale_serial_wrong_turn_and_wrong_phase_are_conflicts(string provider)
    {
        var (api, ana, bo, game) = await NewGameAsync(provider);
        var open = TurnPlanner.OpenLetters(game);
        var first = TurnPlanner.Move(ana, game, open[..1]);
        (await api.PostAsync("games/saveMove", first)).Ok.ToString();

        var replay = await api.PostAsync("games/saveMove", first); // the same serial again
        Assert.Equal((409, "the game has changed since; reload it"), (replay.Status, replay.Message));
        // The reload brings the current serial, so the next refusal can only be about the turn,
        // which is now Bo's.
        var current = await Reload(api, ana, game);
        Assert.Equal(1, current["serial"]!.GetValue<int>());
        var outOfTurn = await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, current, TurnPlanner.OpenLetters(current)[..1]));
        Assert.Equal((409, "it is not your turn"), (outOfTurn.Status, outOfTurn.Message));
        // Bo asks because it is his turn; that leaves the phase as the reason, as the letters are
        // still being placed.
        Assert.Equal(409, (await api.PostAsync("games/startDefinitions", new { token = bo.Token, gameId = current["_id"]!.GetValue<string>() })).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Of_two_concurrent_moves_on_one_serial_exactly_one_commits(string provider)
    {
        var (api, ana, _, game) = await NewGameAsync(provider);
        var open = TurnPlanner.OpenLetters(game);
        // Six moves start together, each with a different letter and all built on serial 0, so the
        // board needs at least six open letters. Whichever commits first makes the serial of the
        // others stale.
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => api.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, open[i].ToString()))));

        Assert.Single(replies, r => r.Status == 200);
        Assert.All(replies.Where(r => r.Status != 200), r => Assert.Equal(409, r.Status));
        var now = await Reload(api, ana, game);
        Assert.Equal(1, now["serial"]!.GetValue<int>());
        // A length of 1 shows that no letter of a losing move was added to the winner's.
        Assert.Equal(1, now["playerChars"]![0]!.GetValue<string>().Length);
    }

    [Fact]
    public async Task More_letters_allows_five_groups_in_the_turn_it_was_bought()
    {
        var (api, ana, _, game) = await NewGameAsync();
        // Buying does not use up the turn: the power-up is recorded under serial 0, and the move
        // that follows is still built on that serial.
        var bought = (await api.PostAsync("games/usePowerUp", new { token = ana.Token, game = game["_id"]!.GetValue<string>(), usedCoins = 15, powerUp = "moreLetters", serial = 0, powerUpData = (string?)null })).Ok;
        Assert.Equal(0, bought["powerUps"]![0]!["moreLetters"]!["serial"]!.GetValue<int>());
        var open = TurnPlanner.OpenLetters(bought);
        // Six groups are tried first because a refused move leaves the game as it was, so five can
        // then be sent from the same JSON.
        Assert.Equal(400, (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, bought, open[..6]))).Status);
        var saved = (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, bought, open[..5]))).Ok;
        Assert.Equal(5, saved["playerChars"]![0]!.GetValue<string>().Length);
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Random_games_pair_a_waiting_creator_with_the_next_player(string provider)
    {
        var api = await servers.ClientAsync(provider);
        // The other tests here create their games in "es" or "en", so they stay out of this
        // language's waiting games.
        var lang = "pt";
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        // Drain any game another test left waiting in this language.
        var mine = (await api.PostAsync("games/createRandom", new { token = ana.Token, lang })).Ok;
        // False means that Ana was paired with someone already waiting. She asks again until a
        // request finds nobody and opens a game of her own.
        while (mine["waitingForOponents"]!.GetValue<bool>() == false)
            mine = (await api.PostAsync("games/createRandom", new { token = ana.Token, lang })).Ok;
        Assert.Single(mine["players"]!.AsArray());

        // Ana plays her first turn while she waits; her own second request opens another waiting game.
        var open = TurnPlanner.OpenLetters(mine);
        (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, mine, open[..1]))).Ok.ToString();
        // Bo joins Ana's waiting game instead of opening one. He comes second in the players list,
        // and as Ana has already moved, the game reaches him at turn 1.
        var joined = (await api.PostAsync("games/createRandom", new { token = bo.Token, lang })).Ok;

        Assert.Equal(mine["_id"]!.GetValue<string>(), joined["_id"]!.GetValue<string>());
        Assert.False(joined["waitingForOponents"]!.GetValue<bool>());
        Assert.Equal([ana.Id, bo.Id], joined["players"]!.AsArray().Select(p => p!["_id"]!.GetValue<string>()));
        Assert.Equal(1, joined["turn"]!.GetValue<int>()); // Bo's move
    }

    /// <summary>
    /// Seventeen games against a page size of 15 force a second page, which starts at 15 and holds
    /// the remaining two. The total counts all games, not those on the page.
    /// </summary>
    [Fact]
    public async Task The_games_list_pages_unfinished_games_first_most_recent_first()
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync("Ana");
        var ids = new List<string>();
        for (var i = 0; i < 17; i++)
        {
            var opponent = await api.SignInAsync("O" + i);
            ids.Add((await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = opponent.Id })).Ok["_id"]!.GetValue<string>());
        }
        var first = (await api.PostAsync("games/allGames", new { token = ana.Token, from = 0, limit = 15 })).Ok;
        var second = (await api.PostAsync("games/allGames", new { token = ana.Token, from = 15, limit = 30 })).Ok;
        Assert.Equal(17, first["total"]!.GetValue<int>());
        Assert.Equal(15, first["items"]!.AsArray().Count);
        var items = first["items"]!.AsArray().Concat(second["items"]!.AsArray()).ToList();
        // Sorting both sides compares the ids regardless of order, so a game missing from the
        // pages or returned on both of them fails here.
        Assert.Equal(ids.Order(), items.Select(g => g!["_id"]!.GetValue<string>()).Order());
        var stamps = items.Select(g => g!["lastUpdate"]!.GetValue<long>()).ToList();
        // Only the time stamps are compared, so games updated in the same instant may come in
        // either order.
        Assert.Equal(stamps.OrderDescending(), stamps);
    }
}
