using Quirdelax.Content.Dictionaries;
using Quirdelax.Content.Tests.Support;

namespace Quirdelax.Content.Tests.Dictionaries;

public sealed class WordNetImporterTests : IDisposable
{
    private readonly string output = Path.Combine(Path.GetTempPath(), $"wordnet-{Guid.NewGuid():N}.jsonl");

    public void Dispose() => File.Delete(output);

    [SkippableFact]
    public void The_import_makes_a_valid_dictionary_of_common_words()
    {
        SystemFiles.Require(("/usr/share/wordnet/cntlist.rev", "wordnet-base"));
        var wordNet = SystemFiles.At("/usr/share/wordnet");

        var count = WordNetImporter.Import(wordNet, output);
        var dictionary = DictionaryReader.Load(output); // the importer's output passes the same validator

        Assert.Equal(count, dictionary.Count);
        Assert.InRange(count, 3000, 20000);
        Assert.Contains("domesticated", dictionary.Find("DOG")!.Definitions[0]); // "(probably descended …)" cut out to fit
        Assert.All(dictionary.Entries, e => Assert.InRange(e.Definitions.Count, 1, 3));
        Assert.Null(dictionary.Find("PARIS")); // a name, not a common word
        Assert.Null(dictionary.Find("THEATRE")); // British, and "theater" comes in by itself
        Assert.NotNull(dictionary.Find("THEATER"));
        Assert.Null(dictionary.Find("CATALOGUE")); // British, and "catalog" is too rare to come in by itself: it comes in as that
        Assert.Equal("catalog", dictionary.Find("CATALOG")?.Word);
        Assert.NotNull(dictionary.Find("ADVERTISE")); // American too, though WordNet also lists "advertize"
        Assert.DoesNotContain(dictionary.Entries, e => e.Definitions.Any(d => d.Contains(';') || d.Contains('"')));
        Assert.True(BundledContent.Dictionary("en").With(dictionary).Count > dictionary.Count);
    }
}
