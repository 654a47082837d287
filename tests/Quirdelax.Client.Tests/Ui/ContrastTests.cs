/*
 * Drives the client through its screens and modals against a live server and audits the text in
 * each state. Check lets the frame settle and adds what ContrastAudit finds to one list, and
 * AssertAllLegible at the end of each test fails with that whole list, so one run names every
 * faint text it met. The steps between checks bring up the next state, through taps, keys or
 * direct calls inside a frame, and wait for it with live.Until. Each state builds on the one
 * before, so the order of steps within a test matters.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Settings;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Every line of text on every screen and modal against what it is drawn on, at the sizes the desktop window
/// shows them: 4.5:1 for normal text, 3:1 for large, as they appear against the real server.
/// </summary>
public sealed class ContrastTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;
    private readonly LiveServer server;
    /// <summary>
    /// Gathers findings over a whole test. xUnit makes a new instance for each test, so the list
    /// starts empty, while the server fixture is shared by the tests of the class.
    /// </summary>
    private readonly List<ContrastAudit.Faint> faint = [];

    public ContrastTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
    }

    protected override TestClient Client => live;

    /// <summary>Lets transitions settle, then checks the frame.</summary>
    private void Check(string where)
    {
        live.Ui.Advance(1);
        faint.AddRange(ContrastAudit.Check(live.Ui, where));
    }

    private void AssertAllLegible() => Assert.True(faint.Count == 0, string.Join("\n", faint));

    /// <summary>
    /// Waits until the loading modal is gone, since text under a modal's backdrop is left out of
    /// the audit and the screen would pass unchecked.
    /// </summary>
    private void Show(GameScreen screen)
    {
        live.Ui.InFrame(() => UIManager.SwitchTo(screen, false));
        live.Ui.Advance(0.5);
        Assert.True(live.Until(() => LoadingModal.Current(Session) is null), $"{screen} kept loading");
    }

    /// <summary>
    /// Opens the modal inside a frame, audits it, then closes it and lets half a second pass so
    /// that it does not cover the next state to be checked.
    /// </summary>
    private void OpenModal(Func<BaseModal> open, string where)
    {
        BaseModal? modal = null;
        live.Ui.InFrame(() => modal = open());
        Check(where);
        live.Ui.InFrame(() => modal!.Close());
        live.Ui.Advance(0.5);
    }

    [Fact]
    public void Sign_in_home_new_game_settings_and_their_modals_are_legible()
    {
        var login = live.Begin("Ana");
        Assert.True(live.Until(() => login.loginContainer.Visible), "the name was never asked");
        Check("sign-in");
        live.Ui.Tap(login.continueBtn);
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home && GameManager.IsLoggedIn), "home never opened");

        var friend = live.NewFriend("Bo");
        // The game is made by calling the API directly, so the home list does not know of it until
        // the refresh key below makes it load again. Waiting for an item ensures the audit sees a
        // filled row and not an empty list.
        LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        var home = (HomeScreen)UIManager.Current;
        live.Ui.Key(InputKey.Refresh);
        Assert.True(live.Until(() => home.Items.Any()), "the game never reached the list");
        Check("home");
        OpenModal(() => PurchaseCoinsModal.Init(Session), "coins");

        Show(GameScreen.NewGame);
        Check("new game");
        Show(GameScreen.Settings);
        Check("settings");
        OpenModal(() => ChooseAvatarModal.Init(Session), "avatars");
        AssertAllLegible();
    }

    [Fact]
    public void The_letter_board_its_question_and_its_turn_summary_are_legible()
    {
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        live.Ui.InFrame(() => GameController.SwitchScreen(Session, game));
        live.Ui.Advance(0.5);
        var screen = (GameController)UIManager.Current;
        // The distinct letters on the board that were not given at the start. The test uses the
        // first four, so the board must have at least that many.
        var groups = screen.Board.Cells.Where(c => c.IsPlaced()).Select(c => c.Letter).Distinct().Where(l => !screen.Board.InitialChars.Contains(l)).ToList();
        // Puts a key on a group of cells that share a letter, by selecting the group's first cell
        // and pressing the key. A group's own letter is the right answer, and any other letter is
        // a wrong one. Clearing the selection first keeps the earlier group from taking the key.
        void Place(char group, char key) => live.Ui.InFrame(() =>
        {
            screen.Board.ResetSelection();
            screen.Board.GetBoardCells(group)[0].Select(false);
            screen.ActiveKeyboard!.Keys[key].OnKeyPressed();
        });
        Place(groups[0], groups[0]);
        // Selects a second group without typing, so the same frame shows a placed letter and a
        // selected group.
        live.Ui.InFrame(() => screen.Board.GetBoardCells(groups[1])[0].Select(false));
        Check("board, a letter placed and a group selected");

        // One letter is too few for the turn, so saving asks about the remaining ones instead of
        // sending. Cancel goes back to the board.
        live.Ui.InFrame(screen.SaveMove);
        Assert.True(live.Until(() => Modals.Content is RemainingLettersModal));
        Check("letters still to place");
        live.Ui.InFrame(((RemainingLettersModal)Modals.Content!).Cancel);
        live.Ui.Advance(0.5);

        Place(groups[1], groups[1]);
        // With the letter placed before the question this makes three, and the save below goes
        // through without asking. Two right and one wrong give the summary both outcomes to show.
        Place(groups[2], groups[3]); // a wrong one
        live.Ui.InFrame(screen.SaveMove);
        Assert.True(live.Until(() => Modals.Content is FinishedTurn && LoadingModal.Current(Session) is null), "the turn was never summed up");
        live.Ui.Advance(5); // the letters count up
        Check("turn summary");
        AssertAllLegible();
    }

    [Fact]
    public void The_word_round_from_its_start_to_its_result_is_legible()
    {
        var rounds = new WordRounds(live, server);
        var id = rounds.NewGameInWords();
        var screen = rounds.Open(id);
        Check("round not started");
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), screen.Layout.ToString());
        rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        // Answer is asked again because the word typed just before is now found, so this types a
        // different one.
        live.Ui.Type(WordRounds.Answer(screen));
        Check("round running, a word found and one chosen");

        live.Ui.Type("1");
        Assert.True(live.Until(() => Modals.Content is UsePowerUpModal), "no power-up question");
        Check("power-up question");
        live.Ui.InFrame(() => ((UsePowerUpModal)Modals.Content!).Close());
        live.Ui.Advance(0.5);

        // The friend's round is played before mine ends, so that finishing mine completes the game
        // and brings up the result. The loop then answers word after word until the layout leaves
        // Running.
        rounds.Friend!.PlayRound(id, correctWords: 1, remainingTime: 10);
        while (screen.Layout == WordBoardLayout.Running) rounds.TypeAnswer(screen, WordRounds.Answer(screen));
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal), "no result");
        live.Ui.Advance(5); // the points count up
        Check("game result");
        live.Ui.InFrame(() => ((FinishedGameModal)Modals.Content!).Close());
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Finished));
        Check("round over");

        // The definitions arrive from a request, and the words used to pick a cell below are null
        // until then.
        Assert.True(live.Until(() => screen.Definition.WordDefinitions is not null), "the definitions never came");
        // Takes a cell that belongs to exactly one word. On a crossing of two words, a tap would
        // leave open which meaning appears.
        var cell = screen.Definition.WordDefinitions!.SelectMany(d => screen.Board.FindBoardWord(d.BoardWord!)!).First(c => c is WordCell { Words.Count: 1 });
        // Turns the board cell into its row and column, so that the view's cell can be tapped as a
        // player would.
        var place = screen.Selection!.PlaceOf(cell);
        live.Ui.Tap(screen.BoardView.CellAt(place.Row, place.Column));
        Assert.True(live.Until(() => screen.Definition.ReportWordButton.IsShown), "no meaning shown");
        Check("a word's meaning");
        live.Ui.InFrame(screen.Definition.ShowReportWordModal);
        Check("report a word");
        AssertAllLegible();
    }

    [Fact]
    public void The_rounds_dialogs_its_pause_and_the_toasts_are_legible()
    {
        var rounds = new WordRounds(live, server);
        var screen = rounds.Open(rounds.NewGameInWords());
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Running), screen.Layout.ToString());
        // The first Back only asks whether to leave; the second, given while that question is
        // open, pauses the round.
        live.Ui.Back();
        Assert.True(live.Until(() => Modals.Content is QuitActiveGameModal), "no question on leaving");
        Check("leaving a round");
        live.Ui.Back(); // pauses
        Assert.True(live.Until(() => screen.Layout == WordBoardLayout.Paused), screen.Layout.ToString());
        Check("round paused");

        // Check advances the clock by a second before it audits, so a toast has to stay up longer
        // than that to be looked at.
        live.Ui.InFrame(() => Session.Toasts.Show("Bo played"));
        Check("a toast");
        live.Ui.InFrame(() => Session.Toasts.ShowError("No connection"));
        Check("an error toast");
        AssertAllLegible();
    }
}
