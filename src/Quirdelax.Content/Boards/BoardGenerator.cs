using System.Diagnostics;
using System.Text;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Rules;

namespace Quirdelax.Content.Boards;

/// <summary>
/// Builds 12 × 12 criss-cross boards from the words of one dictionary. Each attempt places a long word
/// across the middle and keeps adding the best-scoring word that crosses placed letters (crossings first,
/// then length, with a seeded jitter), refusing any placement that would make a run that is not a word.
/// Attempts restart until one meets the targets; the best one is kept. A given dictionary and seed always
/// give the same board.
/// </summary>
public sealed class BoardGenerator
{
    public const int Size = 12;
    private const int Cells = Size * Size;
    private const char Empty = '\0';

    private readonly string lang;
    private readonly BoardTargets targets;
    private readonly string[] words;
    private readonly Dictionary<char, (int Word, int Position)[]> byLetter;
    private readonly int[] seedWords;

    public BoardGenerator(LanguageDictionary dictionary, BoardTargets? targets = null)
    {
        lang = dictionary.Lang;
        this.targets = targets ?? new BoardTargets();
        var maxLength = Math.Min(this.targets.MaxWordLength, Size);
        words = dictionary.Entries.Select(e => e.Key).Where(k => k.Length >= 3 && k.Length <= maxLength).ToArray();
        if (words.Length < 50) throw new ArgumentException($"The '{lang}' dictionary has too few words for boards ({words.Length})", nameof(dictionary));
        byLetter = words
            .SelectMany((word, w) => word.Select((letter, p) => (letter, w, p)))
            .GroupBy(x => x.letter)
            .ToDictionary(g => g.Key, g => g.Select(x => (x.w, x.p)).ToArray());
        var longest = words.Max(w => w.Length);
        seedWords = Enumerable.Range(0, words.Length).Where(w => words[w].Length >= Math.Min(7, longest)).ToArray();
    }

    /// <summary>Number of words boards are built from.</summary>
    public int WordCount => words.Length;

    public GeneratedBoard Generate(int seed)
    {
        var random = new SeededRandom(SeedFor(seed));
        var clock = Stopwatch.StartNew();
        Attempt? best = null;
        var attempts = 0;
        while (true)
        {
            attempts++;
            var attempt = new Attempt(this, random);
            attempt.Fill();
            if (best is null || attempt.Quality().CompareTo(best.Quality()) > 0) best = attempt;
            if (best.MeetsTargets()) break;
            if (attempts >= targets.MaxAttempts && best.Placed.Count >= targets.FloorWords) break;
            if (clock.Elapsed >= targets.HardCap) break;
        }
        var board = best.Render();
        return new GeneratedBoard(board, PickInitialChars(best.Grid, random), best.Placed.Select(p => words[p]).ToList(), best.Stats(), attempts);
    }

    private ulong SeedFor(int seed)
    {
        // Mix the language in so "es" and "en" boards of one seed are unrelated.
        return StableHash.Of64(lang) ^ (ulong)(uint)seed;
    }

    /// <summary>Two distinct letters of the board, neither among its three most frequent (ties included).</summary>
    private static string PickInitialChars(char[] grid, SeededRandom random)
    {
        var counts = grid.Where(c => c != Empty).GroupBy(c => c).Select(g => (Letter: g.Key, Count: g.Count()))
            .OrderByDescending(x => x.Count).ThenBy(x => x.Letter).ToList();
        if (counts.Count < 5) return "";
        var third = counts[2].Count;
        var open = counts.Where(x => x.Count < third).ToList();
        var repeated = open.Where(x => x.Count >= 2).ToList();
        var pool = (repeated.Count >= 2 ? repeated : open).Select(x => x.Letter).OrderBy(c => c).ToList();
        if (pool.Count < 2) return "";
        var first = pool[random.NextRemainder(pool.Count)];
        pool.Remove(first);
        var second = pool[random.NextRemainder(pool.Count)];
        return string.Concat(new[] { first, second }.Order());
    }

    /// <summary>One board being built.</summary>
    private sealed class Attempt(BoardGenerator owner, SeededRandom random)
    {
        public readonly char[] Grid = new char[Cells];
        private readonly bool[] across = new bool[Cells];
        private readonly bool[] down = new bool[Cells];
        private readonly bool[] used = new bool[owner.words.Length];
        public readonly List<int> Placed = [];
        private int letters;

        public void Fill()
        {
            var seedWord = owner.seedWords[random.NextRemainder(owner.seedWords.Length)];
            var length = owner.words[seedWord].Length;
            var horizontal = random.NextRemainder(2) == 0;
            var line = Size / 2 - 1 + random.NextRemainder(2);
            var start = random.NextRemainder(Size - length + 1);
            Place(seedWord, horizontal ? line : start, horizontal ? start : line, horizontal);

            while (FindBest() is { } best)
                Place(best.Word, best.Row, best.Column, best.Across);
        }

