/*
 * Gates board generation for one language: Run returns true only if time, quality and word variety
 * all meet their targets. It builds one generator, warms it up, then calls OneRun once per run
 * with its own seed range. OneRun starts with an empty history and feeds each board's words back
 * into the next request, so its boards must be made in order. The figures of the runs are then
 * pooled for totals and worst cases, or kept apart for the spreads, printed, and compared with the
 * limits.
 */
using System.Diagnostics;
using Quirdelax.Content;
using Quirdelax.Content.Boards;
using Quirdelax.Content.Checking;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Bench;

/// <summary>
/// Generates many boards of one language on one core, as one player's games in sequence: each board avoids the
/// words of the player's last <see cref="RecentBoards"/> boards (its opponent is a new player, with none) and prefers
/// the words used least so far. Reports time, quality and how well the boards spread the dictionary, each figure as
/// min / median / max over the runs.
/// </summary>
internal static class BoardBenchmark
{
    public const int RecentBoards = 30;

    /// <summary>The "seen" share is the mean over the boards this close to board 100 and 200, so one board's few words do not decide it.</summary>
    private const int AroundBoard = 10;

    /// <summary>
    /// One run's results. Times is sorted ascending, as Percentile needs, so its entries no longer
    /// line up with Boards. ManyUncommon and Remembered count boards; Seen100, Seen200, Distinct,
    /// MostUsed, Nine, Eight and Three are percentages.
    /// </summary>
    private sealed record RunFigures(
        List<double> Times, List<(GeneratedBoard Board, BoardReport Report)> Boards, double Seen100, double Seen200,
        double Distinct, double MostUsed, string MostUsedWord, int ManyUncommon, double Nine, double Eight, double Three, int Remembered);

    /// <param name="extraEnglish">A dictionary file added to the bundled English words (the WordNet import), as the server's option adds it; null for none.</param>
    public static bool Run(string lang, int count, int runs, TextWriter output, string? extraEnglish = null)
    {
        var dictionary = BundledContent.Dictionary(lang);
        // The extended dictionary replaces the bundled one before anything uses it, so generation,
        // checking and the distinct share all work from the same words. Other languages ignore the
        // option.
        if (lang == "en" && extraEnglish is not null) dictionary = dictionary.With(DictionaryReader.Load(extraEnglish));
        var lists = BundledContent.WordLists(lang);
        var generator = new BoardGenerator(dictionary, lists: lists);
        generator.Generate(0); // warm-up: JIT and caches
        // ToList makes the runs happen here, once; a lazy query would generate the boards again at
        // each use below. The seed step keeps runs apart: with 1000 boards the first uses seeds 2
        // to 1001, the second 1,000,005 to 1,001,004.
        var figures = Enumerable.Range(0, runs).Select(run => OneRun(generator, dictionary, lists, count, 1 + run * 1_000_003)).ToList();

        var first = figures[0];
        var times = figures.SelectMany(f => f.Times).Order().ToList();
        var boards = figures.SelectMany(f => f.Boards).ToList();
        var words = boards.Select(b => b.Board.Stats.Words).Order().ToList();
        var density = boards.Select(b => b.Board.Stats.Density * 100).ToList();
        var rejected = boards.Count(b => !b.Report.IsValid);
        var fewCrossings = boards.Count(b => b.Board.Stats.Crossings < b.Board.Stats.Words);
        var distinctLetters = boards.Min(b => b.Board.Stats.DistinctLetters);
        var attempts = boards.Select(b => b.Board.Attempts).Order().ToList();
        // Percentiles are taken per run, and the worst run is held to the target, so a slow run
        // cannot hide among fast ones.
        var p50 = figures.Select(f => Percentile(f.Times, 50)).ToList();
        var p99 = figures.Select(f => Percentile(f.Times, 99)).ToList();
        // The pattern always matches and only names the sorted list. With an even number of runs
        // the middle value is the upper one: for two runs, index 1, which is also the maximum.
        string Spread(Func<RunFigures, double> of, string format = "F1") =>
            figures.Select(of).Order().ToList() is var v ? $"{v[0].ToString(format)} / {v[v.Count / 2].ToString(format)} / {v[^1].ToString(format)}" : "";

        // English has twice the words of the others, so its boards may take longer and repeat less.
        var seenTarget = lang == "en" ? 21 : 37;
        var (p50Target, p99Target) = lang == "en" ? (23, 45) : (13, 32);
        output.WriteLine($"[{lang}] {runs} × {count} boards from {generator.WordCount} of {dictionary.Count} dictionary words (min / median / max over the runs)");
        output.WriteLine($"  time ms      p50 {Spread(f => Percentile(f.Times, 50))} (≤ {p50Target})  p99 {Spread(f => Percentile(f.Times, 99))} (≤ {p99Target})  max {times[^1]:F1}");
        output.WriteLine($"  words        median {words[words.Count / 2]}  min {words[0]}  max {words[^1]}");
        output.WriteLine($"  letters %    min {density.Min():F1}  max {density.Max():F1}  mean {density.Average():F1}");
        output.WriteLine($"  crossings < words on {fewCrossings} boards; fewest distinct letters {distinctLetters}");
        output.WriteLine($"  attempts     median {attempts[attempts.Count / 2]}  max {attempts[^1]}  more than one on {attempts.Count(a => a > 1)} of {attempts.Count} boards");
        output.WriteLine($"  seen before  at board 100 {Spread(f => f.Seen100)} % (≤ {seenTarget})  at board 200 {Spread(f => f.Seen200)} % (< 50)");
        output.WriteLine($"  distinct     {Spread(f => f.Distinct)} % of the dictionary (≥ 85)");
        output.WriteLine($"  most used    {Spread(f => f.MostUsed, "F2")} % of boards (≤ 2; {first.MostUsedWord} in the first run)");
        output.WriteLine($"  > 1 uncommon {Spread(f => f.ManyUncommon, "F0")} boards (0)");
        output.WriteLine($"  remembered   {Spread(f => f.Remembered, "F0")} boards hold a word of the player's last {RecentBoards} (only when none could be made without)");
        output.WriteLine($"  length share 9 letters {Spread(f => f.Nine)} %  8 letters {Spread(f => f.Eight)} %  3 letters {Spread(f => f.Three)} % of board words");
        output.WriteLine($"  rejected by the checker: {rejected}");
        foreach (var (board, report) in boards.Where(b => !b.Report.IsValid).Take(3))
            output.WriteLine($"    {board.Board} {board.InitialChars}: {string.Join("; ", report.Problems)}");

        // Remembered boards, attempts and length shares are printed but do not affect the result.
        // The 500 ms limit applies to the slowest board of all runs.
        return rejected == 0 && p50.Max() <= p50Target && p99.Max() <= p99Target && times[^1] <= 500
            && words[words.Count / 2] >= 14 && words[0] >= 10 && density.Min() >= 45 && density.Max() <= 65
            && fewCrossings == 0 && distinctLetters >= 14
            && figures.All(f => f.Seen100 <= seenTarget && f.Seen200 < 50 && f.Distinct >= 85 && f.MostUsed <= 2 && f.ManyUncommon == 0);
    }

