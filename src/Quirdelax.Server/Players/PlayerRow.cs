/*
 * Carries one row of the players table from SQL to the services, keeping the select list beside
 * the reader that decodes it by position.
 */
using System.Data.Common;

namespace Quirdelax.Server.Players;

/// <summary>A player as stored.</summary>
public sealed record PlayerRow(
    string Id, string? GpgId, string? GcId, string Name, string Lang, int Level, int Coins,
    string? AvatarUrl, int SelectedAvatar, string? RegistrationId, bool IsBot, long Created, long LastUpdate)
{
    /// <summary>
    /// Read takes these columns by ordinal and PlayerStore.TryInsertAsync lists its values in the
    /// same order, so adding or moving one means changing all three together.
    /// </summary>
    public const string Columns = "id, gpg_id, gc_id, name, lang, level, coins, avatar_url, selected_avatar, registration_id, is_bot, created, last_update";

    /// <summary>The columns prefixed with a table alias, for joins.</summary>
    public static string ColumnsOf(string alias) => string.Join(", ", Columns.Split(", ").Select(c => alias + "." + c));

    public static PlayerRow Read(DbDataReader r) => Read(r, 0);

    /// <summary>Reads the player's columns starting at column <paramref name="o"/>.</summary>
    public static PlayerRow Read(DbDataReader r, int o) => new(
        r.GetString(o), Text(r, o + 1), Text(r, o + 2), r.GetString(o + 3), r.GetString(o + 4), r.GetInt32(o + 5), r.GetInt32(o + 6),
        Text(r, o + 7), r.GetInt32(o + 8), Text(r, o + 9), r.GetInt32(o + 10) != 0, r.GetInt64(o + 11), r.GetInt64(o + 12));

    /// <summary>
    /// Checks for a database NULL first, so the optional ids and addresses come out as null.
    /// </summary>
    private static string? Text(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
