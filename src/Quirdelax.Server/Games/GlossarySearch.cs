using System.Globalization;
using System.Text;

namespace Quirdelax.Server.Games;

/// <summary>The folded form a glossary word is searched by: lower case, without accents ("ÁRBOL" and "arbol" are one, so are "NIÑO" and "nino").</summary>
public static class GlossarySearch
{
    public static string Fold(string text)
    {
        var decomposed = text.Trim().ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var ch in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark) kept.Append(ch);
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>A LIKE pattern matching the folded text anywhere, its own wildcards taken as they are (escaped with '\').</summary>
    public static string Pattern(string search) =>
        "%" + Fold(search).Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
}
