/*
 * Takes practice games from the level buttons through the board, the word round, the result, the
 * rematch and the home list. The PracticeGameTests constructor sends the client's requests through
 * a BreakableHandler and records analytics events, so tests can count or break a chosen call.
 * After a level is pressed, OpenedBoard is the shared wait for the game to be ready. Facts the
 * client does not show, such as the bot's skill, are read by SQL from the fixture's database.
 * PracticeWithoutBotsTests makes the same choice on a server that has no bots.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Board.Results;
using Quirdelax.Client.Definitions;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Tests.Boards;
using Quirdelax.Client.Tests.Definitions;
using Quirdelax.Client.Tests.Services;
using Quirdelax.Client.Tests.Support;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Home;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Client.Ui.NewGame;
using Quirdelax.Server.Storage;
using Quirdelax.Toolkit.Elements;
using InputKey = Quirdelax.Toolkit.Input.Key;

namespace Quirdelax.Client.Tests.Ui;

/// <summary>
/// Practice against the computer from the new-game screen, on a server whose bots play within a fraction of a
/// second: a game at each level played to its result, what it pays, its mark, and the ways it can go wrong.
/// </summary>
public sealed class PracticeGameTests : ClientTest, IClassFixture<BotServer>
{
    /// <summary>
    /// Kept beside the window because the word rounds and the database reads need the server
    /// itself.
    /// </summary>
    private readonly BotServer server;
    private readonly LiveUi live;
    /// <summary>
    /// Calls are matched by path: Sent counts the requests to a path, and Breaks names the one that
    /// should fail.
    /// </summary>
    private readonly BreakableHandler network = new();
    private readonly RecordedEvents events = new();

    public PracticeGameTests(BotServer server)
    {
        this.server = server;
        live = new LiveUi(server);
        // Installed before a test signs in, so requests made through this client pass the handler
        // from the start.
        live.QuirdelaxAPI.Http = new HttpClient(network);
        live.Platform.AnalyticsSinks.Add(events);
    }

    protected override TestClient Client => live;

    /// <summary>
    /// Ready means three things at once: the board is the open screen, no loading modal remains,
    /// and the analytics event has been recorded. If the wait fails, the loading modal's message
    /// becomes the failure text. Recorded events are not cleared, so the event proves something for
    /// the first practice game of a test, not for a later one.
    /// </summary>
    private GameController OpenedBoard()
    {
        Assert.True(live.Until(() => UIManager.CurrentOpenedScreen == GameScreen.Board && LoadingModal.Current(Session) is null
            && events.Recorded.Contains(AnalyticsActions.NEW_PRACTICE_GAME)), LoadingModal.Current(Session)?.Message ?? "no board");
        live.Ui.Advance(0.5);
        return (GameController)UIManager.Current;
    }

    /// <summary>
    /// Resolved from the running server's own services, so the queries see the storage that the
    /// server writes to.
    /// </summary>
    private IDatabase Database => (IDatabase)server.Server.Services.GetService(typeof(IDatabase))!;

    /// <summary>The skill the server gave the bot, read from its storage.</summary>
    private int SkillOf(string playerId) =>
        (int)LiveUi.Call(() => Database.ReadAsync(db => db.CountAsync("SELECT skill FROM players WHERE id = @id AND is_bot = 1", ("@id", playerId))));

    /// <summary>What the server keeps in the game's practice column.</summary>
    private string? StoredPractice(string gameId) =>
        LiveUi.Call(() => Database.ReadAsync(db =>
            db.QuerySingleAsync("SELECT practice FROM games WHERE id = @id", r => Tuple.Create(r.IsDBNull(0) ? null : r.GetString(0)), ("@id", gameId))))!.Item1;

    /// <summary>
    /// The number is the skill expected of the bot: 1, 3 or 5. The last row repeats easy with
    /// counting switched on, which is the case that reaches the paying branches.
    /// </summary>
    public static TheoryData<string, bool, int> Levels => new()
    {
        { "easy", false, 1 },
        { "medium", false, 3 },
        { "hard", false, 5 },
        { "easy", true, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_practice_game_starts_at_once_against_the_levels_bot_and_plays_to_its_result_paying_only_when_it_counts(string level, bool counts, int skill)
    {
        live.SignIn("Ana");
        // Read from the server before the game, as the base against which the payment is checked
        // at the end.
        var before = LiveUi.Call(QuirdelaxAPI.GetCurrentPlayer);
        var screen = NewGameTests.OpenNewGame(live);
        Assert.False(screen.Practice.Counts.IsOn); // off unless the player turns it on
        if (counts) live.Ui.Tap(screen.Practice.Counts);
        live.Ui.Tap(screen.Descendant("practice_" + level));

        var board = OpenedBoard();
        var created = board.ActiveGame;
        Assert.False(created.WaitingForOponents); // nobody to wait for: the bot is seated
        Assert.False(board.Board.IsLocked); // and the player moves first
        var bot = created.GetOpponent(GameManager.Me)!;
        Assert.Equal(skill, SkillOf(bot.ID!));
        // Practice holds the level for a game that pays nothing and is null for one that counts:
        // easy with counting off gives "easy", easy with counting on gives null. The column in
        // storage must agree with what the client received.
        Assert.Equal(counts ? null : level, created.Practice);
        Assert.Equal(counts ? null : level, StoredPractice(created.ID!));

        LetterPhaseAgainstBot.Play(live, created);
        // The modal is looked up before the frame runs, so the letter phase must already have
        // ended with it on show.
        live.Ui.InFrame(Assert.IsType<FinishedStageModal>(Modals.Content).NextRound);
        live.Ui.Advance(0.5);
        var words = Assert.IsType<WordBoardController>(UIManager.Current);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.NotStarted), words.Layout.ToString());
        // Enter starts the round from the NotStarted layout, which is why that layout is awaited
        // first.
        live.Ui.Key(InputKey.Enter);
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Running), words.Layout.ToString());
        // Answers go in until the layout leaves Running; the loop has no other end.
        var rounds = new WordRounds(live, server);
        while (words.Layout == WordBoardLayout.Running) rounds.TypeAnswer(words, WordRounds.Answer(words));
        Assert.True(live.Until(() => words.Layout == WordBoardLayout.Finished), words.SendError);

        // The bot plays its round by the same rules as in any game; the push stream would tell, the test asks.
        var polled = double.NegativeInfinity;
        // Asks at once on the first pass, then at most every 0.2, until the game is finished. The
        // active game is read anew on each pass, so an instance replaced by the update is noticed.
        // The limit of 30 leaves the bot time to play.
        Assert.True(live.Until(() =>
        {
            if (words.activeGame!.IsFinished()) return true;
            if (live.Ui.Now - polled >= 0.2)
            {
                polled = live.Ui.Now;
                live.Ui.InFrame(() => GameManager.UpdateGame(created.ID!, PushMessages.GameFinished));
            }
            return false;
        }, 30), "the bot never played its round");

        // Taken after the wait, when both scores are final.
        var game = words.activeGame!;
        Assert.Equal(counts ? null : level, game.Practice);
        var (mine, theirs) = (game.GetMyScore(GameManager.Me), game.GetOpponentScore(GameManager.Me));
        var rewards = GameNumbers.Rewards();
        // A practice game is compared with an empty reward, so coins and level must not move. A
        // counting game is paid by the score: 40 against 30 would take Win, 30 against 40 Lose,
        // and equal scores Tie.
        var paid = !counts ? new GameReward.Reward() : mine > theirs ? rewards.Win! : mine < theirs ? rewards.Lose! : rewards.Tie!;
        var after = LiveUi.Call(QuirdelaxAPI.GetCurrentPlayer);
        Assert.Equal((before.Coins + paid.Coins, before.Level + paid.DeltaLevel), (after.Coins, after.Level));

        // The result shows what was paid, and its rematch plays the same bot again, as practice again when this one was.
        live.Ui.InFrame(() => Quirdelax.Client.Definitions.Results.FinishedGameModal.Init(Session, game, true));
        live.Ui.Advance(1);
        var result = Assert.IsType<Quirdelax.Client.Definitions.Results.FinishedGameModal>(Modals.Content);
        Assert.Equal((counts, counts), (result.me.ShowsReward, result.opponent.ShowsReward)); // nothing to show when nothing is paid
        live.Ui.Tap(result.rematchButton);
        // The ID must differ from the finished game's, so a board still showing the old game
        // cannot end the wait.
        Assert.True(live.Until(() => UIManager.Current is GameController { ActiveGame.ID: var id } && id != created.ID && LoadingModal.Current(Session) is null),
            LoadingModal.Current(Session)?.Message ?? "no new board");
        var rematch = ((GameController)UIManager.Current).ActiveGame;
        Assert.Equal((bot.ID, counts ? null : level), (rematch.GetOpponent(GameManager.Me)!.ID, rematch.Practice));

        // Home shows the game, tagged as practice when it counted for nothing.
        live.Ui.InFrame(() => UIManager.SwitchTo(GameScreen.Home, true));
        live.Ui.Advance(0.5);
        var home = (HomeScreen)UIManager.Current;
        // The list loads after the switch, so the row is awaited before Single looks for it;
        // Single would also fail on a game listed twice.
        Assert.True(live.Until(() => home.Items.Any(i => i.Game.ID == created.ID)), "the game is not listed");
        Assert.Equal(!counts, home.Items.Single(i => i.Game.ID == created.ID).PracticeTag.IsShown);
    }

    /// <summary>
    /// With 0, the three presses arrive without a frame between them; with 1, a frame runs after
    /// each, so the second press meets a screen that has already handled the first.
    /// </summary>
    public static TheoryData<int> Gaps => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_double_press_on_a_level_or_on_two_levels_makes_one_game(int framesBetween)
    {
        live.SignIn("Bea");
        var screen = NewGameTests.OpenNewGame(live);
        // The presses below are aimed by hand from WorldRect, so the layout has to be current
        // first.
        live.Ui.Root.LayoutTree();
        var (easy, hard) = (screen.Descendant("practice_easy"), screen.Descendant("practice_hard"));
        foreach (var control in new[] { easy, easy, hard })
        {
            var at = live.Ui.Root.ToScreen(control.WorldRect.Center);
            live.Ui.Input.PointerDown(at);
            live.Ui.Input.PointerUp(at);
            for (var i = 0; i < framesBetween; i++) live.Ui.Step();
        }
        // With a gap of 0 this is the first frame to run after the presses.
        live.Ui.Step();

        var board = OpenedBoard();
        // Checked at four places: one request sent, one event recorded, the bot of the first level
        // pressed, and one game in the new player's listing.
        Assert.Equal(1, network.Sent("games/createPractice"));
        Assert.Single(events.Recorded, AnalyticsActions.NEW_PRACTICE_GAME);
        Assert.Equal(1, SkillOf(board.ActiveGame.GetOpponent(GameManager.Me)!.ID!)); // the first press's level
        Assert.Equal(1, LiveUi.Call(() => QuirdelaxAPI.GetGamesListing(0, true)).Total);
    }

    [Fact]
    public void The_keyboard_alone_turns_counting_on_and_starts_a_game()
    {
        live.SignIn("Cai");
        var screen = NewGameTests.OpenNewGame(live);
        // Stops as soon as the control has focus. The limit of 40 turns a control that Tab cannot
        // reach into a failed assertion instead of an endless loop.
        void TabTo(Element control)
        {
            for (var i = 0; i < 40 && !ReferenceEquals(live.Ui.Root.Focus, control); i++) live.Ui.Key(InputKey.Tab);
            Assert.Same(control, live.Ui.Root.Focus);
        }
        // Counting is set before the level is chosen, since pressing a level starts the game.
        TabTo(screen.Practice.Counts);
        live.Ui.Type(" ");
        Assert.True(screen.Practice.Counts.IsOn);
        Assert.Equal("Pays coins and level like any game", screen.Practice.Counts.MeaningLabel.Text);
        TabTo(screen.Descendant("practice_medium"));
        live.Ui.Key(InputKey.Enter);

        var game = OpenedBoard().ActiveGame;
        Assert.Null(game.Practice); // it counts
        Assert.Equal(3, SkillOf(game.GetOpponent(GameManager.Me)!.ID!));
    }

    [Fact]
    public void A_dead_server_keeps_the_screen_with_a_translated_error_and_the_choice_usable_again()
    {
        live.SignIn("Dani");
        live.Localization.SetGlobalLanguage("es");
        var screen = NewGameTests.OpenNewGame(live);
        // Set once the screen is open, and for this one path, so signing in and loading the
        // friends still work.
        network.Breaks = "games/createPractice";
        live.Ui.Tap(screen.Descendant("practice_hard"));
        Assert.True(live.Until(() => LoadingModal.Current(Session) is { ShowsError: true }));
        // Compared with the Spanish text itself and not with a lookup, so a missing translation
        // would fail here.
        Assert.Equal("No se pudo empezar la partida de práctica. Revisa tu conexión e inténtalo de nuevo.", LoadingModal.Current(Session)!.Message);
        Assert.Equal(GameScreen.NewGame, UIManager.CurrentOpenedScreen);
        Assert.All(screen.Practice.Levels, b => Assert.True(b.Enabled));

        live.Ui.Key(InputKey.Enter); // closes the error
        network.Breaks = null;
        // The same button must work after the failure. Counting was left off, so the new game
        // carries its level.
        live.Ui.Tap(screen.Descendant("practice_hard"));
        Assert.Equal("hard", OpenedBoard().ActiveGame.Practice);
    }
}

/// <summary>A server whose bots are off has nobody to practise against, and the screen says so.</summary>
public sealed class PracticeWithoutBotsTests : ClientTest, IClassFixture<LiveServer>
{
    private readonly LiveUi live;

    public PracticeWithoutBotsTests(LiveServer server) => live = new LiveUi(server);

    protected override TestClient Client => live;

    [Fact]
    public void The_choice_says_the_server_has_no_computer()
    {
        live.SignIn("Eva");
        var screen = NewGameTests.OpenNewGame(live);
        live.Ui.Tap(screen.Descendant("practice_easy"));
        Assert.True(live.Until(() => LoadingModal.Current(Session) is { ShowsError: true }));
        // This answer has a text of its own, distinct from the one for a lost connection.
        Assert.Equal("This server has no computer to play against.", LoadingModal.Current(Session)!.Message);
        Assert.Equal(GameScreen.NewGame, UIManager.CurrentOpenedScreen);
    }
}
