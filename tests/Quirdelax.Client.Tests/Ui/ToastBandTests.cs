/*
 * Checks that toasts push a screen's controls aside instead of covering them, and that the layout
 * returns exactly once the toasts have gone. Open signs in and brings up a screen, waiting out its
 * loading so that the measured positions are settled. The main test records the rectangles of the
 * clickable controls, shows toasts, compares each card and shadow with each control, then lets the
 * toasts expire and compares the rectangles again. Waiting times are built from the constants of
 * Toast and ToastBand, so they follow a change of those durations. The last test checks the look
 * of an error toast after a refused invite.
 */
using System.Numerics;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Invites;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.Toasts;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Toasts in a band of their own, never over a control of the screen beneath, in a window of 540 × 960; signed
/// in on the real server in this process.
/// </summary>
public sealed class ToastBandTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;

    public ToastBandTests(LiveServer server)
    {
        live = new LiveUi(server);
        ui.Root.SetWindowSize(new Vector2(540, 960));
        ui.Host.FocusChanged(true);
    }

    protected override TestClient Client => live;
    private HeadlessHost ui => live.Ui;

    /// <summary>Signs in and opens <paramref name="screen"/>, once it has loaded what it shows.</summary>
    private void Open(GameScreen screen)
    {
        live.SignIn("Ana");
        if (screen == GameScreen.Board)
        {
            // The board is reached through the new-game screen and its random opponent button, not
            // by a direct switch, so that there is a game for it to show.
            ui.InFrame(() => UIManager.SwitchTo(GameScreen.NewGame, false));
            Assert.True(live.Until(() => LoadingModal.Current(Session) is null));
            ui.Advance(0.6);
            ui.Tap(UIManager.Current.Named<Button>("random_opponent"));
        }
        else if (screen != GameScreen.Home) ui.InFrame(() => UIManager.SwitchTo(screen, false));
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == screen && LoadingModal.Current(Session) is null));
        // A load can also begin during this second, so the modal is checked once more afterwards.
        ui.Advance(1);
        Assert.True(live.Until(() => LoadingModal.Current(Session) is null));
    }

    /// <summary>The controls a click would reach on the current screen.</summary>
    private IEnumerable<Element> Controls() => UIManager.Current.SelfAndDescendants().Where(e => e.IsShown && e.IsAlive && e switch
    {
        Button button => button.Enabled && button.Interactive,
        InputField field => field.Interactive,
        _ => false,
    });

    /// <summary>
    /// The shared area, so rectangles that only touch count as apart: a card that ends at y = 80
    /// and a button that starts there intersect with height 0, which makes the area 0.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        var both = a.Intersect(b);
        return both.Width * both.Height;
    }

    public static TheoryData<GameScreen, int> Screens => new()
    {
        { GameScreen.Home, 1 }, { GameScreen.Home, 3 },
        { GameScreen.Settings, 1 }, { GameScreen.Settings, 3 },
        { GameScreen.NewGame, 1 }, { GameScreen.NewGame, 3 },
        { GameScreen.Board, 2 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_toast_covers_no_control_of_the_screen_and_the_screen_fills_the_window_again_once_they_go(GameScreen screen, int toasts)
    {
        Open(screen);
        // ToList takes the rectangles now. A lazy query would be read again after the toasts have
        // come and would compare the moved layout with itself.
        var full = Controls().Select(c => c.WorldRect).ToList();
        Assert.NotEmpty(full);
        Assert.Contains(full, r => r.Y < 300); // the header's controls, where toasts come down

        for (var i = 0; i < toasts; i++) Session.Toasts.Show("A note " + i);
        // The toast's slide and the band's own time must both have passed, or the controls would
        // be measured while still moving.
        ui.Advance(Toast.SlideSeconds + ToastBand.Seconds);

        var shown = Session.Toasts.Toasts.ToList();
        // Counted by prefix, so a toast that the app shows by itself does not upset the number,
        // though it is still held to the overlap check below.
        Assert.Equal(toasts, shown.Count(t => t.Text.StartsWith("A note", StringComparison.Ordinal)));
        var controls = Controls().ToList();
        Assert.Equal(full.Count, controls.Count); // every control still there to be clicked
        foreach (var toast in shown)
        foreach (var control in controls)
            Assert.True(Overlap(toast.Card.WorldRect, control.WorldRect) == 0 && Overlap(toast.Shadow.WorldRect, control.WorldRect) == 0,
                $"the toast \"{toast.Text}\" lies over {control.Name}");
        Assert.All(controls, c => Assert.True(ui.Root.WorldRect.Contains(c.WorldRect.Center), $"{c.Name} is inside the window"));

        // The full life of a toast, then the time of the band, with a tenth of a second to spare.
        ui.Advance(Toast.StaySeconds + Toast.LeaveSeconds + ToastBand.Seconds + 0.1);
        Assert.Empty(Session.Toasts.Children);
        // Compares exact values in the same order, so even a slight shift left behind by the band
        // fails.
        Assert.Equal(full, Controls().Select(c => c.WorldRect).ToList());
    }

    [Fact]
    public void A_pasted_text_that_is_no_invite_shows_an_error_toast()
    {
        live.SignIn("Ana");
        var links = new ServerLinks(QuirdelaxAPI);
        Platform.Links = links;
        // The reporter gets the same links object as the platform, and gets it before the paste,
        // so the refusal has a listener when it comes.
        FriendInvites.ReportRefusedLinks(Session, links);
        live.Shell.Clipboard = "see you at 8";

        ui.InFrame(() => FriendInvites.PasteInvite(Session));
        // The toast need not come in the frame of the paste, so frames are run until there is one.
        Assert.True(ui.RunUntil(() => Session.Toasts.Toasts.Any()));

        var toast = Session.Toasts.Toasts.Single();
        Assert.Equal("That is not a Quirdelax invite link, or it has expired", toast.Text);
        Assert.True(toast.IsError);
        Assert.False(Session.Toasts.Show("Invitation copied").IsError); // the success look stays for what worked
    }
}
