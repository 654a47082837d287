namespace Quirdelax.Content.Boards;

/// <summary>What a good board looks like, and how hard the generator tries for one.</summary>
public sealed record BoardTargets
{
    public int MinWords { get; init; } = 14;
    /// <summary>Below this the generator keeps trying past <see cref="MaxAttempts"/>, until the time cap.</summary>
    public int FloorWords { get; init; } = 10;
    public int MinLetters { get; init; } = 65;   // 45 % of 144
    public int MaxLetters { get; init; } = 93;   // 65 % of 144
    public int MinDistinctLetters { get; init; } = 14;
    public int MaxWordLength { get; init; } = 9;
    /// <summary>Restarts tried before the best board so far is taken. Counted, not timed, so a seed always gives the same board.</summary>
    public int MaxAttempts { get; init; } = 40;
    /// <summary>A safety net only: past it the best board so far is returned whatever the attempts.</summary>
    public TimeSpan HardCap { get; init; } = TimeSpan.FromMilliseconds(450);
}
