using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>Screens and back navigation on a headless host, in virtual time.</summary>
public class ScreenTests : ClientTest
{
    private readonly HeadlessHost ui;
    private readonly NullShell shell;
    private readonly StandInScreen login = new(GameScreen.Login);

    public ScreenTests()
    {
        // Client has to be set before the next line, which reads the host and the shell from it.
        Client = new UiSession(login, options: new SessionOptions { Screens = StandInScreen.Table() });
        (ui, shell) = (Client.Ui, Client.Shell);
    }

    protected override TestClient Client { get; }

    /// <summary>
    /// The cast holds because the session's screen table comes from StandInScreen; any other kind
    /// of screen would throw here.
    /// </summary>
    private StandInScreen Current => (StandInScreen)UIManager.Current;

    /// <summary>The back handling of the screen shown now, whichever screen it is.</summary>
    private UINavigator Navigator => UIManager.Current.Children.OfType<UINavigator>().Single();

    [Fact]
    public void A_switch_slides_the_new_screen_in_and_removes_the_old_one_after_the_slide()
    {
        // The last argument is the direction: false brings the screen in from the right as a step
        // forward, true from the left as a step back.
        UIManager.SwitchTo(GameScreen.Home, false);
        var home = UIManager.Current;
        ui.Step();
        Assert.True(home.Position.X > 0); // coming in from the right
        Assert.True(login.IsAlive);

        // Together with the step above this goes just past the end of the slide, when the new
        // screen rests at 0 and the old one is removed.
        ui.Advance(0.41);
        Assert.Equal(0, home.Position.X, 3);
        Assert.False(login.IsAlive);
        Assert.Equal((GameScreen.Home, GameScreen.Login), (UIManager.CurrentOpenedScreen, UIManager.LastOpenedScreen));

        // No frame runs between these two switches, so the second starts before the first slide
        // has moved, and its own direction decides the side.
        UIManager.SwitchTo(GameScreen.Settings, false);
        UIManager.SwitchTo(GameScreen.Home, true);
        ui.Step();
        Assert.True(UIManager.Current.Position.X < 0); // back: from the left
    }

    [Fact]
    public void Switching_to_the_open_screen_keeps_it_unless_a_fresh_one_is_asked_for()
    {
        UIManager.SwitchTo(GameScreen.WordBoard, new Game { ID = "g1" }, false);
        var board = Current;
        ui.Advance(0.5);

        UIManager.SwitchTo(GameScreen.WordBoard, new Game { ID = "g2" }, false);
        Assert.Same(board, Current);
        Assert.Equal("g2", board.Game!.ID); // the parameters go to the open screen
        // Handing g2 to the open board was no switch, so the previous screen is still the login.
        Assert.Equal(GameScreen.Login, UIManager.LastOpenedScreen);

        // Works once: the next switch to the open screen builds a new one and clears the flag,
        // which is why the last switch of this test keeps `fresh`.
        UIManager.ShouldReplaceScreen = true;
        UIManager.SwitchTo(GameScreen.WordBoard, new Game { ID = "g3" }, false);
        Assert.NotSame(board, Current);
        Assert.Equal("g3", Current.Game!.ID);
        // Replacing does count as a switch, from the board to the board.
        Assert.Equal(GameScreen.WordBoard, UIManager.LastOpenedScreen);
        Assert.False(UIManager.ShouldReplaceScreen);
        var fresh = Current;
        UIManager.SwitchTo(GameScreen.WordBoard, false);
        Assert.Same(fresh, Current);
    }

    [Fact]
    public void A_kept_screen_stays_under_the_next_one_until_it_is_ended()
    {
        // Lets the login screen outlast the next switch; without this it would be gone after the
        // slide, as in the first test.
        UIManager.KeepCurrentAlive();
        UIManager.SwitchTo(GameScreen.Home, false);
        ui.Advance(1);
        Assert.True(login.IsAlive);

        // A delay of 0 ends the kept screen within the call, with no frame needed.
        UIManager.DestroyCurrentAlive(0);
        Assert.False(login.IsAlive);
        UIManager.DestroyCurrentAlive(0); // nothing left to end
    }

