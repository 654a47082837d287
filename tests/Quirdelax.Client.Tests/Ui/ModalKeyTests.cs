/*
 * Opens each modal over the Settings screen, presses Escape or Enter once, and compares everything
 * that followed with a single line of text. Openers maps a case name to the code that opens the
 * modal, and Cases pairs such a name with a key and the expected outcome. The test method joins
 * them: it collects callbacks, shell calls and the final window state in one list, whose order is
 * part of the expectation. Adding a modal means adding an opener and its cases under the same
 * name.
 */
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Core;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Settings;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>Every modal on the keyboard: Escape takes its cancel, close or only way on, Enter its main button.</summary>
public sealed class ModalKeyTests : ClientTest
{
    protected override TestClient Client { get; } = new UiSession();
    private HeadlessHost ui => Client.Ui;

    public ModalKeyTests()
    {
        // The ten coins cover the resume round case, whose callback reports a cost of 3.
        GameManager.Player = new Player { ID = GameFactory.Me, Name = "Ana", Token = "t", Coins = 10 };
        // Settings is the baseline screen: an outcome names a screen only when the key press led
        // away from it.
        UIManager.SwitchTo(GameScreen.Settings, false);
        // Lets the screen change settle before a modal is opened over it.
        ui.Advance(0.5);
    }

    /// <summary>Opens a modal; what its buttons and callbacks did goes into the list.</summary>
    public delegate void Opener(ClientSession session, List<string> did);

    /// <summary>
    /// Keyed by the names used in Cases; a name missing here makes the lookup throw. Callbacks that
    /// matter add a phrase to the list, and modals whose effect shows in the window state, the
    /// screen or the shell ignore it.
    /// </summary>
    private static readonly Dictionary<string, Opener> Openers = new()
    {
        ["remaining letters"] = (s, did) => RemainingLettersModal.Init(s, 2, () => did.Add("sent")),
        ["turn summary"] = (s, did) => FinishedTurn.Init(s, null, ["A"], 0, "A", 3, 1, new() { ["A"] = 1 }, 20, () => did.Add("summary gone"), "es"),
        ["end of board"] = (s, _) => FinishedStageModal.Init(s, GameFactory.Make(status: Constants.GAME_STATUS_WORDS)),
        ["quit round, pause offered"] = (s, did) => QuitActiveGameModal.Init(s, () => did.Add("quit"), () => did.Add("paused")),
        ["quit round, no pause"] = (s, did) => QuitActiveGameModal.Init(s, () => did.Add("quit"), null),
        ["report word, no reason yet"] = (s, _) => ReportWordModal.Init(s, "casa", "es"),
        ["word reported"] = (s, _) => WordReportedModal.Init(s, "casa"),
        ["resume round"] = (s, did) => ResumeGameModal.Init(s, cost => did.Add("resumed for " + cost), () => did.Add("finished"), new DefinitionState()),
        ["game result from its button"] = (s, _) => FinishedGameModal.Init(s, GameFactory.Make(status: Constants.GAME_STATUS_WORDS, myRound: Constants.GAME_STATUS_FINISHED), fromButton: true),
        ["use power-up"] = (s, did) => UsePowerUpModal.Init(s, "addTime", 3, () => did.Add("used"), valid: true, hasMessage: false),
        ["power-up not possible now"] = (s, did) => UsePowerUpModal.Init(s, "addTime", 3, () => did.Add("used"), valid: false, hasMessage: false),
        ["coin store"] = (s, _) => PurchaseCoinsModal.Init(s),
        ["coins purchased"] = (s, _) => PurchasedCoinsModal.Init(s, 40, null, false, true),
        ["active game"] = (s, _) => ActiveGameModal.Init(s, GameFactory.Make(id: "g7")),
        ["friend added"] = (s, _) => AddedFriendModal.Init(s),
        ["rules"] = (s, _) => RulesModal.Init(s),
        ["choose avatar"] = (s, _) => ChooseAvatarModal.Init(s),
        ["debug console"] = (s, _) => DebugConsole.Init(s),
        ["wrong version"] = (s, _) => WrongVersionModal.Init(s),
        ["loading"] = (s, _) => LoadingModal.Show(s, "loading"),
        ["loading turned error"] = (s, _) => LoadingModal.Show(s, "loading").SetError("error_creating_game"),
        ["loading error over a dialog"] = (s, _) =>
        {
            // The rules open first and the error goes over them, so two windows are on when the
            // key is pressed.
            RulesModal.Init(s);
            LoadingModal.Show(s, "loading").SetError("error_creating_game");
        },
        ["retry"] = (s, did) => RetryModal.Show(s, () => did.Add("retried"), null),
    };

