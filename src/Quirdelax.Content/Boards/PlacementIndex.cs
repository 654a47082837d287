namespace Quirdelax.Content.Boards;

/// <summary>
/// The words of a board's word list by (letter, place of the letter in the word, length), each group in the list's
/// order: the words that can cross a placed letter from a given place and fit a given stretch, found without walking
/// every word that holds the letter, so the search stays as quick as the list grows.
/// </summary>
internal sealed class PlacementIndex
{
    private static readonly int[] None = [];

    /// <summary>Per letter, per place, the words of each length: [place][length].</summary>
    private readonly Dictionary<char, int[][][]> groups;

    public PlacementIndex(IReadOnlyList<string> words)
    {
        var longest = words.Count == 0 ? 0 : words.Max(w => w.Length);
        var lists = new Dictionary<char, List<int>[][]>();
        for (var w = 0; w < words.Count; w++)
        {
            var word = words[w];
            for (var p = 0; p < word.Length; p++)
            {
                if (!lists.TryGetValue(word[p], out var places))
                    lists[word[p]] = places = Enumerable.Range(0, longest).Select(_ => new List<int>[longest + 1]).ToArray();
                (places[p][word.Length] ??= []).Add(w);
            }
        }
        groups = lists.ToDictionary(l => l.Key, l => l.Value.Select(byLength => byLength.Select(g => g?.ToArray() ?? None).ToArray()).ToArray());
    }

    /// <summary>
    /// The words holding <paramref name="letter"/>, by place of it then by length: [place][length], each group in the
    /// list's order (empty where no word has that letter there with that length). False when no word holds it.
    /// </summary>
    public bool TryGet(char letter, out int[][][] byPlace) => groups.TryGetValue(letter, out byPlace!);
}
