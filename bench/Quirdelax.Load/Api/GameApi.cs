using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Quirdelax.Load.Measure;

namespace Quirdelax.Load.Api;

/// <summary>A request that got no HTTP reply: refused, reset or timed out. Whether it took effect is unknown.</summary>
public sealed class TransportFailure(string operation, Exception inner) : Exception($"{operation}: {inner.Message}", inner);

/// <summary>A reply: its status code and its JSON body (null when the body was not JSON).</summary>
public sealed record Reply(int Status, JsonNode? Body, string Text)
{
    public bool Ok => Status == 200 && Body is not null;
}

/// <summary>Where the server currently listens; a restarted server may take another port.</summary>
public sealed class ServerAddress(Uri root)
{
    private volatile Uri root = root;

    public Uri Root
    {
        get => root;
        set => root = value;
    }
}

/// <summary>
/// Talks to the game and dictionary servers as the client does: POST with a JSON body whose last entry is
/// "version", the session token inside the body. Every request is timed and recorded under its operation.
/// </summary>
public sealed class GameApi(HttpClient http, ServerAddress address, Recorder recorder, SemaphoreSlim? gate = null)
{
    public const string ClientVersion = "A.0.1.0";

    private static readonly MediaTypeHeaderValue Json = new("application/json");

    public Recorder Recorder => recorder;

    public static HttpClient NewHttpClient(TimeSpan timeout) => new(new SocketsHttpHandler
    {
        UseProxy = false,
        AllowAutoRedirect = false,
        MaxConnectionsPerServer = int.MaxValue,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    {
        Timeout = timeout,
    };

    /// <summary>A game-server operation under /api/ ("games/saveMove"), recorded under its path.</summary>
    public Task<Reply> PostAsync(string path, JsonObject body, CancellationToken cancellationToken = default) =>
        SendAsync(path, "api/" + path, body, cancellationToken);

    /// <summary>A dictionary-server operation under /dict/ ("getDefinitions").</summary>
    public Task<Reply> PostDictionaryAsync(string path, JsonObject body, CancellationToken cancellationToken = default) =>
        SendAsync(path, "dict/" + path, body, cancellationToken);

    /// <summary>The benchmark ceiling: exactly "{}", as it is meant to be called.</summary>
    public Task<Reply> TouchAsync(CancellationToken cancellationToken = default) => SendAsync("bench/touch", "api/bench/touch", null, cancellationToken);

    /// <summary>The ceiling of a saved turn: one of the benchmark's game-sized rows read, changed and written back.</summary>
    public Task<Reply> RewriteAsync(int row, CancellationToken cancellationToken = default) =>
        SendAsync("bench/rewrite", "api/bench/rewrite", new JsonObject { ["row"] = row }, cancellationToken);

    /// <exception cref="TransportFailure">No HTTP reply came.</exception>
    private async Task<Reply> SendAsync(string operation, string relative, JsonObject? body, CancellationToken cancellationToken)
    {
        byte[] payload;
        if (body is null)
        {
            payload = "{}"u8.ToArray();
        }
        else
        {
            body.Remove("version");
            body["version"] = ClientVersion; // always the last entry, as the client writes it
            payload = System.Text.Encoding.UTF8.GetBytes(body.ToJsonString());
        }

        if (gate is not null) await gate.WaitAsync(cancellationToken);
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(address.Root, relative))
            {
                Content = new ByteArrayContent(payload) { Headers = { ContentType = Json } },
            };
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, CancellationToken.None);
            var text = await response.Content.ReadAsStringAsync(CancellationToken.None);
            JsonNode? json = null;
            try
            {
                json = text.Length == 0 ? null : JsonNode.Parse(text);
            }
            catch (System.Text.Json.JsonException)
            {
                // Reported below as a reply that is not JSON.
            }
            var status = (int)response.StatusCode;
            if (response.StatusCode == HttpStatusCode.OK && json is not null) recorder.Succeeded(operation, started);
            else recorder.Failed(operation, status.ToString(System.Globalization.CultureInfo.InvariantCulture), Message(json, text));
            return new Reply(status, json, text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            recorder.Failed(operation, "transport", e.Message);
            throw new TransportFailure(operation, e);
        }
        finally
        {
            gate?.Release();
        }
    }

    private static string Message(JsonNode? json, string text)
    {
        try
        {
            return json?["message"]?.GetValue<string>() ?? (text.Length > 120 ? text[..120] : text);
        }
        catch (InvalidOperationException)
        {
            return text.Length > 120 ? text[..120] : text;
        }
    }
}
