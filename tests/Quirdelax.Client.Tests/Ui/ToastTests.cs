/*
 * Exercises the toast tray without a server: which messages get a toast, what it says, how long it
 * lives and what a click does. The constructor focuses the window and marks game "open" as the
 * opened one, and the tests work from that state. Notify sends a message for another game by
 * default, steps one frame and returns the newest toast, whose click raises the opened counter.
 * Time moves only when a test advances the host's clock, so the slide, stay and leave phases can
 * be checked on either side of their limits.
 */
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Toasts;
using Quirdelax.Toolkit.Hosting;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The in-app notification tray on a headless host, on the virtual clock.</summary>
public class ToastTests : ClientTest
{
    /// <summary>
    /// Initialised in place, so the session exists before the constructor body reaches for ui and
    /// Session.
    /// </summary>
    protected override TestClient Client { get; } = new UiSession();
    private HeadlessHost ui => Client.Ui;
    private readonly ToastTray tray;
    /// <summary>
    /// Clicks that reached the callback given by Notify. The test framework makes a new instance
    /// for each test, so it starts at 0.
    /// </summary>
    private int opened;

    public ToastTests()
    {
        ui.Host.FocusChanged(true);
        // Fixes the meaning of the ids used below: "open" is the game the player is looking at,
        // "other" is a different one.
        GameManager.OpenedGameID = "open";
        tray = Session.Toasts;
    }

    private static Dictionary<string, string> Data(string? action, string type = Constants.NOTIFICATION_GAME, string id = "other")
    {
        var data = new Dictionary<string, string> { [Constants.TYPE] = type, [Constants.ID] = id };
        // A null action leaves the key out altogether, which is how a message without an action is
        // tested.
        if (action is not null) data[Constants.ACTION] = action;
        return data;
    }

    private Toast Notify(string action = Constants.ACTION_GAME_PLAYED, string id = "other")
    {
        tray.Notify(Data(action, id: id), () => opened++);
        ui.Step();
        // The tray lists the newest first, so First is the toast just added.
        return tray.Toasts.First();
    }

    [Theory]
    [InlineData(true, Constants.NOTIFICATION_GAME, "other", Constants.ACTION_GAME_PLAYED, true)]
    [InlineData(true, Constants.NOTIFICATION_GAME, "open", Constants.ACTION_GAME_PLAYED, false)]
    [InlineData(false, Constants.NOTIFICATION_GAME, "open", Constants.ACTION_GAME_PLAYED, true)]
    [InlineData(true, Constants.NOTIFICATION_FRIEND, "bo", Constants.NOTIFICATION_ADD_FRIEND, false)]
    [InlineData(false, Constants.NOTIFICATION_FRIEND, "bo", Constants.NOTIFICATION_ADD_FRIEND, true)]
    [InlineData(false, Constants.NOTIFICATION_GAME, "other", Constants.ACTION_SILENT, false)]
    [InlineData(false, Constants.NOTIFICATION_GAME, "other", null, false)]
    public void A_message_gets_a_toast_while_the_window_is_away_or_when_it_is_about_another_game(bool focused, string type, string id, string? action, bool shown)
    {
        // With focus, a message about game "open" or a friend request gets no toast, while one
        // about game "other" does. Without focus the first two get one as well. A silent or
        // missing action gets none even then.
        ui.Host.FocusChanged(focused);
        tray.Notify(Data(action, type, id), () => { });
        Assert.Equal(shown ? 1 : 0, tray.Toasts.Count());
    }

    [Theory]
    [InlineData(Constants.ACTION_GAME_PLAYED, "Your opponent played. It's your turn!")]
    [InlineData(Constants.ACTION_FIRST_ROUND_FINISHED, "The board is complete. Time to find the words!")]
    [InlineData("gameJoined", "An opponent joined your game. Let's play!")]
    [InlineData("gameFinished", "A game has finished. See who won!")]
    [InlineData("somethingNew", "There's news in one of your games")]
    public void Each_action_has_its_own_line(string action, string text)
    {
        var toast = Notify(action);
        Assert.Equal(text, toast.Text);
        ui.Advance(Toast.SlideSeconds);
        // Only the first line is looked up, because a long text may be wrapped over several.
        Assert.Contains(toast.Label.Lines[0], ui.Texts);
    }

