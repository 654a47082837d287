using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Boards;

/// <summary>Hand-made boards: the given rows, each filled out with blocked cells to 12 × 12.</summary>
internal static class HandBoards
{
    public const int Size = 12;

    public static string Grid(params string[] rows) =>
        string.Join("*", Enumerable.Range(0, Size).Select(i => (i < rows.Length ? rows[i] : "").PadRight(Size, '-')));

    /// <summary>A game of mine on the given rows; <paramref name="mine"/> and <paramref name="theirs"/> are the letters each player found.</summary>
    public static Game Game(string[] rows, string initial = "", string mine = "", string theirs = "",
        string lang = "en", string status = Constants.GAME_STATUS_PLAYING, Dictionary<string, string>? myMisses = null)
    {
        var game = GameFactory.Make(status: status);
        game.Board = Grid(rows);
        game.InitialChars = initial;
        game.Lang = lang;
        game.PlayerChars = [mine, theirs];
        game.MissedChars = [myMisses ?? [], []];
        return game;
    }
}
