using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quirdelax.Rules;

/// <summary>The six power-up ids, which are also their keys in <see cref="UsedPowerUps"/>.</summary>
public static class PowerUpIds
{
    public const string EasyKeyboard = "easyKeyboard";
    public const string CompleteCell = "completeCell";
    public const string MoreLetters = "moreLetters";
    public const string AddTime = "addTime";
    public const string PossibleWords = "possibleWords";
    public const string CorrectDefinition = "correctDefinition";

    /// <summary>Board power-ups first, in the order of the record's keys.</summary>
    public static readonly IReadOnlyList<string> All = [EasyKeyboard, CompleteCell, MoreLetters, AddTime, PossibleWords, CorrectDefinition];
}

/// <summary>Where a power-up is used: on the board in the letter phase, or on the word screen during one's definitions round.</summary>
public enum PowerUpScreen { Board, Words }

/// <summary>How often a power-up may be bought: once per serial of the game (in the letter phase, once per turn) or once per game.</summary>
public enum PowerUpLimit { OncePerTurn, OncePerGame }

/// <summary>One power-up of the catalogue: its id, its price in coins, where it is used and how often it may be bought.</summary>
public sealed record PowerUpKind(string Id, int Price, PowerUpScreen Screen, PowerUpLimit Limit);

/// <summary>The power-ups with their prices, screens and limits, as "powerups.json" gives them.</summary>
public sealed class PowerUpCatalogue
{
    private readonly Dictionary<string, PowerUpKind> byId;

    private PowerUpCatalogue(IEnumerable<PowerUpKind> powerUps) => byId = powerUps.ToDictionary(p => p.Id, StringComparer.Ordinal);

    private static readonly Lazy<PowerUpCatalogue> bundled = new(() =>
        Parse(BundledData.Text("powerups") ?? throw new InvalidOperationException("powerups.json is not bundled")));

    /// <summary>The catalogue that ships with the game.</summary>
    public static PowerUpCatalogue Bundled => bundled.Value;

    public IEnumerable<PowerUpKind> All => byId.Values;

    public bool TryGet(string id, out PowerUpKind powerUp) => byId.TryGetValue(id, out powerUp!);

    /// <exception cref="KeyNotFoundException">No power-up has that id.</exception>
    public PowerUpKind this[string id] => byId[id];

    private sealed record Entry(
        [property: JsonPropertyName("price")] int Price,
        [property: JsonPropertyName("screen")] string? Screen,
        [property: JsonPropertyName("once")] string? Once);

    /// <summary>
    /// Reads a catalogue: an object from power-up id to {"price": coins, "screen": "board" | "words", "once": "turn" | "game"}.
    /// Only the six known ids are allowed.
    /// </summary>
    /// <exception cref="InvalidDataException">An unknown id, a price below 1, or an unknown screen or limit.</exception>
    /// <exception cref="JsonException">The text is not such a JSON object.</exception>
    public static PowerUpCatalogue Parse(string json)
    {
        var entries = JsonSerializer.Deserialize<Dictionary<string, Entry>>(json) ?? throw new InvalidDataException("The catalogue is empty");
        return new PowerUpCatalogue(entries.Select(e =>
        {
            var (id, entry) = (e.Key, e.Value);
            if (!PowerUpIds.All.Contains(id)) throw new InvalidDataException($"Unknown power-up '{id}'");
            if (entry.Price < 1) throw new InvalidDataException($"The price of '{id}' must be at least 1");
            var screen = entry.Screen switch
            {
                "board" => PowerUpScreen.Board,
                "words" => PowerUpScreen.Words,
                _ => throw new InvalidDataException($"The screen of '{id}' must be \"board\" or \"words\""),
            };
            var limit = entry.Once switch
            {
                "turn" => PowerUpLimit.OncePerTurn,
                "game" => PowerUpLimit.OncePerGame,
                _ => throw new InvalidDataException($"The limit of '{id}' must be \"turn\" or \"game\""),
            };
            return new PowerUpKind(id, entry.Price, screen, limit);
        }));
    }
}
