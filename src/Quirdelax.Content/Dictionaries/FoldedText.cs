using System.Globalization;
using System.Text;

namespace Quirdelax.Content.Dictionaries;

/// <summary>Text folded for comparing words: lower case, accents and other marks removed (ñ → n, ç → c), letters a to z only.</summary>
internal static class FoldedText
{
    public static string Plain(string text)
    {
        var decomposed = text.ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var ch in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark)
                kept.Append(ch);
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>The words of a text, folded: its runs of the letters a to z once made <see cref="Plain"/>.</summary>
    public static List<string> Words(string text)
    {
        var plain = Plain(text);
        var words = new List<string>();
        var start = -1;
        for (var i = 0; i <= plain.Length; i++)
        {
            var letter = i < plain.Length && plain[i] is >= 'a' and <= 'z';
            if (letter && start < 0) start = i;
            else if (!letter && start >= 0)
            {
                words.Add(plain[start..i]);
                start = -1;
            }
        }
        return words;
    }
}
