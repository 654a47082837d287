/*
 * Drives an ItemListController in a headless host, with games coming from the GameManager.AllGames
 * cache or from an HTTP handler that plays a server holding forty games. The constructor wires
 * both sources to one scroll view. A test then sets the cache, status or hold it needs, calls Load
 * or ScrollToEnd, and pumps frames through Settle before it counts the rows. The fields status and
 * hold are read by the handler while it answers, so they must be set before the request they are
 * meant for. Waiting windows are checked through LoadingModal.Current, which the list shares with
 * other flows.
 */
using System.Net;
using System.Text.Json;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Hosting;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>The paged list over the hub's cache and the server, on a headless host.</summary>
[Collection(ClientLogCollection.Name)]
public sealed class ItemListTests : ClientTest, IDisposable
{
    /// <summary>
    /// Property initializers run before constructor bodies, the base class's included, so the
    /// session already exists when those run.
    /// </summary>
    protected override TestClient Client { get; } = new UiSession();

    private readonly HeadlessHost ui;
    private readonly RecordingHandler wire;
    private readonly ScrollView scroll;
    private readonly ItemListController list;
    /// <summary>
    /// Read when the reply is built, so one assignment before Load decides how the page is
    /// answered. The body is the same for a failure status.
    /// </summary>
    private HttpStatusCode status = HttpStatusCode.OK;
    private TaskCompletionSource? hold; // while set, the server's pages wait for it

    public ItemListTests()
    {
        var session = Client;
        ui = session.Ui;
        GameManager.Player = new Player { ID = "me", Token = "t" };
        QuirdelaxAPI.UseServers(new ServerAddresses("http://game.test/api/", "http://dict.test/dict/"));
        // The handler answers from the request's own "from", so it keeps no paging state between
        // calls. A held request waits before its reply is built.
        wire = new RecordingHandler(async request =>
        {
            if (hold is { } held) await held.Task;
            var from = JsonDocument.Parse(request.Content!.ReadAsStringAsync().Result).RootElement.GetProperty("from").GetInt32();
            // A page has at most 15 games and ends at 40: from 20 gives g20 to g34, from 35 gives
            // the last 5. The outer Max keeps the count at zero past the end, because
            // Enumerable.Range throws on a negative count.
            var items = Enumerable.Range(from, Math.Max(0, Math.Min(15, 40 - from))).Select(i => new Game { ID = "g" + i, Status = "playing" }).ToList();
            return RecordingHandler.Reply(status, JsonSerializer.Serialize(new ListResult<Game> { Total = 40, Items = items }));
        });
        QuirdelaxAPI.Http = new HttpClient(wire);
        scroll = UIManager.Current.Add(new ScrollView { RelativeSizeAxes = Axes.Both, Size = new(1, 1) });
        // Stands for content that belongs to the layout and not to the list; reloads have to leave
        // it in place.
        scroll.Content.Add(new Label { Name = Constants.TAG_LIST_UNDELETABLE, RelativeSizeAxes = Axes.X, Size = new(1, 100), Text = "Your games" });
        list = scroll.Add(new ItemListController(scroll));
        var manager = list.Init<Game>(Session);
        manager.CachedData = GameManager.AllGames;
        manager.SetData = QuirdelaxAPI.GetGamesListing;
        // Each row is named after its game's ID, which is how Rows finds it.
        manager.OnCreate = (game, container) => container.Add(new Box { Name = game.ID!, RelativeSizeAxes = Axes.X, Size = new(1, 200) });
    }

    public void Dispose() { }

    /// <summary>
    /// Evaluated anew on each use, so it reflects the children at that moment. The prefix matches
    /// the "g" + number IDs.
    /// </summary>
    private IEnumerable<string> Rows => scroll.Content.Children.Select(r => r.Name).Where(n => n.StartsWith('g'));

