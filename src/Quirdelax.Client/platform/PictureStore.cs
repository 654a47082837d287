using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;

namespace Quirdelax.Client.Platform;

/// <summary>
/// Picture bytes by key, for the window to turn into textures: built-in pictures registered at start-up and
/// pictures downloaded by address (cached per address for the run).
/// </summary>
public static class PictureStore
{
    private static readonly ILogger Log = ClientLog.For(nameof(PictureStore));
    private static readonly ConcurrentDictionary<string, byte[]> pictures = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Task<string?>> downloads = new(StringComparer.Ordinal);

    /// <summary>The HTTP client used for downloads; the host may replace it (tests, proxies).</summary>
    public static HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    public const int MaxDownloadBytes = 2 * 1024 * 1024;

    public static void Register(string key, byte[] bytes) => pictures[key] = bytes;

    public static byte[]? Find(string key) => pictures.GetValueOrDefault(key);

    public static string UrlKey(string url) => "url:" + url;

    /// <summary>
    /// Downloads the picture at <paramref name="url"/> once and answers its key, or null when it cannot be had.
    /// Starting the download fails at once (and throws) for an address that is not http(s).
    /// </summary>
    public static Task<string?> DownloadAsync(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException($"Not a picture address: '{url}'", nameof(url));
        var key = UrlKey(url);
        if (pictures.ContainsKey(key)) return Task.FromResult<string?>(key);
        return downloads.GetOrAdd(url, _ => FetchAsync(uri, key));
    }

    private static async Task<string?> FetchAsync(Uri uri, string key)
    {
        try
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead);
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength > MaxDownloadBytes) throw new InvalidDataException("picture too large");
            var bytes = await response.Content.ReadAsByteArrayAsync();
            if (bytes.Length > MaxDownloadBytes) throw new InvalidDataException("picture too large");
            pictures[key] = bytes;
            return key;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidDataException)
        {
            Log.LogWarning("Could not download the picture {Url}: {Message}", uri, e.Message);
            downloads.TryRemove(uri.AbsoluteUri, out _);
            return null;
        }
    }
}
