using System.Net;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;

namespace Quirdelax.Client.Services;

/// <summary>
/// Invite links through the game server: it shortens deep links and answers where a short link leads. Of the
/// links the user hands over, short links are resolved by our own server (never followed anywhere else) and
/// invite deep links are taken as they are, also in the game's own "quirdelax://" scheme; anything else is
/// reported to <see cref="Refused"/>.
/// </summary>
public sealed class ServerLinks : IDynamicLinks
{
    private static readonly ILogger Log = ClientLog.For(nameof(ServerLinks));
    private readonly QuirdelaxAPI api;
    private readonly HttpClient resolver;

    public ServerLinks(QuirdelaxAPI api, HttpMessageHandler? handler = null)
    {
        this.api = api;
        resolver = new HttpClient(handler ?? new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
    }

    public event Action<ReceivedLinkEventArgs>? DynamicLinkReceived;

    /// <summary>Called with the text of a link that is no invite of this server, or that has expired.</summary>
    public event Action<string>? Refused;

    public async Task<ShortLinkResult> GetShortLinkAsync(DynamicLinkRequest request)
    {
        var reply = await api.CreateShortLink(request.DeepLink);
        if (string.IsNullOrEmpty(reply.ShortLink)) throw new InvalidDataException("the server answered no short link");
        return new ShortLinkResult(reply.ShortLink, reply.Warnings);
    }

    /// <summary>Links are delivered in the order they were handed over, however long each takes to resolve.</summary>
    public void Open(string text)
    {
        // The game's own scheme stands for the web invite it names.
        var resolving = InterpretAsync(InviteScheme.ToWebLink(text.Trim()));
        var previous = delivered;
        delivered = DeliverAsync(previous, resolving, text);
    }

    private Task delivered = Task.CompletedTask;

    private async Task DeliverAsync(Task previous, Task<Uri?> resolving, string text)
    {
        var link = await resolving;
        await previous;
        if (link is null) Refused?.Invoke(text);
        else DynamicLinkReceived?.Invoke(new ReceivedLinkEventArgs(link));
    }

    /// <summary>The invite deep link a text stands for, or null when it stands for none.</summary>
    private async Task<Uri?> InterpretAsync(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var link) || link.Scheme is not ("http" or "https")) return null;
        // A short link is asked of our own server whatever host it names: the inviter may reach it by another name.
        if (IsShortLink(link)) return await ResolveAsync(link.AbsolutePath);
        return link.AbsolutePath == "/" && link.Query.Length > 1 ? link : null;
    }

    private static bool IsShortLink(Uri link) =>
        link.Segments is ["/", "l/", { Length: > 0 } code] && code.All(char.IsAsciiLetterOrDigit);

    /// <summary>Where a short link's path leads on our server, or null when the server does not know it.</summary>
    private async Task<Uri?> ResolveAsync(string path)
    {
        Uri? shortLink = null;
        try
        {
            await api.ServersReady;
            shortLink = new Uri(new Uri(api.MAIN_API_URL), path);
            using var response = await resolver.GetAsync(shortLink, HttpCompletionOption.ResponseHeadersRead);
            if (response.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Found or HttpStatusCode.MovedPermanently
                or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect && response.Headers.Location is { } location)
                return location.IsAbsoluteUri ? location : new Uri(shortLink, location);
            Log.LogWarning("The short link {Link} answered {Status}", shortLink, (int)response.StatusCode);
        }
        catch (Exception e)
        {
            Log.LogWarning("Could not follow the short link {Link}: {Message}", shortLink?.ToString() ?? path, e.Message);
        }
        return null;
    }
}
