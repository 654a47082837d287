/*
 * Checks the push stream: who hears of what, in which order, after a reconnect and across server
 * nodes. Each test acts through the HTTP API and reads the resulting messages with PushReader; a
 * message is known by its type, action and id. That a player was sent nothing is shown without
 * waiting: a later marker message is caused and must be the next to arrive. The tests share the
 * fixture's servers, except the one with two nodes, which starts both on one database.
 */
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

public class PushTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    private static string Action(System.Text.Json.Nodes.JsonNode data) => data["action"]!.GetValue<string>();

    /// <summary>
    /// The next message a stream gets after <paramref name="marker"/> made one for its player: what a stream would
    /// have got before (nothing, if all is well) comes first, since messages arrive in the order they were committed.
    /// </summary>
    private static async Task<(string Type, string Action, string Id)> NextAfterMarkerAsync(PushReader stream, Func<Task> marker)
    {
        // Awaited before reading, so the marker's request has been answered by then. Callers whose
        // message is already on its way pass a completed task, and the method then just reads the
        // next message.
        await marker();
        var data = (await stream.NextAsync()).Data;
        return (data["type"]!.GetValue<string>(), Action(data), data["id"]!.GetValue<string>());
    }

    /// <summary>
    /// Bo listens on two streams and a namesake on a third. One move by Ana must reach both of Bo's
    /// and not the namesake's.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task The_opponent_hears_of_a_move_at_once_on_every_device(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        // Opened before the game is created, while the desk stream opens after it. As the move
        // must be the first message here, creating the game may send Bo nothing.
        var boPhone = await PushReader.OpenAsync(api.Server.MainApiUrl, bo.Token);
        var boSecond = await api.SignInAsync("Bo", gpgId: null); // another player: must hear nothing
        await using var _ = boPhone;
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
        var boDesk = await PushReader.OpenAsync(api.Server.MainApiUrl, bo.Token);
        await using var __ = boDesk;
        var stranger = await PushReader.OpenAsync(api.Server.MainApiUrl, boSecond.Token);
        await using var ___ = stranger;

        (await api.PostAsync("games/saveMove", TurnPlanner.Move(ana, game, TurnPlanner.OpenLetters(game)[..1]))).Ok.ToString();
        var (_, data) = await boPhone.NextAsync();
        // Before any keep-alive, so not from the stream's re-read of the outbox that comes with one.
        Assert.Equal(0, boPhone.KeepAlives);
        Assert.Equal(("game", "gamePlayed", game["_id"]!.GetValue<string>()), (data["type"]!.GetValue<string>(), Action(data), data["id"]!.GetValue<string>()));
        Assert.Equal("gamePlayed", Action((await boDesk.NextAsync()).Data));
        // The marker is Ana befriending the namesake, and its id is that of the player who added.
        // Had the move leaked to this stream, "gamePlayed" would come first and the comparison
        // would fail.
        Assert.Equal(("friend", "playerAddFriend", ana.Id),
            await NextAfterMarkerAsync(stranger, async () => (await api.PutAsync("player/friends", new { token = ana.Token, friendId = boSecond.Id })).Ok.ToString()));
    }

    /// <summary>
    /// Ana reads one message, closes her stream, misses some while away, and opens a new stream
    /// with the id of the last one she saw.
    /// </summary>
    [Fact]
    public async Task A_reconnecting_client_gets_every_missed_message_once_in_order()
    {
        var api = await servers.ClientAsync("sqlite");
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        // Declared outside the block because it must outlive the first stream, whose disposal at
        // the block's end is what makes Ana absent.
        long seen;
        await using (var first = await PushReader.OpenAsync(api.Server.MainApiUrl, ana.Token))
        {
            (await api.PutAsync("player/friends", new { token = bo.Token, friendId = ana.Id })).Ok.ToString();
            var (id, data) = await first.NextAsync();
            Assert.Equal(("friend", "playerAddFriend", bo.Id), (data["type"]!.GetValue<string>(), Action(data), data["id"]!.GetValue<string>()));
            seen = id;
        }

        // While Ana is away: a game and three turns of Bo's.
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
        var players = new[] { ana, bo };
        // Each move is built from the previous reply and made by the player whose turn that reply
        // gives. Six moves are three each, and only Bo's three are news to Ana.
        for (var i = 0; i < 6; i++)
            game = (await api.PostAsync("games/saveMove", TurnPlanner.Move(players[game["turn"]!.GetValue<int>()], game, TurnPlanner.OpenLetters(game)[..1]))).Ok;

        await using var again = await PushReader.OpenAsync(api.Server.MainApiUrl, ana.Token, lastEventId: seen);
        var ids = new List<long>();
        for (var i = 0; i < 3; i++)
        {
            var (id, data) = await again.NextAsync();
            Assert.Equal("gamePlayed", Action(data));
            ids.Add(id);
        }
        // Ids must rise in the order of arrival, and the first must lie above the one given at
        // reconnecting, so the message already seen does not come again.
        Assert.Equal(ids.Order(), ids);
        Assert.True(ids[0] > seen);
        // Cy is the marker: a fourth "gamePlayed", be it a repeat or one of Ana's own moves, would
        // arrive before Cy's friend message.
        var cy = await api.SignInAsync("Cy");
        Assert.Equal(("friend", "playerAddFriend", cy.Id), // no repeat between the missed ones and the next
            await NextAfterMarkerAsync(again, async () => (await api.PutAsync("player/friends", new { token = cy.Token, friendId = ana.Id })).Ok.ToString()));
    }

    /// <summary>
    /// The three cases are no header at all, the right scheme with an unknown token, and another
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic abc")]
    public async Task The_stream_needs_a_session_token_in_the_header(string? authorization)
    {
        var api = await servers.ClientAsync("sqlite");
        // A plain client instead of PushReader, since the status of the refusal is what is
        // checked.
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, api.Server.MainApiUrl + "push/stream");
        // Added without validation so that the value goes out exactly as the case has it.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await http.SendAsync(request);
        Assert.Equal(401, (int)response.StatusCode);
    }

    /// <summary>
    /// Both streams open before the game exists, so each sees the whole course of it, from the
    /// first move to the end.
    /// </summary>
    [Fact]
    public async Task The_end_of_the_board_and_of_the_game_reach_both_players()
    {
        var api = await servers.ClientAsync("sqlite");
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        await using var anaStream = await PushReader.OpenAsync(api.Server.MainApiUrl, ana.Token);
        await using var boStream = await PushReader.OpenAsync(api.Server.MainApiUrl, bo.Token);
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "pt", friendId = bo.Id })).Ok;
        var players = new[] { ana, bo };
        game = await TurnPlanner.PlayLetterPhaseAsync(api, game, players);
        var id = game["_id"]!.GetValue<string>();
        // The players finish one after the other; the second finishGame is what ends the game.
        foreach (var p in players)
        {
            (await api.PostAsync("games/startDefinitions", new { token = p.Token, gameId = id })).Ok.ToString();
            (await api.PostAsync("games/finishGame", new { token = p.Token, gameId = id, correctWords = 0, points = 1, remainingTime = 1 })).Ok.ToString();
        }

        foreach (var stream in new[] { anaStream, boStream })
        {
            // Reads up to the end of the game and keeps all actions, so the number of moves before
            // it does not matter. The end of the board must be among them exactly once, for the
            // player who made the last move as well.
            var actions = new List<string>();
            while (!actions.Contains("gameFinished")) actions.Add(Action((await stream.NextAsync()).Data));
            Assert.Contains("gameFirstRoundPlayed", actions);
            Assert.Equal(1, actions.Count(a => a == "gameFirstRoundPlayed"));
        }
    }

    /// <summary>
    /// Follows the two finishGame requests one at a time: the first is told to the opponent as
    /// "gamePlayed", the second to both players as "gameFinished".
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task The_first_finished_round_reaches_the_opponent_and_the_second_ends_the_game_for_both(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok;
        var players = new[] { ana, bo };
        game = await TurnPlanner.PlayLetterPhaseAsync(api, game, players);
        var id = game["_id"]!.GetValue<string>();
        foreach (var p in players) (await api.PostAsync("games/startDefinitions", new { token = p.Token, gameId = id })).Ok.ToString();
        // Opened only after the letter phase and without a last event id, so that the messages of
        // the earlier moves are not in the way of those checked below.
        await using var anaStream = await PushReader.OpenAsync(api.Server.MainApiUrl, ana.Token);
        await using var boStream = await PushReader.OpenAsync(api.Server.MainApiUrl, bo.Token);
        object Finish(TestPlayer p) => new { token = p.Token, gameId = id, correctWords = 1, points = 6, remainingTime = 1 };

        (await api.PostAsync("games/finishGame", Finish(ana))).Ok.ToString();
        Assert.Equal(("game", "gamePlayed", id), await NextAfterMarkerAsync(boStream, () => Task.CompletedTask));
        // The first finisher hears nothing of their own round: their next message is the game's end.
        (await api.PostAsync("games/finishGame", Finish(bo))).Ok.ToString();
        Assert.Equal(("game", "gameFinished", id), await NextAfterMarkerAsync(anaStream, () => Task.CompletedTask));
        // Bo closed the game himself and is still told of its end, unlike Ana, who heard nothing
        // of her own finished round.
        Assert.Equal(("game", "gameFinished", id), await NextAfterMarkerAsync(boStream, () => Task.CompletedTask));
    }

    /// <summary>
    /// Bo listens on node A while Ana's request goes to node B, so the message has to cross from
    /// one server to the other. Both players sign in on A, and Ana's token must work on B too.
    /// </summary>
    [SkippableFact]
    public async Task A_message_committed_on_one_node_wakes_a_stream_on_another()
    {
        var connection = await Databases.NewPostgresDatabaseAsync();
        // Gives both nodes the same connection string, so that what one commits is in the database
        // the other reads.
        ServerOptions Node(ServerOptions o) => o with { ConnectionString = connection };
        var (nodeA, _) = await TestServers.StartAsync("postgres", configure: Node);
        var (nodeB, _) = await TestServers.StartAsync("postgres", configure: Node);
        try
        {
            var (a, b) = (new ApiClient(nodeA), new ApiClient(nodeB));
            var (ana, bo) = (await a.SignInAsync("Ana"), await a.SignInAsync("Bo"));
            await using var boOnA = await PushReader.OpenAsync(nodeA.MainApiUrl, bo.Token);

            (await b.PutAsync("player/friends", new { token = ana.Token, friendId = bo.Id })).Ok.ToString();

            var (_, data) = await boOnA.NextAsync();
            Assert.Equal("playerAddFriend", Action(data));
            Assert.Equal(0, boOnA.KeepAlives); // woken by the other node's notice, not by its own re-read
        }
        finally
        {
            await nodeA.DisposeAsync();
            await nodeB.DisposeAsync();
        }
    }
}
