using System.Text.Json.Serialization;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Board;

public sealed partial class GameController
{
    /// <summary>What this device last showed of the opponent in a game: the letters they had found and their points.</summary>
    public sealed class SeenOpponent
    {
        [JsonPropertyName("Chars")] public string Chars { get; set; } = "";
        [JsonPropertyName("Score")] public int Score { get; set; }
    }

    private const string SeenOpponentKey = "seen_opponent_";

    private string SeenKey => SeenOpponentKey + ActiveGame.ID;

    /// <summary>The opponent's letters that pop in when the board shows their move.</summary>
    public OpponentMoveShow OpponentMove { get; }

    private SeenOpponent? LoadSeenOpponent() =>
        session.LocalPreferences.HasKey(SeenKey) ? session.LocalPreferences.GetItem<SeenOpponent>(SeenKey) : null;

    private string OpponentChars(Game game) =>
        game.GetOpponentIndex(session.GameManager.Me) is var i and >= 0 && game.PlayerChars is { } chars && i < chars.Length ? chars[i] ?? "" : "";

    /// <summary>
    /// Shows <paramref name="game"/>'s points in the bar and the opponent's letters found since <paramref name="seen"/>:
    /// they pop in one by one and the opponent's points count up from what was seen. Remembers the game as seen, and
    /// answers how long the show takes.
    /// </summary>
    private double ShowOpponentMove(Game game, SeenOpponent? seen)
    {
        var found = OpponentChars(game);
        var before = seen?.Chars ?? "";
        var fresh = found.Distinct().Where(c => !before.Contains(c) && board.GetBoardCells(c).Count > 0).ToList();
        var lang = game.Lang ?? "";
        var seconds = OpponentMove.Play(fresh, c => session.Localization.GetLetterPoints(lang, c));
        _playerBar.CountPointsTo(game, seconds + 0.3, fresh.Count > 0 ? seen?.Score ?? 0 : null);
        RememberOpponent(game);
        return seconds;
    }

    /// <summary>Keeps what was shown for the next opening; a board no longer played needs nothing kept.</summary>
    private void RememberOpponent(Game game)
    {
        if (game.Status is Constants.GAME_STATUS_PLAYING or Constants.GAME_STATUS_PAUSED) session.LocalPreferences.SaveItem(SeenKey, Seen(game));
        else session.LocalPreferences.Delete(SeenKey);
    }

    /// <summary>The opponent as this screen showed them in <paramref name="game"/>.</summary>
    private SeenOpponent Seen(Game game) => new() { Chars = OpponentChars(game), Score = game.GetOpponentScore(session.GameManager.Me) };
}
