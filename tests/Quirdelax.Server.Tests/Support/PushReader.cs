using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Quirdelax.Server.Tests.Support;

/// <summary>An open push stream: collects its events (id and data) as they arrive.</summary>
public sealed class PushReader : IAsyncDisposable
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource stop = new();
    private readonly Channel<(long Id, JsonNode Data)> events = Channel.CreateUnbounded<(long, JsonNode)>();
    private readonly TaskCompletionSource connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? pump;
    private int keepAlives;

    public static async Task<PushReader> OpenAsync(string mainApiUrl, string token, long? lastEventId = null)
    {
        var reader = new PushReader();
        var request = new HttpRequestMessage(HttpMethod.Get, mainApiUrl + "push/stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (lastEventId is { } id) request.Headers.Add("Last-Event-ID", id.ToString());
        var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, reader.stop.Token);
        response.EnsureSuccessStatusCode();
        reader.pump = reader.PumpAsync(response);
        await reader.connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return reader;
    }

    private async Task PumpAsync(HttpResponseMessage response)
    {
        try
        {
            using var stream = new StreamReader(await response.Content.ReadAsStreamAsync(stop.Token));
            long id = 0;
            while (await stream.ReadLineAsync(stop.Token) is { } line)
            {
                if (line.StartsWith(": connected")) connected.TrySetResult();
                else if (line.StartsWith(": keep-alive")) Interlocked.Increment(ref keepAlives);
                else if (line.StartsWith("id: ")) id = long.Parse(line[4..]);
                else if (line.StartsWith("data: ")) await events.Writer.WriteAsync((id, JsonNode.Parse(line[6..])!));
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            response.Dispose();
        }
    }

    /// <summary>
    /// The next event. <paramref name="seconds"/> only guards against a hang: the test servers send keep-alives
    /// (and re-read the outbox) an hour apart, so an event that comes at all came by a live wake.
    /// </summary>
    public async Task<(long Id, JsonNode Data)> NextAsync(double seconds = 60)
    {
        try
        {
            return await events.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(seconds));
        }
        catch (TimeoutException)
        {
            throw new Xunit.Sdk.XunitException($"no push message within {seconds} s");
        }
    }

    /// <summary>Completes when the server has ended the stream.</summary>
    public Task Ended => pump ?? Task.CompletedTask;

    /// <summary>How many keep-alive comments the stream has sent so far.</summary>
    public int KeepAlives => keepAlives;

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        if (pump is not null) await pump;
    }
}
