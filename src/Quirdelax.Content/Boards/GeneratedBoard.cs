namespace Quirdelax.Content.Boards;

/// <summary>
/// A board in the game's format (12 rows of 12 characters joined by "*", "-" for blocked cells), the two
/// letters revealed from the start, its words in placement order and its figures.
/// </summary>
public sealed record GeneratedBoard(string Board, string InitialChars, IReadOnlyList<string> Words, BoardStats Stats, int Attempts);
