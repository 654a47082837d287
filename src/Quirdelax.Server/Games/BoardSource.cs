using System.Security.Cryptography;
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
/// Fresh boards for new games: generated per language, and stored only once the independent checker accepts them.
/// A board avoids the words its players met on their recent boards and prefers the words used least on the
/// language's latest boards, which it counts in memory (rebuilt from the stored games at start).
/// </summary>
public sealed class BoardSource
{
    private readonly Dictionary<string, Language> languages;
    private readonly BoardOptions options;

    private sealed record Language(LanguageDictionary Dictionary, BoardGenerator Generator, WordUsage Usage);

    public BoardSource(IReadOnlyDictionary<string, LanguageDictionary> dictionaries, BoardOptions? options = null)
    {
        this.options = options ?? new BoardOptions();
        languages = dictionaries.ToDictionary(d => d.Key, d => new Language(d.Value,
            new BoardGenerator(d.Value, lists: BundledContent.WordLists(d.Key)), new WordUsage(Math.Max(1, this.options.UsageWindow))));
    }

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

    /// <summary>A new board whose words avoid those of <paramref name="recentBoards"/>, the players' latest boards.</summary>
    public NewBoard NewBoard(string lang, IEnumerable<string> recentBoards)
    {
        var language = languages[lang];
        var avoid = recentBoards.SelectMany(BoardChecker.WordsOf).ToHashSet(StringComparer.Ordinal);
        var memory = new BoardMemory(avoid, language.Usage.Snapshot());
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var board = language.Generator.Generate(RandomNumberGenerator.GetInt32(int.MaxValue), memory);
            if (BoardChecker.Check(board.Board, board.InitialChars, language.Dictionary).IsValid) return new(board.Board, board.InitialChars, board.Words);
        }
        throw new InvalidOperationException($"No valid '{lang}' board could be made");
    }

    /// <summary>On how many of the language's latest boards the word went.</summary>
    public int UsesOf(string lang, string word) => languages[lang].Usage.Count(word);

    /// <summary>Counts a stored board's words as used.</summary>
    public void Used(string lang, IReadOnlyList<string> words) => languages[lang].Usage.Add(words);
}
