using System.Collections.Concurrent;
using Quirdelax.Server.Api;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Players;

/// <summary>
/// Which player a session token belongs to, the one place a token is checked. A session ends when its player
/// logs out or when it goes unused for <see cref="SessionLifetimeOptions.ExpireAfterDays"/>; either way its
/// token is refused like an unknown one. An answer is remembered for at most <see cref="RecheckAfter"/>, so a
/// session ended on another node (they share the database) is refused here within that bound; one ended on
/// this node is refused at once. Only the token's hash is kept; past <paramref name="capacity"/> sessions the
/// memory starts over.
/// </summary>
public sealed class SessionCache(IDatabase database, ServerOptions options, int capacity = SessionCache.Capacity)
{
    public const int Capacity = 100_000;

    /// <summary>How long a checked session is taken on trust before the database is asked again.</summary>
    public static readonly TimeSpan RecheckAfter = TimeSpan.FromSeconds(30);

    /// <summary>A session's last use is written at most this often (and at most a tenth of the expiry apart).</summary>
    private static readonly TimeSpan RenewEvery = TimeSpan.FromHours(1);

    private sealed record Known(string PlayerId, long CheckedAt);

    private readonly ConcurrentDictionary<string, Known> sessions = new(StringComparer.Ordinal);

    // The dictionary's own Count takes every one of its locks, which each miss would then queue for; this one is
    // kept beside it, off by at most the few entries added while the memory starts over.
    private int remembered;

    private long Now => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    private long ExpiryMs => (long)TimeSpan.FromDays(options.Sessions.ExpireAfterDays).TotalMilliseconds;

    /// <summary>The id of the player of the body's "token", or a 401.</summary>
    public Task<string> PlayerIdAsync(RequestBody body) => PlayerIdAsync(Authentication.Token(body));

    /// <summary>The id of the token's player, or a 401 when the token is unknown, logged out or expired.</summary>
    public async Task<string> PlayerIdAsync(string token) => await FindAsync(token) ?? throw ApiException.Unauthorized();

    /// <summary>The player of the body's "token" when there is one and it is a live session, else null (no 401).</summary>
    public async Task<string?> KnownPlayerIdAsync(RequestBody body) =>
        body.OptionalText("token", 128) is { Length: > 0 } token ? await FindAsync(token) : null;

    /// <summary>The token's player, or null when the session is unknown or over.</summary>
    public async Task<string?> FindAsync(string token)
    {
        var hash = SessionTokens.Hash(token);
        var now = Now;
        if (sessions.TryGetValue(hash, out var known) && now - known.CheckedAt < RecheckAfter.TotalMilliseconds) return known.PlayerId;
        var id = await LookUpAsync(hash, now);
        if (id is null)
        {
            Forget(hash);
            return null;
        }
        Remember(hash, new Known(id, now));
        return id;
    }

    /// <summary>Ends the token's session everywhere; a 401 when it is not a live session.</summary>
    public async Task RevokeAsync(string token)
    {
        var hash = SessionTokens.Hash(token);
        await PlayerIdAsync(token);
        await database.InTransactionAsync(db => db.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @h", ("@h", hash)));
        Forget(hash);
    }

    /// <summary>How many sessions are remembered now.</summary>
    public int Remembered => Volatile.Read(ref remembered);

    private void Remember(string hash, Known known)
    {
        if (sessions.TryAdd(hash, known))
        {
            if (Interlocked.Increment(ref remembered) <= capacity) return;
            sessions.Clear();
            Interlocked.Exchange(ref remembered, 0);
            if (sessions.TryAdd(hash, known)) Interlocked.Increment(ref remembered);
        }
        else sessions[hash] = known;
    }

    private void Forget(string hash)
    {
        if (sessions.TryRemove(hash, out _)) Interlocked.Decrement(ref remembered);
    }

    /// <summary>The last use before which a session has expired.</summary>
    public long ExpiredBefore(long now) => now - ExpiryMs;

    private async Task<string?> LookUpAsync(string hash, long now)
    {
        var rows = await database.ReadAsync(db => db.QueryAsync("SELECT token_hash, player_id, last_used FROM sessions WHERE token_hash = @h",
            r => (Hash: r.GetString(0), Id: r.GetString(1), LastUsed: r.GetInt64(2)), ("@h", hash)));
        if (rows.Count != 1 || !SessionTokens.HashesMatch(rows[0].Hash, hash)) return null;
        var (_, id, lastUsed) = rows[0];
        if (lastUsed <= ExpiredBefore(now)) return null;
        if (now - lastUsed >= Math.Min(RenewEvery.TotalMilliseconds, ExpiryMs / 10.0))
            await database.InTransactionAsync(db => db.ExecuteAsync("UPDATE sessions SET last_used = @t WHERE token_hash = @h AND last_used < @t",
                ("@t", now), ("@h", hash)));
        return id;
    }
}
