namespace Quirdelax.Client.Localization;

/// <summary>Filling the "###" value markers of interface texts.</summary>
public static class TextMarkers
{
    public const string Marker = "###";

    /// <summary>
    /// Replaces markers one value at a time, each search starting from the beginning of the text built so
    /// far; extra values are ignored and markers without a value stay as they are.
    /// </summary>
    public static string Fill(string text, IReadOnlyList<string?> values)
    {
        foreach (var value in values)
            text = ReplaceFirst(text, Marker, value);
        return text;
    }

    public static string ReplaceFirst(string text, string search, string? replace)
    {
        var at = text.IndexOf(search, StringComparison.Ordinal);
        return at < 0 ? text : string.Concat(text.AsSpan(0, at), replace ?? "", text.AsSpan(at + search.Length));
    }
}
