using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Model;
using Quirdelax.Toolkit.Elements;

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

    /// <summary>
    /// The game ended in its letter phase (a player resigned or left): its result, once the last letters have shown,
    /// with the player's coins and level fetched again for the reward.
    /// </summary>
    private void ShowResultAfter(double seconds)
    {
        void Show()
        {
            if (activeGame is not { Status: Constants.GAME_STATUS_FINISHED } game) return;
            session.GameManager.UpdatePlayer();
            Definitions.Results.FinishedGameModal.Init(session, game, fromButton: false);
        }
        if (seconds <= 0) Show();
        else this.After(seconds + 0.5, Show);
    }
}
