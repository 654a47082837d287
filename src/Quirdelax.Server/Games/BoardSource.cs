using System.Security.Cryptography;
using Quirdelax.Content;
using Quirdelax.Content.Boards;
using Quirdelax.Content.Checking;
using Quirdelax.Content.Dictionaries;

namespace Quirdelax.Server.Games;

/// <summary>Fresh boards for new games: generated per language, and stored only once the independent checker accepts them.</summary>
public sealed class BoardSource
{
    private readonly Dictionary<string, (LanguageDictionary Dictionary, BoardGenerator Generator)> languages;

    public BoardSource(IReadOnlyDictionary<string, LanguageDictionary> dictionaries) =>
        languages = dictionaries.ToDictionary(d => d.Key, d => (d.Value, new BoardGenerator(d.Value)));

    public (string Board, string InitialChars) NewBoard(string lang)
    {
        var (dictionary, generator) = languages[lang];
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var board = generator.Generate(RandomNumberGenerator.GetInt32(int.MaxValue));
            if (BoardChecker.Check(board.Board, board.InitialChars, dictionary).IsValid) return (board.Board, board.InitialChars);
        }
        throw new InvalidOperationException($"No valid '{lang}' board could be made");
    }
}
