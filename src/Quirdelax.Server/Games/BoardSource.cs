using Quirdelax.Content;
using Quirdelax.Content.Boards;
using Quirdelax.Content.Checking;
using Quirdelax.Content.Dictionaries;
using Quirdelax.Server.Hosting;
using Quirdelax.Server.Storage;

namespace Quirdelax.Server.Games;

/// <summary>A board for a new game and the words on it.</summary>
public sealed record NewBoard(string Board, string InitialChars, IReadOnlyList<string> Words);

/// <summary>
/// Fresh boards for new games: generated per language, and given only once the independent checker accepts them.
/// A board avoids the words its players met on their recent boards and prefers the words used least on the
/// language's latest boards, which it counts in memory (rebuilt from the stored games at start).
/// Each language keeps a few boards ready (<see cref="BoardOptions.PoolSize"/>), made by <see cref="BoardPoolWorker"/>
/// in the background: a new game takes the one holding the fewest words its players met, when it holds few enough
/// (<see cref="BoardOptions.PoolMaxMetWords"/>), and a board is made in the request otherwise. With a seed
/// (<see cref="BoardOptions.Seed"/>) there is no worker: the pool is filled up in the request that takes from it, in
/// the seed's order, so the same requests give the same boards.
/// </summary>
public sealed class BoardSource
{
    private readonly Dictionary<string, Language> languages;
    private readonly BoardOptions options;

    private sealed record Language(string Lang, LanguageDictionary Dictionary, BoardGenerator Generator, WordUsage Usage, ReadyBoards Ready, BoardSeeds Seeds)
    {
        /// <summary>Held while a seeded pool is filled up and taken from, so its boards keep the seed's order.</summary>
        public readonly object SeededGate = new();
        /// <summary>Boards given ready, and made in their request.</summary>
        public long Taken, Made;
    }

    public BoardSource(IReadOnlyDictionary<string, LanguageDictionary> dictionaries, BoardOptions? options = null)
    {
        this.options = options ?? new BoardOptions();
        // A seeded server gives the same boards however busy the machine: its generator is not cut short by the clock.
        var targets = this.options.Seed is null ? new BoardTargets() : new BoardTargets { HardCap = TimeSpan.FromMinutes(1) };
        languages = dictionaries.ToDictionary(d => d.Key, d => new Language(d.Key, d.Value,
            new BoardGenerator(d.Value, targets, BundledContent.WordLists(d.Key)), new WordUsage(Math.Max(1, this.options.UsageWindow)),
            new ReadyBoards(this.options.PoolSize), new BoardSeeds(d.Key, this.options.Seed)));
    }

    /// <summary>Whether boards are made ahead in the background: a pool, and no seed to keep their order.</summary>
    public bool FillsInBackground => options.PoolSize > 0 && options.Seed is null;

    /// <summary>The language's ready boards.</summary>
    public ReadyBoards ReadyOf(string lang) => languages[lang].Ready;

    /// <summary>Set when a board is wanted in a pool: after a take, and at start.</summary>
    public SemaphoreSlim Wanted { get; } = new(0);

    /// <summary>Recent boards read per player, whose words a new board avoids.</summary>
    public int RecentBoardsPerPlayer => options.RecentBoardsPerPlayer;

    /// <summary>Counts the words of each language's latest stored boards, oldest first, as if they had just been made.</summary>
    public async Task LoadUsageAsync(IDatabase database, CancellationToken cancellationToken = default)
    {
        foreach (var (lang, language) in languages)
        {
            var boards = await database.ReadAsync(db => RecentBoards.LatestAsync(db, lang, language.Usage.Window), cancellationToken);
            for (var i = boards.Count - 1; i >= 0; i--)
                language.Usage.Add(BoardChecker.WordsOf(boards[i]));
        }
    }

    /// <summary>
    /// A board for a new game whose players' latest boards are <paramref name="recentBoards"/>: the ready one that holds
    /// fewest of their words, when it holds few enough; else one made now that avoids them.
    /// </summary>
    public NewBoard NewBoard(string lang, IEnumerable<string> recentBoards)
    {
        var language = languages[lang];
        var avoid = recentBoards.SelectMany(BoardChecker.WordsOf).ToHashSet(StringComparer.Ordinal);
        if (options.PoolSize > 0 && Take(language, avoid) is { } ready)
        {
            Interlocked.Increment(ref language.Taken);
            return ready;
        }
        Interlocked.Increment(ref language.Made);
        return Make(language, new BoardMemory(avoid, language.Usage.Snapshot()));
    }

    private NewBoard? Take(Language language, HashSet<string> avoid)
    {
        if (!language.Seeds.Fixed)
        {
            var taken = language.Ready.TakeFewestMet(avoid, options.PoolMaxMetWords);
            // One wake-up is enough however many takes came while the worker was busy: it fills until all are full.
            if (taken is not null && Wanted.CurrentCount == 0) Wanted.Release();
            return taken;
        }
        lock (language.SeededGate)
        {
            while (language.Ready.Missing > 0) language.Ready.Add(MakeReady(language));
            return language.Ready.TakeFewestMet(avoid, options.PoolMaxMetWords);
        }
    }

    /// <summary>
    /// Makes one board for the pool that misses the most, in the background worker; false when every pool is full.
    /// A seeded source fills its pools itself, in order, and answers false.
    /// </summary>
    public bool FillOne()
    {
        if (!FillsInBackground) return false;
        var language = languages.Values.MaxBy(l => l.Ready.Missing);
        if (language is null || language.Ready.Missing == 0) return false;
        language.Ready.Add(MakeReady(language));
        return true;
    }

    /// <summary>
    /// A board for nobody yet: it avoids no player's words, and counts the words of the boards already waiting as used,
    /// so boards made together do not all go for the same least used words.
    /// </summary>
    private NewBoard MakeReady(Language language)
    {
        var uses = new Dictionary<string, int>(language.Usage.Snapshot(), StringComparer.Ordinal);
        language.Ready.CountWords(uses);
        return Make(language, new BoardMemory(new HashSet<string>(StringComparer.Ordinal), uses));
    }

    private static NewBoard Make(Language language, BoardMemory memory)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var board = language.Generator.Generate(language.Seeds.Next(), memory);
            if (BoardChecker.Check(board.Board, board.InitialChars, language.Dictionary).IsValid) return new(board.Board, board.InitialChars, board.Words);
        }
        throw new InvalidOperationException($"No valid '{language.Lang}' board could be made");
    }

    /// <summary>Per language with any, how many boards new games got ready and how many were made in their request.</summary>
    public IEnumerable<(string Lang, long Taken, long Made)> Given() =>
        languages.Values.Where(l => l.Taken + l.Made > 0).Select(l => (l.Lang, Interlocked.Read(ref l.Taken), Interlocked.Read(ref l.Made)));

    /// <summary>On how many of the language's latest boards the word went.</summary>
    public int UsesOf(string lang, string word) => languages[lang].Usage.Count(word);

    /// <summary>
    /// A board given for a game that was then not made (its player joined another): back into the pool, if there is
    /// one with room, never given to two games since none stored it.
    /// </summary>
    public void Unused(string lang, NewBoard board)
    {
        if (options.PoolSize > 0) languages[lang].Ready.TryReturn(board);
    }

    /// <summary>Counts a stored board's words as used.</summary>
    public void Used(string lang, IReadOnlyList<string> words) => languages[lang].Usage.Add(words);
}
