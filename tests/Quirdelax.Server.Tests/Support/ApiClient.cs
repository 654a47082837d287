/*
 * Sends JSON requests to a running test server and hands back the status and parsed body as a
 * Reply. PostAsync, PutAsync and GetAsync all go through SendAsync, which picks the base address
 * and encodes the body. A status other than 200 throws only when the caller reads Ok, so a test
 * can also examine a refusal through Status and Message. SignInAsync builds on PostAsync and
 * returns the token that later requests carry in their bodies.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Server.Tests.Support;

/// <summary>Talks to a running server over loopback the way the game client does: JSON bodies, the token in the body.</summary>
public sealed class ApiClient(RunningServer server)
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public RunningServer Server { get; } = server;

    public sealed record Reply(int Status, JsonNode? Body)
    {
        public JsonNode Ok => Status == 200 ? Body! : throw new Xunit.Sdk.XunitException($"expected 200, got {Status}: {Body?.ToJsonString()}");
        public string? Message => Body?["message"]?.GetValue<string>();
    }

    public Task<Reply> PostAsync(string path, object body) => SendAsync(HttpMethod.Post, path, body);

    public Task<Reply> PutAsync(string path, object body) => SendAsync(HttpMethod.Put, path, body);

    public async Task<Reply> SendAsync(HttpMethod method, string path, object? body, bool dictionary = false)
    {
        // MainApiUrl ends in "/api/", so paths are given without a leading slash.
        var url = (dictionary || path.StartsWith("getDefinitions") || path.StartsWith("reportWord") ? Server.DictionaryApiUrl : Server.MainApiUrl) + path;
        using var request = new HttpRequestMessage(method, url);
        // A string goes out exactly as given, so a test can send malformed JSON.
        if (body is string raw) request.Content = new StringContent(raw, Encoding.UTF8, "application/json");
        else if (body is not null) request.Content = JsonContent.Create(body, options: new System.Text.Json.JsonSerializerOptions()); // exact keys, as the client sends them
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty answer gives a null Body; text that is not JSON makes Parse throw.
        return new Reply((int)response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public async Task<Reply> GetAsync(string pathAndQuery) => await SendAsync(HttpMethod.Get, pathAndQuery, null);

    /// <summary>Signs a new player in and answers their id and session token.</summary>
    public async Task<TestPlayer> SignInAsync(string name = "Ana", string lang = "es", string? gpgId = null)
    {
        // Without a gpgId a random one is made, so repeated calls do not share an id.
        var player = (await PostAsync("player/get", new { gpgId = gpgId ?? "gp-" + Guid.NewGuid().ToString("N"), gcId = "", name, lang, version = "A.0.1.0" })).Ok;
        return new TestPlayer(player["_id"]!.GetValue<string>(), player["token"]!.GetValue<string>());
    }
}

public sealed record TestPlayer(string Id, string Token);
