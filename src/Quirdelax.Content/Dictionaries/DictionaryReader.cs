/*
 * Turns a stream of JSON Lines into a LanguageDictionary or a list of problems. Both Load
 * overloads end in Validate, which pulls decoded lines from Lines one at a time, gives the first
 * to ReadHeader and later ones to ReadEntry. The header has to come first because entries are
 * checked against its alphabet, lengths and language. The helpers append to one problem list owned
 * by Validate and return null for what they reject, so a single pass can report many faults.
 */
using System.Text;
using System.Text.Json;

namespace Quirdelax.Content.Dictionaries;

/// <summary>
/// Reads and validates a dictionary file (UTF-8 JSON Lines: a header line, then one entry per line).
/// Every fault is reported with its line; a file with any fault is refused as a whole.
/// </summary>
public static class DictionaryReader
{
    /// <summary>
    /// The lower-case names match the JSON properties, which the serializer compares
    /// case-sensitively by default. A property absent from the line arrives as null, so ReadEntry
    /// can name what is missing.
    /// </summary>
    private sealed record RawEntry(string? key, string? word, string[]? defs);

    /// <exception cref="DictionaryFormatException">The file has faults; the message names their lines.</exception>
    public static LanguageDictionary Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Load(stream, path);
    }

    /// <exception cref="DictionaryFormatException">The text has faults; the message names their lines.</exception>
    public static LanguageDictionary Load(Stream stream, string source)
    {
        var (dictionary, problems) = Validate(stream);
        if (problems.Count > 0 || dictionary is null) throw new DictionaryFormatException(source, problems);
        return dictionary;
    }

    /// <summary>Every fault of the file, and the dictionary when there is none.</summary>
    public static (LanguageDictionary? Dictionary, IReadOnlyList<DictionaryProblem> Problems) Validate(Stream stream)
    {
        var problems = new List<DictionaryProblem>();
        DictionaryHeader? header = null;
        var entries = new List<DictionaryEntry>();
        // Line of each accepted key, compared ordinally as in LanguageDictionary, whose
        // constructor would throw on a repeated key. Keys of rejected entries are not recorded.
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        var lineNumber = 0;
        foreach (var line in Lines(stream))
        {
            // Counted before any line is skipped, so blank and undecodable lines still advance the
            // reported numbers.
            lineNumber++;
            if (line is null)
            {
                problems.Add(new(lineNumber, "not valid UTF-8"));
                continue;
            }
            if (lineNumber == 1)
            {
                header = ReadHeader(line, problems);
                if (header is null) break;
                continue;
            }
            // Only a zero-length line is skipped; one holding just spaces reaches the JSON parser
            // and is reported.
            if (line.Length == 0) continue;
            var entry = ReadEntry(line, lineNumber, header!, problems);
            if (entry is null) continue;
            if (firstLine.TryGetValue(entry.Key, out var earlier))
                problems.Add(new(lineNumber, $"duplicate key {entry.Key} (first on line {earlier})"));
            else
            {
                firstLine[entry.Key] = lineNumber;
                entries.Add(entry);
            }
        }
        // The count stays zero when the stream has no bytes, or only a byte order mark. The lack
        // of words is reported only when nothing else is wrong, since rejected entries already
        // explain an empty list.
        if (lineNumber == 0) problems.Add(new(1, "the file is empty; a header line is expected"));
        else if (header is not null && entries.Count == 0 && problems.Count == 0) problems.Add(new(2, "the dictionary has no words"));
        return problems.Count == 0 && header is not null ? (new LanguageDictionary(header, entries), problems) : (null, problems);
    }

    /// <summary>The file's lines decoded one by one, so a bad byte is reported on its own line; null for such a line.</summary>
    private static IEnumerable<string?> Lines(Stream stream)
    {
        // Throwing on invalid bytes matters: the default would silently put replacement characters
        // into the text.
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        // GetBuffer exposes the whole backing array, which can be longer than the data, hence the
        // cut to Length.
        var bytes = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        // A byte order mark left in place would become part of the header line and break its JSON.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        while (bytes.Length > 0)
        {
            // Splitting before decoding works because the byte 0x0A never occurs inside a
            // multi-byte UTF-8 character. A final newline adds no empty line: "a\nb\n" gives two
            // lines.
            var end = bytes.Span.IndexOf((byte)'\n');
            var line = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? Memory<byte>.Empty : bytes[(end + 1)..];
            if (line.Span.EndsWith((ReadOnlySpan<byte>)[(byte)'\r'])) line = line[..^1];
            string? text;
            try
            {
                text = strict.GetString(line.Span);
            }
            catch (DecoderFallbackException)
            {
                text = null;
            }
            // Stands outside the try because C# forbids yield return in a try block that has a
            // catch.
            yield return text;
        }
    }

    private static DictionaryHeader? ReadHeader(string line, List<DictionaryProblem> problems)
    {
        DictionaryHeader? header;
        try
        {
            header = JsonSerializer.Deserialize<DictionaryHeader>(line);
        }
        catch (JsonException e)
        {
            problems.Add(new(1, "the header is not a JSON object with lang, alphabet, minLength, maxLength: " + e.Message));
            return null;
        }
        // The order of the arms matters: null header and alphabet are ruled out before Alphabet is
        // read. An absent number arrives as 0, so a minLength of 3 without maxLength fails as 3 >
        // 0.
        string? fault = header switch
        {
            null => "the header is empty",
            { Lang: null or { Length: not 2 } } => "the header's lang must be a two-letter code",
            { Alphabet: null or "" } => "the header's alphabet is empty",
            _ when header.Alphabet.Distinct().Count() != header.Alphabet.Length || header.Alphabet.Any(c => !char.IsUpper(c))
                => "the header's alphabet must list distinct upper-case letters",
            { MinLength: < 2 } or { MaxLength: > 12 } => "the header's lengths must lie within 2 to 12",
            _ when header.MinLength > header.MaxLength => "the header's minLength is above its maxLength",
            _ => null,
        };
        if (fault is null) return header;
        problems.Add(new(1, fault));
        return null;
    }

    private static DictionaryEntry? ReadEntry(string line, int number, DictionaryHeader header, List<DictionaryProblem> problems)
    {
        RawEntry? raw;
        try
        {
            raw = JsonSerializer.Deserialize<RawEntry>(line);
        }
        catch (JsonException e)
        {
            problems.Add(new(number, "not a JSON object with key, word, defs: " + e.Message));
            return null;
        }
        // Lets the last line tell this entry's faults from those of earlier lines: with 4 problems
        // on entry, the entry is accepted only if there are still 4.
        var before = problems.Count;
        void Fault(string message) => problems.Add(new(number, message));

        // Without a key or word the later checks have nothing to compare, so these two faults end
        // the method; the others accumulate.
        if (raw?.key is not { Length: > 0 } key) { Fault("missing key"); return null; }
        if (raw.word is not { Length: > 0 } word) { Fault($"{key}: missing word"); return null; }
        if (key.Any(c => !header.Alphabet.Contains(c)))
            Fault($"{key}: letters outside the alphabet ({string.Concat(key.Where(c => !header.Alphabet.Contains(c)).Distinct())})");
        else if (key.Length < header.MinLength || key.Length > header.MaxLength)
            Fault($"{key}: {key.Length} letters, outside {header.MinLength} to {header.MaxLength}");
        // The key must be exactly what the word folds to; a null result means the word cannot be
        // folded with this alphabet.
        if (WordRules.ToKey(word, header.Alphabet) is var folded && folded != key)
            Fault(folded is null ? $"{key}: the word '{word}' has characters that cannot stand on a board" : $"{key}: the word '{word}' makes the key {folded}");

        var defs = raw.defs ?? [];
        if (defs.Length is 0 or > WordRules.MaxDefinitions)
            Fault($"{key}: {defs.Length} definitions, 1 to {WordRules.MaxDefinitions} expected");
        // Each definition gets at most one fault. The blank test comes first because a JSON null
        // in the array would otherwise fail at Length.
        for (var i = 0; i < defs.Length; i++)
        {
            var def = defs[i];
            var which = $"{key}: definition {i + 1}";
            if (string.IsNullOrWhiteSpace(def)) Fault(which + " is empty");
            else if (def.Length < WordRules.MinDefinitionLength || def.Length > WordRules.MaxDefinitionLength)
                Fault($"{which} has {def.Length} characters, {WordRules.MinDefinitionLength} to {WordRules.MaxDefinitionLength} expected");
            else if (def.Contains(':')) Fault(which + " contains ':'");
            else if (GiveAwayRule.Find(def, key, header.Lang) is { } giveAway)
                Fault($"{which} gives the word away: '{giveAway.Word}' shares its root ({giveAway.Check.ToString().ToLowerInvariant()})");
        }
        return problems.Count == before ? new DictionaryEntry(key, word, defs) : null;
    }
}
