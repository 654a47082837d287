/*
 * Checks friend rows on their own and the new-game screen in use. PlayerItemTests adds single rows
 * to a session whose clock stands still, so relative dates come out the same on each run.
 * NewGameTests and RandomGameTests drive a LiveUi against a server fixture: they sign in, open the
 * screen through the shared OpenNewGame, tap a row or button, and poll with Until for the screen
 * or modal that should follow. Signing in and adding friends come before the screen is opened,
 * because the tests read its list as loaded then.
 */
using System.Net;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Services;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.NewGame;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>A friend row on its own: level colour, stars, last play and the greying of friends long away.</summary>
public sealed class PlayerItemTests
{
    /// <summary>
    /// Rows count "last played" from this instant, so each test derives its LastPlayed from it and
    /// not from the machine's clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    private readonly UiSession session = new(wallClock: new FixedClock(Now));

    /// <summary>
    /// Uses the class's session unless a test passes its own, as the one with custom texts does.
    /// </summary>
    private PlayerItem Show(Player player, UiSession? on = null) => (on ?? session).Ui.Root.Add(new PlayerItem { Player = player });

    /// <summary>
    /// The raw level is finer than the level shown: 0, 6, 12 and 18 give 1, 2, 3 and 4, and 29
    /// still gives 5. Level 5 takes the colour of level 1 again.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", "#f27a2a")]
    [InlineData(6, "Level 2", "#31b5da")]
    [InlineData(12, "Level 3", "#e40fd9")]
    [InlineData(18, "Level 4", "#82bc16")]
    [InlineData(29, "Level 5", "#f27a2a")]
    public void The_level_shows_in_its_colour(int rawLevel, string text, string colour)
    {
        var item = Show(new Player { ID = "f", Name = "Flor", Level = rawLevel, LastPlayed = Now.ToUnixTimeMilliseconds() });
        Assert.Equal(text, item.LevelText);
        Assert.Equal(Quirdelax.Client.Board.GameColors.HexColor(colour), item.LevelColour);
    }

    /// <summary>
    /// The limit is inclusive and counted in hours: 28 * 24 = 672 hours is greyed, 671 is not.
    /// </summary>
    [Theory]
    [InlineData(28 * 24, true)]
    [InlineData(28 * 24 - 1, false)]
    [InlineData(0, false)]
    public void A_friend_away_for_28_days_is_greyed_out(int hoursAgo, bool greyed)
    {
        var item = Show(new Player { ID = "f", Name = "Flor", LastPlayed = Now.AddHours(-hoursAgo).ToUnixTimeMilliseconds() });
        Assert.Equal(greyed, item.disabledBackground.Visible);
    }

    [Fact]
    public void The_last_play_receives_the_relative_date_in_lower_case()
    {
        // The date texts carry capitals on purpose: three days give "3 DAYS", then "Ago 3 DAYS",
        // which is lowered to "ago 3 days" before it takes the place of ###. The capital in "Last
        // played" survives, so the lowering touches the date alone.
        var texts = new FakeResources()
            .With("locale_en", """{ "last_time_played": "Last played ###", "level": "Level ###" }""")
            .With("date_en", """{ "more_days": "{0} DAYS", "future_text": "Ago {0}" }""");
        var custom = new UiSession(options: new SessionOptions { TextResources = texts }, wallClock: new FixedClock(Now));
        var item = Show(new Player { ID = "f", Name = "Flor 👍🏽", LastPlayed = Now.AddDays(-3).ToUnixTimeMilliseconds() }, custom);
        Assert.Equal("Last played ago 3 days", item.playerLastPlay.GetText());
        // The skin-tone modifier after the thumb is dropped from the shown name, while the base
        // emoji stays.
        Assert.Equal("Flor 👍", item.playerName.Text);
    }
}

