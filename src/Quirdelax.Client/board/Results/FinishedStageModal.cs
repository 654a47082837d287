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
    private readonly TextLabel mine;
    private readonly TextLabel theirs;

    private FinishedStageModal(Game game)
    {
        this.game = game;
        Name = "finished stage modal";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 0);
        var content = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = Style.Gap });
        content.Add(Widgets.Title("end_of_board"));
        var faces = content.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, 330) });
        var me = Side(faces, 0.25f, out var myAvatarView, out mine);
        me.Add(new LocalizedLabel("me") { Position = new(0, 200), Size = new(320, 56), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
        var them = Side(faces, 0.75f, out var opponentAvatarView, out theirs);
        opponentName = them.Add(new TextLabel { Position = new(0, 200), Size = new(320, 56), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Center });
        advantage = content.Add(Widgets.Message(new TextLabel()));
        content.Add(Widgets.Button("go_to_definitions", NextRound));
        myAvatar = new AvatarHandler(myAvatarView);
        opponentAvatar = new AvatarHandler(opponentAvatarView);
        advantageText = new Localization.UIText(advantage);
        myPoints = new Localization.UIText(mine);
        opponentPoints = new Localization.UIText(theirs);
    }

    public Game game { get; }
    public Localization.UIText advantageText { get; }
    public Localization.UIText myPoints { get; }
    public Localization.UIText opponentPoints { get; }
    public TextLabel opponentName { get; }
    public AvatarHandler myAvatar { get; }
    public AvatarHandler opponentAvatar { get; }

    public static FinishedStageModal Init(ClientSession session, Game game) => Open(session, new FinishedStageModal(game));

    private static Element Side(Element row, float x, out ImageView avatar, out TextLabel points)
    {
        var side = row.Add(new Element { Anchor = new(x, 0), Pivot = new(0.5f, 0), Size = new(320, 330) });
        avatar = side.Add(new ImageView { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(180, 180), CornerRadius = 90 });
        points = side.Add(new TextLabel { Position = new(0, 262), Size = new(320, 60), FontSize = Style.BodySize, TextColour = GameColors.PLACED_BY_ME, HorizontalAlign = TextAlign.Center });
        return side;
    }

    protected override void Start()
    {
        var session = this.Session();
        base.Start();
        var (my, their) = (game.GetMyScore(session.GameManager.Me), game.GetOpponentScore(session.GameManager.Me));
        advantageText.Translate(my == their ? "stage_tie" : my > their ? "you_have_advantage" : "opponent_has_advantage");
        myPoints.Translate("point_large", [my.ToString(CultureInfo.InvariantCulture)]);
        opponentPoints.Translate("point_large", [their.ToString(CultureInfo.InvariantCulture)]);
        theirs.TextColour = GameColors.PLACED_BY_OPPONENT;
        if (game.GetOpponent(session.GameManager.Me) is { } opponent)
        {
            opponentName.Text = opponent.Name ?? "";
            opponentAvatar.SetAvatar(opponent);
        }
        myAvatar.SetAvatar(session.GameManager.Player);
    }

    public string AdvantageText => advantage.Text;

    /// <summary>On to the word board with this game.</summary>
    public void NextRound()
    {
        this.Session().UIManager.SwitchTo(Ui.GameScreen.WordBoard, game, false);
        Window?.TurnOff();
    }
}
