using System.Net;
using System.Text.Json.Nodes;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Services;

/// <summary>The games list asks for the page after the cached ones by the place the server gave with the last page.</summary>
public sealed class GamesPagingTests : ClientTest
{
    private readonly RecordingHandler wire;

    public GamesPagingTests()
    {
        // A list of 16 games: the first page ends at the place "p15"; the page after it is the last.
        wire = new RecordingHandler(request =>
        {
            var body = JsonNode.Parse(request.Content!.ReadAsStringAsync().Result)!;
            var page = body["after"]?.GetValue<string>() == "p15"
                ? """{"total":16,"items":[{"_id":"g15","status":"finished"}]}"""
                : "{\"total\":16,\"next\":\"p15\",\"items\":[" + string.Join(",", Enumerable.Range(0, 15).Select(i => $"{{\"_id\":\"g{i}\",\"status\":\"playing\"}}")) + "]}";
            return Task.FromResult(RecordingHandler.Reply(HttpStatusCode.OK, page));
        });
        QuirdelaxAPI.Http = new HttpClient(wire);
    }

    protected override TestClient Client { get; } =
        new TestClient(new Quirdelax.Client.Core.SessionOptions { Servers = new Quirdelax.Client.Services.ServerAddresses("http://game.test/api/", "http://dict.test/dict/") })
            .SignedInAs(new Player { ID = "p1", Token = "t" });

    private JsonObject Sent(int index) => JsonNode.Parse(wire.Requests[index].Body!)!.AsObject();

    [Fact]
    public async Task The_next_page_is_asked_after_the_last_cached_place_and_a_reload_starts_afresh()
    {
        await QuirdelaxAPI.GetGamesListing(0, true);
        Assert.Equal("p15", GameManager.AllGames.Next);
        await QuirdelaxAPI.GetGamesListing(15, false);

        Assert.False(Sent(0).ContainsKey("after"));
        Assert.Equal((15, "p15"), (Sent(1)["from"]!.GetValue<int>(), Sent(1)["after"]!.GetValue<string>()));
        Assert.Equal(Enumerable.Range(0, 16).Select(i => "g" + i), GameManager.AllGames.Items.Select(g => g.ID));
        Assert.Null(GameManager.AllGames.Next);

        // A page that does not follow the cache (here: past it) goes by count alone, as does a reload from the top.
        await QuirdelaxAPI.GetGamesListing(30, false);
        await QuirdelaxAPI.GetGamesListing(0, true);
        Assert.False(Sent(2).ContainsKey("after"));
        Assert.False(Sent(3).ContainsKey("after"));
        Assert.Equal(15, GameManager.AllGames.Items.Count);
    }
}
