using System.Numerics;
using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;
using Quirdelax.Client.PowerUps;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using GameBoard = Quirdelax.Client.Board.Board;

namespace Quirdelax.Client.Definitions;

/// <summary>
/// The word screen of one game once its board is complete: the revealed board, the player's definitions round
/// against the 150-second clock (started and finished on the server), and afterwards the round's result, the
/// game's outcome and the meaning of any word tapped. The round survives leaving the screen or closing the
/// window (<see cref="SavedRound"/>), and a result the server did not take is kept and sent again.
/// </summary>
public sealed partial class WordBoardController : ScreenElement, IGameScreen<Game>
{
    private static readonly ILogger Log = ClientLog.For(nameof(WordBoardController));

    public const float CellSize = 86;
    private const float Margin = 24;
    private const float BoardTop = 400;
    private const float PanelTop = BoardTop + GameBoard.boardSize * CellSize + 20;
    private const float PanelHeight = 310;
    private const float ButtonTop = PanelTop + PanelHeight + 22;
    private const float ButtonHeight = 112;

    private readonly GameBoard board = new(() => new WordCell());
    private readonly Ui.Home.Coins coins;
    private readonly PlayerBar[] playerBars;
    private readonly Box loadingPanel;
    private readonly Box loadFailedPanel;
    private readonly Box startPanel;
    private readonly Box definitionCard;
    private readonly Box sendFailedPanel;
    private readonly TextLabel sendFailedMessage;
    private readonly Box pausedOverlay;
    private readonly Button play;
    private readonly RequestGate starting;
    private readonly Button nextBtn;
    private readonly UIText nextCaption;
    private readonly Button retryLoad;
    private readonly Button retrySend;
    private readonly Button pauseBtn;
    private readonly Ui.Help.HelpButton helpButton;
    private readonly Button resumeButton;
    private PlayerBar _playerBar = null!;
    private ClientSession session = null!;
    private bool started;

