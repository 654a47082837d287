/*
 * Tests the home screen with games built in memory: the order of the list, the status line of a
 * game, the level stars, opening a game and refreshing. The constructor sets the player, OpenHome
 * puts the given games into GameManager before it switches to the screen, and the tests then read
 * the items or drive the screen with taps and keys. The status and level tests skip OpenHome and
 * add a single control to the UI root. The small helpers at the end turn a game into an abandoned,
 * resigned, waiting or paused one.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Toolkit.Hosting;
using static Quirdelax.Client.Model.Constants;

namespace Quirdelax.Client.Tests.Ui;

public class HomeTests : ClientTest
{
    /// <summary>
    /// Created by an initializer, so the session exists before the constructor body sets the player
    /// on it.
    /// </summary>
    protected override TestClient Client { get; } = new UiSession();
    private HeadlessHost ui => Client.Ui;

    public HomeTests()
    {
        // The name ends in a thumb with a skin tone, and the header is expected to show the plain
        // thumb.
        GameManager.Player = new Player { ID = GameFactory.Me, Name = "Ana 👍🏽", Token = "t", Coins = 42 };
    }

    /// <summary>
    /// The games go in before the switch, so the screen finds them when it opens. With no arguments
    /// it opens on an empty list.
    /// </summary>
    private HomeScreen OpenHome(params Game[] games)
    {
        GameManager.AllGames = new ListResult<Game> { Total = games.Length, Items = [.. games] };
        UIManager.SwitchTo(GameScreen.Home, false);
        ui.Advance(0.5);
        return (HomeScreen)UIManager.Current;
    }

    [Fact]
    public void Games_waiting_for_me_come_first_after_the_lists_heading_in_their_order()
    {
        var home = OpenHome(
            GameFactory.Make(id: "A", turn: 1),
            GameFactory.Make(id: "B", turn: 0),
            GameFactory.Make(id: "C", status: GAME_STATUS_FINISHED, turn: 0), // formally my turn, but over
            GameFactory.Make(id: "D", turn: 0));

        // B and D wait for me and keep the order they came in. C has my turn too, but a finished
        // game does not count as waiting, so it stays behind A.
        Assert.Equal(["B", "D", "A", "C"], home.Items.Select(i => i.Game.ID));
        Assert.Equal(TAG_LIST_UNDELETABLE, home.currentItemListController.listContainer.Children[0].Name);
        Assert.False(home.emptyList.Visible);
        Assert.Equal("Ana 👍", home.Header.txtName.Text);
        Assert.Equal("42", home.Header.CoinCounter.txtCoinAmount.Text);
    }

    [Fact]
    public void The_empty_note_shows_until_a_game_arrives()
    {
        var home = OpenHome();
        Assert.True(home.emptyList.Visible);

        // The game is not in the list yet, so the update has to add it as well as hide the note.
        GameManager.RaiseGameUpdate(GameFactory.Make(id: "new"), ACTION_GAME_PLAYED);
        ui.Step();
        Assert.False(home.emptyList.Visible);
        Assert.Equal(["new"], home.Items.Select(i => i.Game.ID));
    }

    /// <summary>
    /// Each row holds a function, so its game is built when the case runs and not when the rows are
    /// listed. Several rows show which state wins: in an abandoned game the turn tells who left, so
    /// turn 0 is my quitting or resigning and turn 1 my win, and a game still waiting for opponents
    /// reads "Your turn!" even when my round is paused.
    /// </summary>
    public static TheoryData<Func<Game>, string, bool> Statuses => new()
    {
        { () => Abandoned(GameFactory.Make(status: GAME_STATUS_EXPIRED, turn: 0)), "You quit", true },
        { () => Resigned(Abandoned(GameFactory.Make(status: GAME_STATUS_FINISHED, turn: 0))), "You resigned", true },
        { () => Resigned(Abandoned(GameFactory.Make(status: GAME_STATUS_FINISHED, turn: 1))), "You won!", true },
        { () => GameFactory.Make(status: GAME_STATUS_EXPIRED), "Expired", true },
        { () => Abandoned(GameFactory.Make(status: GAME_STATUS_FINISHED, turn: 1)), "You won!", true },
        { () => GameFactory.Make(status: GAME_STATUS_FINISHED, myScore: 5, theirScore: 5), "Tie", true },
        { () => GameFactory.Make(status: GAME_STATUS_FINISHED, myScore: 9, theirScore: 5), "You won!", true },
        { () => GameFactory.Make(status: GAME_STATUS_FINISHED, myScore: 1, theirScore: 5), "You lost", true },
        { () => Paused(GameFactory.Make(status: GAME_STATUS_WORDS, myRound: GAME_STATUS_PAUSED, turn: 1)), "Paused, 73 s left", false },
        { () => GameFactory.Make(turn: 0), "Your turn!", false },
        { () => Waiting(Paused(GameFactory.Make(status: GAME_STATUS_WORDS, myRound: GAME_STATUS_PAUSED, turn: 1))), "Your turn!", false },
        { () => Waiting(GameFactory.Make(turn: 1)), "Finding an opponent", false },
        { () => GameFactory.Make(turn: 1), "Opponent's turn", false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_status_line_follows_the_state_of_the_game(Func<Game> make, string text, bool greyed)
    {
        var item = ui.Root.Add(new GameItem(make()));
        Assert.Equal(text, item.StatusText);
        Assert.Equal(greyed, item.disabledBackground.Visible);
        // Colours are checked only for the texts where they carry a meaning. Other rows stop after
        // the text and the grey cover.
        if (text is "Paused, 73 s left" or "Your turn!") Assert.Equal(GameColors.MY_TURN_ITEM, item.Fill);
        if (text == "Expired") Assert.Equal(GameColors.DARK_GRAY, item.StatusColour);
        if (text == "Finding an opponent") Assert.Equal((GameColors.DEEP_ORANGE, GameColors.WHITE), (item.StatusColour, item.Fill));
    }

    /// <summary>
    /// Level on the player counts points. A level takes 6 of them and a star 2, with one point
    /// making a half star. So 11 points are one full level and 5 more: Level 2 with two full stars
    /// and a half. At 12 the stars start empty again.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", "empty", "empty", "empty")]
    [InlineData(3, "Level 1", "full", "half", "empty")]
    [InlineData(11, "Level 2", "full", "full", "half")]
    [InlineData(12, "Level 3", "empty", "empty", "empty")]
    public void Level_and_stars_show_the_progress_within_a_level(int points, string level, string s1, string s2, string s3)
    {
        GameManager.Player!.Level = points;
        var info = ui.Root.Add(new PlayerLevelInfo());
        Assert.Equal(level, info.LevelText);
        Assert.Equal(["star:" + s1, "star:" + s2, "star:" + s3], new[] { info.Stars.Star1, info.Stars.Star2, info.Stars.Star3 }.Select(s => s.Picture));
    }

    [Fact]
    public void Tapping_a_game_opens_it_on_its_screen()
    {
        // The game's status decides which screen opens: one in its word phase leads to the word
        // board.
        var home = OpenHome(GameFactory.Make(id: "w", status: GAME_STATUS_WORDS, turn: 0));
        ui.Tap(home.Items.Single());
        Assert.Equal(GameScreen.WordBoard, UIManager.CurrentOpenedScreen);
    }

    /// <summary>
    /// These helpers change the game they are given and return it, so calls can be nested, as in
    /// Resigned(Abandoned(game)).
    /// </summary>
    private static Game Abandoned(Game g) { g.Abandoned = true; return g; }
    private static Game Resigned(Game g) { g.Resigned = true; return g; }
    private static Game Waiting(Game g) { g.WaitingForOponents = true; return g; }
    private static Game Paused(Game g) { g.GetPlayerDefinition(GameFactory.Me)!.PauseData = new DefinitionState { RemainingTime = 73 }; return g; }

    [Fact]
    public void The_refresh_control_reloads_and_F5_waits_for_an_open_modal()
    {
        var home = OpenHome(GameFactory.Make(id: "A"));
        var modal = Quirdelax.Client.Ui.Modals.LoadingModal.Show(Session, "loading");
        // A frame passes first, so the modal is really open when the key arrives.
        ui.Step();
        ui.Key(Quirdelax.Toolkit.Input.Key.Refresh);
        Assert.False(home.Pull.isRefreshing);

        modal.Close();
        // Gives the modal time to finish closing, so that it does not take the tap meant for the
        // refresh control.
        ui.Advance(0.5);
        ui.Tap(home.Children.Single(c => c.Name == "refresh"));
        Assert.True(home.Pull.isRefreshing);
        Assert.True(home.Pull.loaderIcon.Spinning);
    }
}
