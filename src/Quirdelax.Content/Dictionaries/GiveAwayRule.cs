using System.Globalization;

namespace Quirdelax.Content.Dictionaries;

/// <summary>The check a definition's word fails when it shares the headword's root.</summary>
public enum GiveAwayCheck
{
    /// <summary>Starts with the stem: the whole key up to four letters, else the key less two letters (at least four).</summary>
    Stem,
    /// <summary>Shares a prefix of five letters or more with the key.</summary>
    Prefix5,
    /// <summary>Starts with the key less its last one to three letters, when four or more are left.</summary>
    Drop,
    /// <summary>Starts with the key less its last letters when three are left, and is at most two letters longer than the key.</summary>
    Drop3,
    /// <summary>Holds the key inside a longer word (viz-CONDE, cock-ROACH).</summary>
    Inside,
    /// <summary>Is a word of four letters or more inside the key (FINGER-tip, ARM-chair).</summary>
    Part,
    /// <summary>Is a word of three letters that begins or ends a key of six letters or more (ARM-pit, BED-bug).</summary>
    Part3,
    /// <summary>Begins or ends with the key less its suffix (MAMA-deira / mamar).</summary>
    Root,
}

/// <summary>A word of a definition that gives its headword away, and the check it fails.</summary>
public sealed record GiveAway(string Word, GiveAwayCheck Check);

/// <summary>
/// When a definition gives its word away: some word of it shares the headword's root. Words are runs of letters,
/// compared upper case with accents folded (Ñ → N, Ç → C); words under three letters and function words never count.
/// </summary>
public static class GiveAwayRule
{
    /// <summary>The first word of <paramref name="definition"/> that gives <paramref name="key"/> away, or null.</summary>
    public static GiveAway? Find(string definition, string key, string lang)
    {
        var folded = Fold(key);
        foreach (var word in Words(definition))
            if (Check(folded, Fold(word), lang) is { } check)
                return new GiveAway(word, check);
        return null;
    }

    /// <summary>The check that <paramref name="token"/> fails against <paramref name="key"/>, both folded; null when it passes.</summary>
    public static GiveAwayCheck? Check(string key, string token, string lang)
    {
        if (token.Length < 3 || GiveAwayWords.Stop.Contains(token)) return null;
        if (token.StartsWith(Stem(key), StringComparison.Ordinal)) return GiveAwayCheck.Stem;
        if (CommonPrefix(key, token) >= 5) return GiveAwayCheck.Prefix5;
        for (var drop = 1; drop <= 3 && drop < key.Length; drop++)
        {
            var shorter = key[..^drop];
            if (!token.StartsWith(shorter, StringComparison.Ordinal)) continue;
            if (shorter.Length >= 4) return GiveAwayCheck.Drop;
            if (shorter.Length == 3 && token.Length <= key.Length + 2) return GiveAwayCheck.Drop3;
        }
        if (key.Length >= 4 && token.Contains(key, StringComparison.Ordinal)) return GiveAwayCheck.Inside;
        if (token.Length >= 4 && key.Contains(token, StringComparison.Ordinal)) return GiveAwayCheck.Part;
        if (token.Length == 3 && key.Length >= 6 && (key.StartsWith(token, StringComparison.Ordinal) || key.EndsWith(token, StringComparison.Ordinal)))
            return GiveAwayCheck.Part3;
        if (Root(key, lang) is { } root && (token.StartsWith(root, StringComparison.Ordinal) || token.EndsWith(root, StringComparison.Ordinal)))
            return GiveAwayCheck.Root;
        return null;
    }

    /// <summary>The stem of a folded key: the whole key up to four letters, else the key less two letters but at least four.</summary>
    public static string Stem(string key) => key.Length <= 4 ? key : key[..Math.Max(4, key.Length - 2)];

    /// <summary>A folded key less its longest suffix of <paramref name="lang"/> that leaves four letters or more; null when none does.</summary>
    public static string? Root(string key, string lang)
    {
        foreach (var suffix in GiveAwayWords.Suffixes(lang))
            if (key.Length - suffix.Length >= 4 && key.EndsWith(suffix, StringComparison.Ordinal))
                return key[..^suffix.Length];
        return null;
    }

    /// <summary>Upper case without any accents: "Ñandú" → "NANDU", "coração" → "CORACAO".</summary>
    public static string Fold(string text) => WordRules.StripMarks(text.ToUpperInvariant());

    private static int CommonPrefix(string a, string b)
    {
        var n = 0;
        while (n < a.Length && n < b.Length && a[n] == b[n]) n++;
        return n;
    }

    /// <summary>The runs of letters of <paramref name="text"/>, as written.</summary>
    private static IEnumerable<string> Words(string text)
    {
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var letter = i < text.Length && IsLetter(text[i]);
            if (letter && start < 0) start = i;
            else if (!letter && start >= 0)
            {
                yield return text[start..i];
                start = -1;
            }
        }
    }

    // Letters and the numerals written as letters (Ⅻ, ²): what a word character is, less digits and "_".
    private static bool IsLetter(char ch) =>
        char.IsLetter(ch) || CharUnicodeInfo.GetUnicodeCategory(ch) is UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;
}
