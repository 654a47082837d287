using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;

namespace Quirdelax.Client.Definitions;

/// <summary>The game's pushed updates and the way back.</summary>
public sealed partial class WordBoardController
{
    /// <summary>A newer copy of a game from the session: only this screen's game counts.</summary>
    public void OnGameUpdate(Game game, string action)
    {
        if (activeGame is null || game.ID != activeGame.ID) return;
        UpdatedGame = game;
        if (sending) return; // the finish reply, on its way, is the newer copy
        _playerBar.UpdatePoints(game);
        if (game.IsFinished() && !activeGame.IsFinished())
        {
            activeGame = game;
            if (roundRunning) Definition.Quit(); // the opponent left the game: the round ends, nothing is sent
            CheckStatus();
            finishStatusHandler.Handle(game, Me, board);
            session.GameManager.UpdatePlayer(); // the game's rewards are in the player's coins and level
            OpenResult(game);
            return;
        }
        if (game.IsPaused(Me) || (game.FinishedDefinitions(Me) && !roundRunning && pendingResult is null))
        {
            activeGame = game;
            CheckStatus();
        }
        else if (layout == WordBoardLayout.Finished) Summary.Show(game, Me);
    }

    /// <summary>
    /// Back: straight home unless my round has started and can still be quit; then the quit dialog asks, while
    /// the round goes on.
    /// </summary>
    public void OnBack()
    {
        var game = activeGame;
        if (game is null || !game.HaveMyDefinitionsStarted(Me) || game.IsPaused(Me) || !game.IsPausable(Me) || pendingResult is not null)
        {
            session.UIManager.SwitchTo(GameScreen.Home, true);
            return;
        }
        QuitActiveGameModal.Init(session, OnTimeOut, roundRunning ? OnBackPause : null, ResignButton.Ask);
    }
}
