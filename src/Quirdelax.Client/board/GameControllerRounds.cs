using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Model;

namespace Quirdelax.Client.Board;

public sealed partial class GameController
{
    /// <summary>The game shown by the board screen, as last received.</summary>
    public Game? activeGame { get; set; }

    /// <summary>
    /// Opens the end-of-board modal once the game has moved on to the definitions; once a game, since the completed
    /// board can arrive twice (its push and a refresh), and a second modal would open over the round that followed.
    /// </summary>
    public void CheckNextRound()
    {
        if (activeGame is not { Status: Constants.GAME_STATUS_WORDS } game || stageShownFor == game.ID) return;
        stageShownFor = game.ID;
        FinishedStageModal.Init(session, game);
    }

    private string? stageShownFor;
}
