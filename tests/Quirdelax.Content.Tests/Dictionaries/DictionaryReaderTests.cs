using Quirdelax.Content.Dictionaries;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Dictionaries;

public class DictionaryReaderTests
{
    private const string Good = """{"key":"GARDEN","word":"garden","defs":["A piece of ground where flowers are grown"]}""";

    [Fact]
    public void A_good_file_loads_with_its_header_and_entries()
    {
        var dictionary = DictionaryReader.Load(Fixtures.File(Fixtures.EnglishHeader, Good,
            """{"key":"RIVER","word":"river","defs":["A large natural stream of water","A flow of anything in great quantity"]}"""), "test");

        Assert.Equal("en", dictionary.Lang);
        Assert.Equal(2, dictionary.Count);
        Assert.Equal("river", dictionary.Find("RIVER")!.Word);
        // Find takes the whole key: GARDENS is not found through GARDEN.
        Assert.Null(dictionary.Find("GARDENS"));
    }

    /// <summary>
    /// A null fault means the line must be accepted. GARDENING and GARDENERS have nine letters, the
    /// header's upper limit, and do not clash with GARDEN because duplicates are judged by the full
    /// key, while GROUNDWORK with ten is refused.
    /// </summary>
    [Theory]
    [InlineData("""{"key":"GARDEÑ","word":"gardeñ","defs":["A piece of ground where flowers are grown"]}""", "letters outside the alphabet")]
    [InlineData("""{"key":"GO","word":"go","defs":["To move from one place to another"]}""", "2 letters, outside 3 to 9")]
    [InlineData("""{"key":"GARDENING","word":"gardening","defs":["Looking after plants as a hobby"]}""", null)]
    [InlineData("""{"key":"GARDENERS","word":"gardeners","defs":["People who look after plants"]}""", null)]
    [InlineData("""{"key":"GROUNDWORK","word":"groundwork","defs":["Preliminary work that comes first"]}""", "10 letters")]
    [InlineData("""{"key":"RIVER","word":"river","defs":[""]}""", "definition 1 is empty")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["   "]}""", "definition 1 is empty")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["Too short"]}""", "definition 1 has 9 characters")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["A stream of water that is long enough to be reported as far too long for any clue shown in the game at all, really, truly"]}""", "definition 1 has 121 characters")]
    [InlineData("""{"key":"RIVER","word":"river","defs":[]}""", "0 definitions")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["A large stream of water","A flow of anything at all","A third sense of the word","A fourth one too many"]}""", "4 definitions")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["A large stream: water flowing"]}""", "contains ':'")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["Where the river meets the sea"]}""", "definition 1 gives the word away: 'river' shares its root (stem)")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["Boats sail on Rivers like this one"]}""", "'Rivers' shares its root (stem)")]
    [InlineData("""{"key":"GARDEN","word":"garden","defs":["Land kept by a gardener for plants"]}""", "'gardener' shares its root (stem)")]
    [InlineData("""{"key":"ROACH","word":"roach","defs":["A brown insect of kitchens","A cockroach, informally"]}""", "ROACH: definition 2 gives the word away: 'cockroach' shares its root (inside)")]
    [InlineData("""{"key":"RIVER","word":"rivers","defs":["A large natural stream of water"]}""", "makes the key RIVERS")]
    [InlineData("""{"key":"RIVER","defs":["A large natural stream of water"]}""", "missing word")]
    [InlineData("""{"word":"river","defs":["A large natural stream of water"]}""", "missing key")]
    [InlineData("""{"key":"RIVER","word":"river","defs":["A large natural stream of water"]""", "not a JSON object")]
    [InlineData("""{"key":"GARDEN","word":"garden","defs":["Another place where flowers are grown"]}""", "duplicate key GARDEN (first on line 2)")]
    public void A_faulty_entry_is_refused_with_its_line(string line, string? fault)
    {
        var (dictionary, problems) = DictionaryReader.Validate(Fixtures.File(Fixtures.EnglishHeader, Good, line));
        if (fault is null)
        {
            Assert.Empty(problems);
            return;
        }
        // One faulty entry costs the whole dictionary; the good entry is not handed back alone.
        Assert.Null(dictionary);
        // All passes on an empty list, so it is the Contains below that demands at least one
        // problem.
        Assert.All(problems, p => Assert.Equal(3, p.Line));
        Assert.Contains(problems, p => p.Message.Contains(fault));

        // The file is built anew because Validate has already read the first one. Load puts the
        // given name and the line number before the message.
        var refused = Assert.Throws<DictionaryFormatException>(() => DictionaryReader.Load(Fixtures.File(Fixtures.EnglishHeader, Good, line), "en.jsonl"));
        Assert.StartsWith("en.jsonl: line 3: ", refused.Message);
    }

    [Theory]
    [InlineData("not json", "the header is not a JSON object")]
    [InlineData("""{"lang":"english","alphabet":"ABC","minLength":3,"maxLength":9}""", "two-letter code")]
    [InlineData("""{"lang":"en","alphabet":"","minLength":3,"maxLength":9}""", "alphabet is empty")]
    [InlineData("""{"lang":"en","alphabet":"ABCA","minLength":3,"maxLength":9}""", "distinct upper-case letters")]
    [InlineData("""{"lang":"en","alphabet":"ABC","minLength":9,"maxLength":3}""", "minLength is above its maxLength")]
    public void A_faulty_header_is_refused_on_line_one(string header, string fault)
    {
        var (_, problems) = DictionaryReader.Validate(Fixtures.File(header, Good));
        // Good uses letters outside ABC, so a single problem shows that entries are not judged
        // against a header that failed.
        var problem = Assert.Single(problems);
        Assert.Equal(1, problem.Line);
        Assert.Contains(fault, problem.Message);
    }

    [Fact]
    public void Every_fault_is_reported_not_just_the_first()
    {
        var (_, problems) = DictionaryReader.Validate(Fixtures.File(Fixtures.EnglishHeader,
            """{"key":"GO","word":"go","defs":["To move from place to place"]}""",
            Good,
            """{"key":"RIVER","word":"river","defs":["Short"]}"""));
        Assert.Equal([2, 4], problems.Select(p => p.Line));
    }

    [Theory]
    [InlineData("pt", "'mamar' shares its root (root)")]
    [InlineData("en", null)] // English takes no "-deira" off a word
    public void The_headers_language_decides_which_suffixes_come_off_a_root(string lang, string? fault)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert a
        // value. Both languages get the same alphabet, Ç included, so lang is all that differs
        // between the cases.
        var header = $$"""{"lang":"{{lang}}","alphabet":"QWERTYUIOPASDFGHJKLÇZXCVBNM","minLength":3,"maxLength":9}""";

        // Taking -deira off mamadeira leaves mama, with which mamar begins; without that suffix
        // rule the two words are not seen as related.
        var (_, problems) = DictionaryReader.Validate(Fixtures.File(header,
            """{"key":"MAMADEIRA","word":"mamadeira","defs":["Garrafa com bico para o bebê mamar"]}"""));

        if (fault is null) Assert.Empty(problems);
        else Assert.Contains(fault, Assert.Single(problems).Message);
    }

    [Fact]
    public void Empty_and_non_utf8_files_are_refused()
    {
        Assert.Contains("empty", Assert.Single(DictionaryReader.Validate(new MemoryStream()).Problems).Message);
        var latin1 = new MemoryStream([.. System.Text.Encoding.UTF8.GetBytes(Fixtures.EnglishHeader + "\n"), 0x7B, 0xE9, 0xFF, 0x7D]);
        var problem = Assert.Single(DictionaryReader.Validate(latin1).Problems);
        Assert.Equal((2, "not valid UTF-8"), (problem.Line, problem.Message));
    }

    [Fact]
    public void An_extra_dictionary_adds_only_the_words_missing_from_the_first()
    {
        var bundled = Fixtures.Dictionary("CAT", "DOG");
        // DOG clashes with a bundled word under another definition and OWL is new, so one merge
        // shows both outcomes.
        var extra = new LanguageDictionary(bundled.Header, [
            new DictionaryEntry("DOG", "dog", ["Another definition of a pet"]),
            new DictionaryEntry("OWL", "owl", ["A bird that hunts at night"])]);

        var merged = bundled.With(extra);

        Assert.Equal(["CAT", "DOG", "OWL"], merged.Entries.Select(e => e.Key));
        // This is the fixture's own definition, so on a clash the dictionary that With is called
        // on wins.
        Assert.Equal("A fixture word for board tests", merged.Find("DOG")!.Definitions[0]);
        // Only Lang differs in the copied header and there are no entries, so the language alone
        // must cause the refusal.
        Assert.Throws<ArgumentException>(() => bundled.With(new LanguageDictionary(bundled.Header with { Lang = "es" }, [])));
    }
}
