/*
 * Plays the two ways to get coins, watching a sponsor break and buying a pack, from the home
 * screen's coin counter to the result window, and checks what the player sees, what is sent to the
 * server and which analytics events are recorded. The constructor installs the ad provider, the
 * coin store and the test itself as analytics sink before the interface starts, then logs in a new
 * player and waits until home is at rest. Requests pass through a recording handler to the real
 * server, so a test can look at the moment before the reply as well as the balance after it. Time
 * moves on when a test advances the frames.
 */
using System.Text.Json.Nodes;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Hosting;
using Key = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Coins from sponsor breaks and coin packs on the home screen of a headless host, credited by the real
/// server in this process. Every player starts with 50 coins.
/// </summary>
[Collection(ClientLogCollection.Name)]
public sealed class CoinsTests : ClientTest, IClassFixture<LiveServer>, IDisposable, IAnalyticsSink
{
    private readonly HeadlessHost ui;
    private readonly RecordingHandler wire = new();
    private readonly CoinStore store;
    private readonly List<string> events = [];
    private readonly CapturedLog log = new();
    /// <summary>
    /// Filled in by the platform callback while the client is being constructed, hence the null!
    /// until then.
    /// </summary>
    private SponsorBreakAds ads = null!;

    public CoinsTests(LiveServer live)
    {
        // A readonly field cannot be assigned inside a lambda, so the callback leaves the store in
        // this local and the constructor copies it over afterwards.
        CoinStore? made = null;
        Client = new UiSession(platform: client =>
        {
            ads = new SponsorBreakAds(client.Ui.Root, client.Ui.Host.Scheduler, RewardedAds.rewardPlacement);
            client.Platform.RewardedVideo = ads;
            client.Platform.Store = made = new CoinStore(client.Ui.Root);
            client.Platform.AnalyticsSinks.Add(this);
        }, options: new SessionOptions { Servers = LiveClient.Addresses(live), Http = new HttpClient(wire) });
        store = made!;
        ui = Client.Ui;
        // A random id makes a new player for each test, so the balance starts at 50 although the
        // class shares one server. The login runs on the thread pool and is waited for here,
        // without any frames.
        GameManager.Player = Task.Run(() => QuirdelaxAPI.LoginUser("gp-" + Guid.NewGuid().ToString("N"), null, "Ana")).GetAwaiter().GetResult();
        Assert.Equal(50, GameManager.Player.Coins);
        OnFrame(() => UIManager.SwitchTo(GameScreen.Home, false));
        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session) is null)); // the (empty) list of games has loaded
        // Waits for the longer of the ad's loading and the screen's slide, so the ad button is
        // ready and home stands still when a test begins.
        ui.Advance(Math.Max(SponsorBreakAds.LoadSeconds, Style.SlideSeconds) + 0.1);
        // Drops the requests made during set-up, so the tests see their own.
        wire.Requests.Clear();
    }

    void IAnalyticsSink.Record(string eventName) => events.Add(eventName);

    protected override TestClient Client { get; }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The cast throws when another screen is open, so a test that uses it also relies on still
    /// being at home.
    /// </summary>
    private HomeScreen Home => (HomeScreen)UIManager.Current;

    private string HeaderCoins => Home.Header.CoinCounter.txtCoinAmount.Text;

    /// <summary>Runs <paramref name="action"/> inside the next frame, as the frame loop would.</summary>
    private void OnFrame(Action action)
    {
        // A delay of 0 makes the action due in the very next frame, which the following step runs.
        ui.Host.Scheduler.After(0, action);
        ui.Step();
    }

    private PurchaseCoinsModal OpenCoinModal()
    {
        ui.Tap(Home.Header.CoinCounter);
        ui.Advance(0.3);
        return Assert.IsType<PurchaseCoinsModal>(Modals.Content);
    }

    private StoreSheet AskToBuy(PurchaseCoinsModal modal, string productId)
    {
        ui.Tap(modal.Offers.Single(o => o.Pack.ProductId == productId).BuyButton);
        // The sheet slides in, so its buttons are given time to reach their place before a caller
        // taps one.
        ui.Advance(Style.SlideSeconds + 0.1);
        return store.Asking!;
    }

    /// <summary>
    /// The query runs again on every use, so it covers the requests recorded up to that moment.
    /// </summary>
    private IEnumerable<RecordingHandler.Sent> AddCoinsRequests => wire.Requests.Where(r => r.Address.AbsolutePath.EndsWith("player/addCoins"));

    /// <summary>Everything drawn in the last frame, wrapped lines joined again.</summary>
    private string Shown => string.Join(" ", ui.Texts);

    private int Count(string eventName) => events.Count(e => e == eventName);

    [Fact]
    public void A_sponsor_break_watched_to_the_end_adds_exactly_five_coins()
    {
        var modal = OpenCoinModal();
        Assert.Equal("50", modal.txtAmount.Text);
        Assert.True(modal.adButton.Enabled);

        ui.Tap(modal.adButton);
        Assert.Equal(1, Count(AnalyticsActions.WATCH_AD));
        var brk = ads.Showing!;
        Assert.Equal("Your reward in 5 s", brk.CountdownText);
        ui.Advance(2.5);
        // The countdown rounds up: after 2.5 of 5 seconds, 2.5 remain and 3 is shown.
        Assert.Equal("Your reward in 3 s", brk.CountdownText);
        ui.Advance(2.4);
        Assert.Same(brk, ads.Showing); // 4.9 s in: still counting
        Assert.Empty(AddCoinsRequests);

        // From 4.9 seconds in, 0.2 more carries the break just past its 5 seconds.
        Assert.True(ui.RunUntil(() => ads.Showing is null, 0.2));
        Assert.Equal("Adding coins…", LoadingModal.Current(Session)?.Message); // the request has just gone out

        Assert.True(ui.UntilReplied(() => GameManager.Player!.Coins == 55));
        // The request carries the amount to add, 5, and not the new balance of 55.
        Assert.Equal(5, JsonNode.Parse(AddCoinsRequests.Single().Body!)!["coins"]!.GetValue<int>());
        Assert.Equal(("55", "55"), (HeaderCoins, modal.txtAmount.Text));

        ui.Advance(0.3);
        var result = Assert.IsType<PurchasedCoinsModal>(Modals.Content);
        // Three views share the result window, in the order ad reward, purchase and error; exactly
        // one may be visible.
        Assert.Equal((true, false, false), (result.adSuccessContainer.Visible, result.successContainer.Visible, result.errorContainer.Visible));
        Assert.False(modal.IsAlive);
        Assert.Null(LoadingModal.Current(Session));
        Assert.Equal(1, Count(AnalyticsActions.OPENED_COINS_MODAL));
        Assert.Contains("You got 5 coins!", Shown);
    }

    [Fact]
    public void A_double_press_on_the_ad_button_shows_one_break_and_nothing_is_bought_while_its_coins_are_credited()
    {
        var modal = OpenCoinModal();
        var at = ui.Root.ToScreen(modal.adButton.WorldRect.Center);
        // Both presses are fed in with no frame between them, so the second arrives before a frame
        // has been able to redraw or disable the button.
        ui.Input.PointerDown(at);
        ui.Input.PointerUp(at);
        ui.Input.PointerDown(at);
        ui.Input.PointerUp(at);
        ui.Step();
        Assert.Equal(1, Count(AnalyticsActions.WATCH_AD));
        Assert.NotNull(ads.Showing);
        Assert.False(modal.adButton.Enabled);

        Assert.True(ui.RunUntil(() => ads.Showing is null, SponsorBreak.Seconds + 0.2));
        // A loaded ad is not enough to enable the button: it and the buy buttons stay off until
        // the pending credit is answered, so two credits cannot overlap.
        Assert.False(modal.adButton.Enabled, "another break is ready, but the coins of this one are on their way");
        Assert.All(modal.Offers, o => Assert.False(o.BuyButton.Enabled));
        Assert.Null(store.Asking);

        Assert.True(ui.UntilReplied(() => GameManager.Player!.Coins == 55));
        Assert.Single(AddCoinsRequests);
    }

    /// <summary>
    /// Both ways out of a break are tried 2 seconds in, before the reward is earned.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_skipped_sponsor_break_adds_nothing_and_leaves_the_coin_modal_open(bool bySkipControl)
    {
        var modal = OpenCoinModal();
        ui.Tap(modal.adButton);
        ui.Advance(2);
        if (bySkipControl) ui.Tap(ads.Showing!.SkipButton);
        else ui.Back(); // the back key skips the break and does not reach the modal beneath

        // Lets a whole break's length pass, so a countdown that had gone on after the skip would
        // have ended and paid by now.
        ui.Advance(SponsorBreak.Seconds);
        Assert.Null(ads.Showing);
        Assert.Same(modal, Modals.Content);
        Assert.True(modal.adButton.Enabled); // another break is ready at once
        Assert.Null(LoadingModal.Current(Session));
        Assert.Empty(AddCoinsRequests);
        Assert.Equal(("50", 0), (HeaderCoins, Count(AnalyticsActions.OPENED_COINS_MODAL)));
    }

    /// <summary>
    /// The last value is the index of the pack's picture, which follows the order of the packs from
    /// 75 coins up.
    /// </summary>
    [Theory]
    [InlineData(Constants.COINS_PACK_75, 75, 0)]
    [InlineData(Constants.COINS_PACK_250, 250, 1)]
    [InlineData(Constants.COINS_PACK_500, 500, 2)]
    public void A_confirmed_pack_is_credited_and_shown_with_its_picture(string productId, int coins, int picture)
    {
        var modal = OpenCoinModal();
        Assert.Equal($"{coins} coins", modal.Offers.Single(o => o.Pack.ProductId == productId).AmountText);
        var sheet = AskToBuy(modal, productId);
        Assert.Equal($"Buy {coins} coins?", sheet.Question);
        // Opening the sheet must not credit anything; the request may go out after the
        // confirmation.
        Assert.Empty(AddCoinsRequests);

        ui.Tap(sheet.ConfirmButton);
        // The credit comes on top of the starting 50, so the 75 pack ends at 125.
        Assert.True(ui.UntilReplied(() => GameManager.Player!.Coins == 50 + coins));
        Assert.Equal(coins, JsonNode.Parse(AddCoinsRequests.Single().Body!)!["coins"]!.GetValue<int>());
        ui.Advance(0.3);

        var result = Assert.IsType<PurchasedCoinsModal>(Modals.Content);
        Assert.Equal((false, true, false), (result.adSuccessContainer.Visible, result.successContainer.Visible, result.errorContainer.Visible));
        Assert.Equal((CoinArt.Pack(picture), productId), (result.coinTypeImage.Picture, result._purchaseType));
        Assert.Equal((50 + coins).ToString(), HeaderCoins);
        Assert.Equal(1, Count(AnalyticsActions.OPENED_COINS_MODAL));
    }

    /// <summary>
    /// Ways to close the sheet without buying. The text names the case and is the message when the
    /// sheet stays open.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, StoreSheet>> Cancels => new()
    {
        { "cancel button", (ui, sheet) => ui.Tap(sheet.CancelButton) },
        { "back key", (ui, _) => ui.Back() },
        { "touch outside the sheet", (ui, _) => ui.Tap(new System.Numerics.Vector2(540, 150)) },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void A_cancelled_purchase_changes_nothing(string how, Action<HeadlessHost, StoreSheet> cancel)
    {
        var modal = OpenCoinModal();
        cancel(ui, AskToBuy(modal, Constants.COINS_PACK_250));
        ui.Advance(0.5);

        // Asking is null again once the sheet is gone, and the coin modal beneath it must have
        // stayed open.
        Assert.True(store.Asking is null, how);
        Assert.Same(modal, Modals.Content);
        Assert.Null(LoadingModal.Current(Session));
        Assert.Empty(AddCoinsRequests);
        Assert.Equal(0, Count(AnalyticsActions.OPENED_COINS_MODAL));
    }

    [Fact]
    public void A_purchase_the_store_refuses_shows_the_error_view_with_the_first_picture()
    {
        OpenCoinModal();
        // Calls the store directly with a product id it refuses, instead of going through an
        // offer's buy button.
        OnFrame(() => store.Buy("pack999"));
        ui.Advance(0.3);

        var result = Assert.IsType<PurchasedCoinsModal>(Modals.Content);
        Assert.Equal((false, false, true), (result.adSuccessContainer.Visible, result.successContainer.Visible, result.errorContainer.Visible));
        // With no pack to match the id, the window falls back to picture 0.
        Assert.Equal(CoinArt.Pack(0), result.coinTypeImage.Picture);
        Assert.Contains("The purchase couldn't be completed.", Shown);
        Assert.Contains(log.Lines, l => l.Message == "Failed");
        Assert.Equal(1, Count(AnalyticsActions.OPENED_COINS_MODAL));
        Assert.Empty(AddCoinsRequests);
    }

    /// <summary>
    /// The wording depends on what the player has already given: a failed ad reward invites another
    /// try, while a failed credit after a purchase points to support.
    /// </summary>
    [Theory]
    [InlineData(true, "Your coins couldn't be added. Please try again.")]
    [InlineData(false, "Your purchase went through, but we couldn't add the coins. Please contact support.")]
    public void A_server_that_refuses_the_coins_shows_the_error_in_the_loading_modal(bool fromAd, string error)
    {
        var modal = OpenCoinModal();
        // Spoiled after the login and after the modal opened, so the request that adds the coins
        // is the one the server turns down.
        GameManager.Player!.Token = "no-longer-valid";
        if (fromAd)
        {
            ui.Tap(modal.adButton);
            ui.Advance(SponsorBreak.Seconds + 0.1);
        }
        else ui.Tap(AskToBuy(modal, Constants.COINS_PACK_500).ConfirmButton);

        Assert.True(ui.UntilReplied(() => LoadingModal.Current(Session) is { ShowsError: true }));
        Assert.Equal(error, LoadingModal.Current(Session)!.Message);
        // Exactly one request: the refusal is shown and not followed by a second attempt.
        Assert.Single(AddCoinsRequests);
        Assert.Same(modal, Modals.Content);
        // Header, modal and player must agree on the old balance, so nothing was added ahead of
        // the server's answer.
        Assert.Equal(("50", "50", 50), (HeaderCoins, modal.txtAmount.Text, GameManager.Player.Coins));
        Assert.Equal(0, Count(AnalyticsActions.OPENED_COINS_MODAL));
    }

    [Fact]
    public void An_ad_that_becomes_ready_after_the_modal_opened_enables_the_button_then()
    {
        // This provider replaces the one set up by the constructor and has not begun loading, so
        // the modal opens without an ad.
        var later = new SponsorBreakAds(ui.Root, ui.Host.Scheduler, RewardedAds.rewardPlacement);
        Platform.RewardedVideo = later;
        ui.Key(Key.Coins); // the keyboard's way to the coin modal
        ui.Advance(0.3);
        var modal = Assert.IsType<PurchaseCoinsModal>(Modals.Content);
        ui.Key(Key.Coins); // ignored while a modal is open
        Assert.Same(modal, Modals.Content);
        Assert.False(modal.adButton.Enabled);
        // A tap on the disabled button must neither record an event nor start a break.
        ui.Tap(modal.adButton);
        Assert.Equal((0, null), (Count(AnalyticsActions.WATCH_AD), later.Showing));

        // Loading starts here. The checks fall 0.1 seconds before and after its end, so the open
        // modal has to take notice by itself, without being opened again.
        OnFrame(() => RewardedAds.Initialize(later));
        ui.Advance(SponsorBreakAds.LoadSeconds - 0.1);
        Assert.False(modal.adButton.Enabled);
        ui.Advance(0.2);
        Assert.True(modal.adButton.Enabled);
    }
}
