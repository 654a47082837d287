/*
 * Runs the offline content tools from the command line. TryRun picks a verb by the first argument,
 * parses the rest into a CommandLine and turns the outcome into an exit code. The verbs share one
 * shape: they read their options, hand the real work to the content library, write results to the
 * given output and report failure by throwing or by a non-zero code.
 */
using Quirdelax.Content;
using Quirdelax.Content.Boards;
using Quirdelax.Content.Checking;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Server.Commands;

/// <summary>The server executable's content verbs: boards, check-dictionary, import-wordnet, uncommon-wordnet.</summary>
internal static class ContentCommands
{
    public const string Usage = """
        usage:
          boards --lang es|en|pt [--count N] [--seed S] [--dictionary FILE] [--memory K]
                                                                            one board per line: board, tab, initial letters;
                                                                            with --memory, as one player's games: each board
                                                                            avoids the words of the K before it and prefers
                                                                            the words used least so far
          check-dictionary FILE                                             validate a dictionary file
          import-wordnet --from DIR --out FILE [--min-count N]              make an English dictionary from WordNet 3.0
          uncommon-wordnet --from DIR --out FILE [--dictionary FILE]        list the English words WordNet 3.0 marks as uncommon, less known_en.txt
        """;

    /// <summary>Runs <paramref name="args"/> when it names a content verb; null when it names none.</summary>
    public static int? TryRun(string[] args, TextWriter output, TextWriter error)
    {
        // Null tells the caller that the arguments are not for this class, which differs from 0, a
        // verb that ran and succeeded.
        if (args.Length == 0) return null;
        Func<CommandLine, TextWriter, int>? verb = args[0] switch
        {
            "boards" => Boards,
            "check-dictionary" => CheckDictionary,
            "import-wordnet" => ImportWordNet,
            "uncommon-wordnet" => UncommonWordNet,
            _ => null,
        };
        if (verb is null) return null;
        try
        {
            return verb(new CommandLine(args.Skip(1)), output);
        }
        catch (Exception e) when (e is UsageException or DictionaryFormatException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Expected failures become one line on the error writer: code 2 for a wrongly written
            // command, with the usage text, and 1 for work that failed, such as an unreadable
            // file. Other exceptions pass through to the caller.
            error.WriteLine(e.Message);
            if (e is UsageException) error.WriteLine(Usage);
            return e is UsageException ? 2 : 1;
        }
    }

    private static int Boards(CommandLine line, TextWriter output)
    {
        var lang = line.Text("lang");
        if (!BundledContent.Languages.Contains(lang)) throw new UsageException($"--lang must be one of {string.Join(", ", BundledContent.Languages)}");
        var count = line.Number("count", 1);
        var seed = line.Number("seed", 1);
        if (count < 1) throw new UsageException("--count must be at least 1");
        var dictionary = BundledContent.Dictionary(lang);
        // The extra dictionary is combined with the bundled one before the generator is built, so
        // generation and the check below work from the same words.
        if (line.Optional("dictionary") is { } extra) dictionary = dictionary.With(DictionaryReader.Load(extra));
        var remembered = line.Number("memory", 0);
        if (remembered < 0) throw new UsageException("--memory must be 0 or more");
        // A replay is never cut short by the clock, which would make its boards depend on how busy the machine is.
        var generator = new BoardGenerator(dictionary, new BoardTargets { HardCap = TimeSpan.FromMinutes(1) }, BundledContent.WordLists(lang));
        var usage = new WordUsage(Math.Max(1, count));
        var recent = new Queue<IReadOnlyList<string>>();
        for (var i = 0; i < count; i++)
        {
            // The memory is rebuilt for each board: the words of the remembered boards as one set,
            // plus a snapshot of the use counts so far. Without --memory it is null and each board
            // depends on its own seed alone.
            var memory = remembered > 0 ? new BoardMemory(recent.SelectMany(w => w).ToHashSet(StringComparer.Ordinal), usage.Snapshot()) : null;
            // Each board has its own seed: --seed 10 --count 3 uses 10, 11 and 12. Past the
            // largest int the sum wraps to negative numbers instead of failing. With --memory the
            // earlier boards count too, so seed 12 run alone may give a different board.
            var board = generator.Generate(unchecked(seed + i), memory);
            var report = BoardChecker.Check(board.Board, board.InitialChars, dictionary);
            // An invalid board ends the run with exit code 1, while the boards already written
            // stay in the output.
            if (!report.IsValid) throw new InvalidOperationException($"seed {seed + i} made an invalid board: {string.Join("; ", report.Problems)}");
            output.WriteLine($"{board.Board}\t{board.InitialChars}");
            if (remembered == 0) continue;
            usage.Add(board.Words);
            recent.Enqueue(board.Words);
            // Keeps only the last K boards: with --memory 2, the third board pushes out the first,
            // so the fourth avoids the words of the second and third. The use counts are not
            // trimmed and cover the whole run.
            if (recent.Count > remembered) recent.Dequeue();
        }
        return 0;
    }

    private static int CheckDictionary(CommandLine line, TextWriter output)
    {
        var path = line.Positional.Count == 1 ? line.Positional[0] : throw new UsageException("check-dictionary takes one file");
        using var stream = File.OpenRead(path);
        var (dictionary, problems) = DictionaryReader.Validate(stream);
        foreach (var problem in problems) output.WriteLine($"{path}: {problem}");
        // No dictionary means the file failed validation; the problems are already written, so
        // only the exit code is left to give.
        if (dictionary is null) return 1;
        output.WriteLine($"{path}: {dictionary.Count} word{(dictionary.Count == 1 ? "" : "s")} in '{dictionary.Lang}', no faults");
        return 0;
    }

    private static int UncommonWordNet(CommandLine line, TextWriter output)
    {
        var from = line.Text("from");
        var to = line.Text("out");
        // Here --dictionary replaces the bundled English dictionary, whereas in the boards verb it
        // adds to it.
        var dictionary = line.Optional("dictionary") is { } file ? DictionaryReader.Load(file) : BundledContent.Dictionary("en");
        var keys = WordNetCommonness.Uncommon(from, dictionary, BundledContent.KnownWords("en"));
        File.WriteAllLines(to, keys);
        output.WriteLine($"{to}: {keys.Count} of {dictionary.Count} words uncommon by {from}");
        return 0;
    }

    private static int ImportWordNet(CommandLine line, TextWriter output)
    {
        // Both paths are read before the import starts, so a forgotten option fails before any
        // output is written.
        var from = line.Text("from");
        var to = line.Text("out");
        var count = WordNetImporter.Import(from, to, minimumCount: line.Number("min-count", 5));
        output.WriteLine($"{to}: {count} words imported from {from}");
        return 0;
    }
}
