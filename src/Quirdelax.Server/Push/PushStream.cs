using System.Text;
using System.Text.Json;
using Quirdelax.Server.Api;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Push;

/// <summary>
/// GET /api/push/stream: the player's messages as server-sent events, authenticated by the session token in
/// the Authorization header. Each event carries the outbox id, so a client reconnecting with Last-Event-ID
/// gets what it missed, exactly once and in order; without it the stream starts with the next message.
/// </summary>
public static class PushStream
{
    private const int Batch = 100;

    public static async Task ServeAsync(HttpContext context, IDatabase database, PushHub hub, ServerOptions options, SessionCache sessions)
    {
        var header = context.Request.Headers.Authorization.ToString();
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : "";
        if (token.Length is 0 or > 128) throw ApiException.Unauthorized();
        var playerId = await sessions.PlayerIdAsync(token);

        long last;
        if (long.TryParse(context.Request.Headers["Last-Event-ID"].ToString(), out var resumeFrom) && resumeFrom >= 0) last = resumeFrom;
        else last = await database.ReadAsync(db => db.CountAsync("SELECT COALESCE(MAX(id), 0) FROM outbox WHERE player_id = @p", ("@p", playerId)));

        var response = context.Response;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        response.Headers["X-Accel-Buffering"] = "no";
        var aborted = context.RequestAborted;
        await WriteAsync(response, ": connected\n\n", aborted);
        var keepAlive = TimeSpan.FromSeconds(options.PushKeepAliveSeconds);
        try
        {
            // A session that has ended (logged out, expired) ends its stream at the next wake or keep-alive.
            while (!aborted.IsCancellationRequested && await sessions.FindAsync(token) is not null)
            {
                var wake = hub.Next(playerId);
                var messages = await database.ReadAsync(db => db.QueryAsync(
                    "SELECT id, type, action, subject FROM outbox WHERE player_id = @p AND id > @last ORDER BY id LIMIT @n",
                    r => (Id: r.GetInt64(0), Type: r.GetString(1), Action: r.GetString(2), Subject: r.GetString(3)),
                    ("@p", playerId), ("@last", last), ("@n", Batch)), aborted);
                foreach (var m in messages)
                {
                    var data = JsonSerializer.Serialize(new Dictionary<string, string> { ["action"] = m.Action, ["type"] = m.Type, ["id"] = m.Subject });
                    await WriteAsync(response, $"id: {m.Id}\ndata: {data}\n\n", aborted);
                    last = m.Id;
                }
                if (messages.Count == Batch) continue;
                if (await Task.WhenAny(wake, Task.Delay(keepAlive, aborted)) != wake)
                    await WriteAsync(response, ": keep-alive\n\n", aborted);
            }
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            // The client went away.
        }
    }

    private static async Task WriteAsync(HttpResponse response, string text, CancellationToken cancellationToken)
    {
        await response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), cancellationToken);
        await response.Body.FlushAsync(cancellationToken);
    }
}
