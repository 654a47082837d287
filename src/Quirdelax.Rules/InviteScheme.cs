namespace Quirdelax.Rules;

/// <summary>
/// The game's own link scheme: "quirdelax://host/l/CODE" is the invite "https://host/l/CODE" with the scheme
/// swapped, so a browser or chat that knows the scheme hands the invite to the installed game.
/// </summary>
public static class InviteScheme
{
    public const string Scheme = "quirdelax";

    /// <summary>True for a "quirdelax:" link, whatever it holds.</summary>
    public static bool IsGameLink(string text) => text.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase);

    /// <summary>The web invite a "quirdelax://" link stands for; any other text as it is.</summary>
    public static string ToWebLink(string text) =>
        IsGameLink(text) && text.AsSpan(Scheme.Length + 1).StartsWith("//") ? "https" + text[Scheme.Length..] : text;

    /// <summary>The "quirdelax://" link of a web invite.</summary>
    public static string ToGameLink(Uri webLink) => Scheme + webLink.AbsoluteUri[webLink.Scheme.Length..];
}
