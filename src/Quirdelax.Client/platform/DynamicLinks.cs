namespace Quirdelax.Client.Platform;

/// <summary>What the short-link service is asked to shorten: the deep link and how the stores' apps open it.</summary>
public sealed record DynamicLinkRequest(string DeepLink, string DomainUriPrefix, string AndroidPackageName, string IosBundleId, bool ShortPath);

/// <summary>A shortened link and the service's warnings about it.</summary>
public sealed record ShortLinkResult(string ShortUrl, IReadOnlyList<string> Warnings);

/// <summary>A link that opened the application; <see cref="ReceivedDynamicLink"/> is null when it was not one of ours.</summary>
public sealed record ReceivedLinkEventArgs(Uri? ReceivedDynamicLink);

/// <summary>The link service (Dynamic Links on phones; the game server's short links on the desktop).</summary>
public interface IDynamicLinks
{
    /// <summary>Shortens a link; cancelled or faulted when the service cannot.</summary>
    Task<ShortLinkResult> GetShortLinkAsync(DynamicLinkRequest request);

    /// <summary>Raised on the frame loop for every link that reaches the application.</summary>
    event Action<ReceivedLinkEventArgs>? DynamicLinkReceived;

    /// <summary>A link the user hands over (pasted, or given on the command line), treated as if it had been opened.</summary>
    void Open(string text);
}

/// <summary>The device's share sheet for plain text (on the desktop: the clipboard, with a note saying so).</summary>
public interface IShareSheet
{
    void ShareText(string text);
}

internal sealed class NoLinks : IDynamicLinks
{
    public Task<ShortLinkResult> GetShortLinkAsync(DynamicLinkRequest request) => Task.FromCanceled<ShortLinkResult>(new CancellationToken(true));
    public event Action<ReceivedLinkEventArgs>? DynamicLinkReceived { add { } remove { } }
    public void Open(string text) { }
}

internal sealed class NoShare : IShareSheet
{
    public void ShareText(string text) { }
}
