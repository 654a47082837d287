/*
 * Resigns games from the board and the word screen and checks what each side is shown afterwards.
 * The constructor sends the requests of the live window through a BreakableHandler, which can
 * count, fail or hold a call. The opponent is either a second LiveUi with its own push stream,
 * made by OpponentWindow, or a ServerPlayer acting on the server without a window. Most tests open
 * a game, wait for the question with Asked, confirm with Enter and read the ending with Result.
 * Streams are collected as they are opened, and Dispose stops them.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Resign;
using Quirdelax.Toolkit.Controls;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>Giving a game up from the board and the word screen, against the real server: it asks, it sends once, both windows show the end.</summary>
public sealed class ResignTests : ClientTest, IClassFixture<LiveServer>, IDisposable
{
    private readonly LiveServer server;
    private readonly LiveUi live;
    private readonly BreakableHandler network = new();
    private readonly RecordedEvents events = new();
    private readonly List<PushChannelMessaging> streams = [];

    public ResignTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Runs after each test, while the server fixture lives on for the class, so streams must not
    /// outlast the test that opened them.
    /// </summary>
    public void Dispose()
    {
        foreach (var stream in streams) stream.Stop();
    }

    /// <summary>A second window, signed in as a new player, that hears the server's push stream as the desktop does.</summary>
    private LiveUi OpponentWindow(string name)
    {
        var window = new LiveUi(server);
        // A push stream stays open indefinitely, so the HttpClient's own time limit is switched
        // off.
        var push = new PushChannelMessaging(window.Session, new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
        streams.Add(push);
        window.Platform.Messaging = push;
        // Subscribed before SignIn, because it is the login event that opens the stream.
        window.Session.OnLoggedIn += push.Connect;
        window.SignIn(name);
        // A test may resign soon after this returns, so the connection must stand before the
        // window is handed over.
        Assert.True(window.Until(() => push.Stream.IsConnected), "the push stream never connected");
        return window;
    }

    private static GameController OpenBoard(LiveUi window, string gameId)
    {
        // Fetched through the window's own API, so each side opens the board from what the server
        // tells that player.
        var game = LiveUi.Call(() => window.QuirdelaxAPI.GetGame(gameId));
        window.Ui.InFrame(() => GameController.SwitchScreen(window.Session, game));
        window.Ui.Advance(0.5);
        return Assert.IsType<GameController>(window.UIManager.Current);
    }

    /// <summary>
    /// Waits until the question is fully shown, as the keys and taps that follow are meant for it.
    /// On failure the message names the modal found instead.
    /// </summary>
    private ResignModal Asked()
    {
        Assert.True(live.Until(() => Modals.Content is ResignModal { IsShown: true }), $"{Modals.Content?.Name} shown instead of the question");
        return (ResignModal)Modals.Content!;
    }

    /// <summary>
    /// The outcome is part of the wait, seen from the given window: one resignation is
    /// AbandonedByMe for the player who resigned and AbandonedByOpponent for the other.
    /// </summary>
    private static FinishedGameModal Result(LiveUi window, GameOutcome outcome)
    {
        Assert.True(window.Until(() => window.Session.Modals.Content is FinishedGameModal { IsShown: true } m && m.Outcome == outcome),
            $"{window.Session.Modals.Content?.Name} shown instead of the result");
        return (FinishedGameModal)window.Session.Modals.Content!;
    }

    [Fact]
    public void On_the_board_F8_asks_Escape_keeps_playing_a_double_press_resigns_once_and_the_opponent_hears_by_push()
    {
        var bo = OpponentWindow("Bo");
        live.SignIn("Ana");
        var created = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(bo.GameManager.Me!, "en"));
        var theirBoard = OpenBoard(bo, created.ID!);
        var board = OpenBoard(live, created.ID!);
        Assert.True(board.ResignButton.IsShown && theirBoard.ResignButton.IsShown);
        // Noted before the resignation, because the win reward is measured against it.
        var boCoins = bo.GameManager.Player!.Coins;

        live.Ui.Key(InputKey.Resign);
        Assert.Equal("Your opponent wins.", Asked().Message);
        live.Ui.Back();
        Assert.True(live.Until(() => Modals.Content is null), "Escape did not keep playing");
        Assert.False(board.Board.IsLocked); // still my turn, nothing sent
        Assert.Equal(0, network.Sent("games/resign"));

        live.Ui.Tap(board.ResignButton);
        var ask = Asked();
        // Set before the confirmation, so the server's answer is held back and the presses below
        // fall in the time between request and answer.
        network.Holds = "games/resign";
        live.Ui.Key(InputKey.Enter);
        live.Ui.Tap(ask.ConfirmButton); // pressed again, and Enter again, while the answer is on its way
        live.Ui.Key(InputKey.Enter);
        // Answered reaching 1 shows that the server has dealt with the request while the client is
        // still waiting for the reply.
        Assert.True(live.Until(() => network.Answered == 1), "the server never took the resignation");
        // Gives a second request time to go out, had one of the extra presses caused it.
        live.Ui.Advance(0.5);
        Assert.True(ask.Busy && !ask.ConfirmButton.Enabled && !ask.KeepButton.Enabled);
        live.Ui.Back(); // the answer is awaited: Escape does not leave it unseen
        Assert.Same(ask, Modals.Content);
        // Lets the held answer through; the result cannot appear before this.
        network.Release.SetResult();

        var mine = Result(live, GameOutcome.AbandonedByMe);
        Assert.Equal("You resigned", mine.OutcomeText);
        Assert.Equal(1, network.Sent("games/resign"));
        Assert.Contains(AnalyticsActions.RESIGNED_GAME, events.Recorded);
        Assert.True(board.Board.IsLocked);
        Assert.False(board.ResignButton.IsShown);

        // Nothing was pressed in this window since its board opened, so the result has come
        // through the push stream.
        var theirs = Result(bo, GameOutcome.AbandonedByOpponent);
        Assert.Equal("Your opponent resigned. You win!", theirs.OutcomeText);
        // The coins are awaited separately, as they may be updated after the result is shown.
        Assert.True(bo.Until(() => bo.GameManager.Player!.Coins == boCoins + GameNumbers.Rewards().Win!.Coins), $"{bo.GameManager.Player!.Coins} coins");
        Assert.False(theirBoard.ResignButton.IsShown);
    }

    [Fact]
    public void In_my_round_F8_asks_and_the_quit_dialog_resigns_ending_the_round_with_nothing_sent()
    {
        var rounds = new WordRounds(live, server);
        var id = rounds.NewGameInWords();
        var screen = rounds.Open(id);
        Assert.True(screen.ResignButton.IsShown);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        Assert.False(screen.ResignButton.IsShown); // the clock has the header's middle

        live.Ui.Key(InputKey.Resign);
        Asked();
        live.Ui.Back();
        Assert.True(live.Until(() => Modals.Content is null));
        Assert.Equal(WordBoardLayout.Running, screen.Layout);

        // Escape depends on what is open: over the question it returned to the round, and with no
        // modal open it brings up the quit dialog.
        live.Ui.Back();
        Assert.True(live.Until(() => Modals.Content is QuitActiveGameModal), "no quit dialog");
        live.Ui.Advance(0.5); // it has come in
        live.Ui.Tap(Modals.Content!.Named<Button>("resign_game"));
        Assert.Equal("Your opponent wins.", Asked().Message); // the dialog gives way to the question
        live.Ui.Key(InputKey.Enter);

        var mine = Result(live, GameOutcome.AbandonedByMe);
        Assert.Equal("You resigned", mine.OutcomeText);
        Assert.Equal(0, network.Sent("games/finishGame")); // the round ended with the game: nothing of it to send
        Assert.Equal(WordBoardLayout.Finished, screen.Layout);
        Assert.Equal("You resigned", screen.finishStatusHandler.Shown?.Text);
        // Looked up by ID in the client's own list, which must have taken in the ended game
        // without a reload by the test.
        var listed = GameManager.AllGames.Items.Single(g => g.ID == id);
        Assert.True(listed.IsFinished() && listed.AbandonedByMe(GameManager.Me), "home's list does not hold the game as ended");
    }

    [Fact]
    public void A_paused_round_resigns_from_its_resume_dialog_keeping_the_words_the_pause_kept()
    {
        var rounds = new WordRounds(live, server);
        var screen = rounds.Open(rounds.NewGameInWords());
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running));
        // One correct answer before the pause; it is the "1 word found" that the result must still
        // report.
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        live.Ui.Key(InputKey.Pause);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused && Modals.Content is null), screen.Layout.ToString());
        Assert.False(screen.ResignButton.IsShown); // the paused clock keeps the header's middle

        // Resuming asks first, and that dialog carries a resign button of the same name as the
        // quit dialog's.
        live.Ui.Tap(screen.ResumeButton);
        Assert.True(live.Until(() => Modals.Content is ResumeGameModal), "no question to resume");
        live.Ui.Advance(0.5);
        live.Ui.Tap(Modals.Content!.Named<Button>("resign_game"));
        Asked();
        live.Ui.Key(InputKey.Enter);

        var mine = Result(live, GameOutcome.AbandonedByMe);
        Assert.Equal(("You resigned", "1 word found"), (mine.OutcomeText, mine.me.GuessesLabel.Text));
    }

    [Fact]
    public void After_my_round_the_header_resigns_and_a_dead_server_says_so_and_lets_me_try_again()
    {
        var rounds = new WordRounds(live, server);
        var id = rounds.NewGameInWords();
        // My round is played on the server in my name, before the screen opens, so the screen
        // starts at Finished. The 2 words and 50 remaining return in the points checked at the
        // end.
        ServerPlayer.Of(server, GameManager.Player!).PlayRound(id, correctWords: 2, remainingTime: 50);
        var screen = rounds.Open(id, WordBoardLayout.Finished);
        Assert.True(screen.ResignButton.IsShown);

        live.Ui.Tap(screen.ResignButton);
        var ask = Asked();
        network.Breaks = "games/resign";
        live.Ui.Key(InputKey.Enter);
        // Waits for the button as well as the message, since the second Enter needs the question
        // to accept input again.
        Assert.True(live.Until(() => ask.Message == "Couldn't resign the game. Check your connection and try again." && ask.ConfirmButton.Enabled), ask.Message);
        Assert.Same(ask, Modals.Content);

        network.Breaks = null;
        live.Ui.Key(InputKey.Enter);
        var mine = Result(live, GameOutcome.AbandonedByMe);
        Assert.Equal("You resigned", mine.OutcomeText);
        Assert.Equal($"+{GameNumbers.RoundPoints(2, 50)} points", mine.me.TotalDefinitionsLabel.Text); // my round stays as I played it
        // The failed attempt counts too: one broken request and one that got through make two.
        Assert.Equal(2, network.Sent("games/resign"));
    }

    [Fact]
    public void Resigning_a_game_the_opponent_gave_up_first_shows_the_win_it_is()
    {
        live.SignIn("Dee");
        var friend = ServerPlayer.Of(server, live.NewFriend("Eli"));
        var id = ServerPlayer.Of(server, GameManager.Player!).CreateGameWith(friend.Id);
        var board = OpenBoard(live, id);
        live.Ui.Tap(board.ResignButton);
        var ask = Asked();

        // Done after the question has opened, so the dialog on screen is out of date when it is
        // confirmed.
        friend.Resign(id); // their push is not heard here: only the answer to my own press tells
        live.Ui.Key(InputKey.Enter);

        var result = Result(live, GameOutcome.AbandonedByOpponent);
        Assert.Equal("Your opponent resigned. You win!", result.OutcomeText);
        Assert.NotSame(ask, Modals.Content);
    }

    [Fact]
    public void A_random_game_nobody_joined_is_cancelled_and_home_shows_it_ended()
    {
        live.SignIn("Cy");
        // This fixture's server has no bots, so the game stays without an opponent.
        var waiting = LiveUi.Call(() => QuirdelaxAPI.CreateRandomGame());
        Assert.True(waiting.WaitingForOponents);
        var board = OpenBoard(live, waiting.ID!);
        var coins = GameManager.Player!.Coins;

        live.Ui.Tap(board.ResignButton);
        var ask = Asked();
        Assert.Equal("Nobody has joined it yet, so nobody wins or loses.", ask.Message);
        live.Ui.Key(InputKey.Enter);

        // Ends at home with no modal open: a game without an opponent gets no result window.
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home && Modals.Content is null), $"{UIManager.CurrentOpenedScreen}, {Modals.Content?.Name}");
        var listed = GameManager.AllGames.Items.Single(g => g.ID == waiting.ID);
        // The status is the one for an expired game; Resigned being true is what marks it as given
        // up, and TitleKey receives it beside the outcome to arrive at "game_cancelled".
        Assert.Equal((Constants.GAME_STATUS_EXPIRED, true), (listed.Status, listed.Resigned));
        Assert.Equal(coins, GameManager.Player!.Coins);
        Assert.Equal("game_cancelled", GameOutcomes.TitleKey(GameOutcomes.Of(listed, GameManager.Me), listed.Resigned));
    }
}
