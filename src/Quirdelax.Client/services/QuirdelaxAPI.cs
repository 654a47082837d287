using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Services;

/// <summary>
/// The request layer through which the client reaches its two servers. Every operation is asynchronous: its
/// task completes with the decoded reply, or fails with a <see cref="RequestError"/> after the failure is
/// logged; a 418 reply (an outdated client) calls <see cref="WrongVersionHandler"/> and the task never
/// completes. Awaited on the frame loop, continuations run on the frame loop.
/// </summary>
public sealed partial class QuirdelaxAPI
{
    private static readonly ILogger Log = ClientLog.For(nameof(QuirdelaxAPI));
    private readonly ClientSession session;

    /// <summary>The build's version as it travels in every body: "A." + the assembly's version.</summary>
    public static readonly string BuildVersion = "A." + (typeof(QuirdelaxAPI).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    public QuirdelaxAPI(ClientSession session, HttpClient http, ServerAddresses servers)
    {
        this.session = session;
        Http = http;
        UseServers(servers);
    }

    /// <summary>The HTTP client (tests inject failures at this boundary).</summary>
    public HttpClient Http { get; set; }

    /// <summary>Game server base address, ending in "/".</summary>
    public string MAIN_API_URL { get; private set; } = "";

    /// <summary>Dictionary server base address, ending in "/".</summary>
    public string SECONDARY_API_URL { get; private set; } = "";

    /// <summary>
    /// Points the session at other servers (a server inside the game, once it has its port); requests that
    /// wait on <see cref="ServersReady"/> pick the address after it completes.
    /// </summary>
    public void UseServers(ServerAddresses servers)
    {
        MAIN_API_URL = servers.Main;
        SECONDARY_API_URL = servers.Secondary;
    }

    /// <summary>Called on a 418 reply; the modal framework installs the wrong-version modal here.</summary>
    public Action? WrongVersionHandler { get; set; }

    /// <summary>The application's version as it travels in every body.</summary>
    public string Version { get; set; } = BuildVersion;

    /// <summary>
    /// Completes once the servers can be reached at the configured addresses (a server inside the game starts
    /// beside the window); requests wait for it before they pick their address.
    /// </summary>
    public Task ServersReady { get; set; } = Task.CompletedTask;

    public async Task<T> CreateRequest<T>(string url, Dictionary<string, object?>? body, Dictionary<string, string?>? urlParams,
        string method, bool debugMode, string? overrideUri)
    {
        try
        {
            await ServersReady;
        }
        catch (Exception e)
        {
            Log.LogError("Error in endpoint {Url}: the server did not start: {Message}", url, e.Message);
            throw new RequestError(e.Message, false, true, 0, null, e);
        }
        if (body is not null)
        {
            // "version" goes last and replaces any earlier one; refilling keeps the other entries in their order
            // (removing a key would let the new one take its place in the map).
            var entries = body.Where(p => p.Key != "version").ToList();
            body.Clear();
            foreach (var (key, value) in entries) body[key] = value;
            body["version"] = Version;
        }
        var address = (overrideUri ?? MAIN_API_URL) + url;
        address += Query(address, urlParams);
        using var request = new HttpRequestMessage(new HttpMethod(method), address);
        if (body is not null) request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        if (debugMode) Log.LogDebug("{Method} {Url}", method, url);

        RequestError error;
        try
        {
            using var response = await Http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            if ((int)response.StatusCode == 418)
            {
                WrongVersionHandler?.Invoke();
                return await new TaskCompletionSource<T>().Task; // never settles
            }
            if ((int)response.StatusCode >= 400)
                error = new RequestError(ServerMessage(text) ?? response.ReasonPhrase ?? "HTTP error", true, false, (int)response.StatusCode, text);
            else
            {
                try
                {
                    return JsonSerializer.Deserialize<T>(text)!;
                }
                catch (JsonException e)
                {
                    error = new RequestError("The reply could not be read: " + e.Message, false, false, (int)response.StatusCode, text, e);
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            error = new RequestError(e.Message, false, true, 0, null, e);
        }
        Log.LogError("Error in endpoint {Url} || {Params}", url, LogParams(body, urlParams));
        throw error;
    }

    /// <summary>The same request; on success <paramref name="onCache"/> sees the result before the caller does.</summary>
    public async Task<T> CachedRequest<T>(string url, Dictionary<string, object?>? body, Dictionary<string, string?>? urlParams,
        string method, bool debugMode, string? overrideUri, Action<T>? onCache)
    {
        var result = await CreateRequest<T>(url, body, urlParams, method, debugMode, overrideUri);
        onCache?.Invoke(result);
        return result;
    }

    /// <summary>The parameters as the log shows them; the session token and the game-services ids by their keys alone.</summary>
    public static string LogParams(Dictionary<string, object?>? body, Dictionary<string, string?>? urlParams)
    {
        static string Entries<TValue>(IEnumerable<KeyValuePair<string, TValue>>? map) => map is null ? "" : string.Join("\n",
            map.Select(p => p.Key is "token" or "gpgId" or "gcId" ? $"[{p.Key}]" : $"[{p.Key}, {Text(p.Value)}]"));
        return "Sent params " + Entries(body) + " - " + Entries(urlParams);
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        int or long or bool => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
        _ => JsonSerializer.Serialize(value),
    };

    private static string Query(string address, Dictionary<string, string?>? urlParams)
    {
        if (urlParams is null || urlParams.Count == 0) return "";
        return (address.Contains('?') ? "&" : "?") + string.Join("&", urlParams.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value ?? "")));
    }

    private static string? ServerMessage(string text)
    {
        try
        {
            return JsonNode.Parse(text)?["message"]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
