using System.Text;
using System.Text.Json;

namespace Quirdelax.Content.Dictionaries;

/// <summary>
/// Turns a WordNet 3.0 database (the folder with index.*, data.* and cntlist.rev) into an English dictionary
/// file: common lemmas only (by their tagged-sense counts), letters only, 3 to 9 letters, each with 1 to 3 of
/// its most frequent glosses, examples after ";" cut off. Glosses that name their word, carry a ":" or are too
/// short or long are skipped, as are proper names and lemmas any of whose senses are marked offensive. British
/// spellings come in under their American form, or not at all when that form is a lemma of its own.
/// </summary>
public static class WordNetImporter
{
    public const string EnglishAlphabet = "QWERTYUIOPASDFGHJKLZXCVBNM";
    private static readonly string[] PartsOfSpeech = ["noun", "verb", "adj", "adv"];
    private static readonly string[] OffensiveMarks = ["offensive", "obscene", "vulgar", "slur", "derogatory", "disparaging", "profanity"];

    /// <summary>Writes the dictionary file and returns how many words it holds.</summary>
    public static int Import(string wordNetFolder, string outputPath, int minimumCount = 5, int minLength = 3, int maxLength = 9)
    {
        var counts = ReadCounts(Path.Combine(wordNetFolder, "cntlist.rev"));
        var candidates = counts.Where(c => c.Value >= minimumCount && c.Key.Length >= minLength && c.Key.Length <= maxLength && c.Key.All(ch => ch is >= 'a' and <= 'z'))
            .Select(c => c.Key).ToHashSet(StringComparer.Ordinal);

        var senses = new Dictionary<string, List<(string Pos, long Offset)>>(StringComparer.Ordinal);
        foreach (var pos in PartsOfSpeech)
            foreach (var line in File.ReadLines(Path.Combine(wordNetFolder, "index." + pos)))
            {
                if (line.StartsWith(' ')) continue; // licence header
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 4 || !candidates.Contains(fields[0])) continue;
                var synsets = int.Parse(fields[2]);
                var list = senses.TryGetValue(fields[0], out var l) ? l : senses[fields[0]] = [];
                foreach (var offset in fields.Skip(fields.Length - synsets))
                    list.Add((pos, long.Parse(offset)));
            }

        var data = PartsOfSpeech.ToDictionary(pos => pos, pos => File.ReadAllBytes(Path.Combine(wordNetFolder, "data." + pos)));
        var entries = new List<DictionaryEntry>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var lemma in senses.Keys.Order(StringComparer.Ordinal))
        {
            var synsets = senses[lemma].Select(s => ReadSynset(data[s.Pos], s.Offset)).ToList();
            // English is spelled the American way: a British lemma is left out when its American form comes in
            // by itself, and otherwise comes in under that form.
            var word = AmericanForm(lemma, synsets.SelectMany(s => s.Forms)) is { } american
                ? senses.ContainsKey(american) ? null : american
                : lemma;
            if (word is null || word.Length < minLength || word.Length > maxLength) continue;
            var key = word.ToUpperInvariant();
            var definitions = new List<string>();
            var offensive = false;
            foreach (var (forms, gloss) in synsets)
            {
                if (OffensiveMarks.Any(mark => gloss.Contains(mark, StringComparison.OrdinalIgnoreCase))) { offensive = true; break; }
                // A sense where the lemma is written capitalised is a name (Paris, March), not a common word.
                if (!forms.Any(f => f == lemma)) continue;
                var definition = Capitalise(WithoutAsides(gloss.Split(';')[0]));
                if (definitions.Count < WordRules.MaxDefinitions && Acceptable(definition, key) && !definitions.Contains(definition))
                    definitions.Add(definition);
            }
            if (!offensive && definitions.Count > 0 && keys.Add(key)) entries.Add(new DictionaryEntry(key, word, definitions));
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));

        Write(outputPath, new DictionaryHeader("en", EnglishAlphabet, minLength, maxLength), entries);
        return entries.Count;
    }

    /// <summary>
    /// The American spelling of <paramref name="lemma"/> when it is a British one: a known British spelling, or a
    /// regular rewrite of it (colour → color) that its own synsets list as a synonym. Null for an American lemma.
    /// </summary>
    private static string? AmericanForm(string lemma, IEnumerable<string> synonyms)
    {
        if (AmericanSpelling.Known.TryGetValue(lemma, out var known)) return known;
        var forms = synonyms.ToHashSet(StringComparer.Ordinal);
        return AmericanSpelling.Rewrites(lemma).FirstOrDefault(forms.Contains);
    }

    private static Dictionary<string, int> ReadCounts(string path)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(path))
        {
            var fields = line.Split(' ');
            if (fields.Length < 3 || fields[0].IndexOf('%') is var at && at <= 0 || !int.TryParse(fields[2], out var count)) continue;
            var lemma = fields[0][..at];
            counts[lemma] = counts.GetValueOrDefault(lemma) + count;
        }
        return counts;
    }

    /// <summary>The word forms and the gloss of the synset at a byte offset of a data file.</summary>
    private static (List<string> Forms, string Gloss) ReadSynset(byte[] data, long offset)
    {
        var start = (int)offset;
        var end = Array.IndexOf(data, (byte)'\n', start);
        var line = Encoding.UTF8.GetString(data, start, (end < 0 ? data.Length : end) - start);
        var bar = line.IndexOf(" | ", StringComparison.Ordinal);
        var fields = (bar < 0 ? line : line[..bar]).Split(' ');
        var count = Convert.ToInt32(fields[3], 16);
        var forms = new List<string>(count);
        for (var i = 0; i < count; i++)
        {
            var form = fields[4 + 2 * i];
            var marker = form.IndexOf('('); // adjective markers such as "(a)"
            forms.Add(marker > 0 ? form[..marker] : form);
        }
        return (forms, bar < 0 ? "" : line[(bar + 3)..].Trim());
    }

    private static bool Acceptable(string definition, string key) =>
        definition.Length is >= WordRules.MinDefinitionLength and <= WordRules.MaxDefinitionLength
        && !definition.Contains(':') && !definition.Contains('"') && GiveAwayRule.Find(definition, key, "en") is null;

    /// <summary>The gloss without its bracketed asides, such as "(probably descended from the common wolf)".</summary>
    private static string WithoutAsides(string gloss) =>
        string.Join(' ', System.Text.RegularExpressions.Regex.Replace(gloss, @"\([^()]*\)", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Replace(" ,", ",");

    private static string Capitalise(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    private static void Write(string path, DictionaryHeader header, List<DictionaryEntry> entries)
    {
        var temp = path + ".tmp";
        using (var writer = new StreamWriter(temp, false, new UTF8Encoding(false)))
        {
            writer.WriteLine(JsonSerializer.Serialize(header));
            foreach (var entry in entries)
                writer.WriteLine(JsonSerializer.Serialize(new { key = entry.Key, word = entry.Word, defs = entry.Definitions }));
        }
        File.Move(temp, path, overwrite: true);
    }
}