    [Fact]
    public void A_kept_screen_can_be_ended_later()
    {
        UIManager.KeepCurrentAlive();
        UIManager.SwitchTo(GameScreen.Home, false);
        // The delay is in seconds of virtual time: the screen is alive at 29.9 and gone at 30.1.
        UIManager.DestroyCurrentAlive(30);
        ui.Advance(29.9);
        Assert.True(login.IsAlive);
        ui.Advance(0.2);
        Assert.False(login.IsAlive);
    }

    /// <summary>
    /// The limit itself is included: 1640 / 1000 = 1.64 is a tablet and 1641 / 1000 = 1.641 is not.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1536, 2048, true)]
    [InlineData(1000, 1640, true)]
    [InlineData(1000, 1641, false)]
    public void Tablets_are_displays_at_most_1_64_times_as_tall_as_wide(float w, float h, bool tablet)
    {
        Assert.Equal(tablet, UIManager.IsTablet(new Vector2(w, h)));
    }

    [Fact]
    public void Back_on_home_sends_the_application_behind_and_switches_nothing()
    {
        UIManager.SwitchTo(GameScreen.Home, false);
        ui.Advance(0.5);
        var home = UIManager.Current;
        // Home must win over this setting: the previous screen is the login, and a navigator that
        // followed the flag here would return to it.
        home.Children.OfType<UINavigator>().Single().UsesPreviousScreen = true;

        ui.Back();

        Assert.Equal(["back"], shell.Calls);
        Assert.Same(home, UIManager.Current);
    }

    [Fact]
    public void Back_goes_to_the_navigators_screen_or_to_the_previous_one()
    {
        UIManager.SwitchTo(GameScreen.Home, false);
        UIManager.SwitchTo(GameScreen.Settings, false);
        ui.Advance(0.5);
        ui.Back(); // the settings navigator goes home, sliding in from the left
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
        Assert.True(UIManager.Current.Position.X < 0);

        UIManager.SwitchTo(GameScreen.WordBoard, GameFactory.Make(), false);
        ui.Advance(0.5);
        Navigator.UsesPreviousScreen = true;
        ui.Back();
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen); // the screen before the board

