using System.Diagnostics;
using Quirdelax.Content.Boards;
using Quirdelax.Content.Checking;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Bench;

/// <summary>Generates many boards of one language on one core and reports time and quality figures.</summary>
internal static class BoardBenchmark
{
    public static bool Run(LanguageDictionary dictionary, int count, TextWriter output)
    {
        var generator = new BoardGenerator(dictionary);
        generator.Generate(0); // warm-up: JIT and caches
        var times = new List<double>(count);
        var boards = new List<(GeneratedBoard Board, BoardReport Report)>(count);
        for (var seed = 1; seed <= count; seed++)
        {
            var clock = Stopwatch.StartNew();
            var board = generator.Generate(seed);
            times.Add(clock.Elapsed.TotalMilliseconds);
            boards.Add((board, BoardChecker.Check(board.Board, board.InitialChars, dictionary)));
        }

        times.Sort();
        var words = boards.Select(b => b.Board.Stats.Words).Order().ToList();
        var density = boards.Select(b => b.Board.Stats.Density * 100).ToList();
        var rejected = boards.Count(b => !b.Report.IsValid);
        var fewCrossings = boards.Count(b => b.Board.Stats.Crossings < b.Board.Stats.Words);
        var distinct = boards.Min(b => b.Board.Stats.DistinctLetters);
        var used = boards.SelectMany(b => b.Board.Words).Distinct().Count();
        var attempts = boards.Select(b => b.Board.Attempts).Order().ToList();

        output.WriteLine($"[{dictionary.Lang}] {count} boards from {generator.WordCount} dictionary words; {used} distinct words used");
        output.WriteLine($"  time ms      p50 {Percentile(times, 50):F1}  p99 {Percentile(times, 99):F1}  max {times[^1]:F1}");
        output.WriteLine($"  words        median {words[words.Count / 2]}  min {words[0]}  max {words[^1]}");
        output.WriteLine($"  letters %    min {density.Min():F1}  max {density.Max():F1}  mean {density.Average():F1}");
        output.WriteLine($"  crossings < words on {fewCrossings} boards; fewest distinct letters {distinct}");
        output.WriteLine($"  attempts     median {attempts[attempts.Count / 2]}  max {attempts[^1]}");
        output.WriteLine($"  rejected by the checker: {rejected}");
        foreach (var (board, report) in boards.Where(b => !b.Report.IsValid).Take(3))
            output.WriteLine($"    {board.Board} {board.InitialChars}: {string.Join("; ", report.Problems)}");

        return rejected == 0 && Percentile(times, 50) <= 30 && Percentile(times, 99) <= 200 && times[^1] <= 500
            && words[words.Count / 2] >= 14 && words[0] >= 10 && density.Min() >= 45 && density.Max() <= 65
            && fewCrossings == 0 && distinct >= 14;
    }

    private static double Percentile(List<double> sorted, int percent) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(percent / 100.0 * sorted.Count) - 1)];
}
