using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board;

/// <summary>
/// The board screen of one game in the letter phase: the board and the keyboard of the game's language,
/// locked while it is the opponent's turn, the turn's placements kept in the local store until the turn is
/// saved, scoring and saving through the server, the turn summary, and the game's updates from the session.
/// </summary>
public sealed partial class GameController : ScreenElement, IGameScreen<Game>
{
    private static readonly ILogger Log = ClientLog.For(nameof(GameController));

    /// <summary>The languages with a keyboard of their own, one keyboard each.</summary>
    public static readonly string[] KeyboardLanguages = ["es", "en", "pt"];

    public const float CellSize = 86;

    private ClientSession session => this.Session();

    public GameController()
    {
        Name = "Board";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 170), Fill = Style.Accent });
        Navigator = Add(new UINavigator { Screen = GameScreen.Home });
        Add(new BackArrow { Position = new(40, 25) }).Clicked += Navigator.SwitchBackToScreen;
        coins = Add(new Ui.Home.Coins { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-40, 40) });
        // One bar for long screens, one for the others; the reference layout is the same for both.
        playerBars = [Add(Bar()), Add(Bar())];

        BoardView = Add(new BoardView(board, CellSize) { Position = new(24, 450) });
        OpponentMove = Add(new OpponentMoveShow(BoardView));

        keyboards = [.. KeyboardLanguages.Select(lang => new KeyboardLanguage(lang, Add(new Keyboard(board, lang)
        {
            Position = new(24, 1500), Size = new(1032, 270), Visible = false, // the board's margins: no key at the window's edge
        })))];

        var myTurn = Add(new Stack { Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), Position = new(0, -24), Size = new(1032, 110), Direction = Direction.Horizontal, Spacing = 32 });
        myTurn.Add(Widgets.Button("undo", Undo, primary: false).With(b => { b.RelativeSizeAxes = Axes.None; b.Size = new(320, 110); }));
        var send = myTurn.Add(Widgets.Button("send", SaveMove).With(b => { b.RelativeSizeAxes = Axes.None; b.Size = new(680, 110); }));
        sendGate = new RequestGate(send);
        var theirTurn = Add(Widgets.Message(new TextLabel()).With(l => { l.Anchor = new(0.5f, 1); l.Pivot = new(0.5f, 1); l.Position = new(0, -50); l.Size = new(0.9f, 0); }));
        TurnLine = Add(new LocalizedLabel("my_turn") { Position = new(0, 395), RelativeSizeAxes = Axes.X, Size = new(1, 50), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
        var waitLine = Add(new TextLabel { Position = new(0, 395), RelativeSizeAxes = Axes.X, Size = new(1, 50), FontSize = Style.BodySize, TextColour = Style.SoftInk, HorizontalAlign = TextAlign.Center });
        waitTexts = [new Localization.UIText(theirTurn), new Localization.UIText(waitLine)];
        // The letters still to place this turn, at the right of the turn line.
        LettersLeft = Add(new LettersLeftCounter(board)
        {
            Anchor = new(1, 0), Position = new(-32, 420), Size = new(400, 50), FontSize = Style.SmallSize, Bold = true, TextColour = GameColors.PLACED_BY_ME,
            HorizontalAlign = TextAlign.End,
        });
        gameStatus.Add(myTurn, true).Add(TurnLine, true).Add(LettersLeft, true).Add(theirTurn, false).Add(waitLine, false);
        // The power-ups in a row in the header, between the back arrow and the coins they are paid with.
        PowerUps = [new EasyKeyboard(this), new CompleteCell(this), new MoreLetters(this)];
        var row = Add(new Stack
        {
            Name = "power-ups", Position = new(PowerUpRowLeft, 9), Size = new(PowerUpRowWidth, PowerUpHeight), Direction = Direction.Horizontal, Spacing = PowerUpGap,
        });
        foreach (var powerUp in PowerUps)
        {
            powerUp.Scale = new(PowerUpScale);
            row.Add(powerUp);
            powerUp.OnUse += OnPowerUpUsed;
        }
        // The hidden areas take the bottom corners below the keyboard; taps there count only off undo and send.
        MagicLogo = Add(new MagicLogo { board = board });
        MagicLogo.ButtonOne.Position = new(0, 1770);
        MagicLogo.ButtonTwo.Position = new(960, 1770);
        MagicLogo.ButtonOne.Size = MagicLogo.ButtonTwo.Size = new(120, 150);
        Add(new Ui.Help.HelpButton { Position = new(HelpLeft, 85 - Ui.Help.HelpButton.Diameter / 2) });
        // Left of the turn line, between the player bar and the board: out of the way of the keys and the cells.
        ResignButton = Add(new Ui.Resign.ResignButton(onHeader: false, () => activeGame, new(250, 56)) { Position = new(32, 390), Visible = false });
        ChatEntry = Add(ChatButtonOn(() => activeGame, () => _playerBar));
        Add(Ui.Coach.BoardCoach.For(this));
    }

    /// <summary>
    /// The chat's button in the player bar, in the gap between the game's flag and the opponent's name (the flag
    /// ends 48 right of the screen's middle, the name's room begins 112 right of it; the screen is 1080 wide).
    /// </summary>
    public static Quirdelax.Client.Chat.ChatButton ChatButtonOn(Func<Game?> game, Func<PlayerBar?> bar) =>
        new(game, () => bar() is { IsShown: true }) { Position = new(1080 / 2 + 50, 190 + (190 - Quirdelax.Client.Chat.ChatButton.Diameter) / 2) };

    /// <summary>The way into the game's chat (F4).</summary>
    public Quirdelax.Client.Chat.ChatButton ChatEntry { get; }

    private const float PowerUpScale = 0.75f;
    private const float PowerUpGap = 30;
    private static float PowerUpWidth => PowerUp.ButtonSize * PowerUpScale;
    private static float PowerUpHeight => (PowerUp.ButtonSize + 52) * PowerUpScale;
    private static float PowerUpRowWidth => 3 * PowerUpWidth + 2 * PowerUpGap;
    private const float HelpLeft = 740 - 16 - Ui.Help.HelpButton.Diameter; // the "?" just left of the coins
    private static float PowerUpRowLeft => (160 + HelpLeft - PowerUpRowWidth) / 2; // centred between the back arrow and the "?"

    private static PlayerBar Bar() => new() { RelativeSizeAxes = Axes.None, Size = new(1032, 190), Position = new(24, 190), Visible = false };

    public sealed record KeyboardLanguage(string Lang, Keyboard Keyboard);

    private readonly Board board = new();
    private readonly RequestGate sendGate;
    private readonly Ui.Home.Coins coins;
    private readonly PlayerBar[] playerBars;
    private readonly KeyboardLanguage[] keyboards;
    private readonly ObjectToggler gameStatus = new();
    private GameState? _currentGameState;
    private bool _restoringState;
    private Keyboard? _keyboard;
    private PlayerBar _playerBar = null!;
    private readonly Localization.UIText[] waitTexts;

    public UINavigator Navigator { get; }

    /// <summary>The letter phase's power-ups, in the order of their number keys: easy keyboard, complete cell, more letters.</summary>
    public IReadOnlyList<PowerUp> PowerUps { get; }

    public Ui.Home.Coins Coins => coins;
    public MagicLogo MagicLogo { get; }
    public Board Board => board;
    /// <summary>"Your turn!" over the board, shown while letters may be placed.</summary>
    public LocalizedLabel TurnLine { get; }
    public LettersLeftCounter LettersLeft { get; }
    public BoardView BoardView { get; }
    public Game ActiveGame => activeGame ?? throw new InvalidOperationException("the board screen has no game yet");
    public Keyboard? ActiveKeyboard => _keyboard;
    public PlayerBar PlayerBar => _playerBar;
    public GameState? CurrentGameState => _currentGameState;
    /// <summary>Gives the game up (it asks first); shown while the letter phase is on.</summary>
    public Ui.Resign.ResignButton ResignButton { get; }

    public void OnGetParameters(Game param)
    {
        if (started && param.ID != activeGame?.ID)
        {
            // Another game on the open screen: it starts again with that game in its next frame.
            Unsubscribe();
            started = false;
            foreach (var k in keyboards) k.Keyboard.Visible = false;
        }
        activeGame = param;
        _keyboard = keyboards.FirstOrDefault(k => k.Lang == param.Lang)?.Keyboard;
        if (_keyboard is null)
        {
            Log.LogError("No keyboard for the language {Lang} of game {Id}", param.Lang, param.ID);
            return;
        }
        _keyboard.Game = param;
        _keyboard.Visible = true;
    }

    /// <summary>The half-played turn is written in the background; leaving puts it on disk.</summary>
    public void OnScreenLeave()
    {
        session.GameManager.OpenedGameID = null;
        session.LocalPreferences.Flush();
    }

    private bool started;

    /// <summary>The screen starts in its first frame, once the screen manager has handed it its game.</summary>
    public override void Update()
    {
        if (started || activeGame is null) return;
        started = true;
        Start();
    }

    private void Start()
    {
        var activeGame = ActiveGame;
        session.GameManager.OpenedGameID = activeGame.ID;
        session.GameManager.OnGameUpdate += OnGameUpdate;
        session.GameManager.OnPlayerUpdate += OnPlayerUpdate;
        board.OnKeyPlaced += OnKeyPlaced;
        board.OnKeyRemoved += OnKeyRemoved;
        board.LimitReached += OnLimitReached;
        coins.SetCoins();
        _restoringState = false;
        _playerBar = ResolutionAdapter.GetCompatiblePlayerBar(this, playerBars);
        foreach (var bar in playerBars) bar.Visible = ReferenceEquals(bar, _playerBar);
        _playerBar.UpdatePoints(activeGame);
        board.InitBoard(activeGame, session.GameManager.Me, _keyboard?.Language);
        if (_keyboard is not null) _keyboard.Game = activeGame;
        _currentGameState = LoadGameState();
        foreach (var powerUp in PowerUps) powerUp.OnInitRefresh();
        RefreshGameStatus(activeGame);
        ShowOpponentMove(activeGame, LoadSeenOpponent());
    }

    protected override void OnDetached()
    {
        if (!started) return;
        Unsubscribe();
        session.LocalPreferences.Flush();
    }

    private void Unsubscribe()
    {
        session.GameManager.OnGameUpdate -= OnGameUpdate;
        session.GameManager.OnPlayerUpdate -= OnPlayerUpdate;
        board.OnKeyPlaced -= OnKeyPlaced;
        board.OnKeyRemoved -= OnKeyRemoved;
        board.LimitReached -= OnLimitReached;
    }

    private void OnPlayerUpdate(Player player) => RefreshPowerUps();

    /// <summary>A power-up was used (or its recorded use re-applied): the coins it took and what is still available.</summary>
    private void OnPowerUpUsed(int cost) => RefreshPowerUps();

    private void RefreshPowerUps()
    {
        coins.SetCoins();
        foreach (var powerUp in PowerUps) powerUp.OnRefresh();
        if (activeGame is { } game && !game.IsMyLetterTurn(session.GameManager.Me))
            foreach (var powerUp in PowerUps) powerUp.ExternalCheckAvailability(false);
    }

    /// <summary>
    /// Unlocks the board on my turn and locks it on the opponent's, with the power-ups re-applying this turn's (or
    /// this game's) uses first and unavailable on the opponent's turn; then replays this turn's stored placements.
    /// </summary>
    public void RefreshGameStatus(Game game)
    {
        var isMyTurn = game.IsMyLetterTurn(session.GameManager.Me);
        if ((game.ID, game.Serial, isMyTurn) != loggedTurn)
        {
            loggedTurn = (game.ID, game.Serial, isMyTurn);
            Log.LogInformation("Board of game {Id} at serial {Serial}: {Turn}", game.ID, game.Serial, isMyTurn ? "my turn" : "locked");
        }
        gameStatus.ToggleState(isMyTurn);
        ResignButton.Visible = game.Status == Constants.GAME_STATUS_PLAYING; // once the board is complete, the word screen offers it
        foreach (var text in waitTexts) text.Translate(game.Status == Constants.GAME_STATUS_WORDS ? "board_complete" : "waiting_for_play");
        foreach (var powerUp in PowerUps) powerUp.OnInitRefresh();
        if (isMyTurn) board.UnlockBoard();
        else
        {
            foreach (var powerUp in PowerUps) powerUp.ExternalCheckAvailability(false);
            board.LockBoard();
        }
        RestoreGameState();
    }

    /// <summary>The game, serial and turn the log last told, so each change of turn is told once.</summary>
    private (string?, int, bool) loggedTurn;

    private void Undo() => board.OnKeyUndo();

    /// <summary>How long the turn line says that the turn's letters are all used.</summary>
    public const double LimitSaidSeconds = 2;

    private Toolkit.Scheduling.ScheduledWork? limitSaid;

    /// <summary>
    /// A fourth group touched at the turn's limit: the turn line says how many of the turn's letters are used, in
    /// place (a toast would move the board aside for its band), then turns back.
    /// </summary>
    private void OnLimitReached()
    {
        TurnLine.Text = session.Localization.Translate("letters_used",
            [board.GetPlacedKeys().Count.ToString(CultureInfo.InvariantCulture), board.MaxLetters.ToString(CultureInfo.InvariantCulture)]);
        TurnLine.TextColour = Style.Danger;
        LettersLeft.Alpha = 0; // it says 0, and the longer line needs its room
        limitSaid?.Cancel();
        limitSaid = TurnLine.After(LimitSaidSeconds, () =>
        {
            TurnLine.Localization?.Translate("my_turn", []);
            TurnLine.TextColour = Style.Ink;
            LettersLeft.Alpha = 1;
        });
    }
}
