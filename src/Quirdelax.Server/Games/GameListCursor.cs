using System.Globalization;

namespace Quirdelax.Server.Games;

/// <summary>
/// Where a page of a player's games list ends: the sort key of its last game (finished games after unfinished
/// ones, each latest first: the last change of a running game, the end of a finished one; then by id). The next
/// page starts right after it, so a page costs the same wherever it lies; on the wire it is "after", text the
/// server made and the client sends back unread.
/// </summary>
public sealed record GameListCursor(bool Finished, long Stamp, string Id)
{
    /// <summary>Before every game: the first page.</summary>
    public static readonly GameListCursor Start = new(false, long.MaxValue, "");

    public string Text => string.Create(CultureInfo.InvariantCulture, $"{(Finished ? 1 : 0)}.{Stamp}.{Id}");

    /// <summary>The cursor <see cref="Text"/> made, or null for any other text.</summary>
    public static GameListCursor? Parse(string text)
    {
        var parts = text.Split('.', 3);
        if (parts.Length != 3 || parts[0] is not ("0" or "1") || parts[2].Length == 0) return null;
        if (!long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stamp)) return null;
        return new GameListCursor(parts[0] == "1", stamp, parts[2]);
    }
}