    /// <summary>
    /// One load takes several hops: the reply arrives, its continuation is posted, and a frame runs
    /// it. Ten rounds of waiting for a post and then stepping let such a chain finish, where a
    /// single step could stop halfway.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            ui.Host.Context.WaitForPost(TimeSpan.FromMilliseconds(50));
            ui.Step();
        }
    }

    /// <summary>
    /// The first step lets rows added just before be laid out, so that MaxOffset is the current end
    /// and not an earlier one. Reaching the end is what asks for the next page.
    /// </summary>
    private void ScrollToEnd()
    {
        ui.Step();
        scroll.ScrollTo(scroll.MaxOffset);
        Settle();
    }

    [Fact]
    public void A_page_closes_only_its_own_waiting_window()
    {
        // A page from the cache shows no window, and leaves another flow's up.
        GameManager.AllGames = new ListResult<Game> { Total = 40, Items = Enumerable.Range(0, 20).Select(i => new Game { ID = "g" + i, Status = "playing" }).ToList() };
        // Plays a window of another flow. It is opened before the load, so a list that closed
        // whatever is current would take it down.
        var purchase = LoadingModal.Show(Session, "adding_coins");
        list.Load();
        Settle();
        Assert.Equal(15, Rows.Count());
        Assert.Same(purchase, LoadingModal.Current(Session));

        // A page from the server answered while another flow's window replaced the list's: that one stays up.
        purchase.Close();
        GameManager.AllGames.Items.Clear(); // nothing cached: the server's page
        // With RunContinuationsAsynchronously, SetResult returns without running the handler's
        // continuation inline on the test's thread.
        hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        list.Load();
        // Checked without a Settle in between: the window has to be up as soon as Load returns.
        Assert.Equal("Loading…", LoadingModal.Current(Session)?.Message);
        // Becomes the current window while the list's request is still held, so the reply finds a
        // window that is not its own.
        var save = LoadingModal.Show(Session, "updating_user");
        hold.SetResult();
        Settle();
        Assert.Equal(15, Rows.Count());
        Assert.Same(save, LoadingModal.Current(Session));
    }

    [Fact]
    public void A_server_page_answered_after_a_reload_from_the_cache_still_closes_its_window()
    {
        // The server's page is on its way, its window up, when the list reloads from a cache filled meanwhile
        // (a friend added: the list is told twice, once with the new friends and once after the refresh).
        hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The cache is still empty here, so this load goes to the server and stays held.
        list.Load();
        Assert.Equal("Loading…", LoadingModal.Current(Session)?.Message);
        // Fills the existing cache object in place while the first request is under way; the
        // second load then has 20 games to serve from.
        GameManager.AllGames.Total = 40;
        GameManager.AllGames.Items.AddRange(Enumerable.Range(0, 20).Select(i => new Game { ID = "g" + i, Status = "playing" }));
        list.Load();
        Settle();
        Assert.Equal(15, Rows.Count());

        hold.SetResult();
        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session) is null), "the server's page left its window up");
        // Gives rows from the late reply time to appear, so the count below would catch a page
        // added twice: 30 instead of 15.
        Settle();
        Assert.Null(LoadingModal.Current(Session));
        Assert.Equal(15, Rows.Count());
        // The one request is the held one; the reload was served from the cache.
        Assert.Single(wire.Requests);
    }

    /// <summary>
    /// Walks through all forty games: 15 and then 5 from the cache of 20, then 15 and the last 5
    /// from the server.
    /// </summary>
    [Fact]
    public void Pages_come_from_the_cache_first_then_from_the_server_and_stop_at_the_end()
    {
        GameManager.AllGames = new ListResult<Game> { Total = 40, Items = Enumerable.Range(0, 20).Select(i => new Game { ID = "g" + i, Status = "playing" }).ToList() };

        list.Load();
        Settle();
        Assert.Equal(15, Rows.Count());
        Assert.Empty(wire.Requests); // served from the cache

        ScrollToEnd();
        Assert.Equal(20, Rows.Count()); // the rest of the cache: 5 rows
        Assert.Empty(wire.Requests);

        ScrollToEnd();
        Assert.Equal(35, Rows.Count());
        var request = JsonDocument.Parse(Assert.Single(wire.Requests).Body!).RootElement;
        // The limit is the end index and not a page size: 20 rows are shown and 15 more are
        // wanted, so it is 20 + 15 = 35.
        Assert.Equal((20, 35), (request.GetProperty("from").GetInt32(), request.GetProperty("limit").GetInt32()));
        Assert.Equal(35, GameManager.AllGames.Items.Count); // the server's page went into the cache too

        ScrollToEnd();
        // The scroll before fetched games 35 to 39. This one starts with all 40 shown and must not
        // send a third request.
        ScrollToEnd();
        Assert.Equal(40, Rows.Count());
        Assert.Equal(2, wire.Requests.Count); // the whole list is shown: nothing more to ask
        Assert.Equal("Your games", scroll.Content.Children[0].Name == Constants.TAG_LIST_UNDELETABLE ? ((Label)scroll.Content.Children[0]).Text : "");
    }

    /// <summary>
    /// A second load that appended would leave 30 rows, and one that cleared everything would lose
    /// the heading.
    /// </summary>
    [Fact]
    public void Loading_again_replaces_the_rows_and_keeps_the_layouts_own()
    {
        list.Load();
        Settle();
        Assert.Equal(15, Rows.Count());
        list.Load();
        Settle();
        Assert.Equal(15, Rows.Count());
        Assert.Contains(scroll.Content.Children, r => r.Name == Constants.TAG_LIST_UNDELETABLE);
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "loading_error")]
    [InlineData(HttpStatusCode.BadRequest, "loading_error")]
    [InlineData(HttpStatusCode.ServiceUnavailable, "error_server_busy")] // storage full: try again soon
    public void A_failed_page_tells_a_busy_server_from_other_failures(HttpStatusCode failure, string key)
    {
        status = failure;
        list.Load();
        Settle();
        var text = Session.Localization.Translate(key);
        // Rules out a translation that merely echoes its key, with which the comparison below
        // would prove little.
        Assert.NotEqual(key, text);
        Assert.Equal(text, LoadingModal.Current(Session)?.Message);
    }

    [Fact]
    public void A_failed_page_shows_the_loading_error_and_stops_further_pages()
    {
        status = HttpStatusCode.InternalServerError;
        list.Load();
        Settle();
        Assert.True(LoadingModal.Current(Session)?.ShowsError);
        // The flag stays set after a failure, and scrolling to the end then asks for nothing.
        Assert.True(list.loading);
        // Compares with the count so far, so the test does not depend on how many requests the
        // failed load made.
        var asked = wire.Requests.Count;
        ScrollToEnd();
        Assert.Equal(asked, wire.Requests.Count);
    }

    [Fact]
    public void A_pull_reloads_through_the_hub_and_reports_when_it_is_done()
    {
        using var log = new CapturedLog();
        var finished = 0;
        list.OnRefresh(() => finished++);
        Settle();
        // The captured log lines serve as the failure message, since a refresh that went wrong
        // would otherwise show only a wrong count.
        Assert.True(finished == 1, string.Join("\n", log.Lines.Select(l => l.Message)));
        GameManager.RaiseRefresh(); // a later refresh of someone else's is not ours
        Assert.Equal(1, finished);
    }
}
