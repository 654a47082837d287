/*
 * Tests the behaviour that power-ups inherit from PowerUp, through Probe, a subclass that does
 * nothing but record what Apply was given. The first test needs no server: it sets coins, turn and
 * earlier use by hand and reads the button. The other two press Use in a game on a live server,
 * set up by OnALiveGame, once with the request let through and once with it broken.
 */
using Quirdelax.Client.Model;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui.Toasts;

namespace Quirdelax.Client.Tests.PowerUps;

/// <summary>A power-up as the framework runs it: who may buy it when, and a use that the server must accept first.</summary>
public sealed class PowerUpFrameworkTests : ClientTest, IClassFixture<LiveServer>
{
    /// <summary>A power-up whose effect is only recorded.</summary>
    private sealed class Probe(string id) : PowerUp(id, "?")
    {
        public Game? Game { get; set; }
        public bool MyTurn { get; set; } = true;
        /// <summary>
        /// Stays empty until the framework calls Apply, so its count tells whether and how often
        /// the effect was given. The text comes from UseData.
        /// </summary>
        public List<string?> Applied { get; } = [];

        public override Game? GetGame() => Game;
        public override string GetAnalyticsName() => "used_probe";
        public override void OnRefresh() => CheckAvailability(MyTurn);
        protected override string? UseData() => "data";
        protected override void Apply(string? data) => Applied.Add(data);
    }

    private readonly LiveServer server;
    /// <summary>
    /// Null until the test makes its own session, which has to happen before anything reads Client.
    /// </summary>
    private TestClient client = null!;

    public PowerUpFrameworkTests(LiveServer server) => this.server = server;

    protected override TestClient Client => client;

    [Theory]
    [InlineData(PowerUpIds.MoreLetters, 15, null, true, true)]   // coins equal to the price
    [InlineData(PowerUpIds.MoreLetters, 14, null, true, false)]  // one coin short
    [InlineData(PowerUpIds.MoreLetters, 50, null, false, false)] // not my turn
    [InlineData(PowerUpIds.MoreLetters, 50, 7, true, false)]     // bought this turn (the game's serial is 7)
    [InlineData(PowerUpIds.MoreLetters, 50, 6, true, true)]      // bought last turn
    [InlineData(PowerUpIds.EasyKeyboard, 50, 2, true, false)]    // once a game
    public void It_can_be_bought_with_the_coins_on_my_turn_once_per_turn_or_game(string id, int coins, int? usedAt, bool myTurn, bool usable)
    {
        client = new UiSession();
        GameFactory.SignIn(client);
        GameManager.Player!.Coins = coins;
        var game = GameFactory.Make();
        game.Serial = 7;
        // The use goes into entry 0 of the record, so these rows rely on the signed-in player
        // being the first in the made game.
        if (usedAt is { } serial) game.PowerUps![0].MarkUsed(id, serial, 15, null);
        var probe = client.Ui.Root.Add(new Probe(id) { Game = game, MyTurn = myTurn });

        client.Ui.InFrame(probe.OnRefresh);

        Assert.Equal(usable, probe._button.Enabled);
        Assert.Equal(PowerUpCatalogue.Bundled[id].Price, probe.cost);
    }

    /// <summary>
    /// Signs in, starts a game with a new friend and returns a probe whose button is already
    /// enabled. A given network handler is put in before sign-in, so the set-up requests pass
    /// through it as well.
    /// </summary>
    private (Probe Probe, LiveUi Live, string GameId) OnALiveGame(BreakableHandler? network = null)
    {
        var live = new LiveUi(server);
        client = live;
        if (network is not null) live.QuirdelaxAPI.Http = new HttpClient(network);
        live.SignIn("Ana");
        var friend = live.NewFriend("Bo");
        var game = LiveUi.Call(() => QuirdelaxAPI.CreateFriendGame(friend.ID!, "en"));
        game.PowerUps = null; // a game whose use record has no entry yet
        var probe = live.Ui.Root.Add(new Probe(PowerUpIds.MoreLetters) { Game = game, MyTurn = game.IsMyTurn(GameManager.Me) });
        live.Ui.InFrame(probe.OnRefresh);
        Assert.True(probe._button.Enabled);
        return (probe, live, game.ID!);
    }

    [Fact]
    public void A_use_is_applied_once_the_server_took_the_coins_and_then_counts_as_this_turns()
    {
        var (probe, live, id) = OnALiveGame();
        var coins = GameManager.Player!.Coins;
        // Both presses happen inside one frame, so no answer can arrive between them. The second
        // has to be stopped by the purchase under way, not by its result.
        live.Ui.InFrame(() =>
        {
            probe.Use();
            probe.Use(); // a second press while the first is on its way buys nothing
        });
        Assert.True(probe.Buying);
        Assert.False(probe._button.Enabled);
        Assert.Empty(probe.Applied);

        Assert.True(live.Until(() => probe.Applied.Count > 0));
        Assert.Equal(["data"], probe.Applied);
        // Exactly one price is gone, so the second press was not charged. The next line asks the
        // server itself, to show that both sides agree.
        Assert.Equal(coins - probe.cost, GameManager.Player.Coins);
        Assert.Equal(coins - probe.cost, LiveUi.Call(QuirdelaxAPI.GetCurrentPlayer).Coins);
        // The record was null at the start, so it must have been created for this use. Holding the
        // game's current serial is what keeps the button disabled for the rest of the turn.
        Assert.Equal(probe.Game!.Serial, probe.Game.PowerUps![probe.Game.GetPlayerIndex(GameManager.Me)]!.moreLetters!.Serial);
        Assert.True(probe.WasUsed());
        Assert.False(probe._button.Enabled);
        _ = id;
    }

    [Fact]
    public void A_use_the_server_did_not_take_costs_nothing_gives_nothing_and_says_so()
    {
        // Only the purchase is named to fail, because signing in and creating the game use the
        // same handler and must succeed.
        var network = new BreakableHandler { Breaks = "usePowerUp" };
        var (probe, live, _) = OnALiveGame(network);
        var coins = GameManager.Player!.Coins;
        live.Ui.InFrame(probe.Use);

        // A failed use never reaches Apply, so the end of Buying is the one sign to wait for.
        Assert.True(live.Until(() => !probe.Buying));
        Assert.Empty(probe.Applied);
        Assert.Equal(coins, GameManager.Player.Coins);
        Assert.True(probe._button.Enabled); // it can be bought again
        var toast = Assert.Single(Session.Toasts.Toasts);
        Assert.Equal(Localization.Translate("powerUp_failed"), toast.Text);
    }
}
