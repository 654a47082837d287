/*
 * Exercises PullToRefresh over a scroll view on a headless host, with no server. The constructor
 * places both on the current screen; tests then send pointer or key input, step frames and read
 * the spinner's state. CountingList counts the reloads and keeps the callback it is given, so a
 * refresh stays open until a test calls Finish.
 */
using System.Numerics;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Tests.Ui;

public class PullToRefreshTests : ClientTest
{
    private sealed class CountingList : IScrollable
    {
        public int Refreshes;
        /// <summary>
        /// Null until the first reload, and replaced by each later one.
        /// </summary>
        public Action? Finish;
        public void OnRefresh(Action onFinished) { Refreshes++; Finish = onFinished; }
    }

    /// <summary>
    /// Set by an initializer, so the session exists by the time the constructor body asks for the
    /// current screen.
    /// </summary>
    protected override TestClient Client { get; } = new UiSession();
    private HeadlessHost ui => Client.Ui;
    private readonly CountingList list = new();
    private readonly ScrollView scroll;
    private readonly PullToRefresh pull;

    public PullToRefreshTests()
    {
        // On the screen shown, which hands F5 to its pull.
        var screen = UIManager.Current;
        scroll = screen.Add(new ScrollView { RelativeSizeAxes = Axes.Both, Size = Vector2.One });
        // Thirty rows of 200 make 6000 units, enough content to scroll away from the top.
        for (var i = 0; i < 30; i++) scroll.Content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 200) });
        pull = screen.Add(new PullToRefresh(scroll, list) { Position = new(0, 100) });
        // One frame lays the controls out before any pointer is aimed at them.
        ui.Step();
    }

    private void PullDown(float distance) => ui.Drag(new(500, 300), new(500, 300 + distance));

    [Theory]
    [InlineData(0f, false)]
    [InlineData(300f, false)]
    [InlineData(449f, false)]
    [InlineData(450f, true)]
    [InlineData(900f, true)] // longer pulls count as full ones
    public void Only_a_pull_of_450_units_or_more_refreshes(float distance, bool refreshes)
    {
        PullDown(distance);
        Assert.Equal(refreshes ? 1 : 0, list.Refreshes);
        Assert.Equal(refreshes, pull.loaderIcon.Spinning);

        ui.Advance(0.5);
        // Still refreshing after half a second, because nothing has called Finish.
        Assert.Equal(refreshes, pull.isRefreshing);
        if (!refreshes) Assert.Equal(Vector2.Zero, pull.loaderIcon.Position); // moved back to rest
    }

    [Fact]
    public void The_spinner_follows_the_pull_and_turns_with_it()
    {
        // The pointer is not released, so the state checked is that of a pull in progress.
        ui.Input.PointerDown(ui.Root.ToScreen(new(500, 300)));
        ui.Step();
        ui.Input.PointerMove(ui.Root.ToScreen(new(500, 550)));
        ui.Step();

        Assert.True(pull.holding);
        // The pull is 550 - 300 = 250 units, which gives half opacity, an offset of 75 and a turn
        // of 125 degrees.
        Assert.Equal(0.5f, pull.loaderIcon.Alpha, 3);
        Assert.Equal(75f, pull.loaderIcon.Position.Y, 3);
        Assert.Equal(125f, pull.loaderIcon.Rotation, 3);
    }

    [Fact]
    public void Finishing_a_refresh_fades_the_spinner_and_allows_the_next_pull()
    {
        PullDown(600);
        PullDown(600); // still refreshing: no second reload
        Assert.Equal(1, list.Refreshes);

        list.Finish!();
        ui.Advance(0.5);
        Assert.False(pull.isRefreshing);
        Assert.False(pull.loaderIcon.Spinning);
        Assert.Equal(0, pull.loaderIcon.Alpha, 3);
        Assert.Equal(0, pull.loaderIcon.Rotation, 3);

        PullDown(600);
        Assert.Equal(2, list.Refreshes);
    }

    [Fact]
    public void A_pull_on_a_list_scrolled_away_from_its_top_does_nothing()
    {
        // The 600-unit pull below would be long enough at the top; the scroll offset alone must
        // stop it.
        scroll.ScrollTo(400);
        ui.Step();
        ui.Input.PointerDown(ui.Root.ToScreen(new(500, 300)));
        ui.Step();
        ui.Input.PointerMove(ui.Root.ToScreen(new(500, 900)));
        ui.Input.PointerUp(ui.Root.ToScreen(new(500, 900)));
        ui.Step();

        Assert.Equal(0, list.Refreshes);
        Assert.False(pull.isRefreshing);
        Assert.Equal(0, pull.loaderIcon.Alpha);
    }

    [Fact]
    public void F5_and_the_refresh_control_reload_like_a_full_pull()
    {
        ui.Key(Key.Refresh);
        Assert.Equal(1, list.Refreshes);
        Assert.True(pull.loaderIcon.Spinning);
        // A reload without a pull shows the spinner at full opacity straight away.
        Assert.Equal(1, pull.loaderIcon.Alpha);

        ui.Key(Key.Refresh); // already reloading
        Assert.Equal(1, list.Refreshes);
        list.Finish!();
        ui.Advance(0.5);

        // Returns true here because the earlier reload has finished and a new one starts.
        Assert.True(pull.Refresh());
        Assert.Equal(2, list.Refreshes);
    }
}
