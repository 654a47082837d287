namespace Quirdelax.Client.Tests.Support;

/// <summary>The network to the live servers, with requests whose path ends in <see cref="Breaks"/> failing as a dropped connection would.</summary>
public sealed class BreakableHandler() : DelegatingHandler(new HttpClientHandler())
{
    /// <summary>The end of the paths that fail now ("finishGame", "getDefinitions"); null lets everything through.</summary>
    public string? Breaks { get; set; }

    /// <summary>When set, the broken requests reach the server and only their replies are lost.</summary>
    public bool LosesReplies { get; set; }

    /// <summary>How many requests failed.</summary>
    public int Broken { get; private set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (Breaks is { } path && request.RequestUri!.AbsolutePath.EndsWith(path, StringComparison.Ordinal))
        {
            Broken++;
            if (LosesReplies) (await base.SendAsync(request, cancellationToken)).Dispose();
            throw new HttpRequestException(LosesReplies ? "The connection was reset" : "The connection was refused");
        }
        return await base.SendAsync(request, cancellationToken);
    }
}
