using System.Globalization;
using System.Text.Json;

namespace Quirdelax.Rules;

/// <summary>
/// One language's letter points and multi-letter bonuses ("scores_xx.json": each keyboard letter to its points,
/// "2" to "5" to the bonus for that many correct letters in one turn), and the score of a letter turn.
/// </summary>
public sealed class LetterScores
{
    private readonly Dictionary<string, string> entries;

    private LetterScores(Dictionary<string, string> entries) => this.entries = entries;

    /// <summary>A table without entries: no letter has points, no turn a bonus.</summary>
    public static LetterScores Empty { get; } = new(new Dictionary<string, string>());

    private static readonly Lazy<IReadOnlyDictionary<string, LetterScores>> bundled = new(() =>
        GameLanguages.Codes.ToDictionary(lang => lang,
            lang => Parse(BundledData.Text("scores_" + lang) ?? throw new InvalidOperationException($"scores_{lang}.json is not bundled"))));

    /// <summary>The tables that ship with the game, by language code.</summary>
    public static IReadOnlyDictionary<string, LetterScores> Bundled => bundled.Value;

    /// <summary>
    /// Reads a table: one JSON object whose values are whole numbers, written as numbers or as text. A value that
    /// is no whole number is kept and fails only when asked for (<see cref="LetterPoints"/>) or counts as no bonus.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="InvalidDataException">The text is not one object, or a key appears twice.</exception>
    public static LetterScores Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The resource is not a JSON object");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : property.Value.GetRawText();
            if (!entries.TryAdd(property.Name, value)) throw new InvalidDataException($"The key '{property.Name}' appears twice");
        }
        return new LetterScores(entries);
    }

    /// <summary>Whether the letter is a key of the language's keyboard (every key has points).</summary>
    public bool HasLetter(char letter) => entries.ContainsKey(letter.ToString());

    /// <exception cref="KeyNotFoundException">The table has no entry for the letter.</exception>
    /// <exception cref="FormatException">The entry is not a whole number.</exception>
    public int LetterPoints(char letter) =>
        int.Parse(entries[letter.ToString()], NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The bonus for <paramref name="correctLetters"/> correct letters in one turn; 0 for fewer than two or where the table has none.</summary>
    public int Bonus(int correctLetters) =>
        correctLetters > 1
        && entries.TryGetValue(correctLetters.ToString(CultureInfo.InvariantCulture), out var text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bonus)
            ? bonus
            : 0;

    /// <summary>What a turn that placed these correct letters adds to the player's score: each letter's points once, plus the bonus.</summary>
    public int TurnPoints(string correctLetters)
    {
        var letters = correctLetters.Distinct().ToList();
        return letters.Sum(LetterPoints) + Bonus(letters.Count);
    }
}
