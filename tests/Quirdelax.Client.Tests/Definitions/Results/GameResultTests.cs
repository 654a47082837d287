/*
 * Follows a game's result from the word screen to the server and back: the result dialog while it
 * is pending and when final, the rematch, and reports on a word's meaning. `FinishedGame` plays
 * both rounds on the server without the screen, `ResultShown` waits for the dialog of a given
 * outcome, and `ShowMeaning` brings up a word that can be reported. The client's requests pass
 * through `network`, which counts or breaks them, and `StoredReports` looks into the server's
 * database to see what was kept. Each test gets its own client, while the server is shared by the
 * class.
 */
using Microsoft.Extensions.DependencyInjection;
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Server.Storage;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Definitions.Results;

/// <summary>The result on the word screen against the real server, and word reports from a meaning.</summary>
public sealed class GameResultTests : ClientTest, IClassFixture<LiveServer>
{
    /// <summary>
    /// Kept beside `live` because some steps go round the client: rounds played directly on the
    /// server, and reads of its database.
    /// </summary>
    private readonly LiveServer server;
    private readonly LiveUi live;
    private readonly WordRounds rounds;
    private readonly BreakableHandler network = new();
    private readonly RecordedEvents events = new();

    public GameResultTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
        rounds = new WordRounds(live, server);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Waiting for the outcome, and not just for any result, lets a test pass from the pending
    /// dialog to the final one that replaces it. The added time lets the coins finish counting
    /// before their text is read.
    /// </summary>
    private FinishedGameModal ResultShown(GameOutcome outcome)
    {
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal m && m.Outcome == outcome && m.IsShown), $"{Modals.Content?.Name} shown");
        live.Ui.Advance(CountUpLabel.Seconds + 0.3);
        return (FinishedGameModal)Modals.Content!;
    }

    /// <summary>A game whose letter phase and both rounds are played on the server: mine with two words, the friend's with one.</summary>
    private string FinishedGame()
    {
        // At 5 points a word plus the seconds left, my round is worth 60 and the friend's 15. The
        // winner also depends on the letter phase, so callers work the outcome out from the game
        // and do not assume a win.
        var id = rounds.NewGameInWords();
        ServerPlayer.Of(server, GameManager.Player!).PlayRound(id, correctWords: 2, remainingTime: 50);
        rounds.Friend!.PlayRound(id, correctWords: 1, remainingTime: 10);
        return id;
    }

    /// <summary>Taps a cell of one word only, so that the tap cannot mean a word crossing it; answers the word's entry.</summary>
    private WordDefinition ShowMeaning(WordBoardController screen)
    {
        // A finished game is laid out at once; its definitions may still be on their way.
        Assert.True(live.Until(() => screen.Definition.WordDefinitions is not null), "the definitions never came");
        // Pairs each definition with the cells of its word on the board and takes the first cell
        // that belongs to a single word. `First` throws if the board has no such cell.
        var (entry, cell) = screen.Definition.WordDefinitions!
            .SelectMany(d => screen.Board.FindBoardWord(d.BoardWord!)!.Select(c => (d, c)))
            .First(p => p.c is WordCell { Words.Count: 1 });
        // The tap needs the cell's view, which is found by row and column.
        var place = screen.Selection!.PlaceOf(cell);
        live.Ui.Tap(screen.BoardView.CellAt(place.Row, place.Column));
        Assert.True(screen.Definition.ReportWordButton.IsShown, "no report button on the meaning");
        var headword = screen.Definition.TitleText;
        var titleWidth = new Toolkit.Graphics.FixedWidthMeasurer().Width(headword, 42, true);
        // The headword is centred, so its right end is the centre plus half its measured width;
        // that end must stay left of the button, whichever word came up.
        Assert.True(screen.Definition.WorldRect.Center.X + titleWidth / 2 < screen.Definition.ReportWordButton.WorldRect.X, $"{headword} runs under the report button");
        return entry;
    }

    /// <summary>
    /// Counts this player's rows only, because other tests write to the same server. With a reason
    /// it counts just the reports stored under that reason.
    /// </summary>
    private long StoredReports(string? reason = null) => LiveUi.Call(() => server.Server.Services.GetRequiredService<IDatabase>().ReadAsync(db => reason is null
        ? db.CountAsync("SELECT COUNT(*) FROM word_reports WHERE player_id = @p", ("@p", GameManager.Me))
        : db.CountAsync("SELECT COUNT(*) FROM word_reports WHERE player_id = @p AND reason = @r", ("@p", GameManager.Me), ("@r", reason))));

    [Fact]
    public void The_pending_result_after_my_round_turns_final_when_the_opponent_finishes()
    {
        var id = rounds.NewGameInWords();
        var screen = rounds.Open(id);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        live.Ui.Back();
        live.Ui.Advance(0.3);
        // Accepting ends the round here and now, and the time still on the clock is not paid: one
        // word and no seconds make the 5 points below.
        live.Ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);

        var pending = ResultShown(GameOutcome.Pending);
        Assert.False(pending.closeOnAccept);
        Assert.False(pending.opponent.IsShown || pending.rematchButton.IsShown || pending.me.PointsLabel.IsShown);
        Assert.Equal(("1 word found", "Out of time", "+5 points"), (pending.me.GuessesLabel.Text, pending.me.TimeLeftLabel.Text, pending.me.TotalDefinitionsLabel.Text));
        // Read before the friend finishes, so that the reward can be told from the coins already
        // there.
        var coinsBefore = GameManager.Player!.Coins;

        rounds.Friend!.PlayRound(id, correctWords: 4, remainingTime: 100); // 120 points: more than mine
        live.Ui.InFrame(() => GameManager.UpdateGame(id, PushMessages.GameFinished)); // as the push would
        var final = ResultShown(GameOutcome.Loss);
        // The pending dialog is closed and replaced, not refilled, so a reference to it is of no
        // use from here on.
        Assert.NotSame(pending, final);
        Assert.False(pending.IsAlive);
        var game = final.game;
        var rewards = GameNumbers.Rewards();
        Assert.Equal(($"{game.GetMyScore(GameManager.Me)} points", $"{game.GetOpponentScore(GameManager.Me)} points"), (final.me.PointsLabel.Text, final.opponent.PointsLabel.Text));
        Assert.Equal(("Bo", "4 words found", "Time left 100 s", "+120 points"),
            (final.opponent.txtPlayer.Text, final.opponent.GuessesLabel.Text, final.opponent.TimeLeftLabel.Text, final.opponent.TotalDefinitionsLabel.Text));
        Assert.Equal(($"+{rewards.Lose!.Coins}", false), (final.me.coins.Text, final.me.stars.Visible)); // a loss moves no level
        Assert.Equal(($"+{rewards.Win!.Coins}", "+", Pictures.StarFull), (final.opponent.coins.Text, final.opponent.stars.Count, final.opponent.stars.Star));
        Assert.True(final.rematchButton.IsShown);
        // The dialog takes its coins from the game's rewards, while the player's own balance is
        // updated separately and may come later, hence the wait.
        Assert.True(live.Until(() => GameManager.Player!.Coins == coinsBefore + rewards.Lose.Coins), $"{GameManager.Player!.Coins} coins");
        ResultLayout.AssertNoTextOverflows(final);

        live.Ui.Back(); // as its home button: the result came with the round's end, so home
        live.Ui.Advance(0.6);
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
        Assert.Null(Modals.Content);
    }

    /// <summary>
    /// Opened from the list, a finished game shows its board with the meanings, and the result
    /// waits behind a button. Closing that result returns to the board, whereas the one shown at a
    /// round's end leads home.
    /// </summary>
    [Fact]
    public void A_finished_game_opened_from_the_list_shows_its_meanings_with_the_result_one_click_away()
    {
        var id = FinishedGame();
        var screen = rounds.Open(id, WordBoardLayout.Finished);
        Assert.True(screen.Selection!.MeaningMode);
        Assert.Null(Modals.Content); // nothing opens by itself
        Assert.True(screen.ViewResultButton.IsShown && screen.finishStatusHandler.IsShown);
        Assert.True(screen.finishStatusHandler.WorldRect.Right < screen.ViewResultButton.WorldRect.X, "the outcome runs under the button");
        ResultLayout.AssertNoTextOverflows(screen);

        live.Ui.Tap(screen.ViewResultButton);
        // Computed from the game itself, since the letter scores are not fixed by the test.
        var expected = GameOutcomes.Of(screen.UpdatedGame!, GameManager.Me);
        var result = ResultShown(expected);
        Assert.True(result.closeOnAccept);
        Assert.Contains(AnalyticsActions.VIEW_FINISHED_RESULT, events.Recorded);
        // My round as `FinishedGame` played it: 2 words at 5 points and 50 seconds make 60.
        Assert.Equal(("2 words found", "Time left 50 s", "+60 points"), (result.me.GuessesLabel.Text, result.me.TimeLeftLabel.Text, result.me.TotalDefinitionsLabel.Text));

        live.Ui.Tap(result.Named<Toolkit.Controls.Button>("accept")); // only closes: the word screen stays
        live.Ui.Advance(0.5);
        Assert.Null(Modals.Content);
        Assert.Same(screen, UIManager.Current);
    }

    /// <summary>
    /// The second press comes either within the same frame as the first or one frame later, when
    /// the first may already have begun to change the screen. Both must end in a single new game.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_double_press_on_rematch_asks_for_one_game(int framesBetween)
    {
        var id = FinishedGame();
        var screen = rounds.Open(id, WordBoardLayout.Finished);
        // A loading dialog still open would lie over the button, so the screen has to settle
        // first.
        Assert.True(live.Until(() => screen.Definition.WordDefinitions is not null && LoadingModal.Current(Session) is null), "the definitions never came");
        live.Ui.Tap(screen.ViewResultButton);
        var result = ResultShown(GameOutcomes.Of(screen.UpdatedGame!, GameManager.Me));
        live.Ui.Root.LayoutTree();
        // The place is worked out once, after a layout, and used for both presses; the second one
        // lands there even if the button has gone by then.
        var at = live.Ui.Root.ToScreen(result.rematchButton.WorldRect.Center);
        for (var press = 0; press < 2; press++)
        {
            live.Ui.Input.PointerDown(at);
            live.Ui.Input.PointerUp(at);
            if (press == 0) for (var i = 0; i < framesBetween; i++) live.Ui.Step();
        }
        live.Ui.Step();

        // Waits until the new board is open and nothing is loading, so that a second request would
        // have had time to show in the counts.
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Board && events.Recorded.Contains(AnalyticsActions.NEW_GAME) && LoadingModal.Current(Session) is null),
            LoadingModal.Current(Session)?.Message);
        Assert.Equal(1, network.Sent("games/createWithOpponent"));
        Assert.Single(events.Recorded, AnalyticsActions.NEW_GAME);
    }

    /// <summary>
    /// The reasons behave like a choice of at most one: ticking another clears the first, and
    /// ticking the same one again clears it and disables sending. The fifth box is stored as
    /// `notFound`.
    /// </summary>
    [Fact]
    public void A_word_reported_from_its_meaning_reaches_the_server_once_for_the_chosen_reason()
    {
        var id = FinishedGame();
        var screen = rounds.Open(id, WordBoardLayout.Finished);
        var entry = ShowMeaning(screen);
        live.Ui.Tap(screen.Definition.ReportWordButton);
        live.Ui.Advance(0.3);
        var report = Assert.IsType<ReportWordModal>(Modals.Content);
        Assert.Equal("The word is " + entry.Word!.ToUpperInvariant(), report.wordTxt.Text);
        Assert.False(report.sendButton.Enabled); // no reason yet

        live.Ui.Tap(report.checkboxes[1]); // incorrect
        live.Ui.Tap(report.checkboxes[4]); // then not found: the first goes off
        Assert.Equal([false, false, false, false, true], report.checkboxes.Select(c => c.IsOn));
        live.Ui.Tap(report.checkboxes[4]); // off again: nothing to send
        Assert.False(report.sendButton.Enabled);
        live.Ui.Tap(report.checkboxes[4]);
        Assert.True(report.sendButton.Enabled);
        ResultLayout.AssertNoTextOverflows(report);

        live.Ui.Tap(report.sendButton);
        Assert.True(live.Until(() => Modals.Content is WordReportedModal { IsShown: true }));
        var thanks = (WordReportedModal)Modals.Content!;
        Assert.Equal($"Thanks! We'll review the word {entry.Word!.ToUpperInvariant()}.", thanks.reportedWordTxt.Text);
        // One row in all and one under this reason, so it is the same row.
        Assert.Equal((1, 1), (StoredReports(), StoredReports("notFound")));

        // The same word again, for another reason: thanked again, kept once.
        live.Ui.InFrame(thanks.Close);
        live.Ui.Advance(0.3);
        // Opened by its method, since the meaning is still on show and need not be tapped again.
        live.Ui.InFrame(screen.Definition.ShowReportWordModal);
        live.Ui.Advance(0.3);
        report = Assert.IsType<ReportWordModal>(Modals.Content);
        live.Ui.Tap(report.checkboxes[0]);
        live.Ui.Tap(report.sendButton);
        Assert.True(live.Until(() => Modals.Content is WordReportedModal { IsShown: true }));
        // Still one row, and none under the new reason: the first report stands, and the second is
        // thanked without being stored.
        Assert.Equal((1, 0), (StoredReports(), StoredReports("poorQuality")));
    }

    /// <summary>
    /// A failed report must leave the dialog as it was, with its reason ticked and the button
    /// enabled, so that a second press sends it without choosing again.
    /// </summary>
    [Fact]
    public void A_report_that_fails_says_so_and_keeps_the_modal_for_another_try()
    {
        var id = FinishedGame();
        var screen = rounds.Open(id, WordBoardLayout.Finished);
        ShowMeaning(screen);
        live.Ui.Tap(screen.Definition.ReportWordButton);
        live.Ui.Advance(0.3);
        var report = Assert.IsType<ReportWordModal>(Modals.Content);
        live.Ui.Tap(report.checkboxes[2]);
        // Broken only now, after the definitions have loaded, so that the report is the one
        // request to fail.
        network.Breaks = "reportWord";
        live.Ui.Tap(report.sendButton);
        Assert.True(live.Until(() => report.Error is not null));
        Assert.Equal(Localization.Translate("error_sending_report"), report.Error);
        Assert.Same(report, Modals.Content);
        Assert.True(report.checkboxes[2].IsOn && report.sendButton.Enabled);
        // The loading dialog has to be gone before the second try, or it would take the tap.
        Assert.True(live.Until(() => Quirdelax.Client.Ui.Modals.LoadingModal.Current(Session) is null));
        Assert.Equal(0, StoredReports());

        network.Breaks = null;
        live.Ui.Tap(report.sendButton);
        Assert.True(live.Until(() => Modals.Content is WordReportedModal { IsShown: true }));
        // Exactly one row after two tries: the failed one left nothing behind.
        Assert.Equal((1, 1), (StoredReports(), StoredReports("inappropriate")));
    }
}
