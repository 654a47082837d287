/*
 * Checks which banner GameStatusHandler.Handle shows for a game and what it does to the board's
 * lock. Each case builds a game, locks a new board and passes both to a new handler, then reads
 * the handler's visible state. Finished and expired games show one banner and unlock the board;
 * games still in progress show none and leave it locked.
 */
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>The outcome banner of a finished game: exactly one, the first that applies.</summary>
public sealed class GameStatusHandlerTests
{
    /// <summary>
    /// Rows fit several outcomes on purpose, to fix the order of precedence. The last is expired,
    /// abandoned on turn 1 and ahead 90 to 10, yet only expired_game shows; abandonment in turn
    /// outranks the scores.
    /// </summary>
    [Theory]
    [InlineData(Constants.GAME_STATUS_FINISHED, false, 0, 50, 40, "won_game")]
    [InlineData(Constants.GAME_STATUS_FINISHED, false, 0, 40, 50, "lost_game")]
    [InlineData(Constants.GAME_STATUS_FINISHED, false, 0, 45, 45, "tied_game")]
    [InlineData(Constants.GAME_STATUS_FINISHED, true, 0, 90, 10, "abandoned_game")] // I quit on my turn: lost, whatever the scores
    [InlineData(Constants.GAME_STATUS_FINISHED, true, 1, 10, 90, "opponent_abandoned")]
    [InlineData(Constants.GAME_STATUS_EXPIRED, true, 1, 90, 10, "expired_game")] // expired comes first
    public void A_finished_game_shows_one_banner_and_opens_the_board(string status, bool abandoned, int turn, int mine, int theirs, string shown)
    {
        var game = GameFactory.Make(status: status, myScore: mine, theirScore: theirs, turn: turn);
        game.Abandoned = abandoned;
        var board = new GameBoard();
        // Locked first, so that the final check can tell whether Handle unlocked it.
        board.LockBoard();
        var handler = new GameStatusHandler();

        handler.Handle(game, GameFactory.Me, board);

        Assert.True(handler.Visible);
        Assert.Equal(shown, handler.Shown!.Name);
        Assert.Single(handler.Children, c => c.Visible);
        Assert.False(board.IsLocked);
    }

    [Theory]
    [InlineData(Constants.GAME_STATUS_WORDS)]
    [InlineData(Constants.GAME_STATUS_PLAYING)]
    public void An_unfinished_game_shows_none(string status)
    {
        var handler = new GameStatusHandler();
        var board = new GameBoard();
        board.LockBoard();
        handler.Handle(GameFactory.Make(status: status), GameFactory.Me, board);
        Assert.False(handler.Visible);
        Assert.Null(handler.Shown);
        Assert.True(board.IsLocked);
    }
}
