/*
 * Fetches the OpenAPI document from a running server and checks it against the server's own list
 * of operations and a table of expected error replies. DocumentAsync downloads and parses it anew
 * for each test, and OperationsOf flattens its paths into one entry per method and path for the
 * tests that go through the operations. The server comes from the class fixture, and the tests
 * only read from it, so their order does not matter.
 */
using System.Text.Json.Nodes;
using Microsoft.OpenApi;
using Microsoft.OpenApi.Reader;
using Quirdelax.Server.Tests.Support;

namespace Quirdelax.Server.Tests.Api;

/// <summary>The published OpenAPI document describes every operation well enough to be called from it alone.</summary>
public class ContractTests(TestServers servers) : IClassFixture<TestServers>
{
    /// <summary>
    /// Returns the raw text for the OpenAPI reader, the parsed tree for direct lookups, and the
    /// client whose server the document is compared with.
    /// </summary>
    private async Task<(string Text, JsonObject Json, ApiClient Api)> DocumentAsync()
    {
        var api = await servers.ClientAsync("sqlite");
        using var http = new HttpClient();
        // The document lies beside the API, not under it: cutting "api/" off the end leaves the
        // root with its slash, ready for the path.
        var text = await http.GetStringAsync(api.Server.MainApiUrl[..^"api/".Length] + "openapi/v1.json");
        return (text, JsonNode.Parse(text)!.AsObject(), api);
    }

    /// <summary>
    /// Keys are lower case in the document, so "get" becomes "GET" to match the server's own list.
    /// Each member of a path is taken as an operation; a shared "parameters" array at that level
    /// would make AsObject throw.
    /// </summary>
    private static IEnumerable<(string Method, string Path, JsonObject Operation)> OperationsOf(JsonObject document) =>
        from path in document["paths"]!.AsObject()
        from operation in path.Value!.AsObject()
        select (operation.Key.ToUpperInvariant(), path.Key, operation.Value!.AsObject());

    [Fact]
    public async Task The_document_parses_as_OpenAPI_without_errors()
    {
        var (text, _, _) = await DocumentAsync();
        var read = OpenApiDocument.Parse(text, OpenApiConstants.Json, new OpenApiReaderSettings());
        Assert.Empty(read.Diagnostic?.Errors ?? []);
        Assert.NotNull(read.Document);
        // An empty but well-formed document would parse without errors, so the paths are checked
        // as well.
        Assert.NotEmpty(read.Document!.Paths);
    }

