using Quirdelax.Server.Api;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Players;

/// <summary>
/// Every coin movement: the balance changes only together with a ledger row, inside the caller's
/// transaction, and never below zero.
/// </summary>
public static class Ledger
{
    /// <summary>Adds <paramref name="delta"/> to the player's coins and records it; returns the new balance.</summary>
    /// <exception cref="ApiException">409 when the balance would go negative.</exception>
    public static async Task<int> ApplyAsync(DbSession db, string playerId, int delta, string reason, string? gameId, long now)
    {
        var balance = await db.QueryAsync(
            "UPDATE players SET coins = coins + @d WHERE id = @id AND coins + @d >= 0 RETURNING coins",
            r => r.GetInt32(0), ("@d", delta), ("@id", playerId));
        if (balance.Count == 0) throw ApiException.Conflict("not enough coins");
        await db.ExecuteAsync(
            "INSERT INTO ledger (player_id, delta, balance, reason, game_id, created) VALUES (@p, @d, @b, @r, @g, @t)",
            ("@p", playerId), ("@d", delta), ("@b", balance[0]), ("@r", reason), ("@g", gameId), ("@t", now));
        return balance[0];
    }

    public static Task<long> SumAsync(DbSession db, string playerId) =>
        db.CountAsync("SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE player_id = @p", ("@p", playerId));
}
