using System.Collections.Concurrent;
using Quirdelax.Server.Api;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Players;

/// <summary>
/// Which player a session token belongs to, remembered after its first lookup. A session never changes its
/// player and is never removed, so a remembered answer cannot go stale, on any number of server nodes.
/// Only the token's hash is kept; past <see cref="Capacity"/> sessions the memory starts over.
/// </summary>
public sealed class SessionCache
{
    public const int Capacity = 100_000;

    private readonly ConcurrentDictionary<string, string> players = new(StringComparer.Ordinal);

    /// <summary>The id of the player of the body's "token", or a 401; a token met before needs no lookup.</summary>
    public async Task<string> PlayerIdAsync(IDatabase database, RequestBody body)
    {
        var hash = SessionTokens.Hash(Authentication.Token(body));
        if (players.TryGetValue(hash, out var known)) return known;
        return Remember(hash, await database.ReadAsync(db => PlayerStore.FindPlayerIdByTokenHashAsync(db, hash)));
    }

    private string Remember(string hash, string? id)
    {
        if (id is null) throw ApiException.Unauthorized();
        if (players.Count >= Capacity) players.Clear();
        players[hash] = id;
        return id;
    }
}
