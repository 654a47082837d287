/*
 * Drives one theory, run once per database provider, that throws three kinds of bad body at the
 * server: broken text, well-formed objects with huge values, and objects in which one described
 * entry has the wrong type. The entries and their types come from the server's own OpenAPI
 * document; GoodValue fills the other entries so that only the one under test is wrong. Fill puts
 * the caller's token into a body or cuts it out, and SendAsync sends it and checks the shape of a
 * refusal. Unwelcome statuses are gathered and reported together, and a text snapshot of the
 * database from before the first request is compared with one from after the last.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Storage;
using Quirdelax.Server.Tests.Support;
using Xunit.Abstractions;

namespace Quirdelax.Server.Tests.Api;

/// <summary>
/// A bounded table of malformed bodies sent to every operation that reads one, as read from the endpoint table (a new
/// operation is covered without being listed), with and without a valid token: each is refused with a 4xx, none is a
/// server error, and nothing stored changes.
/// </summary>
public class FuzzTests(TestServers servers, ITestOutputHelper output) : IClassFixture<TestServers>
{
    public static TheoryData<string> Providers => Databases.Providers;

    private const string TokenMark = "@TOKEN@";

    /// <summary>Bodies whose whole text is wrong; <see cref="TokenMark"/> becomes the caller's token, or is left out.</summary>
    private static IEnumerable<(string What, byte[] Body, bool WellFormed)> WholeBodies() => WrongText().Select(c => (c.What, c.Body, false))
        .Concat(WrongValuesEverywhere().Select(c => (c.What, c.Body, true)));

    /// <summary>
    /// Bodies that carry no mark, such as the empty one or the XML, are sent unchanged both with
    /// and without a token. None of these may be answered 200, whatever the operation.
    /// </summary>
    private static IEnumerable<(string What, byte[] Body)> WrongText()
    {
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        // Casts each character to one byte, so \xC3 stays the single byte C3; the UTF-8 encoder in
        // Text would write it as two bytes and make it valid again.
        static byte[] Raw(string s) => s.Select(c => (byte)c).ToArray();
        yield return ("a key given twice", Text($$"""{"token":"{{TokenMark}}","token":"{{TokenMark}}","lang":"en","lang":"es"}"""));
        // The space between the last two braces is needed: in a $$ literal two closing braces
        // together would read as the end of an interpolation.
        yield return ("a key given twice in a nested object", Text($$"""{"token":"{{TokenMark}}","missedChars":{"a":"b","a":"c"},"pauseData":{"PausedTimes":1,"PausedTimes":2} }"""));
        // C3 opens a two-byte sequence but 28 cannot continue one, and FF occurs nowhere in UTF-8.
        yield return ("invalid UTF-8 in a string", [.. Text($$"""{"token":"{{TokenMark}}","name":"""), .. Raw("\"\xC3\x28\xFF\"}")]);
        // ED A0 80 is what U+D800 would encode to, and UTF-8 forbids surrogates.
        yield return ("invalid UTF-8 in a key", [.. Text($$"""{"token":"{{TokenMark}}","""), .. Raw("\"\xED\xA0\x80\":1}")]);
        // The bytes here are plain ASCII and the grammar is kept; only decoding the escapes shows
        // that neither half has its partner.
        yield return ("a lone surrogate escape", Text($$"""{"token":"{{TokenMark}}","name":"\ud800","word":"\udc00","lang":"en"}"""));
        yield return ("an empty body", []);
        yield return ("only white space", Text(" \n\t "));
        yield return ("not JSON", Text("hello"));
        yield return ("cut short", Text($$"""{"token":"{{TokenMark}}","lang":"""));
        yield return ("a form body", Text("token=x&lang=en"));
        yield return ("XML", Text("<player><token>x</token></player>"));
        yield return ("an array for the object", Text($$"""[{"token":"{{TokenMark}}","lang":"en"}]"""));
        yield return ("an empty array", Text("[]"));
        yield return ("null", Text("null"));
        yield return ("a number", Text("5"));
        yield return ("a string", Text("\"{}\""));
        // The 64 arrays sit inside the object, which makes 65 levels, one more than the default
        // maximum depth of System.Text.Json.
        yield return ("nesting 64 deep", Text($$"""{"token":"{{TokenMark}}","pauseData":""" + new string('[', 64) + new string(']', 64) + "}"));
        yield return ("nesting 100000 deep", Text(new string('[', 100_000) + new string(']', 100_000)));
        // The name alone is 2,097,152 bytes, so SendAsync announces this body before uploading it.
        yield return ("a body over the size limit", Text($$"""{"token":"{{TokenMark}}","name":"{{new string('a', 2 * 1024 * 1024)}}"}"""));
    }

    /// <summary>Well-formed objects whose every entry of one kind is out of bounds.</summary>
    private static IEnumerable<(string What, byte[] Body)> WrongValuesEverywhere()
    {
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        // JSON sets no range for numbers, so this parses as text, yet 1e400 and 1e309 are past the
        // largest double (about 1.8e308) and the long digit strings are past a 64-bit integer.
        yield return ("huge numbers everywhere", Text($$"""{"token":"{{TokenMark}}","serial":1e400,"scores":-1e400,"usedCoins":123456789012345678901234567890,"coins":1e400,"from":-1e400,"limit":1e309,"selectedAvatar":99999999999999999999,"correctWords":1e400,"points":1e400,"remainingTime":1e400}"""));
        // Fifteen entries of 40,000 characters come to about 600,000 bytes, which stays under the
        // 1 MiB from which SendAsync waits for a go-ahead.
        yield return ("a huge string in every text entry", Text($$"""{"token":"{{TokenMark}}",""" + string.Join(",", new[] { "name", "lang", "gameId", "game", "friendId", "word", "link", "gpgId", "registrationID", "avatarUrl", "reason", "img", "powerUp", "playerChars", "version" }.Select(k => $"\"{k}\":\"{new string('a', 40_000)}\"")) + "}"));
    }

    /// <summary>Values of the wrong type for an entry the document describes as <paramref name="type"/>.</summary>
    private static IEnumerable<(string What, JsonNode? Value)> WrongValues(string type, int? maxLength) => type switch
    {
        "string" => [("a number", 5), ("true", true), ("an object", new JsonObject()), ("an array", new JsonArray("x")), ("a string over its bound", new string('x', (maxLength ?? 4096) + 1))],
        "integer" => [("a string", "5"), ("a fraction", 1.5), ("true", true), ("an object", new JsonObject()), ("an array", new JsonArray(1)),
            ("a number past int", 2147483648L), ("a huge number", JsonNode.Parse("1e400")), ("a huge negative number", JsonNode.Parse("-1e400"))],
        "object" => [("a string", "x"), ("a number", 5), ("an array", new JsonArray(new JsonObject())), ("an object of wrong entries", new JsonObject { ["x"] = new JsonArray(), ["PausedTimes"] = "x" })],
        "array" => [("a string", "x"), ("an object", new JsonObject()), ("an array of numbers", new JsonArray(5, 6)), ("an array of objects", new JsonArray(new JsonObject()))],
        _ => [("a number", 5), ("a string", "x")],
    };

    /// <summary>
    /// The real players and game that GoodValue points at; Root is the server's address without the
    /// trailing "/api/".
    /// </summary>
    private sealed record Setup(TestPlayer Ana, TestPlayer Bo, string GameId, string Root);

    /// <summary>A well-typed value for an entry, pointing at real rows where the entry names one, so the wrong entry is what is refused.</summary>
    private static JsonNode? GoodValue(string name, string type, Setup setup) => (name, type) switch
    {
        ("game" or "gameId", _) => setup.GameId,
        ("friendId", _) => setup.Bo.Id,
        ("lang", _) => "en",
        ("version", _) => "A.0.1.0",
        ("link", _) => $"{setup.Root}/?addFriend={setup.Ana.Id}",
        ("reason", _) => "incorrect",
        ("powerUp", _) => "addTime",
        (_, "string") => "x",
        (_, "integer") => 0,
        (_, "object") => new JsonObject(),
        (_, "array") => new JsonArray("x"),
        _ => null,
    };

    /// <summary>
    /// A nullable entry lists its types, so ["null","string"] gives "string". A schema with no type
    /// of its own counts as "object" and gets that kind's wrong values.
    /// </summary>
    private static string TypeOf(JsonNode schema) => schema["type"] switch
    {
        JsonArray types => types.Select(t => t!.GetValue<string>()).First(t => t != "null"),
        JsonValue one => one.GetValue<string>(),
        _ => "object",
    };

    /// <summary>Operations that with a valid token read nothing else: a mistyped other entry is rightly ignored (answered 200, nothing changed).</summary>
    private static readonly HashSet<string> TokenOnlyReads = ["POST /api/player/get", "POST /api/player/statistics", "POST /api/player/blocked"];

    /// <summary>Log-out reads nothing but the token and ends that session: with a valid token it rightly succeeds, so it is fuzzed without one.</summary>
    private static readonly HashSet<string> TokenOnlyWrites = ["POST /api/player/logout"];

    [SkippableTheory]
    [MemberData(nameof(Providers))]
    public async Task Malformed_bodies_to_every_operation_are_refused_and_change_nothing(string provider)
    {
        if (provider == "postgres") Databases.RequirePostgres();
        var api = await servers.ClientAsync(provider);
        var (ana, bo) = (await api.SignInAsync("Ana"), await api.SignInAsync("Bo"));
        // The game and the friendship below give the operations real rows to act on, so a bad body
        // that was carried out would show in the snapshot.
        var gameId = (await api.PostAsync("games/createWithOpponent", new { token = ana.Token, lang = "en", friendId = bo.Id })).Ok["_id"]!.GetValue<string>();
        Assert.Equal(200, (await api.PutAsync("player/friends", new { token = ana.Token, friendId = bo.Id })).Status);
        // Cuts the last five characters, since the OpenAPI document and the friend links are
        // addressed from the root and not from under /api/.
        var root = api.Server.MainApiUrl[..^"/api/".Length];
        var setup = new Setup(ana, bo, gameId, root);
        // The handler's default wait for a 100-continue is one second, after which it uploads
        // anyway; a minute leaves the server time to refuse an oversized body first.
        using var http = new HttpClient(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromMinutes(1) });
        var document = JsonNode.Parse(await http.GetStringAsync(root + "/openapi/v1.json"))!;
        // Taken only after the sign-ins, the game and the friendship are written, as every later
        // difference counts as damage.
        var before = await SnapshotAsync(api);
        // Shows that the snapshot really holds rows; two empty texts would also compare equal at
        // the end.
        Assert.Contains(gameId, before);
        Assert.Contains("ledger: ", before);

        var operations = Operations.WithBody(api.Server);
        // A path outside /api/ must be in the list too, which guards against an enumeration that
        // silently covers only part of the endpoints.
        Assert.Contains(operations, o => o.Path == "/dict/getDefinitions");
        var statuses = new SortedDictionary<int, int>();
        var faults = new List<string>();
        var sent = 0;
        foreach (var operation in operations)
        {
            // OpenAPI keys its methods in lower case. Where a step of this path is missing the
            // result is null, the entry list below is empty, and the operation still gets the
            // whole bodies.
            var schema = document["paths"]?[operation.Path]?[operation.Method.ToLowerInvariant()]?["requestBody"]?["content"]?["application/json"]?["schema"];
            // Max stays null when the schema gives no maxLength, and WrongValues then takes 4096;
            // a maxLength of 20 yields a string of 21 characters.
            var properties = schema?["properties"]?.AsObject().Select(p => (Name: p.Key, Type: TypeOf(p.Value!), Max: p.Value!["maxLength"]?.GetValue<int>())).ToList() ?? [];
            foreach (var withToken in TokenOnlyWrites.Contains(operation.ToString()) ? [false] : new[] { false, true })
            {
                var token = withToken ? ana.Token : null;
                // WellFormed becomes TokenOnly: a body that parses and carries a valid token may
                // be accepted by an operation that reads only the token, while broken text may
                // not.
                var cases = WholeBodies().Select(c => (c.What, Body: Fill(c.Body, token), TokenOnly: c.WellFormed)).ToList();
                foreach (var (name, type, max) in properties)
                    foreach (var (what, wrong) in WrongValues(type, max))
                    {
                        var body = new JsonObject();
                        // The token is left to the line below, and an entry for which GoodValue
                        // has nothing is left out.
                        foreach (var (other, otherType, _) in properties)
                            if (other != name && other != "token" && GoodValue(other, otherType, setup) is { } good) body[other] = good;
                        // When the token is itself the entry under test, the valid one must not be
                        // set, as the wrong value takes its place.
                        if (token is not null && name != "token") body["token"] = token;
                        // A JsonNode can have only one parent, so a detached copy is attached. The
                        // 1e400 values were parsed from text and are written out as that text.
                        body[name] = wrong?.DeepClone();
                        cases.Add(($"\"{name}\" as {what}", Encoding.UTF8.GetBytes(body.ToJsonString()), name != "token"));
                    }
                foreach (var (what, body, tokenOnly) in cases)
                {
                    var status = await SendAsync(http, api, operation, body);
                    sent++;
                    statuses[status] = statuses.GetValueOrDefault(status) + 1;
                    // A 200 passes only if all three hold: a valid token was sent, the fault lies
                    // elsewhere, and the operation reads nothing else. A numeric "lang" to POST
                    // /api/player/get may thus succeed with the token but must be refused without
                    // it.
                    var allowed = status is >= 400 and < 500 || (status == 200 && withToken && tokenOnly && TokenOnlyReads.Contains(operation.ToString()));
                    if (!allowed) faults.Add($"{operation} {(withToken ? "with" : "without")} a token, {what}: {status}");
                }
            }
        }

        var after = await SnapshotAsync(api);
        output.WriteLine($"{provider}: {sent} requests to {operations.Count} operations; statuses {string.Join(", ", statuses.Select(s => $"{s.Key}×{s.Value}"))}");
        // Checked before the snapshots, because these lines name the request at fault while a
        // changed snapshot tells only that something was written.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)) + $"\n({faults.Count} of {sent})");
        Assert.Equal(before, after);
    }

    private static byte[] Fill(byte[] body, string? token)
    {
        var text = Encoding.Latin1.GetString(body); // byte for byte, so invalid UTF-8 stays as it is
        if (!text.Contains(TokenMark)) return body;
        text = token is null ? text.Replace($"\"token\":\"{TokenMark}\",", "").Replace($",\"token\":\"{TokenMark}\"", "").Replace($"\"token\":\"{TokenMark}\"", "") : text.Replace(TokenMark, token);
        return Encoding.Latin1.GetBytes(text);
    }

    /// <summary>
    /// Returns the status for the caller to judge, but fails at once if an error status comes
    /// without a JSON body whose "status" is "error"; text that is not JSON makes the parse throw,
    /// which fails the test as well.
    /// </summary>
    private static async Task<int> SendAsync(HttpClient http, ApiClient api, Operations.Operation operation, byte[] body)
    {
        using var request = new HttpRequestMessage(new HttpMethod(operation.Method), operation.Url(api.Server)) { Content = new ByteArrayContent(body) };
        // Even the XML and form bodies are declared as JSON, so that the content is what gets
        // refused and not the header.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        // A body past the limit is announced and waits for the go-ahead, so the refusal is read instead of racing the upload.
        if (body.Length > 1024 * 1024) request.Headers.ExpectContinue = true;
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if ((int)response.StatusCode >= 400)
            Assert.True(JsonNode.Parse(text)?["status"]?.GetValue<string>() == "error", $"{operation}: {(int)response.StatusCode} without the JSON error: {text}");
        return (int)response.StatusCode;
    }

    /// <summary>Every row of every table, as text: what the server has stored.</summary>
    private static async Task<string> SnapshotAsync(ApiClient api)
    {
        var database = api.Server.Services.GetRequiredService<IDatabase>();
        return await database.ReadAsync(async db =>
        {
            // Both queries sort by name, so the tables come in the same order in the two
            // snapshots.
            var tables = await db.QueryAsync(db.Dialect.Name == "sqlite"
                ? "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name"
                : "SELECT tablename::text FROM pg_tables WHERE schemaname = current_schema() ORDER BY tablename", r => r.GetString(0));
            var text = new StringBuilder();
            foreach (var table in tables) // names come from the database's own catalogue
            {
                // Binary columns are hashed because a byte array turned into text gives only its
                // type name, which would hide a change; the invariant culture keeps numbers the
                // same on any machine.
                var rows = await db.QueryAsync($"SELECT * FROM {table}", r => string.Join("|", Enumerable.Range(0, r.FieldCount)
                    .Select(i => r.GetValue(i) is byte[] bytes ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)) : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
                // A SELECT without ORDER BY promises no order, so the rows are sorted here. The
                // name and colon are written for an empty table too, which the check for "ledger:
                // " relies on.
                text.Append(table).Append(": ").AppendJoin("\n  ", rows.Order(StringComparer.Ordinal)).Append('\n');
            }
            return text.ToString();
        });
    }
}
