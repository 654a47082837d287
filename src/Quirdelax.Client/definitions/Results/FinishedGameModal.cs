using Microsoft.Extensions.Logging;
using Quirdelax.Client.Board;
using Quirdelax.Client.Core;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>
/// The result of a game: both players side by side with their totals, rewards and rounds, or my round alone
/// while the opponent has still to play; and the ways on: a rematch, a new game, home.
/// </summary>
public sealed class FinishedGameModal : BaseModal
{
    private static readonly ILogger Log = ClientLog.For(nameof(FinishedGameModal));

    private readonly TextLabel title;
    private readonly UIText titleText;
    private readonly Element columns;

    private FinishedGameModal(Game game, bool fromButton)
    {
        this.game = game;
        closeOnAccept = fromButton;
        Name = "finished game modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        title = content.Add(Widgets.Title(new TextLabel { Name = "outcome" }));
        titleText = new UIText(title);
        columns = content.Add(new Element { Name = "columns", RelativeSizeAxes = Axes.X, Size = new(1, 0), FitsChildrenHeight = true });
        me = columns.Add(new FinishedGamePlayer(GameColors.PLACED_BY_ME) { Size = new(0.48f, 0) });
        divider = columns.Add(new Box { Name = "divider", Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), RelativeSizeAxes = Axes.Y, Size = new(4, 1), Fill = GameColors.DISABLED_BG, CornerRadius = 2 });
        opponent = columns.Add(new FinishedGamePlayer(GameColors.PLACED_BY_OPPONENT) { Anchor = new(1, 0), Pivot = new(1, 0), Size = new(0.48f, 0) });
        rematchButton = content.Add(Widgets.Button("rematch", Rematch));
        rematching = new RequestGate(rematchButton);
        watchButton = content.Add(Widgets.Button("ghost_watch", WatchTheirRound, primary: false));
        content.Add(Widgets.Button("new_game", NewGame, primary: false));
        content.Add(Widgets.Button("accept", GoHome, primary: false));
    }

    /// <summary>The game shown.</summary>
    public Game game { get; }

    /// <summary>Opened from the view-result button: accepting only closes it, the word screen stays.</summary>
    public bool closeOnAccept { get; }

    public FinishedGamePlayer me { get; }
    public FinishedGamePlayer opponent { get; }
    public Box divider { get; }
    public Button rematchButton { get; }

    /// <summary>Replays the opponent's round; shown once the game is finished and their answers were kept.</summary>
    public Button watchButton { get; }

    private readonly RequestGate rematching;

    /// <summary>How the game stands for the session's player.</summary>
    public GameOutcome Outcome { get; private set; }

    public string OutcomeText => title.Text;

    /// <param name="fromButton">True from the word screen's view-result button; false when the round or the game has just ended.</param>
    public static FinishedGameModal Init(ClientSession session, Game game, bool fromButton) => Open(session, new FinishedGameModal(game, fromButton));

    protected override void OnAttached()
    {
        if (game.Players is null) return;
        var session = this.Session();
        var myId = session.GameManager.Me;
        Outcome = GameOutcomes.Of(game, myId);
        // The points each column shows: its total, and the round's part of it.
        Log.LogInformation("Showing the result of game {Id}: {Outcome}, my points {Mine} ({MyRound} in the round), the opponent's {Theirs} ({TheirRound} in the round)",
            game.ID, Outcome, game.GetMyScore(myId), game.GetPlayerDefinition(myId)?.Points ?? 0,
            game.GetOpponentScore(myId), game.GetOpponentIndex(myId) == -1 ? 0 : game.GetOpponentDefinition(myId)?.Points ?? 0);
        titleText.Translate(GameOutcomes.TitleKey(Outcome, game.Resigned));
        if (!closeOnAccept && OutcomeSounds.Of(Outcome) is { } sound) this.PlaySound(sound); // not again when reopened to look

        me.SetName(session.Localization.Translate("me"));
        me.SetScore(game.GetMyScore(myId));
        me.SetDefinitionsScore(game.GetPlayerDefinition(myId));
        me.SetAvatar(session.GameManager.Player);

        var them = game.GetOpponent(myId);
        opponent.SetName(UTFManager.filter(them?.Name ?? ""));
        opponent.SetScore(game.GetOpponentScore(myId));
        opponent.SetDefinitionsScore(game.GetOpponentIndex(myId) == -1 ? null : game.GetOpponentDefinition(myId));
        opponent.SetAvatar(them);

        if (Outcome == GameOutcome.Pending)
        {
            // Only my round is known: the opponent's column, the totals and the rewards wait for theirs.
            opponent.Visible = divider.Visible = false;
            me.Anchor = me.Pivot = new(0.5f, 0);
            me.HideFinalResult();
        }
        var rewards = game.Rewards ?? GameNumbers.Rewards();
        // A practice game that counts for nothing pays nobody: no reward row, as for a player who left.
        var paid = game.Practice is null;
        me.SetReward(paid ? GameOutcomes.Reward(Outcome, rewards) : null);
        opponent.SetReward(paid ? GameOutcomes.Reward(GameOutcomes.ForOpponent(Outcome), rewards) : null);
        watchButton.Visible = Outcome != GameOutcome.Pending && GhostReplayModal.CanReplay(game, myId);
        rematchButton.Visible = Outcome is not (GameOutcome.Pending or GameOutcome.Expired) && them?.ID is not null; // an expired game never had an opponent to play again
    }

    protected override void Start()
    {
        base.Start();
        EnableClickOutside(); // closes it over the word screen, to read the words' meanings
    }

    /// <summary>The back key leaves as the home button does: the word screen beneath would go home too.</summary>
    public override bool OnBackKey()
    {
        if (!IsOpenContent) return false;
        GoHome();
        return true;
    }

    /// <summary>Enter plays again when a rematch is offered, else it is the accept button.</summary>
    public override bool OnKey(Toolkit.Input.Key key)
    {
        if (base.OnKey(key)) return true;
        if (key != Toolkit.Input.Key.Enter || !IsOpenContent) return false;
        GoHome();
        return true;
    }

    public void WatchTheirRound()
    {
        var session = this.Session();
        Close();
        GhostReplayModal.Init(session, game);
    }

    public void NewGame()
    {
        this.Session().UIManager.SwitchTo(GameScreen.NewGame, false);
        Close();
    }

    public void GoHome()
    {
        if (!closeOnAccept) this.Session().UIManager.SwitchTo(GameScreen.Home, true);
        Close();
    }

    /// <summary>
    /// A new game against the same opponent in the same language, opened on its board; asked once however often it is
    /// pressed. After a practice game that counted for nothing, another such game at its level.
    /// </summary>
    public async void Rematch()
    {
        var session = this.Session();
        await rematching.Send(async () =>
        {
            Close();
            if (game.GetOpponent(session.GameManager.Me)?.ID is not { } opponentId) return;
            var loading = LoadingModal.Show(session, "creating_game");
            try
            {
                // A game already running against them comes back instead of a new one: it opens all the same.
                var next = game.Practice is { } level
                    ? await session.QuirdelaxAPI.CreatePracticeGame(level, counts: false, game.Lang)
                    : await session.QuirdelaxAPI.CreateFriendGame(opponentId, game.Lang);
                GameController.SwitchScreen(session, next);
                if (next.Created) session.AnalyticsActions.AddEvent(AnalyticsActions.NEW_GAME);
                loading.Close();
            }
            catch (Exception e)
            {
                loading.SetError("error_creating_game", e);
                Log.LogError("Could not create game {Message}", e.Message);
            }
        });
    }
}
