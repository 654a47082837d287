using System.Threading.RateLimiting;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>
/// Flood protection with ASP.NET Core's rate limiters: sign-in calls per client address, moves and
/// power-ups per player (however many sessions the player opens), word reports per player and per client
/// address, chat messages per player. Over the limit is a 429 with the usual JSON error.
/// </summary>
public sealed class RequestLimits(LimitOptions options) : IDisposable
{
    private readonly PartitionedRateLimiter<string> signIns = PerMinute(options.SignInPerMinute);
    private readonly PartitionedRateLimiter<string> moves = PerMinute(options.MovesPerMinute);
    private readonly PartitionedRateLimiter<string> reports = PerMinute(options.ReportsPerMinute);
    private readonly PartitionedRateLimiter<string> reportAddresses = PerMinute(options.ReportsPerAddressPerMinute);
    private readonly PartitionedRateLimiter<string> chats = PerMinute(options.ChatPerMinute);

    public void SignIn(HttpContext context) => Take(signIns, Address(context));

    /// <summary>
    /// Counts a move or power-up against the player of the body's token, before the rest of the body is read.
    /// A missing or unknown token counts against nobody: it is refused in its turn. Answers the token's player, if any,
    /// so the operation need not look the token up again.
    /// </summary>
    public async Task<string?> MoveAsync(RequestBody body, SessionCache sessions)
    {
        if (await sessions.KnownPlayerIdAsync(body) is not { } playerId) return null;
        Take(moves, playerId);
        return playerId;
    }

    /// <summary>Counts a word report against its client address (before anything else is looked at).</summary>
    public void ReportFrom(HttpContext context) => Take(reportAddresses, Address(context));

    /// <summary>Counts a word report against its player.</summary>
    public void Report(string playerId) => Take(reports, playerId);

    /// <summary>Counts a chat message against its player.</summary>
    public void Chat(string playerId) => Take(chats, playerId);

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static void Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (!lease.IsAcquired) throw new ApiException(429, "too many requests; try again in a minute");
    }

    private static PartitionedRateLimiter<string> PerMinute(int permits) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public void Dispose()
    {
        signIns.Dispose();
        moves.Dispose();
        reports.Dispose();
        reportAddresses.Dispose();
        chats.Dispose();
    }
}
