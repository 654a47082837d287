/*
 * Plays word rounds on a client screen against a running test server and checks both ends: what
 * the screen shows and what the server stored. A test asks WordRounds for a new game, opens its
 * screen, types answers and moves the UI clock by hand, then waits with live.Until for the layout
 * that the step should lead to. The HTTP handler can break, hold or count requests by name, and
 * the wall clock can be shifted, so lost replies and absences are staged inside a test. The
 * server's points are the seconds left plus five for a correct word.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using InputKey = Quirdelax.Toolkit.Input.Key;
using Timer = Quirdelax.Client.Definitions.Timer;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>The word screen's round against the real server: started, answered, ended and sent.</summary>
public sealed class WordBoardControllerTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly WordRounds rounds;
    /// <summary>
    /// Sits under the client's HttpClient: Breaks names the request to fail, Holds the one whose
    /// reply waits for Release, and Sent and Broken count. These are set before the step that sends
    /// the request, or it would pass untouched.
    /// </summary>
    private readonly BreakableHandler network = new();
    /// <summary>
    /// Offset moves this clock alone, while live.Ui.Advance moves the countdown on the screen. The
    /// two can so be made to differ, as they do for a player who was away.
    /// </summary>
    private readonly ShiftedClock wall = new();
    private readonly RecordedEvents events = new();

    public WordBoardControllerTests(LiveServer server)
    {
        // xUnit builds a new instance for each test, so client, handler, clock and recorded events
        // start fresh, while the LiveServer of the class fixture is shared. For that reason the
        // tests create a game of their own instead of relying on one left behind.
        live = new LiveUi(server);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.WallClock = wall;
        live.Platform.AnalyticsSinks.Add(events);
        rounds = new WordRounds(live, server);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Asks the server for the game instead of reading the client's copy, so an assertion on it
    /// proves that the result arrived. The request is not the finishGame one, so it goes through
    /// while that one is broken or held.
    /// </summary>
    private PlayerDefinition MyRoundOnServer(string gameId) =>
        LiveUi.Call(() => QuirdelaxAPI.GetGame(gameId)).GetPlayerDefinition(GameManager.Me)!;

    /// <summary>
    /// Starting sends a request, so the running layout comes some frames after Enter and has to be
    /// waited for. The layout reached is the failure text, which tells a start that failed from one
    /// that never began.
    /// </summary>
    private WordBoardController OpenRunning(string gameId)
    {
        var screen = rounds.Open(gameId);
        live.Ui.Key(InputKey.Enter); // starts the round
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), screen.Layout.ToString());
        return screen;
    }

    [Fact]
    public void A_round_with_right_and_wrong_words_and_a_skip_sends_what_the_clock_and_the_words_say()
    {
        var id = rounds.NewGameInWords();
        var screen = rounds.Open(id);
        // Opening alone must not begin the round: until Enter the board stays locked and no cell
        // counts as answered.
        Assert.True(screen.Board.IsLocked);
        Assert.Equal(0, screen.Board.Cells.Count(c => c is Board.WordCell { Used: true }));
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        Assert.Equal(Timer.START_TIME, screen.Timer.CurrentTime);
        Assert.Equal("Skip", screen.NextCaption);

        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        // Read between the right answer and the wrong one, so that the difference holds the cost
        // of the wrong word alone.
        var before = screen.Timer.CurrentTime;
        rounds.TypeAnswer(screen, WordRounds.WrongWord(screen));
        Assert.InRange(before - screen.Timer.CurrentTime, 5, 7); // the penalty, and the second the result stays
        live.Ui.Key(InputKey.Enter); // nothing selected: a skip
        live.Ui.Advance(0.1);
        // Wrong and skipped definitions come round again, so answering until the layout leaves
        // Running must end with as many correct words as there are definitions.
        var entries = screen.Definition.WordDefinitions!.Length;
        while (screen.Layout == WordBoardLayout.Running) rounds.TypeAnswer(screen, WordRounds.Answer(screen));

        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        var result = screen.Definition.Result!;
        Assert.Equal(entries, result.CorrectWords);
        var mine = MyRoundOnServer(id);
        // With 10 words and 80 seconds left the points would be 80 + 5 * 10 = 130. The server's
        // figures are compared with the result the screen holds, since the exact seconds left
        // depend on the frames played.
        Assert.Equal((Constants.GAME_STATUS_FINISHED, result.CorrectWords, result.RemainingTime, result.RemainingTime + 5 * entries),
            (mine.Status, mine.CorrectWords, mine.RemainingTime, mine.Points));
        Assert.True(screen.Summary.ShowsPending); // the friend has still to play
        Assert.Contains(AnalyticsActions.FINISHED_GAME, events.Recorded);
        Assert.False(SavedRound.Load(LocalPreferences, id) is not null, "a sent round is not kept");
    }

    [Fact]
    public void A_round_the_clock_ends_sends_its_words_and_no_seconds_once()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));

        // The whole START_TIME is enough to run the clock out, whatever the answer above has
        // already used of it.
        live.Ui.Advance(Timer.START_TIME);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.Layout + " " + screen.SendError);
        var mine = MyRoundOnServer(id);
        // One word and no seconds make 0 + 5 = 5 points; a second left over would raise the sum.
        Assert.Equal((1, 0, 5), (mine.CorrectWords, mine.RemainingTime, mine.Points));
        Assert.Equal(0, screen.Timer.CurrentTime);
    }

    [Fact]
    public void Back_during_the_round_asks_and_quitting_ends_it_with_no_seconds_while_back_before_it_goes_home()
    {
        var id = rounds.NewGameInWords();
        var screen = rounds.Open(id);
        live.Ui.Back();
        live.Ui.Advance(0.5);
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen); // not started: straight home
        Assert.Null(Modals.Content);

        // The same game opens again unstarted, since leaving it before Enter did not use up its
        // round.
        screen = OpenRunning(id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        live.Ui.Back();
        live.Ui.Advance(0.3);
        var question = Assert.IsType<QuitActiveGameModal>(Modals.Content);
        Assert.True(question.OffersPause);
        live.Ui.InFrame(question.Close); // keep playing: the dialog goes, the round goes on
        live.Ui.Advance(0.3);
        Assert.Null(Modals.Content);
        Assert.True(screen.RoundRunning && screen.Timer.IsRunning);

        live.Ui.Back();
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished));
        var mine = MyRoundOnServer(id);
        // Quitting gives up the seconds left: two words make 10 points although the clock had not
        // run out.
        Assert.Equal((2, 0, 10), (mine.CorrectWords, mine.RemainingTime, mine.Points));
        Assert.Contains(AnalyticsActions.DEFINITIONS_QUIT, events.Recorded);
    }

    [Fact]
    public void A_round_left_midway_comes_back_with_its_words_and_the_clock_run_on_while_away()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        // The second place is filled after the first answer is typed, because the next definition,
        // and with it the next answer, is known only then.
        var found = new[] { WordRounds.Answer(screen), "" };
        rounds.TypeAnswer(screen, found[0]);
        found[1] = WordRounds.Answer(screen);
        rounds.TypeAnswer(screen, found[1]);
        var left = screen.Timer.CurrentTime;
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true)); // a toast, another game, the window closing
        live.Ui.Advance(0.5);
        Assert.False(screen.IsAlive);

        // The wall clock jumps 20 seconds while the UI has moved by half a second, so a fall of
        // about 20 must come from the wall clock. With 140 at leaving, 118 to 121 is accepted,
        // which leaves room for the frames run in between and for rounding.
        wall.Offset = TimeSpan.FromSeconds(20);
        var back = rounds.Open(id, WordBoardLayout.Running);
        Assert.InRange(back.Timer.CurrentTime, left - 22, left - 19);
        Assert.Equal(2, back.Definition.CorrectWords);
        // Both lists are sorted by text, because the order of the board's words need not be the
        // order of answering.
        Assert.Equal(found.OrderBy(w => w), back.Selection!.Words.Where(w => back.Selection.IsFound(w)).Select(Board.Board.WordToString).OrderBy(w => w));
        // The definition asked after the return must be an open one, or the player would be asked
        // for a word already found.
        Assert.DoesNotContain(back.Definition.Current!.BoardWord, found);

        live.Ui.Back();
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        Assert.True(live.Until(() => back.Layout == WordBoardLayout.Finished));
        Assert.Equal(2, MyRoundOnServer(id).CorrectWords);
    }

    [Fact]
    public void A_window_that_died_midway_resumes_the_round_in_the_next_start_of_the_game()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        var left = screen.Timer.CurrentTime;

        // The next start on this machine: the same settings, a new session, nothing of the old one shut down.
        var again = new LiveUi(rounds.Server, live.Store);
        // The second client shares the first one's store and wall clock. The store carries the
        // round over, and the common clock, which is not shifted here, keeps the time away near
        // zero, so at most 3 seconds may be missing below.
        again.Platform.WallClock = wall;
        var login = again.Begin("Ana");
        Assert.True(again.Until(() => again.GameManager.IsLoggedIn && again.UIManager.CurrentOpenedScreen == GameScreen.Home));
        var resumed = new WordRounds(again, rounds.Server).Open(id, WordBoardLayout.Running);
        Assert.Equal(1, resumed.Definition.CorrectWords);
        Assert.InRange(resumed.Timer.CurrentTime, left - 3, left);
        _ = login;
    }

    [Fact]
    public void A_result_the_server_did_not_take_is_kept_with_the_clock_stopped_and_sent_again()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        // Set while the round still runs, so that the send which follows the timeout is the one to
        // fail.
        network.Breaks = "finishGame";
        live.Ui.Advance(Timer.START_TIME);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.SendFailed));
        Assert.Equal(Localization.Translate("error_finishing"), screen.SendError);
        // The loading dialog must have gone, since the error and its retry are on the screen
        // itself.
        Assert.Null(LoadingModal.Current(Session));
        var result = screen.PendingResult;
        Assert.Equal(new RoundResult(1, 0), result);

        live.Ui.Advance(5); // nothing restarts the clock, nothing is lost
        Assert.False(screen.Timer.IsRunning);
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);
        // Lifted before the screen is opened again, because opening sends the kept result without
        // any key press.
        network.Breaks = null;

        var back = rounds.Open(id, WordBoardLayout.Finished); // sent again before anything else
        var mine = MyRoundOnServer(id);
        Assert.Equal((1, 0, 5), (mine.CorrectWords, mine.RemainingTime, mine.Points));
        // The break stayed on through the five idle seconds and the way home, so a count of one
        // shows that the failed send was not repeated in the background.
        Assert.Equal(1, network.Broken);
        _ = back;
    }

    [Fact]
    public void A_failed_send_is_retried_from_its_error()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        network.Breaks = "finishGame";
        live.Ui.Back();
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.SendFailed));
        live.Ui.Key(InputKey.Enter); // still failing: the error again
        // The count is part of the condition because the layout is already SendFailed when Enter
        // is pressed; the layout alone would be true at once and prove nothing.
        Assert.True(live.Until(() => network.Broken == 2 && screen.Layout == WordBoardLayout.SendFailed));

        network.Breaks = null;
        live.Ui.Tap(screen.RetryButton);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished));
        Assert.Equal(Constants.GAME_STATUS_FINISHED, MyRoundOnServer(id).Status);
    }

    [Fact]
    public void A_send_whose_reply_was_lost_is_not_refused_when_sent_again()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        (network.Breaks, network.LosesReplies) = ("finishGame", true);
        // With LosesReplies the request reaches the server and its reply is dropped, so the client
        // sees a failure while the server already has the round as finished.
        live.Ui.Advance(Timer.START_TIME);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.SendFailed));
        Assert.Equal(Constants.GAME_STATUS_FINISHED, MyRoundOnServer(id).Status); // it did arrive

        network.Breaks = null;
        live.Ui.Key(InputKey.Enter); // the server answers that the round is over: it has this very result
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        // Both the result in memory and the copy in the preferences must go once the server is
        // known to have it, or a later opening would find a result to send again.
        Assert.Null(screen.PendingResult);
        Assert.Null(SavedRound.Load(LocalPreferences, id));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_double_press_on_start_starts_the_round_once(int framesBetween)
    {
        // With framesBetween 0 both presses come before any frame is stepped; with 1 a frame
        // passes between them, so the second meets a screen that has handled the first. Either way
        // one start request may go out.
        var id = rounds.NewGameInWords();
        var screen = rounds.Open(id);
        live.Ui.Root.LayoutTree();
        // The point is taken once, after a layout pass, so that the second press hits the same
        // place even if the first has changed the screen.
        var at = live.Ui.Root.ToScreen(screen.PlayButton.WorldRect.Center);
        for (var press = 0; press < 2; press++)
        {
            live.Ui.Input.PointerDown(at);
            live.Ui.Input.PointerUp(at);
            if (press == 0) for (var i = 0; i < framesBetween; i++) live.Ui.Step();
        }
        live.Ui.Step();

        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running && events.Recorded.Contains(AnalyticsActions.STARTED_DEFINITIONS)), screen.Layout.ToString());
        Assert.Equal(1, network.Sent("games/startDefinitions"));
        Assert.Single(events.Recorded, AnalyticsActions.STARTED_DEFINITIONS);
    }

    [Fact]
    public void Definitions_that_did_not_arrive_show_the_error_with_a_retry()
    {
        var id = rounds.NewGameInWords();
        // Set before opening, because opening the screen is what asks for the definitions.
        network.Breaks = "getDefinitions";
        var screen = rounds.Open(id, WordBoardLayout.LoadFailed);
        Assert.Contains(screen.SelfAndDescendants().OfType<TextLabel>(), l => l.IsShown && l.Text == Localization.Translate(Definition.LoadErrorKey));
        // Without definitions there is no round to start, so the play button stays hidden until
        // the retry has brought them.
        Assert.False(screen.PlayButton.Visible);

        network.Breaks = null;
        live.Ui.Tap(screen.RetryButton);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.NotStarted));
        Assert.True(screen.PlayButton.Enabled);
    }

    [Fact]
    public void After_my_round_the_opponents_finish_shows_the_outcome_and_a_tapped_word_its_meaning()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        live.Ui.Back();
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished));
        Assert.True(screen.Summary.ShowsPending);
        // The outcome needs both players' results, so before the friend has played the summary
        // shows as pending and no win or loss may appear.
        Assert.False(screen.finishStatusHandler.Visible);

        live.Ui.InFrame(() => GameManager.OnReceiveGameUpdate(new Game { ID = "another" }, PushMessages.GameFinished)); // not this game
        rounds.Friend!.PlayRound(id, correctWords: 4, remainingTime: 100); // 120 points: more than mine
        live.Ui.InFrame(() => GameManager.UpdateGame(id, PushMessages.GameFinished)); // as the push would
        Assert.True(live.Until(() => screen.finishStatusHandler.Visible));
        Assert.Same(screen.finishStatusHandler.gameLossResult, screen.finishStatusHandler.Shown);
        Assert.False(screen.Summary.ShowsPending);
        Assert.Equal(Constants.GAME_STATUS_FINISHED, screen.activeGame!.Status);
        // The outcome appears on the screen and in a dialog, and each is waited for by itself.
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal { Outcome: GameOutcome.Loss }));
        live.Ui.InFrame(Modals.Content!.Close); // the result goes, the board stays for the meanings
        live.Ui.Advance(0.3);

        // A cell of one word only, so that the tap cannot mean the word crossing it.
        var (word, cell) = screen.Definition.WordDefinitions!
            .SelectMany(d => screen.Board.FindBoardWord(d.BoardWord!)!.Select(c => (d, c)))
            .First(p => p.c is Board.WordCell { Words.Count: 1 });
        // Selection turns the board cell into a row and column, and the view gives the element
        // drawn there, which is what a tap needs.
        live.Ui.Tap(screen.BoardView.CellAt(screen.Selection!.PlaceOf(cell).Row, screen.Selection.PlaceOf(cell).Column));
        Assert.True(screen.Definition.Visible);
        Assert.Contains(word.GetDefinition(0), screen.Definition.PageTexts);
    }

    [Fact]
    public void The_opponents_finish_pushed_while_my_result_is_on_its_way_shows_the_final_outcome()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        network.Holds = "finishGame"; // my result reaches the server, its reply comes only after the push
        live.Ui.Back();
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        // Waiting for the server's status as well as the count makes sure that my result is stored
        // while its reply is still held.
        Assert.True(live.Until(() => network.Sent("finishGame") == 1 && MyRoundOnServer(id).Status == Constants.GAME_STATUS_FINISHED));

        rounds.Friend!.PlayRound(id, correctWords: 4, remainingTime: 100); // 120 points: more than mine
        live.Ui.InFrame(() => GameManager.UpdateGame(id, PushMessages.GameFinished)); // as the push would
        // The screen must have taken in the pushed game before the reply is released. The held
        // reply then arrives last although it was made before the friend played, which is the
        // order under test.
        Assert.True(live.Until(() => screen.UpdatedGame?.IsFinished() == true));
        network.Release.SetResult();

        // The late reply knows nothing of the friend's result, so a loss shown here means that the
        // newer, pushed state was kept.
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished && screen.finishStatusHandler.Visible));
        Assert.Equal(Constants.GAME_STATUS_FINISHED, screen.activeGame!.Status);
        Assert.Same(screen.finishStatusHandler.gameLossResult, screen.finishStatusHandler.Shown);
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal { Outcome: GameOutcome.Loss }), (Modals.Content as FinishedGameModal)?.Outcome.ToString());
    }

    [Fact]
    public void A_crossing_turns_grey_once_both_its_words_are_answered()
    {
        var screen = rounds.Open(rounds.NewGameInWords());
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        // The loop stops one definition short, so the round goes on and the board has finished and
        // open cells to compare.
        var entries = screen.Definition.WordDefinitions!.Length;
        while (screen.Definition.CorrectWords < entries - 1) rounds.TypeAnswer(screen, WordRounds.Answer(screen));

        // Words are compared by text: a cell counts as finished when the texts of all words
        // through it are in this set.
        var found = screen.Definition.SelectedWords.Select(GameBoard.WordToString).ToHashSet();
        var cells = screen.Board.Cells.OfType<WordCell>().Where(c => c.Words.Count > 0).ToList();
        var finished = cells.Where(c => c.Words.All(w => found.Contains(GameBoard.WordToString(w)))).ToList();
        // Without a finished crossing the checks below would say nothing about crossings, so at
        // least one is required.
        Assert.Contains(finished, c => c.Words.Count > 1);
        Assert.All(finished, c => Assert.True(c.Used, $"a cell of {string.Join(" and ", c.Words.Select(GameBoard.WordToString))} is still open"));
        // The other direction: a crossing with one word answered must stay open for its second
        // word.
        Assert.All(cells.Except(finished), c => Assert.False(c.Used));
    }
}
