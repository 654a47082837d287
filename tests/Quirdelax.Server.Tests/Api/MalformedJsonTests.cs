/*
 * Sends each malformed body to every operation that Operations.WithBody lists and checks both the
 * reply and what the server logged about it. The theory turns a body into raw bytes, posts it
 * operation by operation, and after each reply looks only at log lines added since that request
 * began. That works because the requests run one after another; parallel ones would mix their
 * lines in the shared log.
 */
using System.Net.Http.Headers;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>Bodies that are not well-formed JSON text are the caller's fault: a 400 with the JSON error on every operation, and one short log line.</summary>
public class MalformedJsonTests(TestServers servers) : IClassFixture<TestServers>
{
    public static TheoryData<string, string> Bodies => new()
    {
        { "a key given twice", """{"token":"a","token":"b","lang":"en","lang":"es"}""" },
        { "a key given twice, once escaped", """{"token":"a","\u0074oken":"b"}""" },
        { "a key given twice, deeper", """{"pauseData":{"a":1,"a":2},"missedChars":{"k":"x","k":"y"}}""" },
        { "invalid UTF-8 inside a string", "{\"name\":\"\xC3\x28\",\"lang\":\"\xFF\xFE\"}" },
        { "invalid UTF-8 inside a key", "{\"\xED\xA0\x80\":\"x\"}" },
        { "a lone high surrogate escape", """{"name":"\ud800","lang":"en","gpgId":"\ud800"}""" },
        { "a lone low surrogate escape", """{"word":"\udc00x","token":"\udfff"}""" },
        { "a lone surrogate escape in a key", """{"\ud83d":"x"}""" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Malformed_json_is_a_400_with_the_json_error_on_every_operation(string what, string body)
    {
        var api = await servers.ClientAsync("sqlite");
        var bytes = body.Select(c => (byte)c).ToArray(); // each char is one byte as written, so invalid UTF-8 reaches the server as is
        using var http = new HttpClient();
        var operations = Operations.WithBody(api.Server);
        // An empty list would let the loop pass without testing anything.
        Assert.Contains(operations, o => o.Path == "/dict/reportWord");
        foreach (var operation in operations)
        {
            var before = servers.Log.Lines.Count;
            using var request = new HttpRequestMessage(new HttpMethod(operation.Method), operation.Url(api.Server)) { Content = new ByteArrayContent(bytes) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var response = await http.SendAsync(request);
            var reply = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync());
            Assert.True((int)response.StatusCode == 400, $"{what} to {operation}: {(int)response.StatusCode} {reply?.ToJsonString()}");
            Assert.Equal("error", reply!["status"]!.GetValue<string>());
            var logged = servers.Log.Lines.Skip(before).ToList();
            Assert.DoesNotContain(logged, line => line.StartsWith("Error"));
            var refusals = logged.Where(line => line.Contains(".RequestBody:")).ToList();
            Assert.True(refusals.Count == 1, $"{what} to {operation} logged {refusals.Count} refusals: {string.Join(" | ", logged)}");
            Assert.DoesNotContain("   at ", refusals[0]);
            // The bodies all contain quotation marks, so a quoted piece of one would show up here.
            Assert.DoesNotContain("\"", refusals[0][(refusals[0].IndexOf(':') + 1)..]); // nothing of the body
        }
    }
}
