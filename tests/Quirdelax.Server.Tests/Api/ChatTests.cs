/*
 * Checks the chat between a game's two players over the API: delivery by push, paging, access,
 * cleaning of texts, blocking, reports, the limit per minute and the bots' replies to greetings.
 * GameAsync, SendAsync and TextsAsync do the common requests, and PushReader listens for events.
 * Most tests take a client from the class's shared TestServers, so they sign in their own players
 * and look only at their own games. The two that need other options start a server themselves and
 * dispose of it.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// xUnit makes one TestServers for the class and hands it to the new instance it creates for each
/// test, so what one test leaves on a server can be met by another.
/// </summary>
public class ChatTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    private static async Task<string> GameAsync(ApiClient api, TestPlayer a, TestPlayer b) =>
        (await api.PostAsync("games/createWithOpponent", new { token = a.Token, lang = "en", friendId = b.Id })).Ok["_id"]!.GetValue<string>();

    /// <summary>
    /// Returns the whole reply, so that a caller can read either the stored message or the status
    /// of a refusal.
    /// </summary>
    private static Task<ApiClient.Reply> SendAsync(ApiClient api, TestPlayer from, string gameId, string text) =>
        api.PostAsync("games/chat/send", new { token = from.Token, gameId, text });

    /// <summary>
    /// Keeps the order the server gave, because the tests compare whole lists and so check the
    /// order too.
    /// </summary>
    private static async Task<List<string>> TextsAsync(ApiClient api, TestPlayer reader, string gameId) =>
        (await api.PostAsync("games/chat/list", new { token = reader.Token, gameId })).Ok["items"]!.AsArray()
            .Select(m => m!["text"]!.GetValue<string>()).ToList();

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Two_players_chat_both_ways_each_hearing_of_the_other_at_once(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = await GameAsync(api, ana, bo);
        // Both connections open after the game is made and before anything is said, so the first
        // events read should be about the chat.
        await using var anaPush = await PushReader.OpenAsync(api.Server.MainApiUrl, ana.Token);
        await using var boPush = await PushReader.OpenAsync(api.Server.MainApiUrl, bo.Token);

        // The spaces around the text are there to be trimmed: the reply must hold "Good luck!"
        // alone.
        var sent = (await SendAsync(api, ana, game, "  Good luck! ")).Ok;
        Assert.Equal(("Good luck!", ana.Id, game), (sent["text"]!.GetValue<string>(), sent["from"]!.GetValue<string>(), sent["gameId"]!.GetValue<string>()));
        // The event names the game by its id, which is how a client knows which chat to read
        // again.
        var heard = (await boPush.NextAsync()).Data;
        Assert.Equal(("game", "chatMessage", game), (heard["type"]!.GetValue<string>(), heard["action"]!.GetValue<string>(), heard["id"]!.GetValue<string>()));
        (await SendAsync(api, bo, game, "Thanks, you too")).Ok.ToString();
        Assert.Equal("chatMessage", (await anaPush.NextAsync()).Data["action"]!.GetValue<string>());

        Assert.Equal(["Good luck!", "Thanks, you too"], await TextsAsync(api, ana, game));
        Assert.Equal(["Good luck!", "Thanks, you too"], await TextsAsync(api, bo, game));
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_long_chat_reads_back_a_page_at_a_time_newest_last(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = await GameAsync(api, ana, bo);
        // Odd lines are Ana's and even ones Bo's. With pages of 30, the 35 lines make one full
        // page and one of five.
        for (var i = 1; i <= 35; i++) (await SendAsync(api, i % 2 == 0 ? bo : ana, game, $"line {i}")).Ok.ToString();

        var latest = (await api.PostAsync("games/chat/list", new { token = ana.Token, gameId = game })).Ok;
        var items = latest["items"]!.AsArray();
        Assert.Equal(30, items.Count);
        Assert.Equal(("line 6", "line 35"), (items[0]!["text"]!.GetValue<string>(), items[^1]!["text"]!.GetValue<string>()));
        Assert.True(latest["more"]!.GetValue<bool>());
        var older = (await api.PostAsync("games/chat/list", new { token = ana.Token, gameId = game, before = items[0]!["id"]!.GetValue<long>() })).Ok;
        Assert.Equal(["line 1", "line 2", "line 3", "line 4", "line 5"], older["items"]!.AsArray().Select(m => m!["text"]!.GetValue<string>()));
        Assert.False(older["more"]!.GetValue<bool>());
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Only_the_games_two_players_read_or_write_its_chat(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo, cy) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"), await api.SignInAsync("Cy"));
        var game = await GameAsync(api, ana, bo);
        (await SendAsync(api, ana, game, "hi")).Ok.ToString();

        // Cy is signed in but has no seat in the game, which gives 403; an unknown or missing
        // token gives 401 below.
        Assert.Equal(403, (await SendAsync(api, cy, game, "let me in")).Status);
        Assert.Equal(403, (await api.PostAsync("games/chat/list", new { token = cy.Token, gameId = game })).Status);
        Assert.Equal(401, (await api.PostAsync("games/chat/list", new { token = "nobody", gameId = game })).Status);
        Assert.Equal(401, (await api.PostAsync("games/chat/send", new { gameId = game, text = "hi" })).Status);
        Assert.Equal(404, (await SendAsync(api, ana, "no-such-game", "hi")).Status);
        // Cy has a seat in this game, so the refusal is 409 for want of an opponent, not 403. It
        // waits in Spanish because the blocking test needs Portuguese free of waiting games on the
        // shared server.
        var waiting = (await api.PostAsync("games/createRandom", new { token = cy.Token, lang = "es" })).Ok["_id"]!.GetValue<string>();
        Assert.Equal(409, (await SendAsync(api, cy, waiting, "anyone?")).Status);
        // Bo still reads one message, so the refused ones were not stored.
        Assert.Equal(["hi"], await TextsAsync(api, bo, game));
    }

    /// <summary>
    /// Each text breaks one rule and is paired with the exact message it must get. The 201 letters
    /// are one over the limit, and the last text is a character that counts as a letter but shows
    /// as a blank.
    /// </summary>
    public static TheoryData<string, string> RefusedTexts => new()
    {
        { "", "a chat message has 1 to 200 characters" },
        { "   ", "a chat message has 1 to 200 characters" },
        { new string('a', 201), "a chat message has 1 to 200 characters" },
        { "line\nbreak", "a chat message cannot hold control characters" },
        { "hi\u200Bthere", "a chat message cannot hold invisible or direction-changing characters" },
        { "\u202Eevil", "a chat message cannot hold invisible or direction-changing characters" },
        { "\u3164", "a chat message needs at least one visible character" },
    };

    [Theory]
    [MemberData(nameof(RefusedTexts))]
    public async Task A_message_is_cleaned_as_a_name_is(string text, string message)
    {
        var api = await servers.ClientAsync("sqlite");
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = await GameAsync(api, ana, bo);
        var reply = await SendAsync(api, ana, game, text);
        // Status and message are compared together, so a failure shows both.
        Assert.Equal((400, message), (reply.Status, reply.Message));
        (await SendAsync(api, ana, game, new string('é', 200))).Ok.ToString();
        // The text is sent as "e" followed by a combining accent, five characters in all, and must
        // come back in the composed form, which has four.
        Assert.Equal("Cafe\u0301".Normalize(), (await SendAsync(api, ana, game, "Cafe\u0301")).Ok["text"]!.GetValue<string>());
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_blocked_player_cannot_chat_invite_befriend_or_meet_the_blocker_at_random(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = await GameAsync(api, ana, bo);
        (await SendAsync(api, bo, game, "before")).Ok.ToString();

        // Blocking answers with the player's whole list of blocked players, here Bo alone.
        var blocked = (await api.PostAsync("player/block", new { token = ana.Token, playerId = bo.Id })).Ok.AsArray();
        Assert.Equal((bo.Id, "Bo"), (blocked.Single()!["_id"]!.GetValue<string>(), blocked.Single()!["name"]!.GetValue<string>()));

        Assert.Equal(403, (await SendAsync(api, bo, game, "hello?")).Status);
        // The block works both ways: Ana, who set it, cannot write to Bo either.
        Assert.Equal(403, (await SendAsync(api, ana, game, "bye")).Status);
        Assert.Empty(await TextsAsync(api, ana, game)); // what Bo wrote before is gone from Ana's chat
        Assert.Equal(403, (await api.PostAsync("games/createWithOpponent", new { token = bo.Token, lang = "es", friendId = ana.Id })).Status);
        Assert.Equal(403, (await api.PutAsync("player/friends", new { token = bo.Token, friendId = ana.Id })).Status);
        // A language nobody else plays in these tests: Ana's waiting game is the only one Bo could join.
        var anaWaits = (await api.PostAsync("games/createRandom", new { token = ana.Token, lang = "pt" })).Ok;
        var boJoins = (await api.PostAsync("games/createRandom", new { token = bo.Token, lang = "pt" })).Ok;
        // Bo must get a new game of his own although Ana's was open to join.
        Assert.NotEqual(anaWaits["_id"]!.GetValue<string>(), boJoins["_id"]!.GetValue<string>());
        Assert.True(boJoins["waitingForOponents"]!.GetValue<bool>());
        var cy = await api.SignInAsync("Cy");
        var cyJoins = (await api.PostAsync("games/createRandom", new { token = cy.Token, lang = "pt" })).Ok;
        // Cy, whom nobody blocked, lands in Ana's game, which shows it was open all along and only
        // the block kept Bo out.
        Assert.Equal(anaWaits["_id"]!.GetValue<string>(), cyJoins["_id"]!.GetValue<string>());

        Assert.Empty((await api.PostAsync("player/unblock", new { token = ana.Token, playerId = bo.Id })).Ok.AsArray());
        (await SendAsync(api, bo, game, "friends again?")).Ok.ToString();
        // Bo's earlier message is back, so blocking hid it and did not delete it; the two refused
        // in between were never stored.
        Assert.Equal(["before", "friends again?"], await TextsAsync(api, ana, game));
        (await api.PutAsync("player/friends", new { token = bo.Token, friendId = ana.Id })).Ok.ToString();
        Assert.Empty((await api.PostAsync("player/blocked", new { token = ana.Token })).Ok.AsArray());
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_reported_message_is_kept_for_the_operator_with_its_game_and_text(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        var game = await GameAsync(api, ana, bo);
        // The ids are kept because a report names its message by id alone, without the game.
        var rude = (await SendAsync(api, bo, game, "something rude")).Ok["id"]!.GetValue<long>();
        var mine = (await SendAsync(api, ana, game, "please stop")).Ok["id"]!.GetValue<long>();

        (await api.PostAsync("games/chat/report", new { token = ana.Token, messageId = rude })).Ok.ToString();
        (await api.PostAsync("games/chat/report", new { token = ana.Token, messageId = rude })).Ok.ToString(); // kept once
        // Players cannot report what they wrote themselves, and below, an outsider to the game
        // cannot report at all.
        Assert.Equal(400, (await api.PostAsync("games/chat/report", new { token = ana.Token, messageId = mine })).Status);
        var cy = await api.SignInAsync("Cy");
        Assert.Equal(403, (await api.PostAsync("games/chat/report", new { token = cy.Token, messageId = rude })).Status);

        var database = api.Server.Services.GetRequiredService<IDatabase>();
        // The test reads the table itself, by message id, since other tests may have left reports
        // in the same database.
        var reports = await database.ReadAsync(db => db.QueryAsync("SELECT game_id, reporter_id, author_id, text FROM chat_reports WHERE message_id = @m",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("@m", rude)));
        // Exactly one row is expected, so the second report of the same message added nothing.
        Assert.Equal([(game, ana.Id, bo.Id, "something rude")], reports);
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_flood_of_messages_meets_429_per_player(string provider)
    {
        // The low limit needs a server of its own; on a shared one it would refuse the other
        // tests' messages.
        var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with { Limits = o.Limits with { ChatPerMinute = 5 } });
        try
        {
            var api = new ApiClient(server);
            var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
            var game = await GameAsync(api, ana, bo);
            for (var i = 0; i < 5; i++) (await SendAsync(api, ana, game, $"spam {i}")).Ok.ToString();
            // Five messages use up Ana's allowance, so the sixth is refused, while Bo's own count
            // is untouched.
            Assert.Equal(429, (await SendAsync(api, ana, game, "one more")).Status);
            (await SendAsync(api, bo, game, "Bo still may")).Ok.ToString();
            // Ana's five and Bo's one make six: the refused message was not stored.
            Assert.Equal(6, (await TextsAsync(api, bo, game)).Count);
        }
        finally
        {
            await server.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_bot_answers_a_greeting_in_its_games_language_and_nothing_else()
    {
        // With a chance of 1 a greeting is sure to be answered, so the test does not depend on
        // luck.
        var (server, dir) = await TestServers.StartAsync("sqlite", configure: o => o with { Bots = o.Bots with { GreetingReplyChance = 1 } });
        try
        {
            var api = new ApiClient(server);
            // Returns the stored bots with their ids, so a Spanish one can be challenged without
            // waiting for it to appear.
            var bots = await Bots.BotRoster.EnsureAsync(server.Services.GetRequiredService<IDatabase>(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            var bot = bots.First(b => b.Lang == "es");
            var ana = await api.SignInAsync("Ana");
            var game = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "es", friendId = bot.Id })).Ok["_id"]!.GetValue<string>();
            await using var push = await PushReader.OpenAsync(api.Server.MainApiUrl, ana.Token);

            (await SendAsync(api, ana, game, "¡Hola!")).Ok.ToString();
            // Waiting for the bot's reply before writing again fixes the order of the three
            // messages checked below.
            Assert.Equal("chatMessage", (await push.NextAsync()).Data["action"]!.GetValue<string>());
            (await SendAsync(api, ana, game, "¿qué tal el tiempo?")).Ok.ToString();
            var page = (await api.PostAsync("games/chat/list", new { token = ana.Token, gameId = game })).Ok["items"]!.AsArray();
            // Ana, bot, Ana and nothing more: the question about the weather had no answer when
            // the chat was read.
            Assert.Equal([ana.Id, bot.Id, ana.Id], page.Select(m => m!["from"]!.GetValue<string>()));
            // The reply may be any of the Spanish ones, so the test accepts each.
            Assert.Contains(page[1]!["text"]!.GetValue<string>(), new[] { "¡Hola! ¡Suerte!", "¡Buenas! Que gane el mejor.", "¡Hola! A divertirse." });
        }
        finally
        {
            await server.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }
}