    /// <summary>
    /// An outcome reads in the order things are collected: callback phrases, shell calls, "open" or
    /// "closed", then " on " and the screen if it is no longer Settings. Enter on "active game"
    /// gives "closed on Board": no phrase, the window gone, the game's screen opened. Neither key
    /// quits a round: with a pause offered both pause, and without one both just close the modal.
    /// The names "choose avatar", "loading" and "retry" have a row for one key only.
    /// </summary>
    public static TheoryData<string, bool, string> Cases => new()
    {
        // modal, Enter (else Escape), what came of it
        { "remaining letters", false, "closed" },
        { "remaining letters", true, "sent, closed" },
        { "turn summary", false, "summary gone, closed" },
        { "turn summary", true, "summary gone, closed" },
        { "end of board", false, "closed on WordBoard" },
        { "end of board", true, "closed on WordBoard" },
        { "quit round, pause offered", false, "paused, closed" },
        { "quit round, pause offered", true, "paused, closed" },
        { "quit round, no pause", false, "closed" },
        { "quit round, no pause", true, "closed" },
        { "report word, no reason yet", false, "closed" },
        { "report word, no reason yet", true, "open" }, // nothing to send yet
        { "word reported", false, "closed" },
        { "word reported", true, "closed" },
        { "resume round", false, "closed" },
        { "resume round", true, "resumed for 3, closed" },
        { "game result from its button", false, "closed" },
        { "game result from its button", true, "closed" }, // no rematch while the opponent plays: Enter accepts
        { "use power-up", false, "closed" },
        { "use power-up", true, "used, closed" },
        { "power-up not possible now", false, "closed" },
        { "power-up not possible now", true, "open" },
        { "coin store", false, "closed" },
        { "coin store", true, "open" }, // no ad ready yet, and Enter buys no pack
        { "coins purchased", false, "closed" },
        { "coins purchased", true, "closed" },
        { "active game", false, "closed" },
        { "active game", true, "closed on Board" },
        { "friend added", false, "closed" },
        { "friend added", true, "closed" },
        { "rules", false, "closed" },
        { "rules", true, "closed" },
        { "choose avatar", false, "closed" },
        { "debug console", false, "closed" },
        { "debug console", true, "closed" },
        { "wrong version", false, "open" }, // no way out but the update
        { "wrong version", true, "open " + WrongVersionModal.DownloadPage + ", open" },
        { "loading", true, "open" },
        { "loading turned error", false, "closed on Home" }, // and the screen beneath goes back too
        { "loading error over a dialog", false, "open" }, // the error only: the rules stay
        { "loading error over a dialog", true, "open" },
        { "loading turned error", true, "closed" },
        { "retry", true, "retried, closed" },
    };

    /// <summary>
    /// Each case gets a new instance of the class from xUnit, and so a new session, which keeps
    /// windows and screens of one case out of the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_modal_answers_Escape_and_Enter_as_its_buttons_would(string modal, bool enter, string outcome)
    {
        // Filled from three sources in turn: the modal's callbacks while the key is handled, then
        // the shell's calls, then the window state.
        var did = new List<string>();
        var shell = Client.Shell;
        // Opened inside a frame, as a modal opened by a tap or a callback in the running client
        // would be.
        ui.InFrame(() => Openers[modal](Session, did));
        // Time for the modal to start and finish appearing, so that the key meets a window that is
        // ready for it.
        ui.Advance(0.5);
        var opened = Modals.Windows.Where(w => w.IsOn).ToList(); // later windows (a screen's own loading) are not the case's
        // Without this check a modal that never opened would count as "closed" and could pass.
        Assert.NotEmpty(opened);
        // Drops calls made while opening, so that what remains was caused by the key.
        shell.Calls.Clear();

        if (enter) ui.Key(Key.Enter);
        else ui.Back();
        // Lets the modal act on the key and close before its state is read.
        ui.Advance(0.5);

        // Shell calls go after the callbacks. For "wrong version" with Enter the text is "open",
        // the page, and then a second "open", which is the window state and not another call.
        did.AddRange(shell.Calls);
        // One window still on is enough for "open". In "loading error over a dialog" Escape takes
        // the error away, but the rules are in the snapshot too, so the outcome is "open".
        did.Add(opened.Any(w => w.IsOn) ? "open" : "closed");
        var outcomeText = string.Join(", ", did);
        // Added to the joined text and not to the list, so it follows the state without a comma,
        // as in "closed on Home".
        if (UIManager.CurrentOpenedScreen != GameScreen.Settings) outcomeText += " on " + UIManager.CurrentOpenedScreen;
        Assert.Equal(outcome, outcomeText);
    }
}
