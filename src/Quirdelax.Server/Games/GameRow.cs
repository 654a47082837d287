using System.Data.Common;
using System.Text.Json;

namespace Quirdelax.Server.Games;

/// <summary>A game as stored: searchable columns plus the per-player state document.</summary>
public sealed class GameRow
{
    public const string Columns = "id, lang, status, turn, serial, abandoned, random_game, waiting, player0, player1, level, board, initial_chars, creation_stamp, last_update, state, version, practice, timelines";

    /// <summary><see cref="Columns"/> of the table called <paramref name="alias"/> in a query.</summary>
    /// <summary>How many columns <see cref="Columns"/> names: a query's own columns after them start at this index.</summary>
    public static readonly int ColumnCount = Columns.Split(", ").Length;

    public static string ColumnsOf(string alias) => string.Join(", ", Columns.Split(", ").Select(c => alias + "." + c));

    public required string Id { get; init; }
    public required string Lang { get; init; }
    public required string Status { get; set; }
    public int Turn { get; set; }
    public int Serial { get; set; }
    public bool Abandoned { get; set; }
    public bool RandomGame { get; init; }
    public bool Waiting { get; set; }
    public required string Player0 { get; init; }
    public string? Player1 { get; set; }
    public int Level { get; init; }
    public required string Board { get; init; }
    public required string InitialChars { get; init; }
    public long CreationStamp { get; init; }
    public long LastUpdate { get; set; }
    public required GameState State { get; init; }
    /// <summary>
    /// The row's own counter, raised by every write of the game (where <see cref="Serial"/> counts saved turns only
    /// and is what clients see): a write built from an earlier read is refused when anything was written since.
    /// </summary>
    public int Version { get; set; }
    /// <summary>The level of a practice game that counts for nothing (no coins, no level); null for every game that counts.</summary>
    public string? Practice { get; init; }

    /// <summary>
    /// Per player index, the record of answers of their finished round, kept for the replay; null where none was
    /// sent or it did not fit the round. Players see them once the game is finished.
    /// </summary>
    public RoundEvent[]?[] Timelines { get; init; } = [null, null];

    public bool IsFinished => Status is GameStatus.Finished or GameStatus.Expired;

    /// <summary>The player's index in the game, or -1 when they do not play in it.</summary>
    public int IndexOf(string playerId) => Player0 == playerId ? 0 : Player1 == playerId ? 1 : -1;

    public string? PlayerAt(int index) => index == 0 ? Player0 : Player1;

    public static GameRow Read(DbDataReader r) => new()
    {
        Id = r.GetString(0), Lang = r.GetString(1), Status = r.GetString(2), Turn = r.GetInt32(3), Serial = r.GetInt32(4),
        Abandoned = r.GetInt32(5) != 0, RandomGame = r.GetInt32(6) != 0, Waiting = r.GetInt32(7) != 0,
        Player0 = r.GetString(8), Player1 = r.IsDBNull(9) ? null : r.GetString(9), Level = r.GetInt32(10),
        Board = r.GetString(11), InitialChars = r.GetString(12), CreationStamp = r.GetInt64(13), LastUpdate = r.GetInt64(14),
        State = JsonSerializer.Deserialize<GameState>(r.GetString(15)) ?? new GameState(), Version = r.GetInt32(16),
        Practice = r.IsDBNull(17) ? null : r.GetString(17),
        Timelines = r.IsDBNull(18) ? [null, null] : ReadTimelines(r.GetString(18)),
    };

    /// <summary>The timelines column's text: a JSON array of one record (or null) per player.</summary>
    public string? TimelinesText() => Timelines.All(t => t is null) ? null : JsonSerializer.Serialize(Timelines);

    /// <summary>The column read back; text that does not read as two records costs the replays, never the game.</summary>
    private static RoundEvent[]?[] ReadTimelines(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<RoundEvent[]?[]>(text) is { Length: 2 } read ? read : [null, null];
        }
        catch (JsonException)
        {
            return [null, null];
        }
    }
}
