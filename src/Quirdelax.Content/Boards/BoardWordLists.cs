namespace Quirdelax.Content.Boards;

/// <summary>
/// The editors' lists a language's boards are made with: the 3-letter words allowed on a board (most short words
/// of a dictionary are obscure, and boards lean on them to fill), and the words most players would not know,
/// of which a board takes at most <see cref="BoardTargets.MaxUncommonWords"/>.
/// </summary>
/// <param name="CommonThree">The 3-letter keys allowed; null allows every one.</param>
/// <param name="Uncommon">Keys marked as uncommon.</param>
public sealed record BoardWordLists(IReadOnlySet<string>? CommonThree, IReadOnlySet<string> Uncommon)
{
    /// <summary>No lists: every 3-letter word allowed, none marked uncommon.</summary>
    public static readonly BoardWordLists None = new(null, new HashSet<string>());

    /// <summary>A list file's keys: one a line, blank lines and lines starting with "#" skipped.</summary>
    public static HashSet<string> ReadKeys(TextReader reader)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        while (reader.ReadLine() is { } line)
        {
            var key = line.Trim();
            if (key.Length > 0 && !key.StartsWith('#')) keys.Add(key);
        }
        return keys;
    }
}
