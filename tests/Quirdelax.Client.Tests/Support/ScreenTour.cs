/*
 * Drives one client through the whole game in a fixed sequence, reporting each stop to the
 * caller's callback as a name and an element. Walk is the only entry point; its small helpers each
 * open something, let virtual time pass, report it and, for modals and layers, clear it away.
 * Interface changes run inside frames, while the other players' moves go straight to the server
 * between frames. Later stops rest on games made near the start: one stays in its letter phase for
 * the board and chat, the other is played on to the word round and the statistics. Any failed
 * assertion ends the tour there.
 */
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Client.Ui.Glossary;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Settings;
using Quirdelax.Client.Ui.Statistics;
using Quirdelax.Client.Ui.Toasts;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// A walk through every screen and modal of the game with a signed-in player, against a live server with bots on
/// (<see cref="TourServer"/>): sign-in, home with games (one of them a practice game), new game, settings, each
/// modal and layer, toasts, the board with its dialogs, the word screen in each of its layouts, the statistics, and the glossary with its practice.
/// At each stop it hands the stop's name and the layer in front to
/// <paramref name="at"/> (a fit check, a picture), then goes on. The host's window size and language are the caller's.
/// </summary>
public sealed class ScreenTour(LiveServer server, LiveUi live, BreakableHandler network, string lang, Action<string, Element> at) : ClientTest
{
    /// <summary>
    /// Numbers the toast stops across batches; it is raised before use, so the first batch is
    /// reported as "toasts 1".
    /// </summary>
    private int toastShows;

    protected override TestClient Client => live;

    private HeadlessHost ui => live.Ui;

