using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Scheduling;

namespace Quirdelax.Client.Services;

/// <summary>One message of the push stream: its event id and its data map.</summary>
public sealed record PushEvent(string? Id, IReadOnlyDictionary<string, string> Data);

/// <summary>
/// The game server's push stream ("push/stream"): one long request, authenticated by the session token in the
/// Authorization header, read as server-sent events. After any failure or end it connects again by itself,
/// waiting longer after each attempt that fails, and resumes after the last event it took (Last-Event-ID),
/// so nothing is missed or doubled. A stream silent for longer than the server's keep-alives allow is taken
/// for dead. Waits run on the frame loop's clock. Start it on the frame thread: it reads and delivers there.
/// </summary>
public sealed class PushStreamClient(HttpClient http, Scheduler scheduler, Func<string?> sessionToken, Func<string> mainApiUrl)
{
    public const double FirstRetrySeconds = 1;
    public const double LongestRetrySeconds = 30;
    public const double SilenceSeconds = 45;

    private static readonly ILogger Log = ClientLog.For(nameof(PushStreamClient));
    private CancellationTokenSource? run;

    /// <summary>A message has arrived (on the frame thread).</summary>
    public event Action<PushEvent>? Received;

    /// <summary>The id of the last event received; the next connection resumes after it (null: from the next new message).</summary>
    public string? LastEventId { get; set; }

    public bool IsRunning => run is not null;

    /// <summary>Whether the server has accepted the current connection and it is still open.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Starts reading, or starts again on a new connection (with the session token as it is now).</summary>
    public void Start()
    {
        Stop();
        run = new CancellationTokenSource();
        _ = RunAsync(run.Token);
    }

    public void Stop()
    {
        run?.Cancel();
        run = null;
        IsConnected = false;
    }

    private async Task RunAsync(CancellationToken stop)
    {
        var wait = FirstRetrySeconds;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (await ConnectAsync(stop)) wait = FirstRetrySeconds;
                if (stop.IsCancellationRequested) return;
                await DelayAsync(wait, stop);
                wait = Math.Min(wait * 2, LongestRetrySeconds);
            }
        }
        catch (Exception e)
        {
            Log.LogError(e, "The push stream stopped");
        }
    }

    /// <summary>One connection, read to its end; answers whether the server accepted it.</summary>
    private async Task<bool> ConnectAsync(CancellationToken stop)
    {
        var token = sessionToken();
        if (string.IsNullOrEmpty(token))
        {
            Log.LogWarning("No session to open the push stream with");
            return false;
        }
        using var connection = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var heard = scheduler.Clock.Now;
        ScheduledWork? watch = null;
        void Watch()
        {
            var quiet = scheduler.Clock.Now - heard;
            if (quiet < SilenceSeconds) watch = scheduler.After(SilenceSeconds - quiet, Watch);
            else
            {
                Log.LogWarning("The push stream went silent; connecting again");
                connection.Cancel();
            }
        }
        watch = scheduler.After(SilenceSeconds, Watch);

        var accepted = false;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, mainApiUrl() + "push/stream");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            request.Headers.Accept.ParseAdd("text/event-stream");
            if (LastEventId is { } resume) request.Headers.TryAddWithoutValidation("Last-Event-ID", resume);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, connection.Token);
            if (!response.IsSuccessStatusCode)
            {
                Log.LogWarning("The push stream was refused: HTTP {Status}", (int)response.StatusCode);
                return false;
            }
            accepted = true;
            if (stop.IsCancellationRequested) return true;
            IsConnected = true;
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(connection.Token));
            var events = new ServerSentEvents(LastEventId);
            while (await reader.ReadLineAsync(connection.Token) is { } line)
            {
                heard = scheduler.Clock.Now;
                if (events.Line(line) is { } ended && !stop.IsCancellationRequested) Take(ended);
            }
            if (!stop.IsCancellationRequested) Log.LogInformation("The push stream ended; connecting again");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            if (!stop.IsCancellationRequested) Log.LogWarning("The push stream broke off: {Message}", e.Message);
        }
        finally
        {
            watch?.Cancel();
            if (!stop.IsCancellationRequested) IsConnected = false;
        }
        return accepted;
    }

    private void Take(ServerSentEvent ended)
    {
        LastEventId = ended.LastEventId;
        if (ended.Data is not { } text || Decode(text) is not { } data) return;
        try
        {
            Received?.Invoke(new PushEvent(ended.LastEventId, data));
        }
        catch (Exception e)
        {
            Log.LogError(e, "A listener of the push stream failed");
        }
    }

    /// <summary>The event's JSON object as a map of texts; null (and logged) when it is not one.</summary>
    private static Dictionary<string, string>? Decode(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject json) throw new JsonException("not a JSON object");
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in json)
                if (value is not null) data[key] = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value.ToJsonString();
            return data;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.LogWarning("An unreadable push message was skipped: {Message}", e.Message);
            return null;
        }
    }

    /// <summary>Waits on the frame loop's clock; a stop ends the wait at once.</summary>
    private async Task DelayAsync(double seconds, CancellationToken stop)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var work = scheduler.After(seconds, () => done.TrySetResult());
        using var stopped = stop.Register(() =>
        {
            work.Cancel();
            done.TrySetResult();
        });
        await done.Task;
    }
}
