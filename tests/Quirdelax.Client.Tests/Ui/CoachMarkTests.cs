/*
 * Plays a new player's first letter board and first word round through the real interface and
 * checks which coach mark shows, what its card says and that the card keeps clear of the control
 * it points at. A test opens a board, takes the CoachTour from the screen's children and hands it
 * to ExpectMark or ExpectNoMark between taps and key presses. Screen changes run inside a frame
 * and get time to finish before the new screen is read. Progress is counted in the local
 * preferences, so it outlasts a screen and, when the store is handed on, a session.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coach;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The coach marks of a new player's first board and first round, against the real server.</summary>
public sealed class CoachMarkTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveServer server;
    private readonly LiveUi live;

    public CoachMarkTests(LiveServer server)
    {
        this.server = server;
        // xUnit builds a new instance for each test, so each one gets its own client while the
        // class shares one server. The marks have to be asked for here, because a test client
        // leaves them off by default.
        live = new LiveUi(server, coachMarks: true);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Single throws unless the screen holds exactly one tour. A board opened after the marks are
    /// used up must therefore still carry its tour, just with nothing showing.
    /// </summary>
    private static CoachTour Tour(Element screen) => screen.Children.OfType<CoachTour>().Single();

    /// <summary>
    /// The player creates the game and so has the first turn, which is what leaves the board
    /// unlocked for the marks.
    /// </summary>
    private static GameController OpenNewGame(LiveUi client, string friendName)
    {
        var friend = client.NewFriend(friendName);
        var game = LiveUi.Call(() => client.QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        client.Ui.InFrame(() => GameController.SwitchScreen(client.Session, game));
        // The screen change needs time to finish before Current is read as the new board.
        client.Ui.Advance(0.5);
        return Assert.IsType<GameController>(client.UIManager.Current);
    }

    /// <summary>Frames until the tour shows its mark <paramref name="step"/>, then checks its text and that the card leaves the control free.</summary>
    private void ExpectMark(LiveUi client, CoachTour tour, int step, string textKey, Element target)
    {
        Assert.True(client.Until(() => tour.Showing == step, 10), $"mark {step} never showed (showing {tour.Showing?.ToString() ?? "none"})");
        client.Ui.Step(); // laid out where it shows
        Assert.Equal(client.Localization.Translate(textKey), tour.Card.Text);
        // Compared in world coordinates after the extra frame above; before that layout the card's
        // rectangle could still be that of the mark before.
        Assert.False(Overlap(tour.Card.WorldRect, target.WorldRect), $"the card {tour.Card.WorldRect} lies on {target} {target.WorldRect}");
        var screen = client.Ui.Root.ReferenceSize;
        // Y may run from 0 to the screen height less the card's height, so the whole card stands
        // inside from top to bottom. On a screen 1920 high, a card 200 high may start at 1720 at
        // the latest.
        Assert.InRange(tour.Card.WorldRect.Y, 0, screen.Y - tour.Card.WorldRect.Height);
    }

    /// <summary>
    /// The strict comparisons let two rectangles share an edge: one that ends at Y 300 does not
    /// overlap one that starts at Y 300.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>No mark shows over a few seconds of frames.</summary>
    private static void ExpectNoMark(LiveUi client, CoachTour tour)
    {
        for (var i = 0; i < 120; i++)
        {
            // Checking after every single frame catches a mark that flashes up and goes again,
            // which one check at the end would miss.
            client.Ui.Step();
            Assert.Null(tour.Showing);
        }
    }

    [Fact]
    public void The_first_board_teaches_cell_letter_and_send_as_they_are_done_and_never_again_after_a_restart()
    {
        live.SignIn("Ana");
        var screen = OpenNewGame(live, "Bo");
        var tour = Tour(screen);

        // A cell the player still has to solve: it has a letter but shows no text, and that letter
        // is not one given at the start. Its Letter later picks the key to press, so the guess is
        // the right one.
        var hidden = screen.BoardView.Cells.First(c => c.Model.IsPlaced() && c.Text.Length == 0 && !screen.Board.InitialChars.Contains(c.Letter));
        ExpectMark(live, tour, 0, "coach_tap_cell", hidden);
        live.Ui.Tap(hidden);
        ExpectMark(live, tour, 1, "coach_choose_letter", screen.ActiveKeyboard!);
        live.Ui.Tap(screen.ActiveKeyboard!.Keys[hidden.Letter]);
        var send = screen.Named<Toolkit.Controls.Button>("send");
        ExpectMark(live, tour, 2, "coach_send", send);
        // The third mark is showing but not yet done, so the count is 2: the cell and the letter.
        Assert.Equal(2, CoachProgress.StepsDone(LocalPreferences, BoardCoach.TourId));

        live.Ui.Tap(send);
        Assert.True(live.Until(() => Modals.Content is RemainingLettersModal), "sending with letters left did not ask");
        // One letter was filled in, so sending asks first. The turn goes out, and the last mark
        // counts as done, once that question is accepted.
        live.Ui.InFrame(((RemainingLettersModal)Modals.Content!).Accept);
        Assert.True(live.Until(() => Modals.Content is FinishedTurn), "the turn was never summed up");
        Assert.True(tour.IsDone);
        Assert.Null(tour.Showing);

        // The next start on this machine: the same preferences, a new session; a second game on the player's turn.
        var again = new LiveUi(server, live.Store, coachMarks: true);
        // The new client is given the first one's store, which is how the finished tour is known
        // to it; with a store of its own the marks would start over.
        again.Begin("Ana");
        Assert.True(again.Until(() => again.GameManager.IsLoggedIn && again.UIManager.CurrentOpenedScreen == GameScreen.Home), "home never opened");
        var second = OpenNewGame(again, "Cy");
        // Marks also stay away on a locked board, so this rules out the wrong reason for seeing
        // none below.
        Assert.False(second.Board.IsLocked);
        ExpectNoMark(again, Tour(second));
    }

    [Fact]
    public void On_the_opponents_turn_no_mark_shows_and_the_first_shows_once_the_turn_is_mine()
    {
        live.SignIn("Ana");
        // The friend acts directly on the server, without an interface. As creator the friend
        // moves first, so the player meets a locked board.
        var friend = ServerPlayer.Of(server, live.NewFriend("Bo"));
        var id = friend.CreateGameWith(GameManager.Me!);
        Assert.True(friend.HasTurn(friend.GetGame(id)), "the game's creator was expected to play first");
        var game = LiveUi.Call(() => QuirdelaxAPI.GetGame(id));
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        var screen = Assert.IsType<GameController>(UIManager.Current);
        Assert.True(screen.Board.IsLocked);
        ExpectNoMark(live, Tour(screen));

        friend.PlayTurn(id);
        // Leaves the board and opens it again with the game fetched anew, since the copy held in
        // game dates from before the friend's turn.
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);
        var mine = LiveUi.Call(() => QuirdelaxAPI.GetGame(id));
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, mine));
        live.Ui.Advance(0.5);
        var again = Assert.IsType<GameController>(UIManager.Current);
        Assert.False(again.Board.IsLocked);
        var hidden = again.BoardView.Cells.First(c => c.Model.IsPlaced() && c.Text.Length == 0 && !again.Board.InitialChars.Contains(c.Letter));
        // Still mark 0: the visit to the locked board has not used up any step.
        ExpectMark(live, Tour(again), 0, "coach_tap_cell", hidden);
    }

    [Fact]
    public void Got_it_moves_to_the_next_mark_and_escape_sets_the_rest_aside_without_leaving_the_board()
    {
        live.SignIn("Ana");
        var screen = OpenNewGame(live, "Bo");
        var tour = Tour(screen);
        Assert.True(live.Until(() => tour.Showing == 0, 10), "the first mark never showed");

        // The button stands in for doing what the mark asks, so the tour moves on although no cell
        // was chosen.
        live.Ui.Tap(tour.Card.GotIt);
        ExpectMark(live, tour, 1, "coach_choose_letter", screen.ActiveKeyboard!);
        Assert.Null(screen.Board.CurrentSelectedCell); // the button took the touch, not the board

        live.Ui.Back();
        live.Ui.Step();
        Assert.Null(tour.Showing);
        Assert.Equal(GameScreen.Board, UIManager.CurrentOpenedScreen);
        // Mark 0 was acknowledged and mark 1 was showing, yet 3 steps count as done: the back key
        // marks the remaining ones as done too, which keeps them from coming back.
        Assert.Equal(3, CoachProgress.StepsDone(LocalPreferences, BoardCoach.TourId));
        ExpectNoMark(live, tour);

        live.Ui.Back(); // with no mark left the back key leaves the board as always
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home), "the back key did not leave the board");
    }

    [Fact]
    public void The_first_round_points_at_the_board_then_the_clock_and_the_next_round_shows_none()
    {
        var rounds = new WordRounds(live, server);
        var screen = rounds.Open(rounds.NewGameInWords());
        var tour = Tour(screen);
        ExpectNoMark(live, tour); // not before the round runs
        live.Ui.Tap(screen.PlayButton);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), $"the round never started: {screen.Layout}");

        ExpectMark(live, tour, 0, "coach_find_word", screen.BoardView);
        // The answer is taken from the running round. Typing it is enough to bring up the clock
        // mark; Enter then submits the word and ends the tour.
        var word = WordRounds.Answer(screen);
        live.Ui.Type(word);
        ExpectMark(live, tour, 1, "coach_clock", screen.Timer);
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => tour.IsDone), "a found word did not end the marks");
        Assert.Equal(1, screen.Definition.CorrectWords);

        // The second round needs a game of its own, with its letter phase played by both players
        // on the server before the word board can be opened.
        var friend = live.NewFriend("Cy");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var id = me.CreateGameWith(friend.ID!);
        ServerPlayer.PlayLetterPhase(id, me, ServerPlayer.Of(server, friend));
        var other = rounds.Open(id);
        live.Ui.Tap(other.PlayButton);
        Assert.True(live.Until(() => other.Layout == WordBoardLayout.Running), $"the second round never started: {other.Layout}");
        ExpectNoMark(live, Tour(other));
    }
}
