using System.Globalization;
using System.Text;
using Quirdelax.Server.Api;

namespace Quirdelax.Server.Players;

/// <summary>Player names and the languages a player may choose.</summary>
public static class Names
{
    public const int MaxLength = Quirdelax.Rules.GameNumbers.MaxNameLength;
    public static readonly IReadOnlySet<string> Languages = new HashSet<string>(GameLanguages.Codes);

    /// <summary>
    /// The name in NFC, trimmed, or a 400 when it is empty, too long, not valid text, holds control or format
    /// characters (zero-width and direction-changing marks, byte-order marks), or shows nothing at all.
    /// </summary>
    public static string Valid(string name) => Cleaned(name, MaxLength, "a name");

    /// <summary>
    /// Text a player writes for others to read (a name, a chat message): in NFC, trimmed, or a 400 naming
    /// <paramref name="what"/> when it is empty, longer than <paramref name="maxLength"/>, not valid text, holds
    /// control or format characters, or shows nothing at all.
    /// </summary>
    public static string Cleaned(string text, int maxLength, string what)
    {
        string normal;
        try
        {
            normal = text.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            throw ApiException.BadRequest($"{what} must be valid Unicode text"); // a lone surrogate
        }
        var trimmed = normal.Trim();
        if (trimmed.Length == 0 || trimmed.Length > maxLength) throw ApiException.BadRequest($"{what} has 1 to {maxLength} characters");
        if (trimmed.Any(char.IsControl)) throw ApiException.BadRequest($"{what} cannot hold control characters");
        var runes = trimmed.EnumerateRunes().ToList();
        if (runes.Any(r => Rune.GetUnicodeCategory(r) == UnicodeCategory.Format))
            throw ApiException.BadRequest($"{what} cannot hold invisible or direction-changing characters");
        if (!runes.Any(IsVisible)) throw ApiException.BadRequest($"{what} needs at least one visible character");
        return trimmed;
    }

    public static string Language(string lang) =>
        Languages.Contains(lang) ? lang : throw ApiException.BadRequest("\"lang\" must be es, en or pt");

    /// <summary>A letter, digit, punctuation mark or symbol that draws something; the blank fillers draw nothing.</summary>
    private static bool IsVisible(Rune rune)
    {
        if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800) return false; // Hangul fillers, blank Braille
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark => false,
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned => false,
            _ => true,
        };
    }
}
