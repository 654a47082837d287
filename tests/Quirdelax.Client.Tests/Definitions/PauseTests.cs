/*
 * Drives the pause of a word round through the client's own screens, keys and dialogs, then checks
 * the outcome both on screen and in what the server answers. A typical test makes a game with
 * `rounds`, brings it to the running layout with `OpenRunning`, pauses it and reads it back with
 * `OnServer`. xUnit builds a new instance for each test, so the client, the network handler and
 * the recorded events start fresh, while the server is shared through the class fixture. Nothing
 * moves by itself: time passes when a test advances the UI or waits with `Until`. The price of
 * resuming is checked last, on a session without a server.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using InputKey = Quirdelax.Toolkit.Input.Key;
using Timer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>Pausing a round and resuming it for coins, on this device or another, against the real server.</summary>
public sealed class PauseTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly WordRounds rounds;
    /// <summary>
    /// Sits beneath the client's HTTP calls. `Breaks` names the request that is to fail, `Gate`
    /// holds it back until the test lets it go, and `Sent` counts the requests of a name.
    /// </summary>
    private readonly BreakableHandler network = new();
    private readonly RecordedEvents events = new();

    public PauseTests(LiveServer server)
    {
        live = new LiveUi(server);
        // Has to be in place before a test body sends anything, or the counts and the broken
        // requests would miss it.
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
        rounds = new WordRounds(live, server);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Asks the API for the game anew, so that an assertion compares the screen with the server's
    /// answer and not with the screen's own copy.
    /// </summary>
    private Game OnServer(string gameId) => LiveUi.Call(() => QuirdelaxAPI.GetGame(gameId));

    /// <summary>
    /// Enter starts the round, but the layout turns to running only some frames later. Typing or
    /// pausing before that would find no round to act on, hence the wait.
    /// </summary>
    private WordBoardController OpenRunning(WordRounds on, string gameId)
    {
        var screen = on.Open(gameId);
        on.Live.Ui.Key(InputKey.Enter);
        Assert.True(on.Live.Until(() => screen.Layout == WordBoardLayout.Running));
        return screen;
    }

    /// <summary>
    /// Waits for the loading dialog to go as well as for the paused layout: an open dialog takes
    /// the keys, so the next key or tap of a test would miss the screen.
    /// </summary>
    private static void PauseAndWait(LiveUi ui, WordBoardController screen)
    {
        ui.Ui.Key(InputKey.Pause);
        Assert.True(ui.Until(() => screen.Layout == WordBoardLayout.Paused && LoadingModal.Current(ui.Session) is null), screen.Layout.ToString());
    }

    /// <summary>
    /// Follows one round over two clients of one player. The first finds a word, plays 20 seconds
    /// and pauses; the second opens the same game, pays 1 coin to go on, pauses again and pays 3.
    /// Words, clock and current definition have to survive each change of hands.
    /// </summary>
    [Fact]
    public void A_paused_round_resumes_on_another_device_with_its_words_and_clock_for_1_coin_then_3()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        var found = WordRounds.Answer(screen);
        rounds.TypeAnswer(screen, found);
        live.Ui.Advance(20);
        // Clock and definition index are read before the pause, as the values that the server and
        // the other device must give back.
        var left = screen.Timer.CurrentTime;
        var asked = screen.Definition.CurrentDefinitionIndex;
        PauseAndWait(live, screen);

        Assert.All(screen.Board.Cells.OfType<WordCell>().Where(c => c.IsPlaced()), c => Assert.Equal("•", c.Text));
        Assert.False(screen.Timer.IsRunning);
        var mine = OnServer(id).GetPlayerDefinition(GameManager.Me)!;
        Assert.Equal(Constants.GAME_STATUS_PAUSED, mine.Status);
        // The joined list equals the bare word only because exactly one word was found; a second
        // would add a comma.
        Assert.Equal((left, 1, found, asked), (mine.PauseData!.RemainingTime, mine.PauseData.PausedTimes, string.Join(",", mine.PauseData.SelectedWords!), mine.PauseData.CurrentDefinitionIndex));
        Assert.Contains(AnalyticsActions.GAME_PAUSED, events.Recorded);

        // Another device of the same player: the paused round as the server keeps it.
        var other = new LiveUi(rounds.Server);
        // The same `GpgId` makes this second client the same player, which is why it may open the
        // paused round and why the coins below are that player's.
        other.SignInAgain(live.GpgId);
        var coins = other.GameManager.Player!.Coins;
        var there = new WordRounds(other, rounds.Server);
        var resumed = there.Open(id, WordBoardLayout.Paused);
        // The paused layout shows before the definitions have arrived, and the button stays
        // disabled until then, so a tap right after opening would do nothing.
        Assert.True(other.Until(() => resumed.ResumeButton.Enabled), "the definitions never came");
        Assert.Equal(left, resumed.Timer.CurrentTime);
        Assert.Equal(1, resumed.Definition.CorrectWords);
        other.Ui.Tap(resumed.ResumeButton);
        other.Ui.Advance(0.3);
        var ask = Assert.IsType<ResumeGameModal>(other.Modals.Content);
        Assert.Equal(1, ask.cost);
        other.Ui.InFrame(ask.Resume);
        Assert.True(other.Until(() => resumed.Layout == WordBoardLayout.Running));
        Assert.Equal(left - 1, resumed.Timer.CurrentTime); // a start takes its first second at once
        Assert.Equal(asked, resumed.Definition.CurrentDefinitionIndex);
        Assert.Equal(coins - 1, other.GameManager.Player!.Coins); // at once, before the server's record comes back
        // The client has already taken the coin off its own copy; this asks the server whether it
        // charged the same.
        Assert.Equal(coins - 1, LiveUi.Call(other.QuirdelaxAPI.GetCurrentPlayer).Coins);

        // The second pause of the same round, so the price goes from 1 to 3 even though the first
        // pause was made on the other device.
        PauseAndWait(other, resumed);
        other.Ui.Key(InputKey.Pause); // paused: asks to resume
        other.Ui.Advance(0.3);
        Assert.Equal(3, Assert.IsType<ResumeGameModal>(other.Modals.Content).cost);
        other.Ui.InFrame(((ResumeGameModal)other.Modals.Content!).Resume);
        Assert.True(other.Until(() => resumed.Layout == WordBoardLayout.Running));
        there.TypeAnswer(resumed, WordRounds.Answer(resumed));
        // One word from the first device and one typed here: the earlier find still counts after
        // two pauses.
        Assert.Equal(2, resumed.Definition.CorrectWords);
        // Both resumes together: 1 + 3 = 4 coins.
        Assert.Equal(coins - 4, LiveUi.Call(other.QuirdelaxAPI.GetCurrentPlayer).Coins);
    }

    /// <summary>
    /// Points are 5 for each word plus the seconds left, so two words with 80 seconds left would
    /// make 90. Finishing from the dialog must use the clock as it stood at the pause.
    /// </summary>
    [Fact]
    public void A_paused_round_finished_without_resuming_sends_what_it_had_at_the_pause()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        PauseAndWait(live, screen);
        // Read after the pause and before the 30 idle seconds; a clock still running would send
        // less than this.
        var left = screen.Timer.CurrentTime;
        live.Ui.Advance(30); // a paused clock stands still

        live.Ui.Tap(screen.ResumeButton);
        live.Ui.Advance(0.3);
        live.Ui.InFrame(Assert.IsType<ResumeGameModal>(Modals.Content).Finish);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        var mine = OnServer(id).GetPlayerDefinition(GameManager.Me)!;
        Assert.Equal((2, left, left + 10), (mine.CorrectWords, mine.RemainingTime, mine.Points));
    }

    /// <summary>
    /// Leaving does not wait for the network: home is asserted straight after the key, with no wait
    /// between, and only then is the reply awaited. The recorded event serves as the sign that the
    /// reply came.
    /// </summary>
    [Fact]
    public void Back_then_pause_goes_home_at_once_and_the_round_is_paused_when_the_reply_comes()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        live.Ui.Back();
        live.Ui.Advance(0.3);
        Assert.True(Assert.IsType<QuitActiveGameModal>(Modals.Content).OffersPause);
        live.Ui.Back(); // the back key in the dialog pauses
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
        Assert.True(live.Until(() => events.Recorded.Contains(AnalyticsActions.GAME_PAUSED)), "the pause's reply never came");
        Assert.True(OnServer(id).IsPaused(GameManager.Me));
        Assert.True(live.Until(() => LoadingModal.Current(Session) is null));
        Assert.Null(SavedRound.Load(LocalPreferences, id)); // the server keeps the round now
    }

    /// <summary>
    /// A short loss of focus must cost nothing, and one longer than `FocusPauseSeconds` must pause
    /// exactly once. The request count tells a pause that was never sent from one that merely has
    /// not shown yet.
    /// </summary>
    [Fact]
    public void The_window_away_for_a_second_goes_on_and_away_for_longer_pauses_closing_any_dialog_first()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        live.Ui.InFrame(() => live.Ui.Host.FocusChanged(false));
        live.Ui.Advance(1);
        live.Ui.InFrame(() => live.Ui.Host.FocusChanged(true));
        // Time runs on after the return, so that a countdown to the pause which outlived it would
        // have a chance to show.
        live.Ui.Advance(1);
        Assert.Equal(WordBoardLayout.Running, screen.Layout);
        Assert.Equal(0, network.Sent("pauseDefinitions"));

        live.Ui.Back(); // a dialog is open when the window goes away
        live.Ui.Advance(0.3);
        live.Ui.InFrame(() => live.Ui.Host.FocusChanged(false));
        live.Ui.Advance(WordBoardController.FocusPauseSeconds + 0.1);
        // The quit dialog has to be gone by the time the pause starts, otherwise it would lie over
        // the paused round.
        Assert.IsNotType<QuitActiveGameModal>(Modals.Content);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused));
        Assert.Equal(1, network.Sent("pauseDefinitions"));
    }

    /// <summary>
    /// Two guards: a round that was not started ignores both the key and the lost focus, and a
    /// pause already on its way swallows a second one.
    /// </summary>
    [Fact]
    public void Only_a_round_running_here_pauses_and_only_once_at_a_time()
    {
        var id = rounds.NewGameInWords();
        var screen = rounds.Open(id);
        live.Ui.Key(InputKey.Pause); // not started: nothing to pause
        live.Ui.InFrame(() => live.Ui.Host.FocusChanged(false));
        live.Ui.Advance(2);
        live.Ui.InFrame(() => live.Ui.Host.FocusChanged(true));
        Assert.Equal(0, network.Sent("pauseDefinitions"));

        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        // Both calls fall within one frame, so the second is made while the first is still waiting
        // for its reply.
        live.Ui.InFrame(() =>
        {
            _ = screen.Pause();
            _ = screen.Pause(); // the button and a focus loss at once: one request
        });
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused), $"{screen.Layout} {screen.Pausing} {LoadingModal.Current(Session)?.Message} {network.Sent("pauseDefinitions")}");
        Assert.Equal(1, network.Sent("pauseDefinitions"));
        Assert.Null(LoadingModal.Current(Session)); // no error over the good pause
    }

    /// <summary>
    /// Holds the pause request back, lets more time pass than the round has left, then makes the
    /// request fail. The round must go on from the same second, with an error shown.
    /// </summary>
    [Fact]
    public void A_pause_the_server_did_not_take_lets_the_round_go_on_and_the_clock_never_ran_out_meanwhile()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        // A start takes one second at once, so this leaves about 2 on the clock. The 5 seconds
        // below would run it out if it were not standing still.
        live.Ui.Advance(Timer.START_TIME - 3);
        // The request waits on this gate and breaks once it opens. Continuations run
        // asynchronously, so `SetResult` does not run the rest of the request inside the test's
        // own call.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        (network.Breaks, network.Gate) = ("pauseDefinitions", gate);
        live.Ui.Key(InputKey.Pause);
        live.Ui.Advance(5); // the request is on its way: the clock stands, nothing runs out
        var left = screen.Timer.CurrentTime;
        Assert.InRange(left, 1, 3);
        Assert.Null(screen.Definition.Result);

        gate.SetResult(); // then the server cannot be reached
        Assert.True(live.Until(() => LoadingModal.Current(Session)?.ShowsError == true));
        Assert.Equal(Localization.Translate("error_pausing"), LoadingModal.Current(Session)!.Message);
        Assert.Equal(WordBoardLayout.Running, screen.Layout);
        Assert.True(screen.Timer.IsRunning);
        // Going on after a failed pause costs nothing, unlike a resume, which takes its first
        // second at once.
        Assert.Equal(left, screen.Timer.CurrentTime);
    }

    /// <summary>
    /// Checks the routing of keys with two dialogs: the quit dialog, where Enter pauses and goes
    /// home, and the resume dialog, where Enter pays and goes on.
    /// </summary>
    [Fact]
    public void Keys_go_to_an_open_dialog_never_to_the_board_beneath_and_Enter_presses_its_main_button()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        live.Ui.Back();
        live.Ui.Advance(0.3);
        // These letters would select a word on the board if they reached it, so an empty selection
        // shows that the dialog kept them.
        live.Ui.Type(WordRounds.Answer(screen));
        Assert.Null(screen.Selection!.SelectedWord);
        live.Ui.Key(InputKey.Enter); // the quit dialog's main button: pause, and home
        Assert.True(live.Until(() => events.Recorded.Contains(AnalyticsActions.GAME_PAUSED) && LoadingModal.Current(Session) is null));
        Assert.True(OnServer(id).IsPaused(GameManager.Me));
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);

        var back = rounds.Open(id, WordBoardLayout.Paused);
        Assert.True(live.Until(() => back.ResumeButton.Enabled), "the definitions never came");
        live.Ui.Key(InputKey.Pause);
        live.Ui.Advance(0.3);
        Assert.IsType<ResumeGameModal>(Modals.Content);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => back.Layout == WordBoardLayout.Running));
    }

    /// <summary>
    /// Without its definitions a paused round cannot be played, so a failed fetch must offer a
    /// retry in place of the resume button.
    /// </summary>
    [Fact]
    public void A_paused_round_resumes_only_with_its_definitions_and_a_failed_fetch_offers_its_retry()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        PauseAndWait(live, screen);
        // Leaves the screen, so that opening the round again has to fetch the definitions; only
        // then is the fetch broken, since the first one had to succeed.
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);

        network.Breaks = "getDefinitions";
        var back = rounds.Open(id, WordBoardLayout.LoadFailed);
        Assert.False(back.ResumeButton.Visible);
        live.Ui.Key(InputKey.Pause); // nothing to resume with
        live.Ui.Advance(0.3);
        Assert.Null(Modals.Content);

        // Mended before the tap, or the retry would fail like the first fetch.
        network.Breaks = null;
        live.Ui.Tap(back.RetryButton);
        Assert.True(live.Until(() => back.Layout == WordBoardLayout.Paused && back.ResumeButton.Enabled));
    }

    /// <summary>
    /// No frame is run between closing and asking the server, so the pause must have arrived by the
    /// time `Close` returns.
    /// </summary>
    [Fact]
    public void Closing_the_window_mid_round_pauses_it_on_the_server()
    {
        var id = rounds.NewGameInWords();
        var screen = OpenRunning(rounds, id);
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        var left = screen.Timer.CurrentTime;

        Session.Close(TimeSpan.FromSeconds(10)); // as the window does once its loop has ended

        var mine = OnServer(id).GetPlayerDefinition(GameManager.Me)!;
        Assert.Equal(Constants.GAME_STATUS_PAUSED, mine.Status);
        Assert.Equal((left, 1), (mine.PauseData!.RemainingTime, mine.PauseData.SelectedWords!.Length));
    }

    /// <summary>
    /// Exactly 1 pause costs 1 coin, and any other count, 0 included, costs 3. Resuming is offered
    /// when the coins cover the price: 3 coins are just enough for 3, while 2 are not.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 1, true)]
    [InlineData(2, 10, 3, true)]
    [InlineData(2, 2, 3, false)] // two coins at the second pause: finishing only
    [InlineData(5, 3, 3, true)]
    [InlineData(0, 3, 3, true)]
    public void Resuming_costs_1_coin_after_the_first_pause_and_3_after_any_other(int pausedTimes, int coins, int cost, bool offered)
    {
        var ui = new UiSession();
        ui.GameManager.Player = new Player { ID = GameFactory.Me, Coins = coins };
        var resumed = new List<int>();
        var finished = 0;
        var modal = ResumeGameModal.Init(ui.Session, resumed.Add, () => finished++, new DefinitionState { PausedTimes = pausedTimes });
        ui.Ui.Advance(0.3);

        Assert.Equal(cost, modal.cost);
        Assert.Equal(offered, modal.resumeBtn.Enabled);
        // Called directly, past the disabled button: the dialog itself must refuse when the coins
        // fall short, so the list of paid prices stays empty.
        ui.Ui.InFrame(modal.Resume);
        Assert.Equal(offered ? [cost] : [], resumed);
        // Finishing costs nothing, so it must still work for a player who cannot pay.
        if (!offered)
        {
            ui.Ui.InFrame(modal.Finish);
            Assert.Equal(1, finished);
        }
    }
}
