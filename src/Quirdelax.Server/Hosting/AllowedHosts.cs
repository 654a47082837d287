using Microsoft.Extensions.Primitives;
using Quirdelax.Server.Api;

namespace Quirdelax.Server.Hosting;

/// <summary>
/// Answers only requests whose Host header names one of <c>AllowedHosts</c> ("host" or "*.domain", ";" between
/// them; ports are not compared); other hosts get a 400 JSON error. Without a list every host is served, since none is ever used
/// to build an address.
/// </summary>
public sealed class AllowedHosts(RequestDelegate next, ServerOptions options)
{
    private readonly StringSegment[] hosts = Parse(options.AllowedHosts);

    public static StringSegment[] Parse(string? list) =>
        (list ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) is var items && items.Length > 0 && !items.Contains("*")
            ? items.Select(h => new StringSegment(h)).ToArray()
            : [];

    public Task InvokeAsync(HttpContext context)
    {
        if (hosts.Length > 0 && !HostString.MatchesAny(context.Request.Host.Value ?? "", hosts))
            throw ApiException.BadRequest("this server does not answer to that host name");
        return next(context);
    }
}
