namespace Quirdelax.Rules;

/// <summary>The reasons a player may give when reporting a word's definition.</summary>
public static class WordReports
{
    public static readonly IReadOnlySet<string> Reasons = new HashSet<string> { "poorQuality", "incorrect", "inappropriate", "incomplete", "notFound" };
}
