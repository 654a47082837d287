using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Boards;

/// <summary>
/// Words that never share a board, because one would give the other away in the definitions round:
/// <list type="bullet">
/// <item>two entries whose first definitions are the same text once case, accents and punctuation are folded;</item>
/// <item>a word and a form of it (FLU and INFLUENZA, CHAIR and ARMCHAIR, GYM and GYMNASIUM): one key inside the
/// other, and either a definition of one names the other, or their first definitions share at least half
/// of their words of three letters or more;</item>
/// <item>a clipped word and the word it was clipped from (GENT and GENTLEMAN, DOC and DOCTOR): the short key begins
/// the long one, which has at least three letters more, and the short one's definitions call it informal speech,
/// as clippings are.</item>
/// </list>
/// </summary>
public static class WordPairs
{
    private const int MinPart = 3;
    private const double NearSame = 0.5;
    private const int ClippedAtLeast = 3;

    /// <summary>Words of a definition (folded) that mark its word as informal speech, in the game's languages.</summary>
    private static readonly HashSet<string> InformalMarks =
        new(["informal", "informally", "slang", "colloquial", "coloquial", "abreviatura", "acortamiento", "abreviacao", "giria"], StringComparer.Ordinal);

    /// <summary>For each of <paramref name="keys"/>, the indexes of the keys it may not share a board with.</summary>
    public static int[][] Of(IReadOnlyList<string> keys, LanguageDictionary dictionary)
    {
        var index = new Dictionary<string, int>(keys.Count, StringComparer.Ordinal);
        for (var i = 0; i < keys.Count; i++) index[keys[i]] = i;
        var entries = keys.Select(k => dictionary.Find(k) ?? throw new ArgumentException($"{k} is not in the dictionary", nameof(keys))).ToArray();
        var firstWords = entries.Select(e => FoldedText.Words(e.Definitions[0])).ToArray();
        var named = entries.Select(e => e.Definitions.SelectMany(FoldedText.Words).ToHashSet(StringComparer.Ordinal)).ToArray();
        var plain = keys.Select(FoldedText.Plain).ToArray();

        var pairs = keys.Select(_ => new HashSet<int>()).ToArray();
        void Pair(int a, int b)
        {
            pairs[a].Add(b);
            pairs[b].Add(a);
        }

        foreach (var same in Enumerable.Range(0, keys.Count).GroupBy(i => string.Join(' ', firstWords[i]), StringComparer.Ordinal))
            foreach (var a in same)
                foreach (var b in same)
                    if (a < b) Pair(a, b);

        for (var a = 0; a < keys.Count; a++)
        {
            var key = keys[a];
            for (var length = MinPart; length < key.Length; length++)
                for (var start = 0; start + length <= key.Length; start++)
                {
                    if (!index.TryGetValue(key.Substring(start, length), out var b)) continue;
                    if (named[a].Contains(plain[b]) || named[b].Contains(plain[a]) || Overlap(firstWords[a], firstWords[b]) >= NearSame
                        || start == 0 && key.Length - length >= ClippedAtLeast && named[b].Overlaps(InformalMarks))
                        Pair(a, b);
                }
        }
        return pairs.Select(p => p.Order().ToArray()).ToArray();
    }

    /// <summary>Shared words of three letters or more over all such words of the two (0 when neither has any).</summary>
    private static double Overlap(List<string> a, List<string> b)
    {
        var left = a.Where(w => w.Length >= MinPart).ToHashSet(StringComparer.Ordinal);
        var right = b.Where(w => w.Length >= MinPart).ToHashSet(StringComparer.Ordinal);
        var union = left.Union(right).Count();
        return union == 0 ? 0 : (double)left.Intersect(right).Count() / union;
    }
}
