/*
 * Tells the players how the letter phase ended and leads to the word board. Init opens the modal
 * for a game; the constructor only lays out the title, two player columns, message and button, and
 * Start fills them from the scores and players. The button and the back key both end in NextRound,
 * which switches the screen and then closes the modal.
 */
using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Modals;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board.Results;

/// <summary>The board is complete: who leads after the letter phase, and the way on to the definitions.</summary>
public sealed class FinishedStageModal : BaseModal
{
    private readonly TextLabel advantage;
    private readonly PlayerBadge mine;
    private readonly PlayerBadge theirs;

    /// <summary>
    /// Private, so that outside code gets the modal through Init, which also opens it. The game is
    /// stored here because Start and NextRound both read it later.
    /// </summary>
    private FinishedStageModal(Game game)
    {
        this.game = game;
        Name = "finished stage modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("end_of_board"));
        // The height is fixed to hold a whole column: the points start at 262 and are 60 high,
        // ending at 322 of 330.
        var faces = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 330) });
        mine = faces.Add(Side(0.25f, GameColors.PLACED_BY_ME, "me"));
        // No name key here, unlike the fixed "me" on the other side: the opponent's name comes
        // from the game in Start.
        theirs = faces.Add(Side(0.75f, GameColors.PLACED_BY_OPPONENT, null));
        advantage = content.Add(Widgets.Message(new TextLabel()));
        content.Add(Widgets.Button("go_to_definitions", NextRound));
        advantageText = new Localization.UIText(advantage);
    }

    public Game game { get; }
    public Localization.UIText advantageText { get; }
    public Localization.UIText myPoints => mine.Points;
    public Localization.UIText opponentPoints => theirs.Points;
    public TextLabel opponentName => theirs.NameLabel;
    public AvatarHandler myAvatar => mine.Avatar;
    public AvatarHandler opponentAvatar => theirs.Avatar;

    public static FinishedStageModal Init(ClientSession session, Game game) => Open(session, new FinishedStageModal(game));

    /// <summary>One player's column: the avatar, the name under it and the points below.</summary>
    private static PlayerBadge Side(float x, Toolkit.Graphics.Color pointsColour, string? nameKey) => new(
        new BadgeSpot(0.5f, Vector2.Zero, new(180, 180)),
        new BadgeText(new BadgeSpot(0.5f, new(0, 200), new(320, 56)), Style.BodySize, true, Style.Ink),
        new BadgeText(new BadgeSpot(0.5f, new(0, 262), new(320, 60)), Style.BodySize, false, pointsColour),
        nameKey)
    {
        Anchor = new(x, 0), Pivot = new(0.5f, 0), Size = new(320, 330),
    };

    protected override void Start()
    {
        var session = this.Session();
        base.Start();
        var (my, their) = (game.GetMyScore(session.GameManager.Me), game.GetOpponentScore(session.GameManager.Me));
        // Equality is tested first, leaving a plain comparison for the rest: 120 against 95 gives
        // "you_have_advantage", 95 against 120 "opponent_has_advantage".
        advantageText.Translate(my == their ? "stage_tie" : my > their ? "you_have_advantage" : "opponent_has_advantage");
        myPoints.TranslateCount("points", my);
        opponentPoints.TranslateCount("points", their);
        // A game may have no opponent to show; the column then keeps its name and avatar as built,
        // while the points above are still set.
        if (game.GetOpponent(session.GameManager.Me) is { } opponent)
        {
            opponentName.Text = opponent.Name ?? "";
            opponentAvatar.SetAvatar(opponent);
        }
        myAvatar.SetAvatar(session.GameManager.Player);
    }

    public string AdvantageText => advantage.Text;

    /// <summary>The back key takes the only way on, as the button does: the board beneath is finished.</summary>
    public override bool OnBackKey()
    {
        // Returning false leaves the key unhandled here, so a modal that is no longer the open
        // content cannot switch screens again.
        if (!IsOpenContent) return false;
        NextRound();
        return true;
    }

    /// <summary>On to the word board with this game.</summary>
    public void NextRound()
    {
        this.Session().UIManager.SwitchTo(Ui.GameScreen.WordBoard, game, false);
        Close(); // it takes no more keys while it fades out
    }
}