    public WordBoardController()
    {
        Name = "WordBoard";
        RelativeSizeAxes = Axes.Both;
        Size = Vector2.One;
        Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = Style.Background });
        Add(new Box { RelativeSizeAxes = Axes.X, Size = new(1, 170), Fill = Style.Accent });
        Back = Add(new RoundBack(this));
        Add(new BackArrow { Position = new(40, 25) }).Clicked += Back.BackAction;
        Timer = Add(new Timer
        {
            Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 30), Size = new(360, 110),
            FontSize = Style.TitleSize, Bold = true, HorizontalAlign = TextAlign.Center,
        });
        coins = Add(new Ui.Home.Coins { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-40, 40) });
        // One bar for long screens, one for the others; the reference layout is the same for both.
        playerBars = [Add(Bar()), Add(Bar())];

        BoardView = Add(new BoardView(board, CellSize) { Position = new(Margin, BoardTop) });
        pausedOverlay = Add(Card(BoardTop + 400, 232));
        pausedOverlay.Add(Centred(Widgets.Title("round_paused")));

        loadingPanel = Add(Card(PanelTop, PanelHeight));
        loadingPanel.Add(new Spinner { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 40), Size = new(110, 110) });
        loadingPanel.Add(Widgets.Message("loading").With(l => { l.Anchor = new(0, 1); l.Pivot = new(0, 1); l.Position = new(0, -50); }));

        loadFailedPanel = Add(Card(PanelTop, PanelHeight));
        loadFailedPanel.Add(Centred(Widgets.Message(Definition.LoadErrorKey)));
        retryLoad = Add(RowButton("retry", RequestDefinitions));

        startPanel = Add(Card(PanelTop, PanelHeight));
        startPanel.Add(Centred(Widgets.Message("round_intro")));
        play = Add(RowButton("start_round", StartRound));
        starting = new RequestGate(play);

        definitionCard = Add(Card(PanelTop, PanelHeight));
        Definition = definitionCard.Add(new Definition(Timer, board) { RelativeSizeAxes = Axes.Both, Size = Vector2.One });
        var caption = new TextLabel
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = Style.BodySize, Bold = true,
            TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        };
        nextCaption = new UIText(caption);
        nextBtn = Add(RowButton(null, NextDefinition));
        nextBtn.Add(caption);
        // While the round runs the row holds the pause button and the answer button.
        pauseBtn = Add(RowButton("pause", OnPause, primary: false));
        pauseBtn.Size = pauseBtn.Size with { X = 320 };
        pauseBtn.Fill = Style.Card; // a light button on the light screen: the card colour sets it off
        nextBtn.Position = nextBtn.Position with { X = Margin + 320 + Style.Gap };
        nextBtn.Size = nextBtn.Size with { X = 1080 - 2 * Margin - 320 - Style.Gap };
        resumeButton = Add(RowButton("resume", OnPause));

        sendFailedPanel = Add(Card(PanelTop, PanelHeight));
        sendFailedMessage = sendFailedPanel.Add(Centred(Widgets.Message(new TextLabel())));
        retrySend = Add(RowButton("retry", SendResult));

        Summary = Add(new RoundSummary { Position = new(Margin, PanelTop), Size = new(1080 - 2 * Margin, PanelHeight) });
        finishStatusHandler = Add(new GameStatusHandler { Position = new(Margin, ButtonTop), Size = new(1080 - 2 * Margin, ButtonHeight) });
        Add(ResultButton());
        Add(PowerUpRowOf(new AddTime(this), new PossibleWords(this), new SelectCorrectDefinition(this)));
        // Between the back arrow and the clock; hidden while the round runs, as the clock does not stop for it.
        helpButton = Add(new Ui.Help.HelpButton { Position = new(260 - Ui.Help.HelpButton.Diameter / 2, 85 - Ui.Help.HelpButton.Diameter / 2) });
        // Right of the "?", in the clock's place: shown while the clock is not (the quit dialog offers it during the round).
        ResignButton = Add(new Ui.Resign.ResignButton(onHeader: true, () => UpdatedGame, new(300, Ui.Help.HelpButton.Diameter))
        {
            Position = new(340, 85 - Ui.Help.HelpButton.Diameter / 2), Visible = false,
        });
        ChatEntry = Add(Quirdelax.Client.Board.GameController.ChatButtonOn(() => activeGame, () => _playerBar));
        ShowLayout(WordBoardLayout.Loading);
        Add(Ui.Coach.RoundCoach.For(this));
    }

    private static PlayerBar Bar() => new() { RelativeSizeAxes = Axes.None, Size = new(1032, 190), Position = new(Margin, 190), Visible = false };

    private static Box Card(float top, float height) => new()
    {
        Position = new(Margin, top), Size = new(1080 - 2 * Margin, height), Fill = Style.Card,
        CornerRadius = Style.CardRadius, Padding = Thickness.All(Style.Gap), Visible = false,
    };

    private static T Centred<T>(T label) where T : TextLabel
    {
        label.Anchor = label.Pivot = new(0, 0.5f);
        return label;
    }

    private static Button RowButton(string? key, Action onClick, bool primary = true)
    {
        var button = key is null
            ? new Button { Fill = Style.Accent, CornerRadius = Style.ButtonRadius, Name = "next" }
            : Widgets.Button(key, onClick, primary);
        if (key is null) button.Clicked += onClick;
        button.RelativeSizeAxes = Axes.None;
        button.Position = new(Margin, ButtonTop);
        button.Size = new(1080 - 2 * Margin, ButtonHeight);
        button.Visible = false;
        return button;
    }

    /// <summary>The game the screen works on: its status decides the layout.</summary>
    public Game? activeGame { get; private set; }

    /// <summary>The way into the game's chat (F4), in the player bar while it shows.</summary>
    public Quirdelax.Client.Chat.ChatButton ChatEntry { get; }

    /// <summary>The freshest copy of the game the screen knows (pushed updates, the finish reply).</summary>
    public Game? UpdatedGame { get; private set; }

    public Definition Definition { get; }
    public Timer Timer { get; }
    public GameBoard Board => board;
    public BoardView BoardView { get; }
    public WordSelection? Selection { get; private set; }
    public RoundBack Back { get; }
    public RoundSummary Summary { get; }
    public GameStatusHandler finishStatusHandler { get; }
    public PlayerBar PlayerBar => _playerBar;
    public Button PlayButton => play;
    public Button NextButton => nextBtn;
    public Button PauseButton => pauseBtn;
    public Button ResumeButton => resumeButton;
    /// <summary>Gives the game up (it asks first); in the header while the round's clock is not shown.</summary>
    public Ui.Resign.ResignButton ResignButton { get; }
    public Button RetryButton => layout == WordBoardLayout.SendFailed ? retrySend : retryLoad;
    public string NextCaption => nextCaption.GetText();
    public string SendError => sendFailedMessage.Text;

    /// <summary>What the lower half shows now.</summary>
    public WordBoardLayout Layout => layout;

    private WordBoardLayout layout;
    private string? Me => session.GameManager.Me;

    public void OnGetParameters(Game param)
    {
        if (started && param.ID != activeGame?.ID)
        {
            // Another game while this one is shown: a fresh screen for it (this one keeps its round saved).
            session.UIManager.ShouldReplaceScreen = true;
            session.UIManager.SwitchTo(GameScreen.WordBoard, param, false);
            return;
        }
        activeGame = UpdatedGame = param;
    }

    public void OnScreenLeave()
    {
        session.GameManager.OpenedGameID = null;
        SaveRound();
        session.LocalPreferences.Flush();
    }

    /// <summary>The screen starts in its first frame, once the screen manager has handed it its game.</summary>
    public override void Update()
    {
        if (roundRunning) nextBtn.Enabled = Definition.CanGoNext;
        if (started || activeGame is null) return;
        started = true;
        Start();
    }

    protected override void OnAttached() => session = this.Session();

    private void Start()
    {
        var game = activeGame!;
        session.GameManager.OpenedGameID = game.ID;
        session.GameManager.OnGameUpdate += OnGameUpdate;
        session.GameManager.OnPlayerUpdate += OnPlayerUpdate;
        session.ApplicationFocus.Changed += OnFocusChanged;
        session.Closing += OnWindowClosing;
        _playerBar = ResolutionAdapter.GetCompatiblePlayerBar(this, playerBars);
        foreach (var bar in playerBars) bar.Visible = ReferenceEquals(bar, _playerBar);
        _playerBar.UpdatePoints(game);
        board.InitWordBoard(game, Me);
        board.LockBoard();
        var selection = Selection = new WordSelection(board);
        WordSelectionView.Over(BoardView, selection);
        selection.Picked += OnPicked;
        selection.MeaningAsked += OnCellSelected;
        selection.AnswerRequested += pick => AnswerWith(pick?.Cells);
        Definition.OnWordFound += OnWordFound;
        Definition.OnHighlightsRemoved += _ => selection.RemoveHighlights();
        Definition.OnNextDefinition += OnNextDefinition;
        Definition.OnRoundEnded += OnRoundEnded;
        coins.SetCoins();
        Timer.Visible = false;
        saved = SavedRound.Load(session.LocalPreferences, game.ID!);
        if (saved is not null && !game.HaveMyDefinitionsStarted(Me))
        {
            // The server has moved on from that round (finished it, or the game ended): nothing to keep.
            SavedRound.Forget(session.LocalPreferences, game.ID!);
            saved = null;
        }
        if (game.HaveMyDefinitionsStarted(Me) && RoundRecording.Load(session.LocalPreferences, game.ID!) is { } answers) recording = answers;
        else ForgetRecording(game.ID!);
        // A round paused on another machine brings the answers made there.
        if (game.IsPaused(Me) && PauseData?.Timeline is { } kept && kept.Length > recording.Events.Count)
            recording = new RoundRecording { Events = [.. kept] };
        if (saved is { } round) Definition.Restore(round.State); // its found words go on the board now
        else if (game.IsPaused(Me)) Definition.Restore(PauseData); // the server keeps a paused round: words, position, clock
        pendingResult = saved?.Result;
        InitPowerUps();
        RequestDefinitions();
        CheckStatus();
        finishStatusHandler.Handle(game, Me, board);
        // A result that never reached the server goes before anything else.
        if (pendingResult is not null) SendResult();
    }

    protected override void OnDetached()
    {
        if (!started) return;
        session.GameManager.OnGameUpdate -= OnGameUpdate;
        session.GameManager.OnPlayerUpdate -= OnPlayerUpdate;
        session.ApplicationFocus.Changed -= OnFocusChanged;
        session.Closing -= OnWindowClosing;
    }

    private void OnWindowClosing(ICollection<Task> pending)
    {
        if (OnClosing() is { } pause) pending.Add(pause);
    }

    private void OnPlayerUpdate(Player player)
    {
        coins.SetCoins();
        RefreshPowerUps();
    }

    /// <summary>Lays the screen out for the status of <see cref="activeGame"/> (and of the round on this screen).</summary>
    public void CheckStatus()
    {
        var game = activeGame!;
        foreach (var powerUp in powerUps) powerUp.Disable(); // the round's power-ups keep their own rule
        pausedOverlay.Visible = false;
        var selection = Selection!;
        if (game.FinishedDefinitions(Me) || (game.IsFinished() && !roundRunning))
        {
            board.UnlockBoard();
            board.ToggleVisibility(true);
            selection.MeaningMode = true;
            Summary.Show(game, Me);
            ShowLayout(WordBoardLayout.Finished);
        }
        else if (game.IsPaused(Me))
        {
            board.LockBoard();
            board.ToggleVisibility(false);
            pausedOverlay.Visible = true;
            // Resuming needs the definitions: until they are here the round waits, and a failed fetch offers its retry.
            ShowLayout(Definition.WordDefinitions is null && Definition.LoadError is not null ? WordBoardLayout.LoadFailed : WordBoardLayout.Paused);
            RefreshPowerUps();
        }
        else
        {
            board.ToggleVisibility(true);
            RefreshPowerUps();
            if (roundRunning) ShowLayout(WordBoardLayout.Running);
            else if (pendingResult is not null) ShowLayout(sendFailure is null ? WordBoardLayout.Sending : WordBoardLayout.SendFailed);
            else if (Definition.WordDefinitions is not null) ShowLayout(WordBoardLayout.NotStarted);
            else ShowLayout(Definition.LoadError is null ? WordBoardLayout.Loading : WordBoardLayout.LoadFailed);
        }
        if (game.IsFinished()) board.ShowAll();
    }

    private void ShowLayout(WordBoardLayout next)
    {
        layout = next;
        loadingPanel.Visible = next is WordBoardLayout.Loading or WordBoardLayout.Sending;
        loadFailedPanel.Visible = retryLoad.Visible = next == WordBoardLayout.LoadFailed;
        startPanel.Visible = play.Visible = next == WordBoardLayout.NotStarted;
        definitionCard.Visible = next == WordBoardLayout.Running || (next == WordBoardLayout.Finished && meaningShown);
        nextBtn.Visible = pauseBtn.Visible = next == WordBoardLayout.Running;
        // While the round runs its power-ups stand where the player bar does.
        powerUpRow.Visible = next == WordBoardLayout.Running;
        foreach (var bar in playerBars) bar.Visible = ReferenceEquals(bar, _playerBar) && next != WordBoardLayout.Running;
        resumeButton.Visible = next == WordBoardLayout.Paused;
        resumeButton.Enabled = Definition.WordDefinitions is not null;
        sendFailedPanel.Visible = retrySend.Visible = next == WordBoardLayout.SendFailed;
        Summary.Visible = next == WordBoardLayout.Finished && !meaningShown;
        helpButton.Visible = next != WordBoardLayout.Running;
        Timer.Visible = next is WordBoardLayout.Running or WordBoardLayout.Sending or WordBoardLayout.SendFailed or WordBoardLayout.Paused;
        ResignButton.Follow(Timer.Visible ? null : UpdatedGame);
        play.Enabled = Definition.WordDefinitions is not null;
        ShowResultButton(next);
        if (next == WordBoardLayout.Running) UpdateNextCaption();
    }
}
