using System.Threading.RateLimiting;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Players;

namespace Quirdelax.Server.Api;

/// <summary>
/// Flood protection with ASP.NET Core's rate limiters: sign-in calls per client address, moves and
/// power-ups per session token. Over the limit is a 429 with the usual JSON error.
/// </summary>
public sealed class RequestLimits(LimitOptions options) : IDisposable
{
    private readonly PartitionedRateLimiter<string> signIns = PerMinute(options.SignInPerMinute);
    private readonly PartitionedRateLimiter<string> moves = PerMinute(options.MovesPerMinute);

    public void SignIn(HttpContext context) => Take(signIns, context.Connection.RemoteIpAddress?.ToString() ?? "unknown");

    /// <summary>Counts a move or power-up against the body's token (hashed: limiter keys are never tokens).</summary>
    public void Move(RequestBody body)
    {
        if (body.OptionalText("token", 128) is { Length: > 0 } token) Take(moves, SessionTokens.Hash(token));
    }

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
    }
}