    /// <summary>
    /// Needs a client that has not signed in yet, since it starts the session itself. The stops
    /// depend on what earlier ones left behind, so moving one means checking which game, screen and
    /// modal it expects.
    /// </summary>
    public void Walk()
    {
        // Begin is used instead of SignIn because SignIn would tap through to home before the
        // sign-in screen could be reported.
        var login = live.Begin("Ana");
        Assert.True(live.Until(() => login.loginContainer.Visible), "the name was never asked");
        At("sign-in");
        ui.Tap(login.continueBtn);
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home && GameManager.IsLoggedIn), "home never opened");

        var rounds = new WordRounds(live, server);
        var friend = live.NewFriend("Bartholomew");
        // Acts as the signed-in player over plain HTTP with the same id and token, which exist
        // only after login. It lets the tour play that player's turns without touching the
        // interface.
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var letters = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, lang)); // the board and keyboard of each language in turn
        var second = live.NewFriend("Maximiliano");
        var wordsId = me.CreateGameWith(second.ID!);
        // Both players are passed because each turn is played by whichever of them the server says
        // is next. Afterwards the game is in its definitions phase, which the word board stops
        // need.
        ServerPlayer.PlayLetterPhase(wordsId, me, ServerPlayer.Of(server, second));
        LiveUi.Call(() => QuirdelaxAPI.CreatePracticeGame(PracticeLevels.Hard, counts: false, lang)); // its row carries the practice tag
        ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, false));
        ui.Advance(0.5);
        var home = Assert.IsType<Client.Ui.Home.HomeScreen>(UIManager.Current);
        // The list may have loaded before the games were made: reloaded until it has them.
        Assert.True(live.Until(() =>
        {
            // Three games were made above: one with each friend and the practice game.
            if (home.Items.Count() >= 3) return true;
            // The condition is checked again on each pass, so a refresh is asked for only when
            // none is running and no modal is open; otherwise requests would pile up.
            if (!home.Pull.isRefreshing && !Modals.Windows.Any()) ui.Host.Scheduler.After(0, () => home.Pull.Refresh()); // in the next frame, whose thread its reply comes back to
            return false;
        }), "the games are not listed");
        // The third game can be listed while the refresh is still finishing, so its end is awaited
        // separately before the stop.
        Assert.True(live.Until(() => !home.Pull.isRefreshing), "the list never stopped refreshing");
        ui.Advance(1);
        Assert.True(home.Items.Any(i => i.PracticeTag.IsShown), "the practice game is not tagged");
        At("home with games");
        OnScreen(GameScreen.NewGame, "new game");
        Assert.True(UIManager.Current!.SelfAndDescendants().OfType<Client.Ui.NewGame.PlayerItem>().Count(i => i.IsShown) >= 2, "the friends are not listed");
        OnScreen(GameScreen.Settings, "settings");
        // Blocked before the modal opens, so that its list holds exactly one player. A fresh
        // player is used, which leaves both friends free for the games that follow.
        me.Block(live.OtherPlayer("Maximilian Alexander").ID!);
        // Opened by hand because the list comes from the server in real time, whereas the Modal
        // helper only lets a set amount of virtual time pass.
        ui.InFrame(() => BlockedPlayersModal.Init(Session));
        ui.Advance(0.5);
        Assert.True(live.Until(() => Modals.Content is BlockedPlayersModal { Loaded: true }), "the blocked players never came");
        Assert.Single(((BlockedPlayersModal)Modals.Content!).Listed);
        ui.Advance(1);
        At("blocked players");
        ui.InFrame(() => Modals.Content!.Close());
        ui.Advance(1);

        Modal("coins", () => PurchaseCoinsModal.Init(Session));
        Modal("bought coins", () => PurchasedCoinsModal.Init(Session, 250, CoinPacks.All[1].ProductId, false, false));
        Modal("coins from a video", () => PurchasedCoinsModal.Init(Session, 5, null, false, true));
        Modal("avatar", () => ChooseAvatarModal.Init(Session));
        Modal("friend added", () => AddedFriendModal.Init(Session));
        Modal("active game", () => ActiveGameModal.Init(Session, letters));
        Modal("new version", () => WrongVersionModal.Init(Session));
        Modal("rules", () => RulesModal.Init(Session));
        Modal("debug console", () => DebugConsole.Init(Session));
        Modal("loading", () => LoadingModal.Show(Session, "saving_turn"));
        Modal("loading failed", () =>
        {
            LoadingModal.Show(Session, "saving_turn");
            LoadingModal.ShowError(Session, "error_adding_coins_purchased");
        });
        Modal("retry", () => RetryModal.Show(Session, null, "error_loading_definitions"));
        // The sheet is attached to the root and returned as an element, so it goes through Layer,
        // which reports and removes that very element instead of looking among the modals.
        foreach (var pack in CoinPacks.All) Layer("store sheet " + pack.Coins, () => StoreSheet.Open(ui.Root, pack, _ => { }));
        Layer("sponsor break", () => SponsorBreak.Open(ui.Root, 0, _ => { }));

        string[] toasts = ["notification_first_round_played", "notification_friend_added", "notification_game_finished", "notification_game_joined",
            "notification_game_played", "notification_news", "invite_copied", "invite_link_invalid", "powerUp_failed"];
        // Batches are as large as the tray can show at once, and the last may be smaller: nine
        // keys with room for four would give 4, 4 and 1. The count below therefore uses the
        // batch's own length.
        foreach (var three in toasts.Chunk(ToastTray.MaxShown))
        {
            ui.InFrame(() =>
            {
                foreach (var key in three) Session.Toasts.Show(Localization.Translate(key));
            });
            ui.Advance(1);
            ui.Step();
            // An alpha above 0.99 means the fade-in is over, so the stop shows the full batch at
            // full strength.
            Assert.Equal(three.Length, Session.Toasts.Toasts.Count(t => t.IsShown && t.Alpha > 0.99f));
            at($"toasts {++toastShows}", Session.Toasts);
            // The tray is emptied and given a second to clear, or leftovers would be counted with
            // the next batch.
            ui.InFrame(Session.Toasts.CancelAll);
            ui.Advance(1);
        }

        ui.InFrame(() => GameController.SwitchScreen(Session, letters));
        ui.Advance(0.5);
        // Kept because the turn summary below takes the board controller as an argument.
        var board = Assert.IsType<GameController>(UIManager.Current);
        At("board");
        Modal("power-up", () => UsePowerUpModal.Init(Session, Constants.POWER_UP_IDS[0], 30, () => { }, valid: false, hasMessage: true));
        Modal("letters left", () => RemainingLettersModal.Init(Session, 1, () => { }));
        // The turn's summary while the first letter shows its points, then once every letter has gone by.
        foreach (var settle in new[] { 1.9, 6 })
            Modal("turn sent", () => FinishedTurn.Init(Session, board, ["Q", "Z", "A"], 12, "QZA", 3, 3, new() { ["Q"] = 10, ["Z"] = 10, ["A"] = 1 }, 0, null, lang), settle);
        Modal("board complete", () => FinishedStageModal.Init(Session, letters));
        Modal("resign", () => Quirdelax.Client.Ui.Resign.ResignModal.Init(Session, letters));
        // This game exists only in memory; the modal needs just its waiting and random flags.
        Modal("cancel a waiting game", () => Quirdelax.Client.Ui.Resign.ResignModal.Init(Session, new Game { ID = "waiting", WaitingForOponents = true, RandomGame = true }));

        // The game's chat with a few messages both ways, the newest a long one.
        var bartholomew = ServerPlayer.Of(server, friend);
        // The three messages are sent before the drawer opens, and the wait below expects exactly
        // three bubbles.
        bartholomew.SendChat(letters.ID!, "Hi Ana! Good luck with this board.");
        me.SendChat(letters.ID!, "Thanks! You too.");
        bartholomew.SendChat(letters.ID!, string.Join(" ", Enumerable.Repeat("This board has some really long words in it, doesn't it?", 3)));
        ui.Key(InputKey.Chat);
        var chat = Assert.IsType<Client.Chat.ChatDrawer>(Modals.Content);
        Assert.True(live.Until(() => chat.Bubbles.Count() == 3), "the chat never loaded");
        ui.Advance(1);
        At("chat drawer");
        ui.InFrame(() => chat.Report());
        Assert.True(live.Until(() => chat.Note.Text.Length > 0), "the report was never answered");
        At("chat drawer, message reported");
        ui.Back();
        ui.Advance(1);

        // Set before the board opens, so that fetching the definitions fails and the board settles
        // in its LoadFailed layout.
        network.Breaks = "getDefinitions";
        var words = rounds.Open(wordsId, WordBoardLayout.LoadFailed);
        At("word board, definitions not loaded");
        // Cleared before Enter is pressed, because that key retries the load and would otherwise
        // fail again.
        network.Breaks = null;
        ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.NotStarted));
        At("word board before the round");
        ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Running));
        At("word board in the round");
        Modal("quit or pause", () => QuitActiveGameModal.Init(Session, () => { }, () => { }, () => { }));
        Modal("resume", () => ResumeGameModal.Init(Session, _ => { }, () => { }, new DefinitionState { RemainingTime = 90, PausedTimes = 2 }, () => { }));
        Modal("report word", () => ReportWordModal.Init(Session, "murciélago", "es"));
        Modal("word reported", () => WordReportedModal.Init(Session, "murciélago"));
        var game = LiveUi.Call(() => QuirdelaxAPI.GetGame(wordsId));
        Modal("result", () => FinishedGameModal.Init(Session, game, true), 4);
        // Fetched a second time so that the edits below stay off the object given to the previous
        // modal. They change only this local copy; on the server the round goes on.
        var resigned = LiveUi.Call(() => QuirdelaxAPI.GetGame(wordsId));
        (resigned.Status, resigned.Abandoned, resigned.Resigned, resigned.Turn) = (Constants.GAME_STATUS_FINISHED, true, true, resigned.GetOpponentIndex(GameManager.Me));
        Modal("opponent resigned", () => FinishedGameModal.Init(Session, resigned, true), 4);

        rounds.TypeAnswer(words, WordRounds.Answer(words));
        ui.Key(InputKey.Pause);
        // The layout alone is not enough: the loading window may still cover the board and would
        // get in the way of the tap on resume.
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Paused && LoadingModal.Current(Session) is null), words.Layout.ToString());
        At("word board paused");
        ui.Tap(words.ResumeButton);
        Assert.True(live.Until(() => Modals.Content is ResumeGameModal), "no question to resume");
        ui.Advance(1);
        At("resuming the round");
        ui.InFrame(((ResumeGameModal)Modals.Content!).Resume);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Running && LoadingModal.Current(Session) is null), words.Layout.ToString());
        // Makes sending the result fail. Back then opens the quit question, and accepting it ends
        // the round, which leaves the board in SendFailed.
        network.Breaks = "finishGame";
        ui.Back();
        ui.Advance(0.5);
        ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.SendFailed), words.Layout.ToString());
        At("word board, result not sent");
        network.Breaks = null;
        // With the network restored, Enter sends the result again, and the reply brings up the
        // result modal.
        ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal), "no result after the round");
        ui.Advance(4);
        At("pending result");
        ui.InFrame(() => Modals.Content!.Close());
        ui.Advance(1);
        Assert.Equal(WordBoardLayout.Finished, words.Layout);
        At("word board after the round");

        // The statistics once games have ended: this one when the opponent plays their round, and one in Spanish.
        var opponent = ServerPlayer.Of(server, second);
        // The signed-in player's round is already in, so this one ends the game. The points sent
        // are 30 + 5 * 2 = 40.
        opponent.PlayRound(wordsId, 2, 30);
        var third = live.NewFriend("Zoë");
        // Always Spanish, whatever the tour's language, because the glossary stop below asks for
        // Spanish words.
        var spanish = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(third.ID!, "es")).ID!;
        var zoe = ServerPlayer.Of(server, third);
        ServerPlayer.PlayLetterPhase(spanish, me, zoe);
        // Sends 70 + 5 * 6 = 100 points, against 20 + 5 * 4 = 40 for the opponent on the next
        // line.
        me.PlayRound(spanish, 6, 70);
        zoe.PlayRound(spanish, 4, 20);
        ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, false));
        ui.Advance(1);
        ui.InFrame(() => UIManager.SwitchTo(GameScreen.Statistics, false));
        var statistics = Assert.IsType<StatisticsScreen>(UIManager.Current);
        Assert.True(live.Until(() => statistics.State == StatisticsState.Shown && !Modals.Windows.Any()), statistics.State.ToString());
        ui.Advance(1);
        At("statistics");
        // Done only once the statistics are shown, since the furthest offset depends on the loaded
        // content.
        ui.InFrame(() => statistics.Scroll.ScrollTo(statistics.Scroll.MaxOffset));
        ui.Advance(1);
        At("statistics, further down");

        // The glossary of the Spanish board, a word opened to its definitions, then its practice asking a word and at its end.
        ui.InFrame(() => UIManager.SwitchTo(GameScreen.Glossary, false));
        var glossary = Assert.IsType<GlossaryScreen>(UIManager.Current);
        ui.InFrame(() => glossary.ShowLanguage("es"));
        Assert.True(live.Until(() => glossary.State == GlossaryState.Shown && !Modals.Windows.Any()), glossary.State.ToString());
        ui.Advance(1);
        ui.InFrame(() => glossary.Rows.First().Toggle());
        ui.Advance(0.5);
        At("glossary");
        ui.Tap(glossary.PracticeButton);
        var practice = Assert.IsType<GlossaryPracticeView>(glossary.Practice);
        // The current word is itself the right answer, so the first question is answered
        // correctly.
        ui.Type(practice.Practice.Current!.Word);
        ui.Key(InputKey.Enter);
        ui.Advance(0.3);
        At("glossary practice");
        // Each pass outlasts the time a result stays up before skipping the next word. The end is
        // checked again after that wait because the practice may finish during it.
        while (!practice.Practice.IsOver)
        {
            ui.Advance(GlossaryPracticeView.ResultSeconds + 0.1);
            if (!practice.Practice.IsOver) ui.InFrame(practice.Skip);
        }
        ui.Advance(GlossaryPracticeView.ResultSeconds + 0.5);
        At("glossary practice tally");
    }

    private void At(string what)
    {
        // One more frame brings the latest changes on screen before the front layer is looked up.
        ui.Step();
        at(what, WindowFit.FrontLayer(live));
    }

    private void OnScreen(GameScreen screen, string what)
    {
        ui.InFrame(() => UIManager.SwitchTo(screen, false));
        ui.Advance(1);
        // A screen may put up a loading window while it fetches, and that window would be reported
        // as the front layer.
        Assert.True(live.Until(() => !Modals.Windows.Any()), $"{what}: a modal stays open");
        At(what);
    }

    /// <summary>Opens a modal, lets it settle and stops there, then closes every modal.</summary>
    private void Modal(string what, Action open, double settle = 1)
    {
        ui.InFrame(open);
        ui.Advance(settle);
        At(what);
        ui.InFrame(() =>
        {
            // Copied to an array first, because turning a window off can change the collection
            // being walked.
            foreach (var window in Modals.Windows.ToArray()) window.TurnOff();
        });
        // Gives the closing windows time to go, so the next stop does not find one still in front.
        ui.Advance(1);
    }

    /// <summary>Shows a layer of the platform's own over everything, stops there and takes it away.</summary>
    private void Layer(string what, Func<Element> open)
    {
        Element? layer = null;
        // The delegate has run by the time InFrame returns, so the layer is set for the lines
        // below.
        ui.InFrame(() => layer = open());
        ui.Advance(1);
        ui.Step();
        at(what, layer!);
        ui.InFrame(() => layer!.RemoveFromParent());
    }
}
