using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Definitions.Results;
using Quirdelax.Client.Model;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Settings;
using Quirdelax.Client.Ui.Toasts;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Every screen and modal in every language, in the smallest portrait window and in a wide one, measured
/// like the window's font: no text wider than its place or leaving its card, no tap target outside the
/// window, none on top of another.
/// </summary>
public sealed class WindowFitTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveServer server;
    private readonly BreakableHandler network = new();
    private readonly List<string> problems = [];
    private LiveUi? live;

    public WindowFitTests(LiveServer server) => this.server = server;

    protected override TestClient Client => live!;

    private HeadlessHost ui => live!.Ui;

    public static TheoryData<string, int, int> Windows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var lang in new[] { "en", "es", "pt" })
        {
            data.Add(lang, 540, 960);
            data.Add(lang, 1000, 700);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Windows))]
    public void Every_screen_and_modal_fits_the_window(string lang, int width, int height)
    {
        var measurer = FontMeasurer.Find();
        Skip.If(measurer is null, "DejaVu Sans is not installed");
        var host = new HeadlessHost(measurer: measurer);
        host.Root.SetWindowSize(new Vector2(width, height));
        measurer.Follow(host.Root);
        live = new LiveUi(server, ui: host);
        live.QuirdelaxAPI.Http = new HttpClient(network);
        Localization.SetGlobalLanguage(lang);

        var login = live.Begin("Ana");
        Assert.True(live.Until(() => login.loginContainer.Visible), "the name was never asked");
        Check("sign-in");
        ui.Tap(login.continueBtn);
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Home && GameManager.IsLoggedIn), "home never opened");

        var rounds = new WordRounds(live, server);
        var friend = live.NewFriend("Bartholomew");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var letters = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, lang)); // the board and keyboard of each language in turn
        var second = live.NewFriend("Maximiliano");
        var wordsId = me.CreateGameWith(second.ID!);
        ServerPlayer.PlayLetterPhase(wordsId, me, ServerPlayer.Of(server, second));
        ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, false));
        ui.Advance(0.5);
        var home = Assert.IsType<Client.Ui.Home.HomeScreen>(UIManager.Current);
        // The list may have loaded before the games were made: reloaded until it has them.
        Assert.True(live.Until(() =>
        {
            if (home.Items.Count() >= 2) return true;
            if (!home.Pull.isRefreshing && !Modals.Windows.Any()) home.Pull.Refresh();
            return false;
        }), "the games are not listed");
        Assert.True(live.Until(() => !home.Pull.isRefreshing), "the list never stopped refreshing");
        ui.Advance(1);
        Check("home with games");
        OnScreen(GameScreen.NewGame, "new game");
        Assert.True(UIManager.Current!.SelfAndDescendants().OfType<Client.Ui.NewGame.PlayerItem>().Count(i => i.IsShown) >= 2, "the friends are not listed");
        OnScreen(GameScreen.Settings, "settings");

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
        foreach (var pack in CoinPacks.All) Layer("store sheet " + pack.Coins, () => StoreSheet.Open(ui.Root, pack, _ => { }));
        Layer("sponsor break", () => SponsorBreak.Open(ui.Root, 0, _ => { }));

        string[] toasts = ["notification_first_round_played", "notification_friend_added", "notification_game_finished", "notification_game_joined",
            "notification_game_played", "notification_news", "invite_copied", "invite_link_invalid", "powerUp_failed"];
        foreach (var three in toasts.Chunk(ToastTray.MaxShown))
        {
            ui.InFrame(() =>
            {
                foreach (var key in three) Session.Toasts.Show(Localization.Translate(key));
            });
            ui.Advance(1);
            ui.Step();
            Assert.Equal(three.Length, Session.Toasts.Toasts.Count(t => t.IsShown && t.Alpha > 0.99f));
            problems.AddRange(WindowFit.Problems(ui.Root, Session.Toasts).Select(p => $"toasts: {p}"));
            ui.InFrame(Session.Toasts.CancelAll);
            ui.Advance(1);
        }

        ui.InFrame(() => GameController.SwitchScreen(Session, letters));
        ui.Advance(0.5);
        var board = Assert.IsType<GameController>(UIManager.Current);
        Check("board");
        Modal("power-up", () => UsePowerUpModal.Init(Session, Constants.POWER_UP_IDS[0], 30, () => { }, valid: false, hasMessage: true));
        Modal("letters left", () => RemainingLettersModal.Init(Session, 1, () => { }));
        // The turn's summary while the first letter shows its points, then once every letter has gone by.
        foreach (var settle in new[] { 1.9, 6 })
            Modal("turn sent", () => FinishedTurn.Init(Session, board, ["Q", "Z", "A"], 12, "QZA", 3, 3, new() { ["Q"] = 10, ["Z"] = 10, ["A"] = 1 }, 0, null, lang), settle);
        Modal("board complete", () => FinishedStageModal.Init(Session, letters));

        network.Breaks = "getDefinitions";
        var words = rounds.Open(wordsId, WordBoardLayout.LoadFailed);
        Check("word board, definitions not loaded");
        network.Breaks = null;
        ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.NotStarted));
        Check("word board before the round");
        ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Running));
        Check("word board in the round");
        Modal("quit or pause", () => QuitActiveGameModal.Init(Session, () => { }, () => { }));
        Modal("resume", () => ResumeGameModal.Init(Session, _ => { }, () => { }, new DefinitionState { RemainingTime = 90, PausedTimes = 2 }));
        Modal("report word", () => ReportWordModal.Init(Session, "murciélago", "es"));
        Modal("word reported", () => WordReportedModal.Init(Session, "murciélago"));
        var game = LiveUi.Call(() => QuirdelaxAPI.GetGame(wordsId));
        Modal("result", () => FinishedGameModal.Init(Session, game, true), 4);

        rounds.TypeAnswer(words, WordRounds.Answer(words));
        ui.Key(InputKey.Pause);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Paused && LoadingModal.Current(Session) is null), words.Layout.ToString());
        Check("word board paused");
        ui.Tap(words.ResumeButton);
        Assert.True(live.Until(() => Modals.Content is ResumeGameModal), "no question to resume");
        ui.Advance(1);
        Check("resuming the round");
        ui.InFrame(((ResumeGameModal)Modals.Content!).Resume);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Running && LoadingModal.Current(Session) is null), words.Layout.ToString());
        network.Breaks = "finishGame";
        ui.Back();
        ui.Advance(0.5);
        ui.InFrame(Assert.IsType<QuitActiveGameModal>(Modals.Content).Accept);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.SendFailed), words.Layout.ToString());
        Check("word board, result not sent");
        network.Breaks = null;
        ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => Modals.Content is FinishedGameModal), "no result after the round");
        ui.Advance(4);
        Check("pending result");
        ui.InFrame(() => Modals.Content!.Close());
        ui.Advance(1);
        Assert.Equal(WordBoardLayout.Finished, words.Layout);
        Check("word board after the round");

        Assert.True(problems.Count == 0, $"{lang} at {width} x {height}:\n" + string.Join("\n", problems));
    }

    private void Check(string what)
    {
        ui.Step();
        var found = WindowFit.Problems(ui.Root, WindowFit.FrontLayer(live!));
        problems.AddRange(found.Select(p => $"{what}: {p}"));
    }

    private void OnScreen(GameScreen screen, string what)
    {
        ui.InFrame(() => UIManager.SwitchTo(screen, false));
        ui.Advance(1);
        Assert.True(live!.Until(() => !Modals.Windows.Any()), $"{what}: a modal stays open");
        Check(what);
    }

    /// <summary>Opens a modal, lets it settle and checks it, then closes every modal.</summary>
    private void Modal(string what, Action open, double settle = 1)
    {
        ui.InFrame(open);
        ui.Advance(settle);
        Check(what);
        ui.InFrame(() =>
        {
            foreach (var window in Modals.Windows.ToArray()) window.TurnOff();
        });
        ui.Advance(1);
    }

    /// <summary>Shows a layer of the platform's own over everything, checks it and takes it away.</summary>
    private void Layer(string what, Func<Element> open)
    {
        Element? layer = null;
        ui.InFrame(() => layer = open());
        ui.Advance(1);
        ui.Step();
        problems.AddRange(WindowFit.Problems(ui.Root, layer!).Select(p => $"{what}: {p}"));
        ui.InFrame(() => layer!.RemoveFromParent());
    }
}
