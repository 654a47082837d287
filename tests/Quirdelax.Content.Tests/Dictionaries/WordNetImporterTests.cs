using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Content.Tests.Dictionaries;

public sealed class WordNetImporterTests : IDisposable
{
    private const string WordNet = "/usr/share/wordnet"; // Debian package wordnet-base; .ci/run installs it
    private readonly string output = Path.Combine(Path.GetTempPath(), $"wordnet-{Guid.NewGuid():N}.jsonl");

    public void Dispose() => File.Delete(output);

    [Fact]
    public void The_import_makes_a_valid_dictionary_of_common_words()
    {
        Assert.True(File.Exists(Path.Combine(WordNet, "cntlist.rev")), "install wordnet-base first");

        var count = WordNetImporter.Import(WordNet, output);
        var dictionary = DictionaryReader.Load(output); // the importer's output passes the same validator

        Assert.Equal(count, dictionary.Count);
        Assert.InRange(count, 3000, 20000);
        Assert.Contains("domesticated", dictionary.Find("DOG")!.Definitions[0]); // "(probably descended …)" cut out to fit
        Assert.All(dictionary.Entries, e => Assert.InRange(e.Definitions.Count, 1, 3));
        Assert.Null(dictionary.Find("PARIS")); // a name, not a common word
        Assert.DoesNotContain(dictionary.Entries, e => e.Definitions.Any(d => d.Contains(';') || d.Contains('"')));
        Assert.True(BundledContent.Dictionary("en").With(dictionary).Count > dictionary.Count);
    }
}
