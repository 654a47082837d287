using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

public class DictionaryTests(TestServers servers) : IClassFixture<TestServers>
{
    [Fact]
    public async Task Definitions_answer_one_entry_per_word_in_order_with_null_for_unknown_words()
    {
        var api = await servers.ClientAsync("sqlite");
        var reply = (await api.PostAsync("getDefinitions", new { lang = "es", words = new[] { "cancion", "zzzq", "piña", "SOL" }, version = "A.0.1.0" })).Ok.AsArray();

        Assert.Equal(4, reply.Count);
        Assert.Equal(("canción", "es"), (reply[0]!["word"]!.GetValue<string>(), reply[0]!["lang"]!.GetValue<string>()));
        Assert.NotEmpty(reply[0]!["def"]!.AsArray());
        Assert.Null(reply[1]);
        Assert.Equal("piña", reply[2]!["word"]!.GetValue<string>());
        Assert.Equal("sol", reply[3]!["word"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(64, 200)]
    [InlineData(65, 400)]
    public async Task At_most_64_words_a_request(int count, int status)
    {
        var api = await servers.ClientAsync("sqlite");
        Assert.Equal(status, (await api.PostAsync("getDefinitions", new { lang = "en", words = Enumerable.Repeat("river", count) })).Status);
    }

    [Theory]
    [InlineData("poorQuality", 200)]
    [InlineData("incorrect", 200)]
    [InlineData("inappropriate", 200)]
    [InlineData("incomplete", 200)]
    [InlineData("notFound", 200)]
    [InlineData("boring", 400)]
    public async Task Reports_take_only_the_known_reasons(string reason, int status)
    {
        var api = await servers.ClientAsync("sqlite");
        var reply = await api.PostAsync("reportWord", new { lang = "pt", word = "limão", reason });
        Assert.Equal(status, reply.Status);
        if (status == 200) Assert.Equal("ok", reply.Body!["status"]!.GetValue<string>());
    }
}
