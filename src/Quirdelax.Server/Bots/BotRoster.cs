using Quirdelax.Server.Games;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Bots;

/// <summary>The bots: players with names of their language and a skill from 1 (weak) to 5 (strong).</summary>
public static class BotRoster
{
    public sealed record Bot(string Id, string Lang, int Skill);

    private static readonly Dictionary<string, (string Name, int Skill)[]> Names = new()
    {
        ["es"] = [("Lucía", 2), ("Mateo", 3), ("Valentina", 4)],
        ["en"] = [("Oliver", 2), ("Emma", 3), ("Grace", 4)],
        ["pt"] = [("Beatriz", 2), ("Gabriel", 3), ("Luana", 4)],
    };

    /// <summary>Makes sure every bot exists (once, whatever the number of server nodes) and answers them all.</summary>
    public static Task<List<Bot>> EnsureAsync(IDatabase database, long now) =>
        database.InTransactionAsync(async db =>
        {
            foreach (var (lang, bots) in Names)
                for (var i = 0; i < bots.Length; i++)
                {
                    var (name, skill) = bots[i];
                    var row = new PlayerRow(Ids.New(), $"bot:{lang}:{i + 1}", null, name, lang, 0, 0, null, i + 1, null, true, now, now);
                    if (!await PlayerStore.TryInsertAsync(db, row)) continue;
                    await db.ExecuteAsync("UPDATE players SET skill = @s WHERE id = @id", ("@s", skill), ("@id", row.Id));
                    await Ledger.ApplyAsync(db, row.Id, GameNumbers.StartingCoins, "welcome", null, now);
                }
            return await db.QueryAsync("SELECT id, lang, skill FROM players WHERE is_bot = 1 ORDER BY gpg_id",
                r => new Bot(r.GetString(0), r.GetString(1), r.GetInt32(2)));
        });
}
