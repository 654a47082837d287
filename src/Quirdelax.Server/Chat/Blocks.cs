using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Chat;

/// <summary>Which players a player has blocked, inside a transaction.</summary>
public static class Blocks
{
    /// <summary>Whether either player has blocked the other.</summary>
    public static async Task<bool> BetweenAsync(DbSession db, string a, string b) =>
        await db.CountAsync("SELECT COUNT(*) FROM blocks WHERE (player_id = @a AND blocked_id = @b) OR (player_id = @b AND blocked_id = @a)",
            ("@a", a), ("@b", b)) > 0;

    /// <summary>An SQL condition: no block either way between the player of <paramref name="column"/> and the one of <paramref name="parameter"/>.</summary>
    public static string NoneBetween(string column, string parameter) =>
        $"NOT EXISTS (SELECT 1 FROM blocks b WHERE (b.player_id = {parameter} AND b.blocked_id = {column}) OR (b.player_id = {column} AND b.blocked_id = {parameter}))";

    public static Task AddAsync(DbSession db, string playerId, string blockedId, long now) =>
        db.ExecuteAsync("INSERT INTO blocks (player_id, blocked_id, created) VALUES (@p, @b, @t) ON CONFLICT DO NOTHING",
            ("@p", playerId), ("@b", blockedId), ("@t", now));

    public static Task RemoveAsync(DbSession db, string playerId, string blockedId) =>
        db.ExecuteAsync("DELETE FROM blocks WHERE player_id = @p AND blocked_id = @b", ("@p", playerId), ("@b", blockedId));

    /// <summary>The players <paramref name="playerId"/> has blocked, with their names, latest first.</summary>
    public static Task<List<BlockedPlayer>> ListAsync(DbSession db, string playerId) =>
        db.QueryAsync("SELECT p.id, p.name FROM blocks b JOIN players p ON p.id = b.blocked_id WHERE b.player_id = @p ORDER BY b.created DESC, p.id",
            r => new BlockedPlayer { ID = r.GetString(0), Name = r.GetString(1) }, ("@p", playerId));
}
