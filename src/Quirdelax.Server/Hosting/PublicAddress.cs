using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Quirdelax.Server.Hosting;

/// <summary>
/// The server's own address as others reach it ("http://host:port"), for the links it builds: invite and short
/// links, avatar addresses. It comes from <c>Links:Host</c>, else from the first address the server listens on
/// (a wildcard one stands for the machine's first network address); never from a request's Host header.
/// </summary>
public sealed class PublicAddress(ServerOptions options, IServer server)
{
    private string? root;

    /// <summary>"scheme://host[:port]", without a trailing slash.</summary>
    public string Root => root ??= Resolve(options.LinksHost,
        server.Features.Get<IServerAddressesFeature>()?.Addresses ?? [], MachineAddress);

    /// <summary>Whether <paramref name="link"/> lies on this server's scheme, host and port.</summary>
    public bool IsOwn(Uri link) => new Uri(Root) is var own && link.Scheme == own.Scheme && link.Authority == own.Authority;

    /// <summary>Refuses a <c>Links:Host</c> that is no http(s) address, so a wrong setting stops the start.</summary>
    public static void Check(string? linksHost)
    {
        if (linksHost is not null && Parse(linksHost) is null)
            throw new InvalidOperationException($"Links:Host must be an http(s) address such as https://quirdelax.example, not '{linksHost}'");
    }

    public static string Resolve(string? linksHost, IEnumerable<string> listening, Func<string?> machineAddress)
    {
        if (linksHost is not null)
            return Parse(linksHost) ?? throw new InvalidOperationException($"Links:Host must be an http(s) address, not '{linksHost}'");
        var first = listening.FirstOrDefault() ?? throw new InvalidOperationException("the server listens on no address");
        // Kestrel reports wildcards as given ("*", "+") or as the any-address ("0.0.0.0", "[::]").
        var wildcard = System.Text.RegularExpressions.Regex.Match(first, @"^(?<scheme>https?)://(\*|\+|0\.0\.0\.0|\[::\])(?<port>:\d+)?/?$");
        if (wildcard.Success) return $"{wildcard.Groups["scheme"].Value}://{machineAddress() ?? "localhost"}{wildcard.Groups["port"].Value}";
        return Parse(first) ?? throw new InvalidOperationException($"cannot read the listening address '{first}'");
    }

    private static string? Parse(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            ? uri.GetLeftPart(UriPartial.Authority)
            : null;

    /// <summary>The first IPv4 address of a working network interface that is not loopback, or null.</summary>
    private static string? MachineAddress()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Select(a => a.Address)
                .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))?.ToString();
        }
        catch (NetworkInformationException)
        {
            return null;
        }
    }
}
