using Quirdelax.Content.Boards;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Boards;

public class WordPairsTests
{
    private static LanguageDictionary Of(params (string Key, string Definition)[] entries) =>
        new(new DictionaryHeader("en", Fixtures.English, 3, 9), entries.Select(e => new DictionaryEntry(e.Key, e.Key.ToLowerInvariant(), [e.Definition])).ToList());

    public static TheoryData<string, string, string, string, bool> Cases => new()
    {
        // A short form whose first definition says nearly what the long one's does.
        { "GENT", "A man of refinement and good manners", "GENTLEMAN", "A man of good family and refinement", true },
        // A clipping, marked informal, of the word its key begins.
        { "GENT", "Any man, in informal or jokey speech", "GENTLEMAN", "A courteous, honorable male with refined manners", true },
        { "CARCA", "De ideas anticuadas, retrógrado (coloquial)", "CARCAJADA", "Risa fuerte y ruidosa", true },
        // Informal too, but the key is not where the other begins, or too little is cut off.
        { "PAL", "A friend, in informal speech", "APPALL", "To fill with horror and dismay", false },
        { "MOM", "Mother, informally", "MOMS", "Plural of a word for a mother", false },
        // One names the other in its definition, and its key holds the other's.
        { "FLU", "Influenza, an infectious illness of the airways", "INFLUENZA", "A viral infection with fever and aches", true },
        { "CHAIR", "A seat for one person, with a back", "ARMCHAIR", "A chair with support for the arms", true },
        // The same first definition once case, accents and punctuation are folded, however unlike the keys.
        { "BIG", "Large in size!", "HUGE", "large, in SIZE", true },
        // A key inside another with unrelated meanings.
        { "CAT", "A small furry pet that purrs", "CATTLE", "Cows and bulls kept on a farm", false },
        { "ART", "Works made to be looked at", "PARTY", "A gathering of guests to celebrate", false },
        // Related meanings but neither key inside the other.
        { "BIKE", "A bicycle or motorcycle", "CYCLE", "To ride a bicycle along a road", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pairs_are_a_word_and_its_form_or_two_words_defined_alike(string a, string aDefinition, string b, string bDefinition, bool paired)
    {
        var dictionary = Of((a, aDefinition), (b, bDefinition), ("OWL", "A bird that hunts at night"));
        var pairs = WordPairs.Of([a, b, "OWL"], dictionary);

        Assert.Equal(paired, pairs[0].Contains(1));
        Assert.Equal(paired, pairs[1].Contains(0)); // both ways
        Assert.Empty(pairs[2]);
    }

    [Fact]
    public void A_word_and_its_short_form_never_share_a_board()
    {
        // A board-sized dictionary in which GENT and GENTLEMAN each fit many boards: defined alike they never meet,
        // while GENT defined otherwise does go on boards beside GENTLEMAN.
        List<IReadOnlyList<string>> Boards(string gentDefinition)
        {
            var keys = SmallDictionary.Keys.Append("GENT").Append("GENTLEMAN").ToArray();
            var entries = keys.Select(k => new DictionaryEntry(k, k.ToLowerInvariant(), [k switch
            {
                "GENT" => gentDefinition,
                "GENTLEMAN" => "A man of good family and refinement",
                _ => $"Means {k}",
            }])).ToList();
            var generator = new BoardGenerator(new LanguageDictionary(new DictionaryHeader("en", Fixtures.English, 3, 9), entries), SmallDictionary.Targets);
            return Enumerable.Range(1, 60).Select(seed => generator.Generate(seed).Words).ToList();
        }
        static bool Both(IReadOnlyList<string> words) => words.Contains("GENT") && words.Contains("GENTLEMAN");

        var paired = Boards("A man of refinement and good manners");
        Assert.DoesNotContain(paired, Both);
        Assert.Contains(paired, words => words.Contains("GENTLEMAN"));

        Assert.Contains(Boards("A tool for cutting wood"), Both);
    }
}
