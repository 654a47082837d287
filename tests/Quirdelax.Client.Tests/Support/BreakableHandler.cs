namespace Quirdelax.Client.Tests.Support;

/// <summary>The network to the live servers, with requests whose path ends in <see cref="Breaks"/> failing as a dropped connection would.</summary>
public sealed class BreakableHandler() : DelegatingHandler(new HttpClientHandler())
{
    /// <summary>The end of the paths that fail now ("finishGame", "getDefinitions"); null lets everything through.</summary>
    public string? Breaks { get; set; }

    /// <summary>When set, the broken requests wait for it before they fail: a request on its way.</summary>
    public TaskCompletionSource? Gate { get; set; }

    /// <summary>When set, the broken requests reach the server and only their replies are lost.</summary>
    public bool LosesReplies { get; set; }

    /// <summary>The end of the paths whose requests reach the server at once while their replies wait for <see cref="HoldGate"/>.</summary>
    public string? Holds { get; set; }

    /// <summary>Opened, it lets the held replies through.</summary>
    public TaskCompletionSource HoldGate { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>How many held requests the server has answered.</summary>
    public int Answered => Volatile.Read(ref answered);

    private int answered;

    private readonly List<string> sent = [];

    /// <summary>How many requests whose path ends in <paramref name="path"/> were made.</summary>
    public int Sent(string path)
    {
        lock (sent) return sent.Count(p => p.EndsWith(path, StringComparison.Ordinal));
    }

    /// <summary>How many requests failed.</summary>
    public int Broken { get; private set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (sent) sent.Add(request.RequestUri!.AbsolutePath);
        if (Breaks is { } path && request.RequestUri!.AbsolutePath.EndsWith(path, StringComparison.Ordinal))
        {
            if (Gate is { } gate) await gate.Task.WaitAsync(cancellationToken);
            Broken++;
            if (LosesReplies) (await base.SendAsync(request, cancellationToken)).Dispose();
            throw new HttpRequestException(LosesReplies ? "The connection was reset" : "The connection was refused");
        }
        if (Holds is { } held && request.RequestUri!.AbsolutePath.EndsWith(held, StringComparison.Ordinal))
        {
            var reply = await base.SendAsync(request, cancellationToken);
            Interlocked.Increment(ref answered);
            await HoldGate.Task.WaitAsync(cancellationToken);
            return reply;
        }
        return await base.SendAsync(request, cancellationToken);
    }
}