    /// <summary>
    /// The history is local, so each run begins with nothing seen or used, while the generator is
    /// shared between runs.
    /// </summary>
    private static RunFigures OneRun(BoardGenerator generator, LanguageDictionary dictionary, BoardWordLists lists, int count, int firstSeed)
    {
        var usage = new WordUsage(count);
        var recent = new Queue<IReadOnlyList<string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Indexed by board number from 1, so slot 0 stays unused.
        var seenShare = new double[count + 1];
        var times = new List<double>(count);
        var boards = new List<(GeneratedBoard, BoardReport)>(count);
        var remembered = 0;
        for (var i = 1; i <= count; i++)
        {
            var memory = new BoardMemory(recent.SelectMany(w => w).ToHashSet(StringComparer.Ordinal), usage.Snapshot());
            // Started after the memory is built, so collecting recent words and taking the usage
            // snapshot are not timed.
            var clock = Stopwatch.StartNew();
            var board = generator.Generate(unchecked(firstSeed + i), memory);
            times.Add(clock.Elapsed.TotalMilliseconds);
            boards.Add((board, BoardChecker.Check(board.Board, board.InitialChars, dictionary)));
            if (board.Words.Any(memory.Avoid.Contains)) remembered++;
            // Must come before the board's words join the seen set, or every share would be 100.
            seenShare[i] = 100.0 * board.Words.Count(seen.Contains) / board.Words.Count;
            seen.UnionWith(board.Words);
            usage.Add(board.Words);
            recent.Enqueue(board.Words);
            // Trimming after each addition keeps at most 30 boards, so board 32 avoids the words
            // of boards 2 to 31.
            if (recent.Count > RecentBoards) recent.Dequeue();
        }
        times.Sort();
        var placed = boards.SelectMany(b => b.Item1.Words).ToList();
        // Ties go to the word first in ordinal order, so the reported word does not depend on
        // grouping order.
        var perWord = placed.GroupBy(w => w).Select(g => (Word: g.Key, Boards: g.Count())).OrderByDescending(x => x.Boards).ThenBy(x => x.Word, StringComparer.Ordinal).First();
        // For board 100 this averages boards 95 to 104, dropping numbers outside the run; if none
        // remain the result is 0.
        double Around(int board) =>
            Enumerable.Range(board - AroundBoard / 2, AroundBoard).Where(b => b >= 1 && b <= count).Select(b => seenShare[b]).DefaultIfEmpty(0).Average();
        double LengthShare(int length) => 100.0 * placed.Count(w => w.Length == length) / placed.Count;
        // Distinct is measured against the whole dictionary, not against the generator's own word
        // count.
        return new RunFigures(times, boards, Around(100), Around(200), 100.0 * seen.Count / dictionary.Count,
            100.0 * perWord.Boards / count, perWord.Word, boards.Count(b => b.Item1.Words.Count(lists.Uncommon.Contains) > 1),
            LengthShare(9), LengthShare(8), LengthShare(3), remembered);
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending, non-empty list: for 1000 times, percent 50 gives
    /// rank 500, index 499.
    /// </summary>
    private static double Percentile(List<double> sorted, int percent) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1)];
}
