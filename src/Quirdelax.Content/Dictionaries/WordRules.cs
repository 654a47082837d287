using System.Globalization;
using System.Text;

namespace Quirdelax.Content.Dictionaries;

/// <summary>How a word becomes a board key, and when a definition gives its answer away.</summary>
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

    /// <summary>
    /// True when some word of <paramref name="definition"/> starts with the stem of <paramref name="key"/>
    /// (accents and case ignored): the whole key up to four letters, otherwise the key less its last two
    /// letters but at least four. This catches the word itself, its key and its inflections.
    /// </summary>
    public static bool GivesAway(string definition, string key)
    {
        var stem = Stem(key);
        foreach (var token in Tokens(Plain(definition)))
            if (token.StartsWith(stem, StringComparison.Ordinal))
                return true;
        return false;
    }

    public static string Stem(string key)
    {
        var plain = Plain(key);
        return plain.Length <= 4 ? plain : plain[..Math.Max(4, plain.Length - 2)];
    }

    /// <summary>Lower case without any accents (ñ → n, ç → c), for comparisons that ignore them.</summary>
    public static string Plain(string text) => StripMarks(text.ToLowerInvariant());

    private static string StripMarks(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var ch in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark)
                kept.Append(ch);
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    private static IEnumerable<string> Tokens(string text)
    {
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var letter = i < text.Length && text[i] is >= 'a' and <= 'z';
            if (letter && start < 0) start = i;
            else if (!letter && start >= 0)
            {
                yield return text[start..i];
                start = -1;
            }
        }
    }
}
