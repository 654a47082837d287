using System.Diagnostics;
using System.Text;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Rules;

namespace Quirdelax.Content.Boards;

/// <summary>
/// Builds 12 × 12 criss-cross boards from the words of one dictionary. Each attempt places a long word
/// across the middle and keeps adding the best-scoring word that crosses placed letters (crossings first,
/// then length, less a penalty for words used often, with a seeded jitter), refusing any placement that would
/// make a run that is not a word. A board holds only the common 3-letter words, few long ones, at most one
/// uncommon word, and never two words that give each other away (<see cref="WordPairs"/>). Attempts restart
/// until one meets the targets; the best one is kept. The words a <see cref="BoardMemory"/> says to avoid are
/// left out unless no attempt meets the targets without them. A given dictionary, seed and memory always give
/// the same board.
/// </summary>
public sealed class BoardGenerator
{
    public const int Size = 12;
    private const int Cells = Size * Size;
    private const char Empty = '\0';
    /// <summary>Seed words drawn per attempt, the least used of them taken.</summary>
    private const int SeedDraws = 6;

    private readonly string lang;
    private readonly BoardTargets targets;
    private readonly string[] words;
    private readonly Dictionary<string, int> indexOf;
    private readonly Dictionary<char, (int Word, int Position)[]> byLetter;
    private readonly PlacementIndex placements;
    private readonly int[] seedWords;
    private readonly int[][] pairs;
    private readonly bool[] uncommon;
    private readonly int[] capOfLength;

    public BoardGenerator(LanguageDictionary dictionary, BoardTargets? targets = null, BoardWordLists? lists = null)
    {
        lang = dictionary.Lang;
        this.targets = targets ?? new BoardTargets();
        lists ??= BoardWordLists.None;
        var maxLength = Math.Min(this.targets.MaxWordLength, Size);
        words = dictionary.Entries.Select(e => e.Key)
            .Where(k => k.Length >= 3 && k.Length <= maxLength && (k.Length > 3 || lists.CommonThree is null || lists.CommonThree.Contains(k)))
            .ToArray();
        if (words.Length < 50) throw new ArgumentException($"The '{lang}' dictionary has too few words for boards ({words.Length})", nameof(dictionary));
        indexOf = Enumerable.Range(0, words.Length).ToDictionary(w => words[w], StringComparer.Ordinal);
        byLetter = words
            .SelectMany((word, w) => word.Select((letter, p) => (letter, w, p)))
            .GroupBy(x => x.letter)
            .ToDictionary(g => g.Key, g => g.Select(x => (x.w, x.p)).ToArray());
        placements = new PlacementIndex(words);
        var longest = words.Max(w => w.Length);
        seedWords = Enumerable.Range(0, words.Length).Where(w => words[w].Length >= Math.Min(7, longest)).ToArray();
        pairs = WordPairs.Of(words, dictionary);
        uncommon = words.Select(lists.Uncommon.Contains).ToArray();
        capOfLength = Enumerable.Range(0, Size + 1).Select(length => length switch
        {
            9 => this.targets.MaxNineLetterWords,
            8 => this.targets.MaxEightLetterWords,
            3 => this.targets.MaxThreeLetterWords,
            _ => int.MaxValue,
        }).ToArray();
    }

    /// <summary>Number of words boards are built from.</summary>
    public int WordCount => words.Length;

    /// <summary>The words boards are built from.</summary>
    public IReadOnlyList<string> Words => words;

    /// <summary>
    /// Whether the placement search walks every word holding the anchor letter instead of the index; both weigh the
    /// same candidates in the same order, so they make the same boards. Kept to check that they do.
    /// </summary>
    internal bool ScanEveryWord { get; init; }

    /// <summary>Told of every placement the search weighs, in order; for checking the search.</summary>
    internal Action<(int Word, int Row, int Column, bool Across)>? Weighed { get; init; }

    public GeneratedBoard Generate(int seed, BoardMemory? memory = null)
    {
        memory ??= BoardMemory.None;
        var random = new SeededRandom(SeedFor(seed));
        var clock = Stopwatch.StartNew();
        var avoid = new bool[words.Length];
        foreach (var word in memory.Avoid)
            if (indexOf.TryGetValue(word, out var w)) avoid[w] = true;
        var penalty = UsePenalties(memory.Uses);

        Attempt? best = null;
        var attempts = 0;
        // First without the words to avoid; only when no board then meets the targets, again with them allowed.
        bool[]?[] phases = avoid.Contains(true) ? [avoid, null] : [null];
        for (var phase = 0; phase < phases.Length; phase++)
        {
            var last = phase == phases.Length - 1;
            for (var tried = 1; ; tried++)
            {
                attempts++;
                var attempt = new Attempt(this, random, phases[phase], penalty);
                attempt.Fill();
                if (best is null || attempt.Quality().CompareTo(best.Quality()) > 0) best = attempt;
                if (best.MeetsTargets()) break;
                if (tried >= targets.MaxAttempts && (!last || best.Placed.Count >= targets.FloorWords)) break;
                if (clock.Elapsed >= targets.HardCap) break;
            }
            if (best.MeetsTargets() || clock.Elapsed >= targets.HardCap) break;
        }
        var board = best!.Render();
        return new GeneratedBoard(board, PickInitialChars(best.Grid, random), best.Placed.Select(p => words[p]).ToList(), best.Stats(), attempts);
    }

