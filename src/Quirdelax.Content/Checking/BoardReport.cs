namespace Quirdelax.Content.Checking;

/// <summary>What the checker found on a board: its faults (none for a valid board) and its figures.</summary>
public sealed record BoardReport(IReadOnlyList<string> Problems, IReadOnlyList<string> Words, int Letters, int Crossings, int DistinctLetters)
{
    public bool IsValid => Problems.Count == 0;
}
