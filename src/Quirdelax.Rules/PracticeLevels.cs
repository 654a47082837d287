namespace Quirdelax.Rules;

/// <summary>The levels of a practice game against the computer, as the new-game screen offers them and the server takes them.</summary>
public static class PracticeLevels
{
    public const string Easy = "easy";
    public const string Medium = "medium";
    public const string Hard = "hard";

    /// <summary>Easiest first, as the choice shows them.</summary>
    public static readonly IReadOnlyList<string> All = [Easy, Medium, Hard];
}
