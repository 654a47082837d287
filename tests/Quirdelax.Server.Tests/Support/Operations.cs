using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Server.Hosting;

namespace Quirdelax.Server.Tests.Support;

/// <summary>The operations a running server maps, read from its endpoint table, so a new operation is covered without listing it.</summary>
public static class Operations
{
    public sealed record Operation(string Method, string Path, bool Described = true)
    {
        public bool TakesBody => Method is "POST" or "PUT" or "PATCH";

        /// <summary>The address of the operation, with any route parameter filled in.</summary>
        public string Url(RunningServer server) =>
            server.MainApiUrl[..^"/api/".Length] + System.Text.RegularExpressions.Regex.Replace(Path, "{[^}]+}", "x");

        public override string ToString() => $"{Method} {Path}";
    }

    public static IReadOnlyList<Operation> All(RunningServer server) =>
        server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? []).Select(m => new Operation(m, "/" + e.RoutePattern.RawText!.TrimStart('/'),
                e.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.IExcludeFromDescriptionMetadata>()?.ExcludeFromDescription != true)))
            .Distinct().OrderBy(o => o.Path, StringComparer.Ordinal).ThenBy(o => o.Method, StringComparer.Ordinal).ToList();

    /// <summary>The operations that read a request body.</summary>
    public static IReadOnlyList<Operation> WithBody(RunningServer server) => All(server).Where(o => o.TakesBody).ToList();
}
