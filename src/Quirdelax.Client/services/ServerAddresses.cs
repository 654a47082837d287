namespace Quirdelax.Client.Services;

/// <summary>
/// The two base addresses a session talks to: the game server and the dictionary server. Both must be
/// absolute http(s) URLs; a missing trailing "/" is added so relative operation paths resolve under the base.
/// </summary>
public sealed record ServerAddresses
{
    public ServerAddresses(string main, string secondary)
    {
        Main = Normalise(main, nameof(main));
        Secondary = Normalise(secondary, nameof(secondary));
    }

    public string Main { get; }

    public string Secondary { get; }

    public static ServerAddresses Local { get; } = new("http://127.0.0.1:5080/api/", "http://127.0.0.1:5080/dict/");

    /// <summary>One server that serves both under its root: ROOT/api/ and ROOT/dict/.</summary>
    public static ServerAddresses At(Uri root)
    {
        var text = root.AbsoluteUri.TrimEnd('/');
        return new ServerAddresses(text + "/api/", text + "/dict/");
    }

    private static string Normalise(string url, string name)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an http(s) address: '{url}'", name);
        var text = uri.AbsoluteUri;
        return text.EndsWith('/') ? text : text + "/";
    }
}
