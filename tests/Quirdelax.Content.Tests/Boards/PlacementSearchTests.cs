using Quirdelax.Content.Boards;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Boards;

/// <summary>The indexed placement search weighs the very placements the walk over every word weighs, in the same order.</summary>
public class PlacementSearchTests
{
    // No time cap: a slow run must not cut one search shorter than the other.
    private static readonly BoardTargets Uncapped = new() { HardCap = TimeSpan.FromHours(1) };

    public static TheoryData<string, int, bool> Cases => new()
    {
        { "en", 1, false }, { "en", 77, true }, { "en", 4_000_037, false },
        { "es", 2, false }, { "es", 313, true },
        { "pt", 5, false }, { "pt", 90_001, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Both_searches_weigh_the_same_placements_in_the_same_order(string lang, int seed, bool withMemory) =>
        AssertSameSearch(BundledContent.Dictionary(lang), BundledContent.WordLists(lang), seed, withMemory);

    [SkippableTheory]
    [InlineData(3, false)]
    [InlineData(1_234, true)]
    public void Both_searches_agree_over_english_with_the_wordnet_import(int seed, bool withMemory)
    {
        var folder = Path.GetDirectoryName(SystemFiles.Require(("/usr/share/wordnet/index.noun", "wordnet-base"))[0])!;
        var file = Path.Combine(Path.GetTempPath(), $"placements-{Guid.NewGuid():N}.txt");
        try
        {
            WordNetImporter.Import(folder, file);
            AssertSameSearch(BundledContent.Dictionary("en").With(DictionaryReader.Load(file)), BundledContent.WordLists("en"), seed, withMemory);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static void AssertSameSearch(LanguageDictionary dictionary, BoardWordLists lists, int seed, bool withMemory)
    {
        var (indexed, indexedBoards) = Search(dictionary, lists, scan: false, seed, withMemory);
        var (scanned, scannedBoards) = Search(dictionary, lists, scan: true, seed, withMemory);

        Assert.True(scanned.Count > 1_000, $"only {scanned.Count} placements weighed");
        Assert.Equal(scanned.Count, indexed.Count);
        var first = Enumerable.Range(0, scanned.Count).FirstOrDefault(i => scanned[i] != indexed[i], -1);
        Assert.True(first < 0, $"placement {first} differs: scan {(first < 0 ? default : scanned[first])}, index {(first < 0 ? default : indexed[first])}");
        Assert.Equal(scannedBoards, indexedBoards);
    }

    /// <summary>
    /// Three boards in a row from one generator, as a player's games: with memory, each avoids the words of the ones
    /// before and counts their use. Answers every placement weighed and the boards.
    /// </summary>
    private static (List<(int, int, int, bool)> Weighed, List<(string, string)> Boards) Search(
        LanguageDictionary dictionary, BoardWordLists lists, bool scan, int seed, bool withMemory)
    {
        var weighed = new List<(int, int, int, bool)>();
        var generator = new BoardGenerator(dictionary, Uncapped, lists) { ScanEveryWord = scan, Weighed = weighed.Add };
        var met = new HashSet<string>(StringComparer.Ordinal);
        var usage = new WordUsage(10);
        var boards = new List<(string, string)>();
        for (var i = 0; i < 3; i++)
        {
            var board = generator.Generate(seed + i, withMemory ? new BoardMemory(new HashSet<string>(met), usage.Snapshot()) : null);
            boards.Add((board.Board, board.InitialChars));
            met.UnionWith(board.Words);
            usage.Add(board.Words);
        }
        return (weighed, boards);
    }
}
