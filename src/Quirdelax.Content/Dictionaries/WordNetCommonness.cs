namespace Quirdelax.Content.Dictionaries;

/// <summary>
/// Marks the English words most players would not know, from WordNet 3.0: a word is uncommon when none of its senses
/// was ever tagged in WordNet's sense-tagged texts (its tag counts in cntlist.rev add up to nothing) and it has a
/// single sense in all of WordNet. The tagged texts are small, so an untagged word alone is no sign (van, ski and mom
/// are untagged); one narrow, untagged meaning is (auk, awl, rho, lea, nth).
/// </summary>
public static class WordNetCommonness
{
    private static readonly string[] PartsOfSpeech = ["noun", "verb", "adj", "adv"];

    /// <summary>
    /// The keys of <paramref name="dictionary"/> that are uncommon by WordNet in <paramref name="wordNetFolder"/>, in key
    /// order, less <paramref name="known"/>: the editors' words WordNet's small tagged corpus happens never to meet.
    /// </summary>
    public static List<string> Uncommon(string wordNetFolder, LanguageDictionary dictionary, IReadOnlySet<string>? known = null)
    {
        var tagged = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Path.Combine(wordNetFolder, "cntlist.rev")))
        {
            var fields = line.Split(' ');
            if (fields.Length >= 3 && fields[0].IndexOf('%') is var at and > 0 && int.TryParse(fields[2], out var count) && count > 0)
                tagged.Add(fields[0][..at]);
        }
        var senses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pos in PartsOfSpeech)
            foreach (var line in File.ReadLines(Path.Combine(wordNetFolder, "index." + pos)))
            {
                if (line.StartsWith(' ')) continue; // licence header
                var fields = line.Split(' ', 4);
                if (fields.Length >= 3 && int.TryParse(fields[2], out var synsets))
                    senses[fields[0]] = senses.GetValueOrDefault(fields[0]) + synsets;
            }
        return dictionary.Entries
            .Where(e => FoldedText.Plain(e.Word) is var lemma && !tagged.Contains(lemma) && senses.GetValueOrDefault(lemma) <= 1)
            .Where(e => known is null || !known.Contains(e.Key))
            .Select(e => e.Key).Order(StringComparer.Ordinal).ToList();
    }
}
