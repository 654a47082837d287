/*
 * Checks the statistics screen against figures that a real server worked out from games played in
 * the test. Open goes through the home header's button, so a player must be signed in and home
 * must be the current screen. Play creates a game through the client's API and then plays both
 * sides with ServerPlayer. The requests pass through a breakable handler, which lets a test fail
 * the statistics call by its path and count how often it was sent. As loading takes a while, the
 * tests wait on the screen's State before they read its View or its texts.
 */
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Statistics;
using Quirdelax.Toolkit.Hosting;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The statistics screen against the real server in this process: the figures, a new player's, a dead server.</summary>
[Collection(ClientLogCollection.Name)]
public sealed class StatisticsScreenTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveServer server;
    private readonly LiveUi live;
    private readonly BreakableHandler network = new();

    public StatisticsScreenTests(LiveServer server)
    {
        this.server = server;
        live = new LiveUi(server);
        // Swapped in before any test signs in, so the handler sees the requests of the whole test.
        live.QuirdelaxAPI.Http = new HttpClient(network);
    }

    protected override TestClient Client => live;

    private HeadlessHost ui => live.Ui;

    /// <summary>Opens the screen the way a player does, with the home header's button.</summary>
    private StatisticsScreen Open()
    {
        var home = Assert.IsType<HomeScreen>(UIManager.Current);
        ui.Tap(home.Header.SelfAndDescendants().OfType<StatisticsButton>().Single());
        ui.Advance(0.5);
        return Assert.IsType<StatisticsScreen>(UIManager.Current);
    }

    /// <summary>A game with <paramref name="opponent"/> in <paramref name="lang"/>, played through; both rounds as given.</summary>
    private void Play(ServerPlayer me, ServerPlayer opponent, string lang, (int Words, int Left) mine, (int Words, int Left) theirs)
    {
        // The client's own API creates the game, so it belongs to whoever is signed in, and me
        // must be that same player.
        var id = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(opponent.Id, lang)).ID!;
        // Both players get through the letter phase here, before either of them plays a round.
        ServerPlayer.PlayLetterPhase(id, me, opponent);
        me.PlayRound(id, mine.Words, mine.Left);
        opponent.PlayRound(id, theirs.Words, theirs.Left);
    }

    [Fact]
    public void The_screen_shows_the_servers_figures_overall_and_per_language_and_Escape_goes_home()
    {
        live.SignIn("Ana");
        var me = ServerPlayer.Of(server, GameManager.Player!);
        var bo = ServerPlayer.SignIn(server, "Bo");
        // Ana has more words in the Spanish game and in the first Portuguese one, and fewer in the
        // last, so the languages have different totals and Portuguese holds both a win and a loss.
        Play(me, bo, "es", (9, 120), (0, 0));
        Play(me, bo, "pt", (7, 100), (1, 0));
        Play(me, bo, "pt", (0, 0), (9, 140));
        // Fetched after the last game and before the screen opens, so the test and the screen read
        // the same state of the server.
        var expected = LiveUi.Call(QuirdelaxAPI.GetStatistics);

        var screen = Open();
        // The state is passed as the message, so a timeout tells where the loading stopped.
        Assert.True(live.Until(() => screen.State == StatisticsState.Shown), screen.State.ToString());
        var overall = expected.Overall;
        Assert.Equal(3, overall.Played);
        Assert.Equal(overall.Played.ToString(), screen.View!.Donut.CentreLabel.Text);
        Assert.Equal([overall.Won, overall.Tied, overall.Lost, overall.Abandoned], screen.View.Donut.Slices.Select(s => (int)s.Value));
        Assert.Equal([$"{overall.Won} won", $"{overall.Tied} tied", $"{overall.Lost} lost", $"{overall.Abandoned} abandoned by you"], screen.View.Legend.Select(l => l.Text));
        Assert.Equal(overall.Weeks.Select(w => (double)w.Games), screen.View.Weeks.Bars.Select(b => b.Value));
        Assert.Equal(overall.Played, screen.View.Weeks.Bars.Sum(b => b.Value)); // all three ended this week
        var texts = screen.View.SelfAndDescendants().OfType<TextLabel>().Select(l => l.Text).ToList();
        Assert.Contains($"{overall.BestWords}", texts);
        Assert.Contains($"{overall.AverageWords:0.0}", texts);
        Assert.Contains($"{overall.BestStreak}", texts);

        // All games, then each language ended in: Portuguese alone has its two games.
        Assert.Equal(["all", "es", "pt"], screen.ScopeButtons.Select(b => b.Name));
        // The last button is Portuguese, by the order asserted just above.
        ui.Tap(screen.ScopeButtons.Last());
        Assert.Equal("pt", screen.Scope);
        Assert.Equal("2", screen.View!.Donut.CentreLabel.Text);
        // In the order won, tied, lost, abandoned: the 7 to 1 game is the win and the 0 to 9 game
        // the loss.
        Assert.Equal([1, 0, 1, 0], screen.View.Donut.Slices.Select(s => (int)s.Value));
        Assert.Equal("Results of 2 games", screen.View.SelfAndDescendants().OfType<TextLabel>().First().Text);

        ui.Back(); // Escape
        ui.Advance(0.5);
        Assert.Equal(GameScreen.Home, UIManager.CurrentOpenedScreen);
    }

    [Fact]
    public void A_new_player_is_told_their_figures_come_with_their_first_game()
    {
        live.SignIn("Newcomer");
        var screen = Open();
        Assert.True(live.Until(() => screen.State == StatisticsState.Empty), screen.State.ToString());
        Assert.Null(screen.View);
        Assert.Contains(screen.SelfAndDescendants().OfType<TextLabel>(), l => l.IsShown && l.Text == Localization.Translate("statistics_empty"));
    }

    [Fact]
    public void A_dead_server_shows_the_error_and_Enter_retries()
    {
        live.SignIn("Ana");
        // Set after the sign-in and before the screen opens, because opening it already sends the
        // first statistics request.
        network.Breaks = "player/statistics";
        var screen = Open();
        Assert.True(live.Until(() => screen.State == StatisticsState.Failed), screen.State.ToString());
        Assert.Equal(Localization.Translate("error_loading_statistics"), screen.FailureText);
        Assert.Contains(screen.SelfAndDescendants().OfType<TextLabel>(), l => l.IsShown && l.Text == screen.FailureText);
        Assert.True(screen.RetryButton.IsShown);

        ui.Key(InputKey.Enter); // the retry has the focus
        // The state is Failed before the key is pressed, so waiting for it alone would pass at
        // once. The count of 2, one request on opening and one for Enter, shows that the retry
        // really went out and failed in its turn.
        Assert.True(live.Until(() => network.Sent("player/statistics") == 2 && screen.State == StatisticsState.Failed), screen.State.ToString());
        network.Breaks = null; // the server is back
        ui.Tap(screen.RetryButton);
        // A successful load ends in Empty here, not in Shown, because this player has finished no
        // game.
        Assert.True(live.Until(() => screen.State == StatisticsState.Empty), screen.State.ToString());
    }
}
