using System.Globalization;

namespace Quirdelax.Server.Games;

/// <summary>
/// Where a page of a glossary ends: the sort key of its last word (latest met first, then by word). The next page
/// starts right after it; on the wire it is "after", text the server made and the client sends back unread.
/// </summary>
public sealed record GlossaryCursor(long LastMet, string Word)
{
    /// <summary>Before every word: the first page.</summary>
    public static readonly GlossaryCursor Start = new(long.MaxValue, "");

    public string Text => string.Create(CultureInfo.InvariantCulture, $"{LastMet}.{Word}");

    /// <summary>The cursor <see cref="Text"/> made, or null for any other text.</summary>
    public static GlossaryCursor? Parse(string text)
    {
        var parts = text.Split('.', 2);
        if (parts.Length != 2 || parts[1].Length == 0) return null;
        return long.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var at) ? new GlossaryCursor(at, parts[1]) : null;
    }
}
