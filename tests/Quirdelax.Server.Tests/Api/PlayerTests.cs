/*
 * Tests the player operations from sign-in to friends through the HTTP API, comparing replies with
 * what later reads return. Tests whose outcome may depend on the database run once per provider,
 * the others on sqlite alone. The servers are shared by the whole class, so tests that need an
 * unknown player make a gpgId from a new Guid, and the rest work on players they have just signed
 * in. A new player starts with 50 coins, a figure that several tests build on.
 */
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

public class PlayerTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    private static readonly byte[] Png = Pictures.Png();

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Sign_in_creates_a_player_once_and_check_never_shows_a_token(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var gpg = "gp-" + Guid.NewGuid().ToString("N");
        // The id is new, so the check must find nobody; it also must not create the player, or the
        // sign-in below would not be the first.
        Assert.Null((await api.GetAsync($"player/check?gpgId={gpg}&gcId=")).Ok["_id"]);

        var first = (await api.PostAsync("player/get", new { gpgId = gpg, gcId = "", name = "  Ana  ", lang = "pt" })).Ok;
        // The surrounding spaces are gone from the stored name, and the new player starts at 50
        // coins and level 0.
        Assert.Equal(("Ana", 50, 0), (first["name"]!.GetValue<string>(), first["coins"]!.GetValue<int>(), first["level"]!.GetValue<int>()));

        var check = (await api.GetAsync($"player/check?gpgId={gpg}&gcId=")).Ok;
        Assert.Equal(first["_id"]!.GetValue<string>(), check["_id"]!.GetValue<string>());
        // The check asks for no token, so returning one would hand a session to anyone who knows
        // the id.
        Assert.Null(check["token"]);

        // A known player signing in again with the empty name field keeps the stored name and gets a new session.
        var second = (await api.PostAsync("player/get", new { gpgId = gpg, gcId = "", name = "", lang = "pt" })).Ok;
        Assert.Equal(first["_id"]!.GetValue<string>(), second["_id"]!.GetValue<string>());
        Assert.Equal("Ana", second["name"]!.GetValue<string>());
        Assert.NotEqual(first["token"]!.GetValue<string>(), second["token"]!.GetValue<string>());
        // The first token still works after the second sign-in: a new session does not end the
        // earlier one.
        Assert.Equal(second["_id"]!.GetValue<string>(), (await api.PostAsync("player/get", new { token = first["token"]!.GetValue<string>() })).Ok["_id"]!.GetValue<string>());
    }

    /// <summary>
    /// The lengths sit just outside the range: blanks trim down to 0 characters, and the alphabet
    /// up to y has 25. The last case is short enough but holds a bell character, which gets its own
    /// message.
    /// </summary>
    [Theory]
    [InlineData("", "a name has 1 to 24 characters")]
    [InlineData("   ", "a name has 1 to 24 characters")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "a name has 1 to 24 characters")]
    [InlineData("An\u0007a", "a name cannot hold control characters")]
    public async Task New_players_need_a_proper_name(string name, string message)
    {
        var api = await servers.ClientAsync("sqlite");
        var reply = await api.PostAsync("player/get", new { gpgId = "gp-" + Guid.NewGuid().ToString("N"), gcId = "", name, lang = "es" });
        Assert.Equal((400, message), (reply.Status, reply.Message));
    }

    /// <summary>
    /// The order of the checks shows in the messages. A name made only of format characters is
    /// refused for holding them, not for having nothing visible, so the second message is left for
    /// fillers, lone marks and blanks that are not format characters.
    /// </summary>
    public static TheoryData<string, string> HiddenCharacterNames => new()
    {
        { "Ana\u202eBo", "a name cannot hold invisible or direction-changing characters" }, // right-to-left override
        { "A\u200bna", "a name cannot hold invisible or direction-changing characters" }, // zero-width space
        { "\u2066Ana\u2069", "a name cannot hold invisible or direction-changing characters" }, // isolates
        { "\u2067Ana\u2068x\u2069", "a name cannot hold invisible or direction-changing characters" },
        { "\ufeffAna", "a name cannot hold invisible or direction-changing characters" }, // byte-order mark
        { "An\u200da", "a name cannot hold invisible or direction-changing characters" }, // zero-width joiner
        { "\u200e\u200f\u061c", "a name cannot hold invisible or direction-changing characters" }, // only format characters
        { "\u3164\u3164", "a name needs at least one visible character" }, // Hangul fillers
        { "\u0301\u0302", "a name needs at least one visible character" }, // marks on nothing
        { "\u2800", "a name needs at least one visible character" },
    };

    [Theory]
    [MemberData(nameof(HiddenCharacterNames))]
    public async Task Names_with_hidden_characters_are_refused_at_sign_in_and_update(string name, string message)
    {
        var api = await servers.ClientAsync("sqlite");
        var signIn = await api.PostAsync("player/get", new { gpgId = "gp-" + Guid.NewGuid().ToString("N"), gcId = "", name, lang = "es" });
        Assert.Equal((400, message), (signIn.Status, signIn.Message));

        // An existing player is needed here, because update has to apply the same name rules as
        // sign-in and leave the old name in place when it refuses.
        var ana = await api.SignInAsync("Ana");
        var update = await api.PostAsync("player/update", new { token = ana.Token, name });
        Assert.Equal((400, message), (update.Status, update.Message));
        Assert.Equal("Ana", (await api.PostAsync("player/get", new { token = ana.Token })).Ok["name"]!.GetValue<string>());
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Names_are_stored_in_composed_form(string provider)
    {
        var api = await servers.ClientAsync(provider);
        // Each letter is followed by a separate combining mark: e with U+0301 must come back as
        // the single é, n with U+0303 as ñ. The outer spaces test trimming in the same call.
        var decomposed = "  Jose\u0301 Nun\u0303ez  ";
        var signIn = (await api.PostAsync("player/get", new { gpgId = "gp-" + Guid.NewGuid().ToString("N"), gcId = "", name = decomposed, lang = "es" })).Ok;
        Assert.Equal("Jos\u00e9 Nu\u00f1ez", signIn["name"]!.GetValue<string>());
        var token = signIn["token"]!.GetValue<string>();
        // 24 letters once composed, though longer as sent.
        var long24 = string.Concat(Enumerable.Repeat("e\u0301", 24));
        // As sent the name has 48 chars, two for each é. It passes the limit of 24 only if the
        // length is measured after composing.
        Assert.Equal(new string('\u00e9', 24), (await api.PostAsync("player/update", new { token, name = long24 })).Ok["name"]!.GetValue<string>());
        Assert.Equal(new string('\u00e9', 24), (await api.PostAsync("player/get", new { token })).Ok["name"]!.GetValue<string>());
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Simultaneous_first_sign_ins_with_one_id_make_one_player(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var gpg = "gp-" + Guid.NewGuid().ToString("N");
        // Eight requests race to create the same player. Those that lose the race must still
        // answer with the winner's record, since the next line reads an _id from every reply.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => api.PostAsync("player/get", new { gpgId = gpg, gcId = "", name = "Twin", lang = "es" })));
        Assert.Single(replies.Select(r => r.Ok["_id"]!.GetValue<string>()).Distinct());
        var token = replies[0].Ok["token"]!.GetValue<string>();
        // Had a second request also paid the welcome coins, the balance would be 100 or more.
        Assert.Equal(50, (await api.PostAsync("player/get", new { token })).Ok["coins"]!.GetValue<int>()); // welcome coins paid once
    }

    [Fact]
    public async Task Update_applies_only_the_entries_present()
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync("Ana");
        // No name is sent, so "Ana" must survive; an absent entry means leave as is, not clear.
        // The token also stays the same, so an update starts no new session.
        var updated = (await api.PostAsync("player/update", new { registrationID = "reg-1", token = ana.Token, lang = "en", avatarUrl = "https://example.com/a.png" })).Ok;
        Assert.Equal(("Ana", "https://example.com/a.png", ana.Token), (updated["name"]!.GetValue<string>(), updated["avatarUrl"]!.GetValue<string>(), updated["token"]!.GetValue<string>()));

        var renamed = (await api.PostAsync("player/update", new { name = "Ana B", token = ana.Token, lang = "en" })).Ok;
        Assert.Equal(("Ana B", "https://example.com/a.png"), (renamed["name"]!.GetValue<string>(), renamed["avatarUrl"]!.GetValue<string>()));
        Assert.Equal(3, (await api.PostAsync("player/update", new { selectedAvatar = 3, token = ana.Token })).Ok["selectedAvatar"]!.GetValue<int>());

        // Each of these requests has one bad value: a link that is not a web address, a language
        // outside the accepted ones, and a negative avatar number.
        Assert.Equal(400, (await api.PostAsync("player/update", new { token = ana.Token, avatarUrl = "javascript:alert(1)" })).Status);
        Assert.Equal(400, (await api.PostAsync("player/update", new { token = ana.Token, lang = "fr" })).Status);
        Assert.Equal(400, (await api.PostAsync("player/update", new { token = ana.Token, selectedAvatar = -1 })).Status);
    }

    [Fact]
    public async Task An_avatar_is_checked_by_its_bytes_and_served_back()
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync();
        // The name and content type claim a JPEG while the bytes are PNG. The picture must later
        // be served as image/png, which shows that the type comes from the bytes and not from the
        // claim.
        var player = (await api.PostAsync("player/updateAvatar", new { token = ana.Token, img = Convert.ToBase64String(Png), filename = "avatar.jpg", contentType = "image/jpg" })).Ok;

        var url = player["avatarUrl"]!.GetValue<string>();
        using var http = new HttpClient();
        using var picture = await http.GetAsync(url);
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
        Assert.Equal(Png, await picture.Content.ReadAsByteArrayAsync());

        var text = await api.PostAsync("player/updateAvatar", new { token = ana.Token, img = Convert.ToBase64String("<svg onload=x>"u8.ToArray()), filename = "a.png" });
        Assert.Equal((400, "the picture must be a JPEG or PNG"), (text.Status, text.Message));
        // The data begins with a real PNG, so a look at the first bytes would accept it; the
        // 614,400 zero bytes behind it are what must get it refused.
        var big = await api.PostAsync("player/updateAvatar", new { token = ana.Token, img = Convert.ToBase64String([.. Png, .. new byte[600 * 1024]]) });
        Assert.Equal(400, big.Status);
        Assert.Equal(400, (await api.PostAsync("player/updateAvatar", new { token = ana.Token, img = "not base64!" })).Status);
    }

    /// <summary>
    /// The accepted amounts are fixed values, not a range: 6 lies between two of them and is
    /// refused, as are 1000 and a negative amount that would take coins away.
    /// </summary>
    [Theory]
    [InlineData(5, 200)]
    [InlineData(75, 200)]
    [InlineData(250, 200)]
    [InlineData(500, 200)]
    [InlineData(6, 400)]
    [InlineData(1000, 400)]
    [InlineData(-5, 400)]
    public async Task Only_a_video_or_a_pack_adds_coins(int coins, int status)
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync();
        var reply = await api.PostAsync("player/addCoins", new { token = ana.Token, coins });
        Assert.Equal(status, reply.Status);
        // The sum starts from the welcome coins, so a pack of 75 must give 125.
        if (status == 200) Assert.Equal(50 + coins, reply.Body!["coins"]!.GetValue<int>());
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Friendships_are_mutual_idempotent_and_paged(string provider)
    {
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync("Ana");
        var friends = new List<TestPlayer>();
        // Seventeen is two more than the page size of 15, so the list needs a second page.
        for (var i = 0; i < 17; i++) friends.Add(await api.SignInAsync("F" + i));
        foreach (var f in friends) (await api.PutAsync("player/friends", new { token = ana.Token, friendId = f.Id, from = 0, limit = 15 })).Ok.ToString();
        // Adding the first friend again must succeed and change nothing: the total stays 17, not
        // 18, while the page holds 15 entries.
        var twice = (await api.PutAsync("player/friends", new { token = ana.Token, friendId = friends[0].Id, from = 0, limit = 15 })).Ok;
        Assert.Equal(17, twice["total"]!.GetValue<int>());
        Assert.Equal(15, twice["items"]!.AsArray().Count);

        // Skipping 15 of 17 leaves two entries, fewer than the limit asks for.
        var second = (await api.PostAsync("player/friends", new { token = ana.Token, from = 15, limit = 15 })).Ok;
        Assert.Equal(2, second["items"]!.AsArray().Count);
        Assert.Null(second["items"]![0]!["token"]);
        // This friend never added Ana, so finding her here shows that one request records both
        // directions.
        var theirs = (await api.PostAsync("player/friends", new { token = friends[3].Token, from = 0, limit = 15 })).Ok;
        Assert.Equal(ana.Id, theirs["items"]![0]!["_id"]!.GetValue<string>());

        Assert.Equal(400, (await api.PutAsync("player/friends", new { token = ana.Token, friendId = ana.Id })).Status);
        Assert.Equal(404, (await api.PutAsync("player/friends", new { token = ana.Token, friendId = "nobody" })).Status);
    }

    [Fact]
    public async Task Tokens_never_reach_the_log()
    {
        // The calls below send the token in an accepted update, in a request for a game that does
        // not exist, and with a letter added so that it is no longer valid, to cover what gets
        // logged on success and on failure.
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync();
        await api.PostAsync("player/update", new { token = ana.Token, name = "x" });
        await api.PostAsync("games/getGame", new { token = ana.Token, gameId = "missing" });
        await api.PostAsync("player/get", new { token = ana.Token + "x" });
        // With an empty log the next check would pass without proving anything.
        Assert.NotEmpty(servers.Log.Lines);
        // Searching for the first 16 characters also catches a token that was logged cut short,
        // and the altered one, which begins the same way.
        Assert.DoesNotContain(servers.Log.Lines, line => line.Contains(ana.Token[..16]));
    }
}
