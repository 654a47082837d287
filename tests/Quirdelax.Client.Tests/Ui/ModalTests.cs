/*
 * Checks how modal windows open, replace each other, close and size themselves on a headless host.
 * Content modals are read through Modals.Content, while loading and retry windows have a Current
 * of their own per session. Time moves only when a test calls Advance or Step, so an assertion
 * placed straight after a call sees the state before any fading. Texts are compared with what the
 * last frame drew, which is why a frame has to run before Shown is read.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Client.Tests.Support;

namespace Quirdelax.Client.Tests.Ui;

public class ModalTests : ClientTest
{
    protected override TestClient Client { get; } = new UiSession();

    private readonly HeadlessHost ui;
    private readonly NullShell shell;

    public ModalTests()
    {
        var session = Client;
        (ui, shell) = (session.Ui, session.Shell);
    }

    /// <summary>Everything drawn in the last frame, wrapped lines joined again.</summary>
    private string Shown => string.Join(" ", ui.Texts);

    [Fact]
    public void A_modal_on_its_way_out_lets_the_pointer_through_at_once()
    {
        var pressed = 0;
        // Centred like the card, so that a tap on its middle lands under the window.
        var beneath = UIManager.Current.Add(new Quirdelax.Toolkit.Controls.Button { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(600, 200) });
        beneath.Clicked += () => pressed++;
        var loading = LoadingModal.Show(Session, "loading");
        ui.Advance(0.3);
        ui.Tap(beneath);
        Assert.Equal(0, pressed); // the card covers it

        loading.Close();
        // No time passes between Close and this tap, so the card is still drawn; only its hold on
        // the pointer may be gone.
        ui.Tap(beneath); // the card is still fading out over it
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Opening_a_second_content_modal_closes_the_first()
    {
        var rules = RulesModal.Init(Session);
        ui.Advance(0.3);
        var friend = AddedFriendModal.Init(Session);
        // Long enough for the first window to fade out and be removed, which the IsAlive check
        // relies on.
        ui.Advance(0.3);

        Assert.Same(friend, Modals.Content);
        Assert.False(rules.IsAlive); // its window went away after fading out
        Assert.Contains("You have a new friend! Now you can play together.", Shown);
    }

    [Fact]
    public void Loading_shows_the_latest_message_and_turns_into_an_error()
    {
        var first = LoadingModal.Show(Session, "saving_turn");
        // Shown with no frame in between, so the first window is replaced before it was ever
        // drawn.
        var second = LoadingModal.Show(Session, "creating_game");
        ui.Advance(0.3);
        Assert.Same(second, LoadingModal.Current(Session));
        Assert.False(first.IsAlive);
        Assert.Contains("Creating game…", Shown);

        // Works on the current window, so the second modal itself becomes the error and no further
        // one is opened.
        LoadingModal.ShowError(Session, "error_creating_game");
        ui.Step();
        Assert.True(second.ShowsError);
        Assert.Contains("The game couldn't be created. Please try again.", Shown);

        LoadingModal.CloseModal(Session);
        LoadingModal.ShowError(Session, "error_saving_turn"); // nothing is current: nothing happens
        ui.Advance(0.3);
        Assert.Null(LoadingModal.Current(Session));
        // The create-game error drawn above contains this word, so its absence shows that the
        // window has gone as well.
        Assert.DoesNotContain("couldn't", Shown);
    }

    [Fact]
    public void A_loading_modal_closed_before_it_started_never_shows()
    {
        // Show and CloseModal run with no frame between them, so the closing has to hold even for
        // a window that has not started.
        LoadingModal.Show(Session, "loading");
        LoadingModal.CloseModal(Session);
        ui.Advance(0.5);
        Assert.DoesNotContain("Loading…", Shown);
    }

    [Fact]
    public void Retry_hides_the_modal_before_its_callback_runs()
    {
        // Null means the callback has not run. Assert.False fails on null too, so it proves both
        // that the callback ran and that the modal was no longer current.
        var shownDuringCallback = (bool?)null;
        // Declared before Show so that the callback can compare against it; it has its value by
        // the time Retry runs.
        RetryModal? first = null;
        first = RetryModal.Show(Session, () => shownDuringCallback = ReferenceEquals(RetryModal.Current(Session), first), "error_loading");
        ui.Advance(0.3);
        first.Retry();
        Assert.False(shownDuringCallback);
        ui.Advance(0.3);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void Touching_outside_closes_only_a_modal_that_allows_it()
    {
        RulesModal.Init(Session);
        ui.Advance(0.3);
        // A point near the corner, outside the card. The rules ignore it and stay, while the same
        // tap closes the friend modal below.
        ui.Tap(new System.Numerics.Vector2(20, 20));
        Assert.True(Modals.IsContentOpen);

        AddedFriendModal.Init(Session);
        ui.Advance(0.3);
        ui.Tap(new System.Numerics.Vector2(20, 20));
        Assert.False(Modals.IsContentOpen);
    }

    [Fact]
    public void The_active_game_modal_opens_the_game_on_its_screen()
    {
        // The status picks the screen: a game in the words stage opens on WordBoard and not on
        // Board.
        ActiveGameModal.Init(Session, new Game { ID = "g9", Status = Constants.GAME_STATUS_WORDS });
        ui.Advance(0.3);
        ((ActiveGameModal)Modals.Content!).GoToGame();
        Assert.Equal(GameScreen.WordBoard, UIManager.CurrentOpenedScreen);
        Assert.False(Modals.IsContentOpen);
    }

    [Fact]
    public void The_wrong_version_modal_opens_the_download_page()
    {
        WrongVersionModal.Init(Session);
        WrongVersionModal.Init(Session); // a second refused request does not stack another
        ui.Advance(0.3);
        ((WrongVersionModal)Modals.Content!).OpenStore();
        // The whole list is compared, so a second opening of the page would fail as well.
        Assert.Equal(["open " + WrongVersionModal.DownloadPage], shell.Calls);
    }

    [Theory]
    [InlineData("rules")]   // a content modal
    [InlineData("retry")]   // a status modal
    public void The_card_grows_around_what_the_modal_shows(string kind)
    {
        // The two kinds use different windows, and both have to fit their card to the content.
        Quirdelax.Toolkit.Elements.Element modal = kind == "rules" ? RulesModal.Init(Session) : RetryModal.Show(Session, null, "error_loading");
        ui.Advance(0.3);
        var card = modal.Parent!.Parent!; // the window's content area, then its card
        // The last button in child order is taken as the lowest part of the content, so a card
        // that reaches it holds what lies above.
        var lastButton = modal.Children.Single().Children.OfType<Quirdelax.Toolkit.Controls.Button>().Last();
        // Y grows downwards: the card's bottom must be at or below the button's, and its top at or
        // above the modal's. A card ending at 690 with a button ending at 700 would fail.
        Assert.True(card.WorldRect.Bottom >= lastButton.WorldRect.Bottom && card.WorldRect.Y <= modal.WorldRect.Y,
            $"card {card.WorldRect} does not hold {lastButton.WorldRect}");
    }
}
