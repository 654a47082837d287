using System.Text.Json;
using Quirdelax.Content;

namespace Quirdelax.Server.Games;

/// <summary>Letter points and multi-letter bonuses per language, read from the same files the client shows.</summary>
public sealed class ScoreTables
{
    private readonly Dictionary<string, Dictionary<string, int>> tables = BundledContent.Languages.ToDictionary(
        lang => lang,
        lang => JsonSerializer.Deserialize<Dictionary<string, int>>(BundledContent.ScoresJson(lang)!)!);

    /// <summary>Whether the letter is a key of the language's keyboard (every key has points).</summary>
    public bool HasLetter(string lang, char letter) => tables[lang].ContainsKey(letter.ToString());

    public int LetterPoints(string lang, char letter) => tables[lang][letter.ToString()];

    /// <summary>The bonus for several correct letters in one turn; none for a single letter.</summary>
    public int Bonus(string lang, int correct) => correct > 1 ? tables[lang].GetValueOrDefault(correct.ToString()) : 0;

    /// <summary>Points a turn earns: each correct letter once, plus the bonus.</summary>
    public int TurnPoints(string lang, string correctLetters) =>
        correctLetters.Sum(letter => LetterPoints(lang, letter)) + Bonus(lang, correctLetters.Length);
}
