/*
 * Runs the SQL for player rows, sessions and friendships on a DbSession the caller has opened, so
 * several calls can share one transaction. Selected players are decoded by PlayerRow.Read, which
 * depends on the column order PlayerRow supplies. A new player is inserted with zero coins
 * whatever the row holds, and sign-in then credits the starting coins through the ledger.
 */
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Players;

/// <summary>Players, their sessions and friendships, inside a transaction.</summary>
public static class PlayerStore
{
    /// <summary>
    /// With forUpdate the session's own locking clause ends the query; AddCoinsAsync needs it so
    /// that its cap counts and the credit are not interleaved with another credit.
    /// </summary>
    public static Task<PlayerRow?> FindAsync(DbSession db, string id, bool forUpdate = false) =>
        db.QuerySingleAsync($"SELECT {PlayerRow.Columns} FROM players WHERE id = @id{(forUpdate ? db.ForUpdate : "")}", PlayerRow.Read, ("@id", id));

    /// <summary>
    /// A null id matches nobody. The two ids may belong to different players: if one was created at
    /// 100 and the other at 200, the row from 100 is returned.
    /// </summary>
    public static Task<PlayerRow?> FindByGameIdsAsync(DbSession db, string? gpgId, string? gcId) =>
        db.QuerySingleAsync(
            $"SELECT {PlayerRow.Columns} FROM players WHERE (@g IS NOT NULL AND gpg_id = @g) OR (@c IS NOT NULL AND gc_id = @c) ORDER BY created LIMIT 1",
            PlayerRow.Read, ("@g", gpgId), ("@c", gcId));

    /// <summary>Inserts the player unless one with the same game-services id exists; true when inserted.</summary>
    public static async Task<bool> TryInsertAsync(DbSession db, PlayerRow p) =>
        await db.ExecuteAsync(
            $"INSERT INTO players ({PlayerRow.Columns}) VALUES (@id, @g, @c, @n, @l, @lv, @co, @a, @s, @r, @b, @cr, @u) ON CONFLICT DO NOTHING",
            ("@id", p.Id), ("@g", p.GpgId), ("@c", p.GcId), ("@n", p.Name), ("@l", p.Lang), ("@lv", p.Level), ("@co", 0),
            ("@a", p.AvatarUrl), ("@s", p.SelectedAvatar), ("@r", p.RegistrationId), ("@b", p.IsBot), ("@cr", p.Created), ("@u", p.LastUpdate)) == 1;

    /// <summary>Writes the player's own fields (never the coins: those move through the ledger).</summary>
    public static Task UpdateAsync(DbSession db, PlayerRow p) =>
        db.ExecuteAsync(
            "UPDATE players SET name = @n, lang = @l, level = @lv, avatar_url = @a, selected_avatar = @s, registration_id = @r, last_update = @u WHERE id = @id",
            ("@id", p.Id), ("@n", p.Name), ("@l", p.Lang), ("@lv", p.Level), ("@a", p.AvatarUrl), ("@s", p.SelectedAvatar), ("@r", p.RegistrationId), ("@u", p.LastUpdate));

    /// <summary>
    /// Both times start at now, because expiry is measured from last_used.
    /// </summary>
    public static Task AddSessionAsync(DbSession db, string playerId, string token, long now) =>
        db.ExecuteAsync("INSERT INTO sessions (token_hash, player_id, created, last_used) VALUES (@h, @p, @t, @t)",
            ("@h", SessionTokens.Hash(token)), ("@p", playerId), ("@t", now));

    /// <summary>Makes both players friends of each other; adding an existing friendship changes nothing.</summary>
    public static async Task AddFriendshipAsync(DbSession db, string a, string b, long now)
    {
        // A friendship is two rows, one per direction, so reads filter on player_id alone.
        await db.ExecuteAsync("INSERT INTO friends (player_id, friend_id, created) VALUES (@a, @b, @t) ON CONFLICT DO NOTHING", ("@a", a), ("@b", b), ("@t", now));
        // Without this reversed row only the first player would see the friendship.
        await db.ExecuteAsync("INSERT INTO friends (player_id, friend_id, created) VALUES (@a, @b, @t) ON CONFLICT DO NOTHING", ("@a", b), ("@b", a), ("@t", now));
    }

    /// <summary>
    /// Both tables have a created column, hence the alias prefix. The id breaks ties in
    /// last_update, keeping page order definite.
    /// </summary>
    public static Task<List<PlayerRow>> FriendsAsync(DbSession db, string playerId, int from, int count) =>
        db.QueryAsync(
            $"SELECT {PlayerRow.ColumnsOf("p")} FROM friends f JOIN players p ON p.id = f.friend_id WHERE f.player_id = @p ORDER BY p.last_update DESC, p.id LIMIT @n OFFSET @o",
            PlayerRow.Read, ("@p", playerId), ("@n", count), ("@o", from));

    /// <summary>
    /// Counts the whole list, not one page.
    /// </summary>
    public static Task<long> CountFriendsAsync(DbSession db, string playerId) =>
        db.CountAsync("SELECT COUNT(*) FROM friends WHERE player_id = @p", ("@p", playerId));
}
