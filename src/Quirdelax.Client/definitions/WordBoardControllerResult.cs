using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;

namespace Quirdelax.Client.Definitions;

/// <summary>The game's result: the modal after the round and at the game's end, and the button that shows it again.</summary>
public sealed partial class WordBoardController
{
    private const float ResultButtonWidth = 360;

    private Button viewResult = null!; // made with the screen, before its first layout

    /// <summary>The view-result button of the finished layout; hidden for an expired game, which has no result.</summary>
    public Button ViewResultButton => viewResult;

    private Button ResultButton()
    {
        var button = Widgets.Button("view_result", ShowResult, primary: false);
        button.RelativeSizeAxes = Toolkit.Layout.Axes.None;
        button.Fill = Style.Card;
        button.Position = new(1080 - Margin - ResultButtonWidth, ButtonTop);
        button.Size = new(ResultButtonWidth, ButtonHeight);
        button.Visible = false;
        return viewResult = button;
    }

    /// <summary>The button shares the outcome's row: the banner leaves it room while it shows.</summary>
    private void ShowResultButton(WordBoardLayout next)
    {
        viewResult.Visible = next == WordBoardLayout.Finished && activeGame is { } game && game.Status != Constants.GAME_STATUS_EXPIRED;
        var full = 1080 - 2 * Margin;
        finishStatusHandler.Size = finishStatusHandler.Size with { X = viewResult.Visible ? full - ResultButtonWidth - Margin : full };
    }

    /// <summary>The view-result button: the result of the game as the screen knows it now.</summary>
    public void ShowResult()
    {
        if (UpdatedGame is not { } game || game.Status == Constants.GAME_STATUS_EXPIRED) return;
        session.AnalyticsActions.AddEvent(AnalyticsActions.VIEW_FINISHED_RESULT);
        FinishedGameModal.Init(session, game, fromButton: true);
    }

    /// <summary>After my round or at the game's end: the result, pending while the opponent has still to play.</summary>
    private void OpenResult(Game game)
    {
        if (game.Status != Constants.GAME_STATUS_EXPIRED) FinishedGameModal.Init(session, game, fromButton: false);
    }
}
