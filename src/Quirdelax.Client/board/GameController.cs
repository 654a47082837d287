using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;

namespace Quirdelax.Client.Board;

/// <summary>The board turn controller; here, its one choice of the screen that opens a game.</summary>
public partial class GameController
{
    /// <summary>Opens a game: the word board once the letter phase is over, the board before.</summary>
    public static void SwitchScreen(Game game)
    {
        var screen = game.Status is Constants.GAME_STATUS_WORDS or Constants.GAME_STATUS_FINISHED or Constants.GAME_STATUS_EXPIRED
            ? GameScreen.WordBoard
            : GameScreen.Board;
        UIManager.SwitchTo(screen, game, false);
    }
}
