using System.Globalization;
using System.Text;

namespace Quirdelax.Content.Dictionaries;

/// <summary>How a word becomes a board key, and the limits of an entry's definitions (see <see cref="GiveAwayRule"/> for the words they may not use).</summary>
public static class WordRules
{
    public const int MinDefinitionLength = 15;
    public const int MaxDefinitionLength = 120;
    public const int MaxDefinitions = 3;

    /// <summary>
    /// The board key of <paramref name="word"/>: upper case, accents removed except for letters the
    /// alphabet has as they are (Ñ in Spanish, Ç in Portuguese). Null when a character has no place on the board.
    /// </summary>
    public static string? ToKey(string word, string alphabet)
    {
        var key = new StringBuilder(word.Length);
        foreach (var ch in word.ToUpperInvariant())
        {
            if (alphabet.Contains(ch)) { key.Append(ch); continue; }
            var bare = StripMarks(ch.ToString());
            if (bare.Length != 1 || !alphabet.Contains(bare[0])) return null;
            key.Append(bare[0]);
        }
        return key.ToString();
    }

    /// <summary><paramref name="text"/> without its accents and other combining marks.</summary>
    internal static string StripMarks(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var ch in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark)
                kept.Append(ch);
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }
}