    [Fact]
    public void A_toast_slides_in_stays_a_few_seconds_and_slides_away()
    {
        var toast = Notify();
        Assert.True(toast.Card.Position.Y < -Toast.Height); // still above the window

        ui.Advance(Toast.SlideSeconds);
        Assert.Equal((0f, 1f), (toast.Card.Position.Y, toast.Card.Alpha));
        // Stops 0.1 s short of the end of the stay. The next step of 0.2 s crosses it by 0.1 s,
        // which pins the moment from both sides.
        ui.Advance(Toast.StaySeconds - 0.1);
        Assert.False(toast.IsLeaving);
        ui.Advance(0.2);
        Assert.True(toast.IsLeaving);
        ui.Advance(Toast.LeaveSeconds);
        Assert.False(toast.IsAlive);
    }

    [Fact]
    public void Clicking_a_toast_opens_its_message_once_and_sends_it_away()
    {
        var toast = Notify();
        ui.Advance(Toast.SlideSeconds);
        ui.Tap(toast.Card);
        // The second tap falls while the toast is on its way out and must not run the callback
        // again.
        ui.Tap(toast.Card);
        Assert.Equal(1, opened);
        ui.Advance(Toast.LeaveSeconds);
        Assert.Empty(tray.Children);
    }

    [Fact]
    public void Cancelling_all_clears_the_tray_at_once()
    {
        Notify();
        Notify(Constants.ACTION_FIRST_ROUND_FINISHED);
        tray.CancelAll();
        // No time has passed since the call: with the window focused all along, the tray empties
        // immediately.
        Assert.Empty(tray.Children);
    }

    [Fact]
    public void The_click_that_brings_the_window_back_still_reaches_its_toast_though_the_games_reload_clears_the_tray()
    {
        ui.Host.FocusChanged(false);
        // A message about the opened game gets a toast here only because the window is away.
        var toast = Notify(id: "open");
        var other = Notify(Constants.ACTION_FIRST_ROUND_FINISHED);
        ui.Advance(Toast.SlideSeconds);

        ui.Host.FocusChanged(true);
        // Right after the focus returns, clearing does not take effect at once, so the tap that
        // follows still finds its toast. When the grace period is over, the untouched toast has
        // gone too.
        tray.CancelAll();
        ui.Tap(toast.Card);
        Assert.Equal(1, opened);

        ui.Advance(ToastTray.FocusGraceSeconds);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void Plain_toasts_show_their_text_newest_first_three_at_most()
    {
        var clicked = 0;
        foreach (var text in new[] { "one", "two", "three", "four" }) Session.Toasts.Show(text, () => clicked++);
        ui.Step();
        // The fourth toast pushes out the oldest, "one".
        Assert.Equal(["four", "three", "two"], tray.Toasts.Select(t => t.Text));

        ui.Advance(Toast.SlideSeconds);
        ui.Tap(tray.Toasts.First().Card);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void The_tray_lies_over_the_screens_and_under_the_modals()
    {
        UIManager.SwitchTo(GameScreen.Home, false);
        LoadingModal.Show(Session, "loading");
        var layers = ui.Root.Children.ToList();
        Assert.Same(Session.Screens, UIManager.Current.Parent);
        // Layers are compared by their place among the root's children, where a later child lies
        // over an earlier one.
        Assert.True(layers.IndexOf(Session.Screens) < layers.IndexOf(tray));
        Assert.True(layers.IndexOf(Modals.Stack) > layers.IndexOf(tray));
        Assert.Contains(Modals.Windows, w => w.IsAlive);
    }
}