        UIManager.SwitchTo(GameScreen.Settings, false);
        ui.Advance(0.5);
        // With the gesture off the back key does nothing either, so the settings stay open.
        Navigator.UsesBackGesture = false;
        ui.Back();
        Assert.Equal(GameScreen.Settings, UIManager.CurrentOpenedScreen);
    }

    [Fact]
    public void While_a_modal_is_open_the_back_key_belongs_to_it()
    {
        UIManager.SwitchTo(GameScreen.Settings, false);
        ui.Advance(0.5);
        RulesModal.Init(Session); // not closed from outside, but it has a close button, which the back key presses
        ui.Advance(0.3);

        ui.Back();
        Assert.False(Modals.IsContentOpen);
        Assert.Equal(GameScreen.Settings, UIManager.CurrentOpenedScreen);

        RulesModal.Init(Session);
        ui.Advance(0.3);
        AddedFriendModal.Init(Session); // closes the rules; closes itself on back
        ui.Advance(0.3);
        ui.Back();
        Assert.False(Modals.IsContentOpen);
        Assert.Equal(GameScreen.Settings, UIManager.CurrentOpenedScreen); // the same key press did not reach the screen
        ui.Advance(0.3);
        // With no modal open the key gets through to the settings navigator, which goes home.
        ui.Back();
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
    }

    [Fact]
    public void Enter_presses_an_open_modals_main_button_and_never_reaches_the_screen()
    {
        UIManager.SwitchTo(GameScreen.Home, false);
        ui.Advance(0.5);
        ActiveGameModal.Init(Session, GameFactory.Make(id: "g7")); // "go to game" is its main button, "cancel" the other
        ui.Advance(0.3);

        ui.Key(Toolkit.Input.Key.Enter);
        ui.Advance(0.5);
        Assert.Equal(GameScreen.Board, UIManager.CurrentOpenedScreen);
        Assert.Equal("g7", Current.Game!.ID);
        Assert.False(Modals.IsContentOpen);

        ActiveGameModal.Init(Session, GameFactory.Make(id: "g8"));
        ui.Advance(0.3);
        ui.Back(); // presses cancel
        ui.Advance(0.5);
        Assert.False(Modals.IsContentOpen);
        // Cancel left the board alone; the main button would have handed g8 to the board that is
        // already open.
        Assert.Equal("g7", Current.Game!.ID);
    }

    [Fact]
    public void A_mouse_drag_from_the_left_edge_goes_back_once_the_swipe_is_switched_on()
    {
        UIManager.SwitchTo(GameScreen.Home, false);
        UIManager.SwitchTo(GameScreen.Settings, false);
        ui.Advance(0.5);
        // One press, move and release, with a step after each so that they arrive in separate
        // frames. It starts 20 from the left edge and travels 380 with a drift of 10, within the
        // limits checked by the last test of this class.
        void Swipe()
        {
            ui.Input.PointerDown(new Vector2(20, 900));
            ui.Step();
            ui.Input.PointerMove(new Vector2(200, 905));
            ui.Step();
            ui.Input.PointerUp(new Vector2(400, 910));
            ui.Step();
        }

        Swipe();
        Assert.Equal(GameScreen.Settings, UIManager.CurrentOpenedScreen); // off by default on the desktop

        // Takes effect on the screen already open: the same swipe now goes back without a new
        // screen or session.
        Platform.EdgeSwipeEnabled = true;
        Swipe();
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
    }

    /// <summary>
    /// The limit itself is included: 2052 / 1080 and 1900 / 1000 are both 1.9 and count as long,
    /// 1899 / 1000 does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2052, true)]
    [InlineData(1000, 1900, true)]
    [InlineData(1000, 1899, false)]
    public void Long_screens_are_at_least_1_9_times_as_tall_as_wide(float w, float h, bool longScreen)
    {
        Assert.Equal(longScreen, ResolutionAdapter.IsLongScreen(new Vector2(w, h)));
    }

    [Fact]
    public void The_resolution_adapter_picks_the_long_header_and_lowers_the_board_on_long_screens()
    {
        // 2400 / 1080 is about 2.22, above 1.9, so the first header of the pair is shown, the
        // second hidden and the board moved down by 80.
        ui.Root.SetWindowSize(new Vector2(1080, 2400));
        var (longHeader, header, board) = (new Quirdelax.Toolkit.Elements.Element(), new Quirdelax.Toolkit.Elements.Element(), new Quirdelax.Toolkit.Elements.Element());
        var screen = UIManager.Current;
        screen.Add(new ResolutionAdapter([longHeader, header], board));
        Assert.Equal((true, false, 80f), (longHeader.Visible, header.Visible, board.Position.Y));
        Assert.Equal("long", ResolutionAdapter.GetCompatiblePlayerBar(screen, new[] { "long", "short" }));
        // The player bar is picked by the window size at the time of the call, so the same screen
        // now gets the second entry: 1920 / 1080 is about 1.78.
        ui.Root.SetWindowSize(new Vector2(1080, 1920));
        Assert.Equal("short", ResolutionAdapter.GetCompatiblePlayerBar(screen, new[] { "long", "short" }));
    }

    /// <summary>
    /// A swipe starts at x 200 or less, travels at least 250, drifts at most 250 and takes at most
    /// 600 ms. Each refused row breaks one limit and keeps the other three: 201 to 451 still
    /// travels 250, while 100 to 349 travels only 249.
    /// </summary>
    [Theory]
    [InlineData(100, 400, 0, 500, true)]
    [InlineData(200, 450, 250, 600, true)]   // every limit exactly met
    [InlineData(200, 450, 250, 601, false)]  // too slow
    [InlineData(201, 451, 250, 300, false)]  // started too far from the edge
    [InlineData(100, 349, 0, 300, false)]    // too short
    [InlineData(100, 400, 251, 300, false)]  // drifted too far
    public void The_edge_swipe_is_quick_long_level_and_from_the_edge(float startX, float endX, float driftY, double ms, bool swipe)
    {
        var edge = new EdgeSwipe();
        // Begin keeps the start point and time for End to compare with; only the difference of the
        // two times matters, so 1000 is an arbitrary clock reading.
        edge.Begin(new Vector2(startX, 500), 1000);
        Assert.Equal(swipe, edge.End(new Vector2(endX, 500 + driftY), 1000 + ms));
    }
}
