namespace Quirdelax.Content.Boards;

/// <summary>
/// What a new board should know of earlier ones: the words its players met on their recent boards, never placed
/// unless no board can be made without them, and how often each word has gone on a board, the least used preferred.
/// A seed and a memory always give the same board.
/// </summary>
public sealed record BoardMemory(IReadOnlySet<string> Avoid, IReadOnlyDictionary<string, int> Uses)
{
    public static readonly BoardMemory None = new(new HashSet<string>(), new Dictionary<string, int>());
}