    [Fact]
    public async Task Every_operation_of_the_server_is_described_with_a_unique_operation_id()
    {
        var (_, document, api) = await DocumentAsync();
        var described = OperationsOf(document).Select(o => $"{o.Method} {o.Path}").ToHashSet();
        var mapped = Operations.All(api.Server).Where(o => o.Described).Select(o => o.ToString()).ToHashSet();
        // Comparing the full sets works both ways: a mapped operation missing from the document
        // fails, and so does a described one the server does not map. Operations not marked
        // Described are left out beforehand.
        Assert.Equal(mapped.Order(), described.Order());
        var ids = OperationsOf(document).Select(o => o.Operation["operationId"]?.GetValue<string>()).ToList();
        // Uniqueness alone would let a single missing id pass, since one null is distinct from the
        // rest.
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public async Task Every_operation_that_takes_a_body_describes_it_with_its_entries_the_token_and_the_version()
    {
        var (_, document, _) = await DocumentAsync();
        foreach (var (method, path, operation) in OperationsOf(document).Where(o => o.Method is "POST" or "PUT"))
        {
            // A gap at any level gives null instead of an exception, so the next check can name
            // the operation.
            var schema = operation["requestBody"]?["content"]?["application/json"]?["schema"]?.AsObject();
            Assert.True(schema is not null, $"{method} {path} has no request body schema");
            Assert.Equal("object", schema!["type"]?.GetValue<string>());
            var properties = schema["properties"]!.AsObject();
            Assert.True(properties.ContainsKey("version"), $"{method} {path} does not describe \"version\"");
            foreach (var (name, property) in properties)
                Assert.True(property!["type"] is not null || property["$ref"] is not null, $"{method} {path}: \"{name}\" has no type");
            var responses = operation["responses"]!.AsObject();
            // A schema without a "required" list compares null with true and counts as needing no
            // token. A required token calls for a listed 401. Under /dict/ an optional token must
            // not come with one, because leaving the token out is no error there. Other paths
            // without a required token are not checked for it.
            var needsToken = schema["required"]?.AsArray().Any(r => r!.GetValue<string>() == "token") == true;
            if (needsToken) Assert.True(responses.ContainsKey("401"), $"{method} {path} takes a token but lists no 401");
            else if (path.StartsWith("/dict/")) Assert.False(properties.ContainsKey("token") && responses.ContainsKey("401"), $"{method} {path} lists a 401 it cannot answer");
        }
    }

    /// <summary>
    /// Keyed by operation id. The statuses are the least each operation must list; further ones do
    /// not fail the test. Renaming an operation id means changing it here too.
    /// </summary>
    public static TheoryData<string, int[]> ErrorReplies => new()
    {
        { "getPlayer", [400, 401, 413, 418, 429] },
        { "addCoins", [400, 401, 413, 418, 429] },
        { "getGame", [400, 401, 403, 404, 413, 418] },
        { "createPractice", [400, 401, 409, 413, 418, 503] },
        { "saveMove", [400, 401, 403, 404, 409, 413, 418, 429, 503] },
        { "usePowerUp", [400, 401, 403, 404, 409, 413, 418, 429, 503] },
        { "finishGame", [400, 401, 403, 404, 409, 413, 418, 503] },
        { "resign", [400, 401, 403, 404, 409, 413, 418, 503] },
        { "getDefinitions", [400, 413, 418] },
        { "pushStream", [401] },
        { "followShortLink", [404] },
    };

    [Theory]
    [MemberData(nameof(ErrorReplies))]
    public async Task Each_operation_lists_its_error_replies_with_the_json_error(string operationId, int[] statuses)
    {
        var (_, document, _) = await DocumentAsync();
        // Single fails for an id that is missing as well as for one used twice.
        var operation = OperationsOf(document).Single(o => o.Operation["operationId"]?.GetValue<string>() == operationId).Operation;
        var responses = operation["responses"]!.AsObject();
        foreach (var status in statuses)
        {
            var reply = responses[status.ToString()];
            Assert.True(reply is not null, $"{operationId} does not list {status}");
            Assert.False(string.IsNullOrWhiteSpace(reply!["description"]?.GetValue<string>()));
            // Requires a reference to the shared schema; the same fields written out in place
            // would not pass.
            Assert.Equal("#/components/schemas/ErrorReply", reply["content"]?["application/json"]?["schema"]?["$ref"]?.GetValue<string>());
        }
        var error = document["components"]!["schemas"]!["ErrorReply"]!;
        // Sorted before comparing, so the order in the document is free, but exactly these two
        // entries must be required.
        Assert.Equal(["message", "status"], error["required"]!.AsArray().Select(r => r!.GetValue<string>()).Order());
    }

    [Fact]
    public async Task Every_operation_lists_a_client_error_and_every_body_operation_the_body_errors()
    {
        var (_, document, _) = await DocumentAsync();
        foreach (var (method, path, operation) in OperationsOf(document).Where(o => o.Path != "/healthz"))
        {
            var statuses = operation["responses"]!.AsObject().Select(r => r.Key).ToHashSet();
            Assert.True(statuses.Any(s => s.StartsWith('4')), $"{method} {path} lists no error reply");
            // A superset is enough: a list of 400, 401, 413 and 418 passes, while 400 and 413
            // alone fail for want of 418.
            if (operation["requestBody"] is not null)
                Assert.True(statuses.IsSupersetOf(["400", "413", "418"]), $"{method} {path} lists {string.Join(",", statuses)}");
        }
    }

    [Fact]
    public async Task The_push_stream_is_described_as_server_sent_events_behind_a_bearer_token()
    {
        var (_, document, api) = await DocumentAsync();
        var stream = document["paths"]!["/api/push/stream"]!["get"]!;
        Assert.Equal("pushStream", stream["operationId"]!.GetValue<string>());
        Assert.NotNull(stream["responses"]!["200"]!["content"]!["text/event-stream"]);
        Assert.Contains(stream["parameters"]!.AsArray(), p => p!["name"]!.GetValue<string>() == "Last-Event-ID" && p["in"]!.GetValue<string>() == "header");
        // Exactly one requirement with exactly one scheme; its key is the name under which
        // components describe the scheme.
        var requirement = stream["security"]!.AsArray().Single()!.AsObject().Single();
        var scheme = document["components"]!["securitySchemes"]![requirement.Key]!;
        Assert.Equal(("http", "bearer"), (scheme["type"]!.GetValue<string>(), scheme["scheme"]!.GetValue<string>()));
        // Cut together with the slash before "api", because the paths in the document already
        // start with "/api/".
        Assert.Equal(api.Server.MainApiUrl[..^"/api/".Length], document["servers"]!.AsArray().Single()!["url"]!.GetValue<string>());
    }
}
