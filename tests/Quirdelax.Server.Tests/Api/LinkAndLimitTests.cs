/*
 * Drives a running server over HTTP to check two guards: which links may be shortened, and how
 * many calls pass before a 429. The link tests take a client from the shared fixture and derive
 * the site root from its API address, then follow or fetch the result with a plain HttpClient. The
 * flood test starts a server of its own with tiny limits, because its counters must begin at zero
 * and must not refuse calls made by other tests.
 */
using System.Net;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

public class LinkAndLimitTests(TestServers servers) : IClassFixture<TestServers>
{
    [Fact]
    public async Task An_invite_link_round_trips_through_its_short_link()
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync();
        // The slice drops the last five characters, so MainApiUrl has to end in "/api/"; root then
        // has no trailing slash and paths are appended with one.
        var root = api.Server.MainApiUrl[..^"/api/".Length];
        var deep = $"{root}/?addFriend={ana.Id}";

        var reply = (await api.PostAsync("links/short", new { token = ana.Token, link = deep })).Ok;
        var shortLink = reply["shortLink"]!.GetValue<string>();
        Assert.Matches($"^{root.Replace(".", "\\.")}/l/[A-Za-z0-9]{{8}}$", shortLink);

        // With redirects followed, the client would land on the invite page and the status and
        // Location header checked below would be lost.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var redirect = await http.GetAsync(shortLink);
        Assert.Equal(HttpStatusCode.Redirect, redirect.StatusCode);
        Assert.Equal(deep, redirect.Headers.Location!.ToString());
        // Eight letters fit the pattern of a real code, so this 404 is about an unknown code, not
        // a badly shaped one.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(root + "/l/zzzzzzzz")).StatusCode);
    }

    [Fact]
    public async Task The_page_an_invite_leads_to_says_how_to_take_it_in_the_readers_language_with_the_link_encoded()
    {
        var api = await servers.ClientAsync("sqlite");
        var root = api.Server.MainApiUrl[..^"/api/".Length];
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, root + "/?addFriend=%3Cscript%3Ex");
        request.Headers.AcceptLanguage.ParseAdd("pt-BR,pt;q=0.9,en;q=0.8");
        using var page = await http.SendAsync(request);
        var html = await page.Content.ReadAsStringAsync();

        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Contains("Colar convite", html);
        Assert.Contains("addFriend=%3Cscript%3Ex", html);
        Assert.DoesNotContain("<script", html);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(root + "/")).StatusCode);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {root} marks where the test puts the running
    /// server's address.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/?addFriend=x")]
    [InlineData("{root}/elsewhere?addFriend=x")]
    [InlineData("{root}/?next=https://evil.example")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    public async Task Only_invite_links_of_this_host_are_shortened(string link)
    {
        var api = await servers.ClientAsync("sqlite");
        var ana = await api.SignInAsync();
        var root = api.Server.MainApiUrl[..^"/api/".Length];
        Assert.Equal(400, (await api.PostAsync("links/short", new { token = ana.Token, link = link.Replace("{root}", root) })).Status);
        // The link is acceptable here, which leaves the missing token as the reason for the 401.
        Assert.Equal(401, (await api.PostAsync("links/short", new { link = root + "/?addFriend=x" })).Status);
    }

    [Fact]
    public async Task Floods_get_429_with_the_json_error()
    {
        var (server, dir) = await TestServers.StartAsync("sqlite", configure: o => o with
        {
            Limits = new LimitOptions { SignInPerMinute = 3, MovesPerMinute = 2, VideoCreditsPerHour = 2 },
        });
        try
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync(); // the first of three sign-ins this minute
            var statuses = new List<int>();
            // Ana's sign-in used one of three, so two more pass and the next is refused, although
            // each has a new gpgId.
            for (var i = 0; i < 3; i++)
                statuses.Add((await api.PostAsync("player/get", new { gpgId = "flood-" + i, name = "F", lang = "es" })).Status);
            Assert.Equal([200, 200, 429], statuses);
            var refused = await api.PostAsync("player/get", new { gpgId = "flood-x", name = "F", lang = "es" });
            Assert.Equal((429, "error"), (refused.Status, refused.Body!["status"]!.GetValue<string>()));
            Assert.Equal(200, (await api.PostAsync("player/get", new { token = ana.Token })).Status); // reading one's own record is no sign-in

            var video = new List<int>();
            for (var i = 0; i < 3; i++) video.Add((await api.PostAsync("player/addCoins", new { token = ana.Token, coins = 5 })).Status);
            Assert.Equal([200, 200, 429], video);
            Assert.Equal(200, (await api.PostAsync("player/addCoins", new { token = ana.Token, coins = 75 })).Status); // packs are not videos

            var moves = new List<int>();
            // The game does not exist, yet the two 404 replies still use up the allowance of two
            // moves.
            for (var i = 0; i < 3; i++)
                moves.Add((await api.PostAsync("games/saveMove", new { token = ana.Token, game = "g", serial = 0, playerChars = "", missedChars = new { }, scores = 0 })).Status);
            Assert.Equal([404, 404, 429], moves);
        }
        finally
        {
            // The server stops before its directory is deleted, so it is no longer using the files
            // there.
            await server.DisposeAsync();
            Directory.Delete(dir!, recursive: true);
        }
    }
}
