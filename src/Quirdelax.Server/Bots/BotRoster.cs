using Quirdelax.Server.Api;
using Quirdelax.Server.Games;
using Quirdelax.Server.Players;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Bots;

/// <summary>
/// The bots: players with names of their language and a skill from 1 (weak) to 5 (strong). The middling ones take
/// the seats of random games; the weakest and the strongest only play the practice games chosen against them.
/// </summary>
public static class BotRoster
{
    public sealed record Bot(string Id, string Lang, int Skill, bool TakesRandomSeats);

    private sealed record Member(string Name, int Skill, bool TakesRandomSeats = true);

    // Appended only: a member's place is its game-services id (bot:LANG:PLACE).
    private static readonly Dictionary<string, Member[]> Members = new()
    {
        ["es"] = [new("Lucía", 2), new("Mateo", 3), new("Valentina", 4), new("Pablo", 1, false), new("Carmen", 5, false)],
        ["en"] = [new("Oliver", 2), new("Emma", 3), new("Grace", 4), new("Leo", 1, false), new("Ava", 5, false)],
        ["pt"] = [new("Beatriz", 2), new("Gabriel", 3), new("Luana", 4), new("Tiago", 1, false), new("Helena", 5, false)],
    };

    /// <summary>The skill of the bot a practice game of <paramref name="level"/> is played against: 1, 3 or 5.</summary>
    public static int SkillOf(string level) => level switch
    {
        PracticeLevels.Easy => 1,
        PracticeLevels.Medium => 3,
        PracticeLevels.Hard => 5,
        _ => throw ApiException.BadRequest("\"level\" must be easy, medium or hard"),
    };

    /// <summary>Makes sure every bot exists (once, whatever the number of server nodes) and answers them all.</summary>
    public static Task<List<Bot>> EnsureAsync(IDatabase database, long now) =>
        database.InTransactionAsync(async db =>
        {
            foreach (var (lang, members) in Members)
                for (var i = 0; i < members.Length; i++)
                {
                    var (name, skill, _) = members[i];
                    var row = new PlayerRow(Ids.New(), $"bot:{lang}:{i + 1}", null, name, lang, 0, 0, null, i + 1, null, true, now, now);
                    if (!await PlayerStore.TryInsertAsync(db, row)) continue;
                    await db.ExecuteAsync("UPDATE players SET skill = @s WHERE id = @id", ("@s", skill), ("@id", row.Id));
                    await Ledger.ApplyAsync(db, row.Id, GameNumbers.StartingCoins, "welcome", null, now);
                }
            return await db.QueryAsync("SELECT id, lang, skill, gpg_id FROM players WHERE is_bot = 1 ORDER BY gpg_id",
                r => new Bot(r.GetString(0), r.GetString(1), r.GetInt32(2), TakesRandomSeats(r.GetString(3))));
        });

    /// <summary>The id of the bot of the language and skill (the roster made first if it is not there yet).</summary>
    public static async Task<string> PracticeOpponentAsync(IDatabase database, string lang, int skill, long now)
    {
        if (await FindAsync(database, lang, skill) is { } id) return id;
        await EnsureAsync(database, now);
        return await FindAsync(database, lang, skill) ?? throw new InvalidOperationException($"no bot of skill {skill} plays {lang}");
    }

    private static Task<string?> FindAsync(IDatabase database, string lang, int skill) =>
        database.ReadAsync(db => db.QuerySingleAsync("SELECT id FROM players WHERE is_bot = 1 AND lang = @l AND skill = @s ORDER BY gpg_id LIMIT 1",
            r => r.GetString(0), ("@l", lang), ("@s", skill)));

    /// <summary>Whether the bot of this game-services id joins random games; a bot the roster no longer names does.</summary>
    private static bool TakesRandomSeats(string gpgId)
    {
        var parts = gpgId.Split(':');
        return parts.Length != 3 || !Members.TryGetValue(parts[1], out var members) || !int.TryParse(parts[2], out var place)
            || place < 1 || place > members.Length || members[place - 1].TakesRandomSeats;
    }
}
