using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Board;

public sealed partial class GameController
{
    /// <summary>The game shown by the board screen, as last received.</summary>
    public Game? activeGame { get; set; }

    /// <summary>Opens the end-of-board modal once the game has moved on to the definitions.</summary>
    public void CheckNextRound()
    {
        if (activeGame is { Status: Constants.GAME_STATUS_WORDS } game) FinishedStageModal.Init(session, game);
    }
}
