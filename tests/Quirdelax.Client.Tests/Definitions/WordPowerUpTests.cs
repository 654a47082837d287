/*
 * Buys the word screen's power-ups in rounds against a running test server and compares coins,
 * countdown and words on both sides. A test opens a running round and calls Buy, which asks by
 * number key and confirms the dialog, then waits until the power-up's Buying flag falls, since Buy
 * returns before the server has answered. The HTTP handler can hold the usePowerUp reply, and in
 * that gap tests answer by hand, take the focus away or end the round. AssertClockMoved separates
 * bought seconds from the countdown's own ticks.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Definitions.Results;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Rules;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using InputKey = Quirdelax.Toolkit.Input.Key;
using GameBoard = Quirdelax.Client.Board.Board;
using Timer = Quirdelax.Client.Definitions.Timer;

namespace Quirdelax.Client.Tests.Definitions;

/// <summary>The word screen's power-ups bought in a round against the real server: paid once, applied once, and only while the round runs.</summary>
public sealed class WordPowerUpTests : ClientTest, IClassFixture<LiveServer>
{
    /// <summary>
    /// Places in screen.PowerUps. The key that asks for a power-up is its place plus one, so the
    /// one at place 2 answers to key 3.
    /// </summary>
    private const int AddTimeAt = 0, PossibleWordsAt = 1, CorrectDefinitionAt = 2;

    private readonly LiveUi live;
    private readonly LiveServer server;
    private readonly WordRounds rounds;
    /// <summary>
    /// Gate stops a request on its way, Breaks fails the named one, and Holds keeps back the named
    /// one's reply until Release is completed. They are set before the step that sends the request.
    /// </summary>
    private readonly BreakableHandler network = new();
    private readonly RecordedEvents events = new();

    public WordPowerUpTests(LiveServer server)
    {
        // Kept besides rounds because one test acts on the server directly as the same player.
        this.server = server;
        live = new LiveUi(server);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
        rounds = new WordRounds(live, server);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Asks the server anew at each read, while GameManager.Player holds the client's own count.
    /// Comparing the two shows whether a purchase was booked alike on both sides.
    /// </summary>
    private int CoinsOnServer => LiveUi.Call(QuirdelaxAPI.GetCurrentPlayer).Coins;

    private WordBoardController OpenRunning(string gameId)
    {
        var screen = rounds.Open(gameId);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), screen.Layout.ToString());
        return screen;
    }

    /// <summary>Key 1 to 3 asks for the power-up at that place; the question is accepted.</summary>
    private UsePowerUpModal Buy(int at)
    {
        // Place 0 types "1". The 0.3 seconds let the dialog come up before it is looked for, and
        // Confirm runs inside a frame, as a press would. The server's answer is not awaited here,
        // so callers wait for Buying or network.Answered.
        live.Ui.Type((at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        live.Ui.Advance(0.3);
        var modal = Assert.IsType<UsePowerUpModal>(Modals.Content);
        live.Ui.InFrame(modal.Confirm);
        return modal;
    }

    /// <summary>
    /// UI time in seconds, which live.Ui.Advance moves together with the countdown; ticks are
    /// reckoned from this and not from real time.
    /// </summary>
    private double Now(WordBoardController screen) => screen.Root!.Now;

    /// <summary>The clock moved by <paramref name="added"/> seconds besides its ticks since <paramref name="since"/>.</summary>
    private void AssertClockMoved(WordBoardController screen, int before, double since, int added)
    {
        // The ticks the clock made by itself are added back before comparing. From 150, read 3.4
        // seconds later with nothing bought, it shows 147, and 147 - 150 + 3 = 0. One second
        // either way is allowed, since the base may be read between two ticks.
        var ticks = (int)Math.Floor(Now(screen) - since);
        Assert.InRange(screen.Timer.CurrentTime - before + ticks, added - 1, added + 1);
    }

    private static string[] Words(IReadOnlyList<IReadOnlyList<BoardCell>> words) => [.. words.Select(GameBoard.WordToString)];

    /// <summary>The definitions still to answer whose word is on the board.</summary>
    private static int OpenWords(WordBoardController screen) =>
        screen.Definition.WordDefinitions!.Count(e => !e.Used && e.BoardWord is { } w && screen.Board.FindBoardWord(w) is not null);

    /// <summary>The highlighted set: the answer among at most three open words, every cell of them marked.</summary>
    private static void AssertPossibleWords(WordBoardController screen)
    {
        var set = Words(screen.Definition.HighlightedWords!);
        // With five open words the set holds 3, with two it holds 2. The distinct count below
        // rules out a set filled up by repeating a word.
        Assert.Equal(Math.Min(3, OpenWords(screen)), set.Length);
        Assert.Equal(set.Length, set.Distinct().Count());
        Assert.Contains(WordRounds.Answer(screen), set);
        Assert.All(screen.Definition.HighlightedWords!.SelectMany(w => w), c => Assert.True(((WordCell)c).Highlighted));
        // No other cell is marked: one set at a time.
        Assert.Equal(screen.Definition.HighlightedWords!.SelectMany(w => w).Distinct().Count(), screen.Board.Cells.Count(c => ((WordCell)c).Highlighted));
        // A word already found cannot be the answer, so offering it would give the player less
        // choice than was paid for.
        Assert.All(set, w => Assert.DoesNotContain(w, screen.Definition.SelectedWords.Select(GameBoard.WordToString)));
    }

    [Theory]
    [InlineData(AddTimeAt, PowerUpIds.AddTime, AnalyticsActions.USED_POWERUP_ADD_TIME)]
    [InlineData(PossibleWordsAt, PowerUpIds.PossibleWords, AnalyticsActions.USED_POWERUP_POSSIBLE_WORDS)]
    [InlineData(CorrectDefinitionAt, PowerUpIds.CorrectDefinition, AnalyticsActions.USED_POWERUP_SELECT_CORRECT_DEFINITION)]
    public void A_power_up_bought_in_the_running_round_is_paid_once_and_applied_then_is_not_offered_again(int at, string id, string analytics)
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var powerUp = screen.PowerUps[at];
        Assert.Equal(id, powerUp.powerUpId);
        Assert.Equal(PowerUpCatalogue.Bundled[id].Price, powerUp.cost);
        Assert.True(powerUp._button.Enabled);
        var coins = GameManager.Player!.Coins;
        // Both sides must agree before the purchase, or the sums after it would prove nothing.
        Assert.Equal(coins, CoinsOnServer);
        // Read before buying: clock and UI time are the base for AssertClockMoved, and the asked
        // word is needed later because the correct-definition power-up moves the round on to
        // another.
        var (clock, since, asked) = (screen.Timer.CurrentTime, Now(screen), WordRounds.Answer(screen));

        var modal = Buy(at);
        Assert.Equal(id == PowerUpIds.CorrectDefinition, modal.txtMessage.Visible);
        if (modal.txtMessage.Visible) Assert.Equal(Localization.Translate("powerUp_correctDefinition_message"), modal.txtMessage.Text);
        Assert.True(live.Until(() => !powerUp.Buying));

        // A double charge would show as twice the cost taken off, on whichever side it happened.
        Assert.Equal((coins - powerUp.cost, coins - powerUp.cost), (GameManager.Player.Coins, CoinsOnServer));
        Assert.Equal((coins - powerUp.cost).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.CoinCounter.txtCoinAmount.Text);
        Assert.Equal(1, network.Sent("usePowerUp"));
        Assert.Contains(analytics, events.Recorded);
        switch (id)
        {
            case PowerUpIds.AddTime:
                AssertClockMoved(screen, clock, since, GameNumbers.SecondsPerAddTime);
                Assert.Equal(Timer.NormalColour, screen.Timer.TextColour);
                break;
            case PowerUpIds.PossibleWords:
                AssertPossibleWords(screen);
                // A wrong answer takes the set away; the next definition gets its own, and so on to the last two open words.
                rounds.TypeAnswer(screen, WordRounds.WrongWord(screen));
                AssertPossibleWords(screen);
                // A right answer takes one open word away, so the set stays at 3 until fewer are
                // open and then shrinks to 2, the last size that still leaves a choice.
                while (OpenWords(screen) > 2)
                {
                    rounds.TypeAnswer(screen, WordRounds.Answer(screen));
                    AssertPossibleWords(screen);
                }
                Assert.Equal(2, screen.Definition.HighlightedWords!.Count);
                break;
            case PowerUpIds.CorrectDefinition:
                // The power-up answers in the player's place: the asked word must count as
                // correct, be among the selected words and be marked as found on the board.
                Assert.Equal(1, screen.Definition.CorrectWords);
                Assert.Equal(asked, GameBoard.WordToString(screen.Definition.SelectedWords.Single()));
                Assert.True(screen.Selection!.IsFound(screen.Board.FindBoardWord(asked)!));
                AssertClockMoved(screen, clock, since, 0); // no time lost
                // The result stays up for ResultSeconds; a moment later the next definition is
                // being asked, so its answer must be another word.
                live.Ui.Advance(Definition.ResultSeconds + 0.1);
                Assert.NotEqual(asked, WordRounds.Answer(screen));
                break;
        }

        // Used at this serial: not offered again, neither by its button nor by its key.
        live.Ui.Advance(0.2);
        Assert.True(powerUp.WasUsed());
        Assert.False(powerUp._button.Enabled);
        // The key does not go through the button, so a disabled button alone would not stop it. No
        // dialog may open and the request count must stay at 1.
        live.Ui.Type((at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        live.Ui.Advance(0.3);
        Assert.Null(Modals.Content);
        Assert.Equal(1, network.Sent("usePowerUp"));
    }

    [Fact]
    public void The_power_ups_are_offered_only_while_my_round_runs_on_the_screen()
    {
        var gameId = rounds.NewGameInWords();
        var screen = rounds.Open(gameId);
        Assert.All(screen.PowerUps, p => Assert.False(p._button.Enabled)); // before the start
        Assert.False(screen.PowerUpRow.IsShown);
        live.Ui.Type("1");
        live.Ui.Advance(0.3);
        Assert.Null(Modals.Content);

        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        Assert.True(screen.PowerUpRow.IsShown);
        Assert.All(screen.PowerUps, p => Assert.True(p._button.Enabled));

        // Not while a pause is on its way, nor paused.
        network.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The pause request first waits at the gate and then fails, so the Pausing state can be
        // looked at before the failure arrives.
        network.Breaks = "pauseDefinitions";
        live.Ui.Key(InputKey.Pause);
        live.Ui.Advance(0.1);
        Assert.True(screen.Pausing);
        Assert.All(screen.PowerUps, p => Assert.False(p._button.Enabled));
        network.Gate.SetResult();
        Assert.True(live.Until(() => !screen.Pausing));
        live.Ui.InFrame(() => LoadingModal.CloseModal(Session)); // the pause's error
        live.Ui.Advance(0.5);
        Assert.All(screen.PowerUps, p => Assert.True(p._button.Enabled)); // the pause failed: the round goes on
        network.Breaks = null;
        network.Gate = null;
        live.Ui.Key(InputKey.Pause);
        // The loading dialog must be gone too, so that the tap on the resume button below meets
        // the screen and not a dialog.
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused && LoadingModal.Current(Session) is null));
        Assert.All(screen.PowerUps, p => Assert.False(p._button.Enabled));
        Assert.False(screen.PowerUpRow.IsShown);

        // Nor once it has ended.
        live.Ui.Tap(screen.ResumeButton);
        live.Ui.Advance(0.3);
        // Finish in the resume dialog ends the paused round without playing on.
        live.Ui.InFrame(Assert.IsType<ResumeGameModal>(Modals.Content).Finish);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished));
        // Dialogs left from the finish are closed, so that the null check after the key press
        // speaks of the key alone.
        live.Ui.InFrame(() => Session.Modals.ForceCloseAll());
        Assert.All(screen.PowerUps, p => Assert.False(p._button.Enabled));
        live.Ui.Type("1");
        live.Ui.Advance(0.3);
        Assert.Null(Modals.Content);
        Assert.Equal(0, network.Sent("usePowerUp"));
    }

    [Fact]
    public void Correct_definition_is_not_offered_while_a_result_shows_nor_for_a_definition_without_a_board_word()
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var correct = screen.PowerUps[CorrectDefinitionAt];
        // Typed by hand instead of with rounds.TypeAnswer, because the test has to stop 0.1
        // seconds in, while the result is still showing.
        live.Ui.Type(WordRounds.Answer(screen));
        live.Ui.Key(InputKey.Enter);
        live.Ui.Advance(0.1);
        Assert.True(screen.Definition.IsShowingResult);
        Assert.False(correct._button.Enabled);
        Assert.False(correct.IsValid());
        // More time does not need a definition waiting for its answer, so it stays on offer while
        // the result shows.
        Assert.True(screen.PowerUps[AddTimeAt]._button.Enabled);
        live.Ui.Type("3");
        live.Ui.Advance(0.1);
        Assert.Null(Modals.Content);
        live.Ui.Advance(Definition.ResultSeconds);
        Assert.True(correct._button.Enabled);

        // A definition whose word the board does not hold: nothing to answer with, so nothing is sold.
        live.Ui.InFrame(() =>
        {
            screen.Definition.Current!.BoardWord = "qzqzq";
            // The word was changed directly in the data, so the power-up is told to look again
            // before its button is checked.
            correct.OnRefresh();
        });
        Assert.False(correct._button.Enabled);
        // Called past the disabled button, to show that Use itself sends nothing when there is no
        // word to answer with.
        live.Ui.InFrame(correct.Use);
        live.Ui.Advance(0.5);
        Assert.Equal(0, network.Sent("usePowerUp"));
        // This is the word typed by hand above; the refused power-up has added none.
        Assert.Equal(1, screen.Definition.CorrectWords);
    }

    [Fact]
    public void Possible_words_pass_over_entries_without_a_board_word()
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var asked = WordRounds.Answer(screen);
        live.Ui.InFrame(() =>
        {
            // Every other open entry but one loses its word: the set is the answer and that one.
            var others = screen.Definition.WordDefinitions!.Where(e => e.BoardWord != asked).ToList();
            // Starts at 1, so others[0] keeps its word. Odd places get a word that is not on the
            // board and even ones get null, which covers both ways of having no board word. Two
            // open words remain, so the set has 2 and not 3.
            for (var i = 1; i < others.Count; i++) others[i].BoardWord = i % 2 == 0 ? null : "qzqzq";
        });
        Buy(PossibleWordsAt);
        Assert.True(live.Until(() => !screen.PowerUps[PossibleWordsAt].Buying));
        Assert.Equal(2, screen.Definition.HighlightedWords!.Count);
        AssertPossibleWords(screen);
    }

    /// <summary>
    /// Two ways for the server to know more than this window does: the power-up is already used in
    /// this game, or the coins are gone.
    /// </summary>
    public enum Refusal { UsedOnAnotherDevice, CoinsSpentElsewhere }

    [Theory]
    [InlineData(Refusal.UsedOnAnotherDevice)]
    [InlineData(Refusal.CoinsSpentElsewhere)]
    public void A_use_the_server_refuses_costs_nothing_gives_nothing_and_says_so(Refusal why)
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        // Acts as the same player straight on the server, so this window is not told and goes on
        // offering the power-up.
        var me = ServerPlayer.Of(server, GameManager.Player!);
        if (why == Refusal.UsedOnAnotherDevice) me.UsePowerUp(gameId, PowerUpIds.AddTime, PowerUpCatalogue.Bundled[PowerUpIds.AddTime].Price);
        else
        {
            // Another game, my letter turn: its power-ups take every coin the player has.
            var other = me.CreateGameWith(live.NewFriend("Cy").ID!);
            // Uses in another game draw on the same coins. The check after them guards the
            // premise: with other prices the player might still afford more time, and the case
            // would become an ordinary purchase.
            me.UsePowerUp(other, PowerUpIds.EasyKeyboard, PowerUpCatalogue.Bundled[PowerUpIds.EasyKeyboard].Price);
            me.UsePowerUp(other, PowerUpIds.CompleteCell, PowerUpCatalogue.Bundled[PowerUpIds.CompleteCell].Price);
            Assert.True(CoinsOnServer < PowerUpCatalogue.Bundled[PowerUpIds.AddTime].Price);
        }
        var addTime = screen.PowerUps[AddTimeAt];
        Assert.True(addTime._button.Enabled); // this window does not know yet
        // The two counts are kept apart because the window has not heard of the coins spent on the
        // server. After the refusal each must equal its own earlier value, not the other's.
        var (coins, onServer) = (GameManager.Player!.Coins, CoinsOnServer);
        var (clock, since) = (screen.Timer.CurrentTime, Now(screen));

        Buy(AddTimeAt);
        Assert.True(live.Until(() => !addTime.Buying));

        Assert.Equal(1, network.Sent("usePowerUp"));
        Assert.Equal((coins, onServer), (GameManager.Player.Coins, CoinsOnServer));
        AssertClockMoved(screen, clock, since, 0);
        Assert.Contains(Localization.Translate("powerUp_failed"), Session.Toasts.Toasts.Select(t => t.Text));
        Assert.DoesNotContain(AnalyticsActions.USED_POWERUP_ADD_TIME, events.Recorded);
        Assert.Equal(WordBoardLayout.Running, screen.Layout);
    }

    [Fact]
    public void One_use_at_a_time_and_its_effect_waits_for_the_servers_yes()
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var addTime = screen.PowerUps[AddTimeAt];
        var coins = GameManager.Player!.Coins;
        var (clock, since) = (screen.Timer.CurrentTime, Now(screen));
        // Set before Buy, since the request leaves as soon as the dialog is confirmed.
        network.Holds = "usePowerUp";

        Buy(AddTimeAt);
        // Once Answered is 1 the server has done its part and the reply waits in the handler, so
        // for the window the purchase is still open.
        Assert.True(live.Until(() => network.Answered == 1));
        live.Ui.Step();
        Assert.True(addTime.Buying);
        Assert.False(addTime._button.Enabled);
        AssertClockMoved(screen, clock, since, 0); // nothing before the reply
        Assert.Equal(coins, GameManager.Player.Coins);
        live.Ui.Type("1");
        live.Ui.Advance(0.3);
        Assert.Null(Modals.Content);
        // Goes past both the button and the key: while the first use is open, a second call must
        // send no request.
        live.Ui.InFrame(addTime.Use); // a second confirm
        live.Ui.Advance(0.3);
        Assert.Equal(1, network.Sent("usePowerUp"));

        network.Release.SetResult();
        Assert.True(live.Until(() => !addTime.Buying));
        // The base is still the clock from before the purchase. The ticks made while waiting are
        // reckoned in, so the bought seconds must show in full.
        AssertClockMoved(screen, clock, since, GameNumbers.SecondsPerAddTime);
        Assert.Equal((coins - addTime.cost, coins - addTime.cost), (GameManager.Player.Coins, CoinsOnServer));
        Assert.Equal(1, network.Sent("usePowerUp"));
    }

    [Fact]
    public void The_window_away_while_a_power_up_is_on_its_way_pauses_once_the_use_has_settled()
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var addTime = screen.PowerUps[AddTimeAt];
        network.Holds = "usePowerUp";
        Buy(AddTimeAt);
        Assert.True(live.Until(() => network.Answered == 1));

        live.Ui.InFrame(() => live.Ui.Host.FocusChanged(false));
        // One second past the delay after which a window without focus pauses, so a pause that
        // ignored the purchase would have been sent by now.
        live.Ui.Advance(WordBoardController.FocusPauseSeconds + 1);
        Assert.Equal(0, network.Sent("pauseDefinitions")); // not while the coins are on their way
        var clock = screen.Timer.CurrentTime;

        network.Release.SetResult();
        // No key or tap comes between the release and this wait: the pause that was put off has to
        // follow by itself.
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused), screen.Layout.ToString());
        var paused = LiveUi.Call(() => QuirdelaxAPI.GetGame(gameId)).GetPlayerDefinition(GameManager.Me)!.PauseData!;
        // The clock was read just before the release, so up to 2 seconds may have run off. A pause
        // stored before the use was applied would lack the bought seconds and fall below the
        // range.
        Assert.InRange(paused.RemainingTime, clock + GameNumbers.SecondsPerAddTime - 2, clock + GameNumbers.SecondsPerAddTime); // the bought seconds kept
        Assert.False(addTime.Buying);
    }

    [Fact]
    public void A_correct_definition_whose_yes_comes_while_a_result_shows_answers_the_next_definition()
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var correct = screen.PowerUps[CorrectDefinitionAt];
        network.Holds = "usePowerUp";
        Buy(CorrectDefinitionAt);
        Assert.True(live.Until(() => network.Answered == 1));
        live.Ui.Type(WordRounds.Answer(screen));
        live.Ui.Key(InputKey.Enter); // answered by hand meanwhile
        live.Ui.Advance(0.1);
        Assert.True(screen.Definition.IsShowingResult);
        // While the result shows, Current already holds the next definition, so this is the word
        // the late reply is expected to answer.
        var next = screen.Definition.Current!.BoardWord;

        network.Release.SetResult();
        Assert.True(live.Until(() => !correct.Buying)); // while the result shows: kept for the next definition
        live.Ui.Advance(Definition.ResultSeconds + 0.1);
        // One word was answered by hand and one by the power-up. SelectedWords keeps the order of
        // answering, so index 1 below is the power-up's.
        Assert.Equal(2, screen.Definition.CorrectWords);
        Assert.Equal(next, GameBoard.WordToString(screen.Definition.SelectedWords[1]));
    }

    [Theory]
    [InlineData(AddTimeAt)]
    [InlineData(CorrectDefinitionAt)]
    public void A_use_whose_reply_comes_after_the_round_ended_changes_nothing_in_it(int at)
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var powerUp = screen.PowerUps[at];
        network.Holds = "usePowerUp";
        Buy(at);
        Assert.True(live.Until(() => network.Answered == 1));

        live.Ui.InFrame(screen.OnTimeOut); // the quit dialog's quit
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        // Held as a reference, so that the Same check can tell whether the late reply replaced the
        // result.
        var result = screen.Definition.Result!;
        network.Release.SetResult();
        Assert.True(live.Until(() => !powerUp.Buying));
        // Longer than a result shows, so a use kept back for the next definition would have had
        // its chance to act by now.
        live.Ui.Advance(Definition.ResultSeconds + 0.5);

        Assert.Same(result, screen.Definition.Result);
        // Serves both cases: late seconds would show in the clock or the result, a late answer in
        // the number of correct words.
        Assert.Equal((0, 0, 0), (screen.Definition.CorrectWords, screen.Timer.CurrentTime, result.RemainingTime));
        Assert.Empty(screen.Definition.SelectedWords);
        Assert.Equal(WordBoardLayout.Finished, screen.Layout);
        var mine = LiveUi.Call(() => QuirdelaxAPI.GetGame(gameId)).GetPlayerDefinition(GameManager.Me)!;
        Assert.Equal((0, 0), (mine.CorrectWords, mine.RemainingTime));
    }

    [Fact]
    public void After_add_time_the_server_takes_a_result_with_more_left_than_the_round_alone_allows()
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        var started = Now(screen);
        Buy(AddTimeAt);
        Assert.True(live.Until(() => !screen.PowerUps[AddTimeAt].Buying));
        // Seconds are bought right after the start, so the clock must stand above its starting
        // value; a clock capped at START_TIME would fail here.
        Assert.True(screen.Timer.CurrentTime > Timer.START_TIME, screen.Timer.CurrentTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var entries = screen.Definition.WordDefinitions!.Length;
        while (screen.Layout == WordBoardLayout.Running) rounds.TypeAnswer(screen, WordRounds.Answer(screen));

        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished), screen.SendError);
        var result = screen.Definition.Result!;
        // The round alone would have left at most 150 less the seconds it ran.
        var ran = (int)Math.Floor(Now(screen) - started);
        // After 10 seconds the round alone would leave at most 140, so a result above that
        // contains bought seconds. Requiring ran to be above 0 makes sure that time did pass.
        Assert.True(ran > 0 && result.RemainingTime > Timer.START_TIME - ran, $"{result} after {ran} s");
        var mine = LiveUi.Call(() => QuirdelaxAPI.GetGame(gameId)).GetPlayerDefinition(GameManager.Me)!;
        // Equal figures on both sides show that the server neither refused the extra seconds nor
        // cut them down to the usual limit.
        Assert.Equal((entries, result.RemainingTime, result.Points), (mine.CorrectWords, mine.RemainingTime, mine.Points));
    }

    [Fact]
    public void The_running_layout_holds_the_power_ups_apart_from_everything_else_with_their_texts_fitting()
    {
        var gameId = rounds.NewGameInWords();
        var screen = OpenRunning(gameId);
        // A frame is stepped first, so that the rectangles read below belong to the running
        // layout.
        live.Ui.Step();
        ResultLayout.AssertNoTextOverflows(screen);
        // The order matters: the three power-ups come first and the row's labels next, because the
        // check against the card takes the first six.
        var shown = screen.PowerUps.Cast<Element>()
            .Concat(screen.PowerUpRow.Children.OfType<Client.Ui.TextLabel>().Cast<Element>())
            .Concat([screen.Timer, screen.CoinCounter, screen.BoardView, screen.Definition, screen.NextButton, screen.PauseButton])
            .Concat(screen.Children.OfType<Client.Ui.BackArrow>().Cast<Element>())
            .ToList();
        Assert.All(shown, e => Assert.True(e.IsShown, e.Name));
        // Starting j after i compares each pair once and no element with itself.
        for (var i = 0; i < shown.Count; i++)
        for (var j = i + 1; j < shown.Count; j++)
        {
            var overlap = shown[i].WorldRect.Intersect(shown[j].WorldRect);
            // Rectangles that merely touch give an overlap with a width or height of 0, which
            // passes; both must be above 0 to count as covering each other.
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{shown[i].Name} overlaps {shown[j].Name}");
        }
        var card = screen.PowerUpRow.WorldRect;
        // A rectangle that equals its own intersection with the card lies wholly inside it.
        Assert.All(shown.Take(6), e => Assert.Equal(e.WorldRect, e.WorldRect.Intersect(card)));
        Assert.Equal(["More time", "Possible words", "Correct definition"], screen.PowerUpRow.Children.OfType<Client.Ui.TextLabel>().Select(l => l.Text));
    }
}
