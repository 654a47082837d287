/*
 * Sends requests with forged Host headers to running test servers and checks that short links,
 * avatar addresses, the invite page and redirects all stay on the server's own address. Most tests
 * take a server from the shared TestServers fixture, sign in a player and then go through
 * SendAsync, which can set any Host header. Tests that change an option start their own server and
 * must dispose it and delete its directory in a finally block. The tests of PublicAddress call it
 * directly and need no server.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>The server builds its links on its own public address; a request's Host header never chooses where they lead.</summary>
public class HostHeaderTests(TestServers servers) : IClassFixture<TestServers>
{
    /// <summary>
    /// Redirects stay off because the tests read the 302 status and its Location header; following
    /// one would replace both with the target's reply.
    /// </summary>
    private static readonly HttpClient Http = new(new HttpClientHandler { AllowAutoRedirect = false });

    private static readonly (string Host, string Link, int Status)[] ShortLinkCases =
    [
        ("evil.example", "https://evil.example/?addFriend={id}", 400),
        ("evil.example", "http://evil.example/?addFriend={id}", 400),
        ("evil.example:{port}", "http://evil.example:{port}/?addFriend={id}", 400),
        ("{authority}", "http://evil.example/?addFriend={id}", 400),
        ("localhost:{port}", "http://localhost:{port}/?addFriend={id}", 400),
        ("{authority}", "https://{authority}/?addFriend={id}", 400),
        ("evil.example", "{root}/?addFriend={id}", 200),
        ("{authority}", "{root}/?addFriend={id}", 200),
    ];

    /// <summary>
    /// Each row carries an index that the test looks up in ShortLinkCases, so every provider gets
    /// eight rows of a plain string and an int.
    /// </summary>
    public static TheoryData<string, int> ShortLinkCaseIndexes()
    {
        var data = new TheoryData<string, int>();
        foreach (var provider in Databases.Providers) for (var i = 0; i < ShortLinkCases.Length; i++) data.Add(provider, i);
        return data;
    }

    private static string Fill(string text, string root, string id) =>
        text.Replace("{root}", root).Replace("{authority}", new Uri(root).Authority).Replace("{port}", new Uri(root).Port.ToString()).Replace("{id}", id);

    /// <summary>
    /// The connection goes to the address in the url whatever the host argument says; null leaves
    /// the header to HttpClient, which takes it from the url. Body is null unless the text starts
    /// with a brace, so for an HTML page or an empty redirect callers use Response instead. Its
    /// content is buffered and can be read again.
    /// </summary>
    private static async Task<(int Status, JsonNode? Body, HttpResponseMessage Response)> SendAsync(HttpMethod method, string url, string? host, object? body = null)
    {
        var request = new HttpRequestMessage(method, url);
        if (host is not null) request.Headers.Host = host;
        if (body is not null) request.Content = JsonContent.Create(body);
        var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.StartsWith('{') ? JsonNode.Parse(text) : null, response);
    }

    [SkippableTheory]
    [MemberData(nameof(ShortLinkCaseIndexes))]
    public async Task Only_links_on_the_servers_own_address_are_shortened_whatever_the_Host_header(string provider, int index)
    {
        if (provider == "postgres") Databases.RequirePostgres();
        var (hostTemplate, linkTemplate, status) = ShortLinkCases[index];
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync();
        var root = api.Server.MainApiUrl[..^"/api/".Length];
        var (host, link) = (Fill(hostTemplate, root, ana.Id), Fill(linkTemplate, root, ana.Id));

        var (got, reply, _) = await SendAsync(HttpMethod.Post, api.Server.MainApiUrl + "links/short", host, new { token = ana.Token, link });

        // The row shows only an index, so the message spells out the filled-in host and link.
        Assert.True(got == status, $"Host {host}, link {link}: {got} {reply?.ToJsonString()}");
        if (status != 200)
        {
            Assert.Equal("error", reply!["status"]!.GetValue<string>());
            return;
        }
        var shortLink = reply!["shortLink"]!.GetValue<string>();
        Assert.StartsWith(root + "/l/", shortLink);
        // Follows the link under the same Host header, so a forged one is tried on the redirect as
        // well as on the creation.
        var (followed, _, response) = await SendAsync(HttpMethod.Get, shortLink, host);
        Assert.Equal((302, link), (followed, response.Headers.Location!.ToString()));
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Avatar_and_invite_page_addresses_ignore_the_Host_header(string provider)
    {
        if (provider == "postgres") Databases.RequirePostgres();
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync();
        var root = api.Server.MainApiUrl[..^"/api/".Length];
        var png = Pictures.Png();

        var (status, player, _) = await SendAsync(HttpMethod.Post, api.Server.MainApiUrl + "player/updateAvatar", "evil.example",
            new { token = ana.Token, img = Convert.ToBase64String(png) });
        Assert.Equal(200, status);
        Assert.StartsWith(root + "/api/avatars/", player!["avatarUrl"]!.GetValue<string>());

        var (_, _, page) = await SendAsync(HttpMethod.Get, root + "/?addFriend=" + ana.Id, "evil.example");
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains(WebUtility.HtmlEncode($"{root}/?addFriend={ana.Id}"), html);
        // The expected link is built by the same ToGameLink rule, so this checks which address
        // went into it, not the conversion itself.
        Assert.Contains($"href=\"{WebUtility.HtmlEncode(Quirdelax.Rules.InviteScheme.ToGameLink(new Uri($"{root}/?addFriend={ana.Id}")))}\"", html);
        Assert.DoesNotContain("evil.example", html);
    }

    public static TheoryData<string> Providers => Databases.Providers;

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_stored_link_off_the_servers_address_is_never_followed(string provider)
    {
        if (provider == "postgres") Databases.RequirePostgres();
        var api = await servers.ClientAsync(provider);
        var ana = await api.SignInAsync();
        var root = api.Server.MainApiUrl[..^"/api/".Length];
        // The row is written straight to the database because links/short refuses a link to
        // another host.
        var database = api.Server.Services.GetRequiredService<Quirdelax.Server.Storage.IDatabase>();
        // The provider's first letter keeps the codes apart: postgres gets "EviLinkp" and
        // "OwnLinkp".
        var codes = new[] { ("EviLink" + provider[0], $"https://evil.example/?addFriend={ana.Id}"), ("OwnLink" + provider[0], $"{root}/?addFriend={ana.Id}") };
        foreach (var (code, link) in codes) // as a short link made while the Host header chose the address was stored
            await database.InTransactionAsync(db => db.ExecuteAsync("INSERT INTO short_links (code, link, player_id, created, expires) VALUES (@c, @l, @p, 0, @e)",
                ("@c", code), ("@l", link), ("@p", ana.Id), ("@e", long.MaxValue)));

        // Both rows differ only in code and link, and expire at long.MaxValue, so the 404 comes
        // from the link's address and not from its age.
        Assert.Equal(404, (await SendAsync(HttpMethod.Get, $"{root}/l/{codes[0].Item1}", "evil.example")).Status);
        var (status, _, own) = await SendAsync(HttpMethod.Get, $"{root}/l/{codes[1].Item1}", "evil.example");
        Assert.Equal((302, codes[1].Item2), (status, own.Headers.Location!.ToString()));
    }

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task A_configured_public_address_is_the_only_host_of_links(string provider)
    {
        var (server, dir) = await TestServers.StartAsync(provider, configure: o => o with { LinksHost = "https://quirdelax.example/" });
        try
        {
            var api = new ApiClient(server);
            var ana = await api.SignInAsync();
            var loopback = server.MainApiUrl[..^"/api/".Length];
            var (status, reply, _) = await SendAsync(HttpMethod.Post, server.MainApiUrl + "links/short", "evil.example",
                new { token = ana.Token, link = $"https://quirdelax.example/?addFriend={ana.Id}" });
            Assert.Equal(200, status);
            var shortLink = reply!["shortLink"]!.GetValue<string>();
            Assert.StartsWith("https://quirdelax.example/l/", shortLink);
            // The public host exists only in the setting, so just the path of the short link is
            // requested, from the address the server listens on.
            var (_, _, redirect) = await SendAsync(HttpMethod.Get, loopback + new Uri(shortLink).AbsolutePath, null);
            Assert.Equal($"https://quirdelax.example/?addFriend={ana.Id}", redirect.Headers.Location!.ToString());

            // Once a public address is set, the listening address is refused as well, and so is
            // the right host with http in place of https.
            foreach (var link in new[] { $"{loopback}/?addFriend={ana.Id}", $"http://quirdelax.example/?addFriend={ana.Id}", $"https://evil.example/?addFriend={ana.Id}" })
                Assert.Equal(400, (await SendAsync(HttpMethod.Post, server.MainApiUrl + "links/short", "evil.example", new { token = ana.Token, link })).Status);
        }
        finally
        {
            // The server stops first, so that it no longer holds files in the directory being
            // deleted.
            await server.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:5080", "192.168.1.5", "http://127.0.0.1:5080")]
    [InlineData(null, "https://localhost:5443/", "192.168.1.5", "https://localhost:5443")]
    [InlineData(null, "http://0.0.0.0:5080", "192.168.1.5", "http://192.168.1.5:5080")]
    [InlineData(null, "http://[::]:5080", "192.168.1.5", "http://192.168.1.5:5080")]
    [InlineData(null, "http://*:5080", "10.0.0.7", "http://10.0.0.7:5080")]
    [InlineData(null, "http://+:80", "10.0.0.7", "http://10.0.0.7:80")]
    [InlineData(null, "http://0.0.0.0:5080", null, "http://localhost:5080")]
    [InlineData("https://quirdelax.example", "http://0.0.0.0:5080", "192.168.1.5", "https://quirdelax.example")]
    [InlineData("https://quirdelax.example:8443/some/path", "http://127.0.0.1:5080", null, "https://quirdelax.example:8443")]
    public void The_public_address_comes_from_the_setting_or_the_listening_address(string? linksHost, string listening, string? machine, string expected) =>
        Assert.Equal(expected, PublicAddress.Resolve(linksHost, [listening], () => machine));

    /// <summary>
    /// The rows are a name without a scheme, a scheme other than http or https, and text that is no
    /// address.
    /// </summary>
    [Theory]
    [InlineData("quirdelax.example")]
    [InlineData("ftp://quirdelax.example")]
    [InlineData("not an address")]
    public void A_public_address_that_is_no_web_address_stops_the_start(string linksHost) =>
        Assert.Throws<InvalidOperationException>(() => PublicAddress.Check(linksHost));

    /// <summary>
    /// Null and "*" let every host in. Otherwise the whole name has to match an entry, ignoring
    /// case and port, so "quirdelax.example.evil.example" fails although it begins with an allowed
    /// name. An entry with a leading "*." admits subdomains.
    /// </summary>
    [Theory]
    [InlineData(null, "evil.example", 200)]
    [InlineData("*", "evil.example", 200)]
    [InlineData("quirdelax.example;127.0.0.1", "evil.example", 400)]
    [InlineData("quirdelax.example;127.0.0.1", "quirdelax.example.evil.example", 400)]
    [InlineData("quirdelax.example;127.0.0.1", "quirdelax.example", 200)]
    [InlineData("quirdelax.example;127.0.0.1", "QUIRDELAX.example:8080", 200)]
    [InlineData("quirdelax.example;127.0.0.1", "127.0.0.1", 200)]
    [InlineData("*.quirdelax.example", "eu.quirdelax.example", 200)]
    [InlineData("*.quirdelax.example", "quirdelax.example.evil", 400)]
    public async Task Only_the_allowed_hosts_are_answered_when_a_list_is_set(string? allowed, string host, int status)
    {
        var (server, dir) = await TestServers.StartAsync("sqlite", configure: o => o with { AllowedHosts = allowed });
        try
        {
            // Only "api/" is cut here, which keeps the slash before "healthz".
            var (got, reply, _) = await SendAsync(HttpMethod.Get, server.MainApiUrl[..^"api/".Length] + "healthz", host);
            Assert.Equal(status, got);
            Assert.Equal(status == 200 ? "ok" : "error", reply!["status"]!.GetValue<string>());
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(dir!, recursive: true);
        }
    }
}