        private (int Word, int Row, int Column, bool Across)? FindBest()
        {
            (int Word, int Row, int Column, bool Across)? best = null;
            var bestScore = double.MinValue;
            var room = owner.targets.MaxLetters - letters;
            for (var cell = 0; cell < Cells; cell++)
            {
                var letter = Grid[cell];
                if (letter == Empty || !owner.byLetter.TryGetValue(letter, out var anchors)) continue;
                var r = cell / Size;
                var c = cell % Size;
                if (across[cell] && down[cell]) continue; // already a crossing
                // A letter of a down word may anchor an across word, and the other way round.
                var anchorAcross = down[cell];
                foreach (var (w, p) in anchors)
                {
                    if (used[w]) continue;
                    var word = owner.words[w];
                    var r0 = anchorAcross ? r : r - p;
                    var c0 = anchorAcross ? c - p : c;
                    if (!Fits(word, r0, c0, anchorAcross, out var crossings, out var fresh) || fresh > room) continue;
                    var score = crossings * 6 + fresh + random.NextDouble() * 3;
                    if (score > bestScore)
                    {
                        bestScore = score;
                        best = (w, r0, c0, anchorAcross);
                    }
                }
            }
            return best;
        }

        /// <summary>
        /// Whether the word can stand at (r0, c0): inside the grid, free cells before and after it, matching
        /// every letter it crosses, never running along another word, and no new letter touching a parallel one.
        /// </summary>
        private bool Fits(string word, int r0, int c0, bool isAcross, out int crossings, out int fresh)
        {
            crossings = 0;
            fresh = 0;
            int dr = isAcross ? 0 : 1, dc = isAcross ? 1 : 0;
            var length = word.Length;
            var r1 = r0 + dr * (length - 1);
            var c1 = c0 + dc * (length - 1);
            if (r0 < 0 || c0 < 0 || r1 >= Size || c1 >= Size) return false;
            if (Filled(r0 - dr, c0 - dc) || Filled(r1 + dr, c1 + dc)) return false;
            var previousFilled = false;
            for (var i = 0; i < length; i++)
            {
                int r = r0 + dr * i, c = c0 + dc * i;
                var existing = Grid[r * Size + c];
                if (existing != Empty)
                {
                    if (existing != word[i] || previousFilled) return false;
                    crossings++;
                    previousFilled = true;
                }
                else
                {
                    if (isAcross ? Filled(r - 1, c) || Filled(r + 1, c) : Filled(r, c - 1) || Filled(r, c + 1)) return false;
                    fresh++;
                    previousFilled = false;
                }
            }
            return crossings > 0 || Placed.Count == 0;
        }

        private bool Filled(int r, int c) => r >= 0 && c >= 0 && r < Size && c < Size && Grid[r * Size + c] != Empty;

        private void Place(int w, int r0, int c0, bool isAcross)
        {
            var word = owner.words[w];
            for (var i = 0; i < word.Length; i++)
            {
                var cell = isAcross ? r0 * Size + c0 + i : (r0 + i) * Size + c0;
                if (Grid[cell] == Empty) letters++;
                Grid[cell] = word[i];
                (isAcross ? across : down)[cell] = true;
            }
            used[w] = true;
            Placed.Add(w);
        }

        public BoardStats Stats()
        {
            var crossings = 0;
            for (var i = 0; i < Cells; i++) if (across[i] && down[i]) crossings++;
            return new BoardStats(Placed.Count, letters, crossings, Grid.Where(c => c != Empty).Distinct().Count());
        }

        public bool MeetsTargets()
        {
            var s = Stats();
            var t = owner.targets;
            return s.Words >= t.MinWords && s.Letters >= t.MinLetters && s.Letters <= t.MaxLetters
                && s.Crossings >= s.Words && s.DistinctLetters >= t.MinDistinctLetters;
        }

        /// <summary>Orders attempts: boards meeting the targets first, then closeness to each target, then size.</summary>
        public (bool, int, int, int, bool, int, int) Quality()
        {
            var s = Stats();
            var t = owner.targets;
            return (MeetsTargets(), Math.Min(s.Words, t.MinWords), Math.Min(s.Letters, t.MinLetters),
                Math.Min(s.DistinctLetters, t.MinDistinctLetters), s.Crossings >= s.Words, s.Words, s.Letters);
        }

        public string Render()
        {
            var text = new StringBuilder(Cells + Size);
            for (var r = 0; r < Size; r++)
            {
                if (r > 0) text.Append('*');
                for (var c = 0; c < Size; c++)
                    text.Append(Grid[r * Size + c] is var ch && ch == Empty ? '-' : ch);
            }
            return text.ToString();
        }
    }
}