    /// <summary>
    /// Score points each word loses: its uses above those of the least used tenth of the words (a few words that
    /// hardly ever fit would otherwise hold the floor at nothing), capped, times the penalty.
    /// </summary>
    private double[] UsePenalties(IReadOnlyDictionary<string, int> uses)
    {
        var penalty = new double[words.Length];
        if (uses.Count == 0) return penalty;
        var counts = words.Select(w => uses.GetValueOrDefault(w)).ToArray();
        var floor = counts.Order().ElementAt(counts.Length / 10);
        for (var w = 0; w < words.Length; w++)
            penalty[w] = Math.Clamp(counts[w] - floor, 0, targets.UseCountCap) * targets.UsePenalty;
        return penalty;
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
    /// <param name="avoid">Words not to place, or null for none.</param>
    /// <param name="penalty">Score points each word loses for being used often.</param>
    private sealed class Attempt(BoardGenerator owner, SeededRandom random, bool[]? avoid, double[] penalty)
    {
        public readonly char[] Grid = new char[Cells];
        private readonly bool[] across = new bool[Cells];
        private readonly bool[] down = new bool[Cells];
        /// <summary>Words that may not go on this board: placed ones, those paired with them, those to avoid.</summary>
        private readonly bool[] blocked = avoid is null ? new bool[owner.words.Length] : (bool[])avoid.Clone();
        private readonly int[] ofLength = new int[Size + 1];
        private int uncommonPlaced;
        public readonly List<int> Placed = [];
        private int letters;

        public void Fill()
        {
            if (PickSeed() is not { } seedWord) return;
            var length = owner.words[seedWord].Length;
            var horizontal = random.NextRemainder(2) == 0;
            var line = Size / 2 - 1 + random.NextRemainder(2);
            var start = random.NextRemainder(Size - length + 1);
            Place(seedWord, horizontal ? line : start, horizontal ? start : line, horizontal);

            while (FindBest() is { } best)
                Place(best.Word, best.Row, best.Column, best.Across);
        }

        /// <summary>
        /// The least used of a few drawn long words that may be placed; failing those, the first long word that may,
        /// and failing any, the longest word that may. Null when no word may.
        /// </summary>
        private int? PickSeed()
        {
            var seeds = owner.seedWords;
            int? pick = null;
            for (var draw = 0; draw < SeedDraws; draw++)
            {
                var w = seeds[random.NextRemainder(seeds.Length)];
                if (Allowed(w) && (pick is null || penalty[w] < penalty[pick.Value])) pick = w;
            }
            if (pick is not null) return pick;
            var from = random.NextRemainder(seeds.Length);
            for (var i = 0; i < seeds.Length; i++)
                if (Allowed(seeds[(from + i) % seeds.Length])) return seeds[(from + i) % seeds.Length];
            for (var w = 0; w < owner.words.Length; w++)
                if (Allowed(w) && (pick is null || owner.words[w].Length > owner.words[pick.Value].Length)) pick = w;
            return pick;
        }

        /// <summary>Whether the word may still go on this board: not blocked, its length's cap and the uncommon cap not reached.</summary>
        private bool Allowed(int w) =>
            !blocked[w] && ofLength[owner.words[w].Length] < owner.capOfLength[owner.words[w].Length]
            && (!owner.uncommon[w] || uncommonPlaced < owner.targets.MaxUncommonWords);

        /// <summary>Placements that fit at the anchor now, packed as <see cref="Pack"/> makes them, for the search to weigh.</summary>
        private readonly List<long> fitting = [];

        /// <summary>
        /// The best placement crossing a placed letter. At each anchor the fitting placements are weighed in the order
        /// of the word list and then of the letter's place in the word, each taking its jitter from the seeded random
        /// in turn: that order, not the way the candidates are found, decides the board.
        /// </summary>
        private (int Word, int Row, int Column, bool Across)? FindBest()
        {
            (int Word, int Row, int Column, bool Across)? best = null;
            var bestScore = double.MinValue;
            var room = owner.targets.MaxLetters - letters;
            for (var cell = 0; cell < Cells; cell++)
            {
                var letter = Grid[cell];
                if (letter == Empty) continue;
                var r = cell / Size;
                var c = cell % Size;
                if (across[cell] && down[cell]) continue; // already a crossing
                // A letter of a down word may anchor an across word, and the other way round.
                var anchorAcross = down[cell];
                // A letter beside it along that line would run into the new word as a second crossing in a row: nothing fits.
                if (anchorAcross ? Filled(r, c - 1) || Filled(r, c + 1) : Filled(r - 1, c) || Filled(r + 1, c)) continue;
                var (low, high) = Span(r, c, anchorAcross);
                fitting.Clear();
                if (owner.ScanEveryWord) ScanFitting(letter, r, c, anchorAcross, low, high, room);
                else
                {
                    IndexedFitting(letter, r, c, anchorAcross, low, high, room);
                    fitting.Sort(); // back into the word list's order
                }
                foreach (var packed in fitting)
                {
                    var (w, p, crossings, fresh) = Unpack(packed);
                    var r0 = anchorAcross ? r : r - p;
                    var c0 = anchorAcross ? c - p : c;
                    var score = crossings * 6 + fresh + random.NextDouble() * 3 - penalty[w];
                    owner.Weighed?.Invoke((w, r0, c0, anchorAcross));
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
        /// The fitting placements through the anchor (r, c) from the index: only the words that hold the letter at a
        /// place and have a length that keep them inside [low, high]. Unordered across places and lengths.
        /// </summary>
        private void IndexedFitting(char letter, int r, int c, bool anchorAcross, int low, int high, int room)
        {
            if (!owner.placements.TryGet(letter, out var byPlace)) return;
            var at = anchorAcross ? c : r;
            for (var p = 0; p <= at - low && p < byPlace.Length; p++)
            {
                // The word starts p before the anchor and may end at high: no longer than high - at + p + 1.
                var byLength = byPlace[p];
                var longest = Math.Min(high - at + p + 1, byLength.Length - 1);
                for (var length = p + 1; length <= longest; length++)
                    foreach (var w in byLength[length])
                        Try(w, p, r, c, anchorAcross, room);
            }
        }

        /// <summary>The fitting placements through the anchor (r, c), over every word holding the letter, in the word list's order.</summary>
        private void ScanFitting(char letter, int r, int c, bool anchorAcross, int low, int high, int room)
        {
            if (!owner.byLetter.TryGetValue(letter, out var anchors)) return;
            var at = anchorAcross ? c : r;
            foreach (var (w, p) in anchors)
                if (at - p >= low && at - p + owner.words[w].Length - 1 <= high) Try(w, p, r, c, anchorAcross, room);
        }

        private void Try(int w, int p, int r, int c, bool anchorAcross, int room)
        {
            if (!Allowed(w)) return;
            var r0 = anchorAcross ? r : r - p;
            var c0 = anchorAcross ? c - p : c;
            if (Fits(owner.words[w], r0, c0, anchorAcross, out var crossings, out var fresh) && fresh <= room)
                fitting.Add(Pack(w, p, crossings, fresh));
        }

        /// <summary>A placement as one number that sorts by word, then by the anchor's place in it.</summary>
        private static long Pack(int w, int p, int crossings, int fresh) => ((long)w << 24) | ((long)p << 16) | ((long)crossings << 8) | (long)fresh;

        private static (int Word, int Position, int Crossings, int Fresh) Unpack(long packed) =>
            ((int)(packed >> 24), (int)(packed >> 16) & 0xFF, (int)(packed >> 8) & 0xFF, (int)packed & 0xFF);

        /// <summary>
        /// The stretch of the line through (r, c) a word anchored there may cover: up to, not including, the nearest
        /// empty cell on either side that has a letter beside it across the line (no new letter may go there) or the
        /// edge. Only a quick bound: <see cref="Fits"/> still decides.
        /// </summary>
        private (int Low, int High) Span(int r, int c, bool isAcross)
        {
            var at = isAcross ? c : r;
            var low = at;
            while (low > 0 && !Closed(isAcross ? r : low - 1, isAcross ? low - 1 : c, isAcross)) low--;
            var high = at;
            while (high < Size - 1 && !Closed(isAcross ? r : high + 1, isAcross ? high + 1 : c, isAcross)) high++;
            return (low, high);
        }

        /// <summary>An empty cell with a letter on either side across the line: no word along the line can pass it.</summary>
        private bool Closed(int r, int c, bool isAcross) =>
            Grid[r * Size + c] == Empty && (isAcross ? Filled(r - 1, c) || Filled(r + 1, c) : Filled(r, c - 1) || Filled(r, c + 1));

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
            blocked[w] = true;
            foreach (var other in owner.pairs[w]) blocked[other] = true;
            ofLength[word.Length]++;
            if (owner.uncommon[w]) uncommonPlaced++;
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