/// <summary>The new-game screen against the real server: friends, their games, and failures that keep the player where they were.</summary>
public sealed class NewGameTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;

    public NewGameTests(LiveServer server) => live = new LiveUi(server);

    protected override TestClient Client => live;

    private NewGameScreen OpenNewGame() => OpenNewGame(live);

    /// <summary>
    /// Shared with the practice and random-game tests, hence internal and static with the window
    /// passed in.
    /// </summary>
    internal static NewGameScreen OpenNewGame(LiveUi live)
    {
        live.Ui.InFrame(() => live.UIManager.SwitchTo(GameScreen.NewGame, false));
        live.Ui.Advance(0.5);
        var screen = (NewGameScreen)live.UIManager.Current;
        // Both conditions matter: the friends must have loaded before Items is read, and an open
        // loading modal would mean the screen is still busy.
        Assert.True(live.Until(() => !screen.friendsItemListController.loading && LoadingModal.Current(live.Session) is null));
        return screen;
    }

    [Fact]
    public void A_friend_game_opens_its_board_and_a_second_tap_offers_the_running_game()
    {
        live.SignIn("Ana");
        live.NewFriend("Bea");

        var screen = OpenNewGame();
        var friend = Assert.Single(screen.Items);
        Assert.Equal("Bea", friend.playerName.Text);
        Assert.False(screen.noFriendsText.Visible);

        live.Ui.Tap(friend); // while the list's loading modal still fades out
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Board));
        var game = ((Quirdelax.Client.Board.GameController)UIManager.Current).activeGame!;
        Assert.True(game.Created);
        Assert.Equal("Bea", game.GetOpponent(GameManager.Me)!.Name);
        Assert.Contains(GameManager.AllGames.Items, g => g.ID == game.ID);

        screen = OpenNewGame();
        live.Ui.Tap(Assert.Single(screen.Items));
        // Waits for the loading modal to go as well, so that the content checked next is the offer
        // and not a passing state.
        Assert.True(live.Until(() => Modals.IsContentOpen && LoadingModal.Current(Session) is null));
        var offer = Assert.IsType<ActiveGameModal>(Modals.Content);
        Assert.Equal(game.ID, offer.game!.ID);
        Assert.Equal(GameScreen.NewGame, UIManager.CurrentOpenedScreen);
    }

    [Fact]
    public void Without_friends_the_note_shows()
    {
        live.SignIn("Cleo");
        var screen = OpenNewGame();
        Assert.Empty(screen.Items);
        Assert.True(screen.noFriendsText.Visible);
    }

    /// <summary>
    /// Both ways to create a game must end in the same error, so one test body serves them.
    /// </summary>
    public static TheoryData<string> Creations => new() { "random_opponent", "friend" };

    [Theory]
    [MemberData(nameof(Creations))]
    public void A_creation_the_server_refuses_keeps_the_screen_with_the_error(string which)
    {
        live.SignIn("Dani");
        live.NewFriend("Eva");
        var screen = OpenNewGame();

        // Swapped in after the screen has loaded, since this handler answers each request with a
        // 500 and signing in needs the real server.
        QuirdelaxAPI.Http = new HttpClient(new RecordingHandler(_ => Task.FromResult(RecordingHandler.Reply(HttpStatusCode.InternalServerError, """{"message":"down"}"""))));
        live.Ui.Tap(which == "friend" ? Assert.Single(screen.Items) : screen.Descendant("random_opponent"));
        Assert.True(live.Until(() => LoadingModal.Current(Session) is { ShowsError: true }));
        Assert.Equal(Localization.Translate("error_creating_game"), LoadingModal.Current(Session)!.Message);
        Assert.Equal(GameScreen.NewGame, UIManager.CurrentOpenedScreen);
    }
}

/// <summary>A random game on a server with bots: one person alone still gets an opponent.</summary>
public sealed class RandomGameTests : ClientTest, IClassFixture<BotServer>
{
    private readonly LiveUi live;

    public RandomGameTests(BotServer server) => live = new LiveUi(server);

    protected override TestClient Client => live;

    [Fact]
    public void A_random_game_opens_its_board_and_a_bot_joins_it_in_the_home_list()
    {
        live.SignIn("Gus");
        live.Ui.Tap(NewGameTests.OpenNewGame(live).Descendant("random_opponent"));
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Board));
        var game = ((Quirdelax.Client.Board.GameController)UIManager.Current).activeGame!;
        // The board opens before anyone has joined; the bot's arrival is watched from the home
        // list below.
        Assert.True(game.WaitingForOponents);

        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);
        var home = (HomeScreen)UIManager.Current;
        // Minus infinity makes the first pass refresh at once, as the time since the last refresh
        // is then infinite.
        var refreshed = double.NegativeInfinity;
        // Each pass looks at the row first and asks for a refresh if the game still waits or is
        // not listed. Refreshes are at least half a second apart and do not start while the list
        // is loading. When the row's game has its opponent, the pass succeeds on a non-empty name.
        Assert.True(live.Until(() =>
        {
            if (home.Items.FirstOrDefault(i => i.Game.ID == game.ID) is { Game.WaitingForOponents: false } row) return row.Game.GetOpponent(GameManager.Me)?.Name is { Length: > 0 };
            if (live.Ui.Now - refreshed >= 0.5 && !home.currentItemListController.loading)
            {
                refreshed = live.Ui.Now;
                live.Ui.InFrame(() => home.Pull.Refresh());
            }
            return false;
        }));
    }
}
