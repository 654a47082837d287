namespace Quirdelax.Content.Boards;

/// <summary>Quality figures of a board.</summary>
public sealed record BoardStats(int Words, int Letters, int Crossings, int DistinctLetters)
{
    /// <summary>Share of the 144 cells that hold a letter.</summary>
    public double Density => Letters / 144.0;
}
