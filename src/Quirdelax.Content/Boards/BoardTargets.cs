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
    /// <summary>
    /// Long words fill a board fastest, so without a cap they crowd it: a board of about 16 words takes at most one
    /// of 9 letters and two of 8, near their share of the dictionaries (4 to 5 % and 7 to 10 %).
    /// </summary>
    public int MaxNineLetterWords { get; init; } = 1;
    public int MaxEightLetterWords { get; init; } = 2;
    /// <summary>Short words fill the last gaps; one a board keeps each of the few common ones off most boards.</summary>
    public int MaxThreeLetterWords { get; init; } = 1;
    /// <summary>Words marked uncommon (<see cref="BoardWordLists.Uncommon"/>) a board may hold.</summary>
    public int MaxUncommonWords { get; init; } = 1;
    /// <summary>
    /// How strongly words used less are preferred: points taken from a placement's score per use above the count
    /// of the least used tenth of the words, up to <see cref="UseCountCap"/> uses (a crossing is worth 6, a new letter 1).
    /// </summary>
    public double UsePenalty { get; init; } = 3;
    public int UseCountCap { get; init; } = 6;
    /// <summary>Restarts tried before the best board so far is taken. Counted, not timed, so a seed always gives the same board.</summary>
    public int MaxAttempts { get; init; } = 40;
    /// <summary>A safety net only: past it the best board so far is returned whatever the attempts.</summary>
    public TimeSpan HardCap { get; init; } = TimeSpan.FromMilliseconds(450);
}
