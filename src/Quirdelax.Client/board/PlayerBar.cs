using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Core;
using Quirdelax.Client.Model;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Board;

/// <summary>Both players' points, names and avatars over the board, and the game's language between them.</summary>
public sealed class PlayerBar : Box
{
    private readonly TextLabel myName;
    private readonly TextLabel theirName;
    private readonly TextLabel myPoints;
    private readonly TextLabel theirPoints;
    private readonly TextLabel flagName;

    public PlayerBar()
    {
        Name = "player bar";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 190);
        Fill = Style.Card;
        CornerRadius = Style.CardRadius;
        Side(0, GameColors.PLACED_BY_ME, out var mine, out myName, out myPoints);
        Side(1, GameColors.PLACED_BY_OPPONENT, out var theirs, out theirName, out theirPoints);
        gameFlag = Add(new ImageView { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 40), Size = new(96, 64), CornerRadius = 8 });
        flagName = Add(new TextLabel { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 112), Size = new(220, 44), FontSize = 30, TextColour = Style.SoftInk, HorizontalAlign = TextAlign.Center });
        myAvatar = new AvatarHandler(mine);
        opponentAvatar = new AvatarHandler(theirs);
        localPlayerName = new Localization.UIText(myName);
        opponentPlayerName = new Localization.UIText(theirName);
        localPlayerPoints = new Localization.UIText(myPoints);
        opponentPlayerPoints = new Localization.UIText(theirPoints);
        gameFlagName = new Localization.UIText(flagName);
    }

    public ImageView gameFlag { get; }
    public Localization.UIText gameFlagName { get; }
    public Localization.UIText localPlayerPoints { get; }
    public Localization.UIText localPlayerName { get; }
    public Localization.UIText opponentPlayerPoints { get; }
    public Localization.UIText opponentPlayerName { get; }
    public AvatarHandler myAvatar { get; }
    public AvatarHandler opponentAvatar { get; }

    /// <summary>One player's corner: avatar, name and points; <paramref name="side"/> 0 is mine (left), 1 the opponent's (right).</summary>
    private void Side(int side, Toolkit.Graphics.Color colour, out ImageView avatar, out TextLabel name, out TextLabel points)
    {
        var corner = Add(new Element { Anchor = new(side, 0), Pivot = new(side, 0), Position = new(side == 0 ? 24 : -24, 25), Size = new(380, 140) });
        var align = side == 0 ? TextAlign.Start : TextAlign.End;
        avatar = corner.Add(new ImageView { Anchor = new(side, 0), Pivot = new(side, 0), Size = new(140, 140), CornerRadius = 70 });
        var x = side == 0 ? 156 : -156;
        name = corner.Add(new TextLabel { Anchor = new(side, 0), Pivot = new(side, 0), Position = new(x, 12), Size = new(224, 56), FontSize = Style.SmallSize, Bold = true, TextColour = Style.Ink, HorizontalAlign = align });
        points = corner.Add(new TextLabel { Anchor = new(side, 0), Pivot = new(side, 0), Position = new(x, 70), Size = new(224, 60), FontSize = Style.BodySize, Bold = true, TextColour = colour, HorizontalAlign = align });
    }

    public string MyName => myName.Text;
    public string OpponentName => theirName.Text;
    public string MyPoints => myPoints.Text;
    public string OpponentPoints => theirPoints.Text;
    public string LanguageName => flagName.Text;

    public void UpdatePoints(Game game)
    {
        var session = this.Session();
        opponentPlayerPoints.SetValue(string.Format(CultureInfo.InvariantCulture, "{0} {1}", game.GetOpponentScore(session.GameManager.Me), session.Localization.Translate("short_points")));
        localPlayerPoints.SetValue(string.Format(CultureInfo.InvariantCulture, "{0} {1}", game.GetMyScore(session.GameManager.Me), session.Localization.Translate("short_points")));
        localPlayerName.SetValue(UTFManager.filter(session.GameManager.Player?.Name ?? ""));
        myAvatar.SetAvatar(session.GameManager.Player);
        if (game.GetOpponent(session.GameManager.Me) is { } opponent)
        {
            opponentPlayerName.SetValue(UTFManager.filter(opponent.Name ?? ""));
            opponentAvatar.SetAvatar(opponent);
        }
        session.Localization.SetImageFlag(gameFlag, game.Lang ?? "");
        gameFlagName.SetValue(session.Localization.GetLanguageName(game.Lang ?? ""));
    }
}
