/*
 * Draws the two player badges in the top corners with the game's flag and language name between
 * them, and shows points either at once or by counting. UpdatePoints and CountPointsTo are the two
 * ways in: each first cancels the tweens owned by the bar, then refreshes players, flag and points
 * from the game. Every number goes through ShowMine or ShowTheirs, which record it in ShownMine or
 * ShownTheirs as well as setting the text. Those records are where a later count starts by
 * default, so an interrupted count carries on from the number on screen.
 */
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
    private readonly PlayerBadge mine = Side(0, GameColors.PLACED_BY_ME);
    private readonly PlayerBadge theirs = Side(1, GameColors.PLACED_BY_OPPONENT);
    private readonly TextLabel flagName;

    public PlayerBar()
    {
        Name = "player bar";
        RelativeSizeAxes = Axes.X;
        Size = new(1, 190);
        Fill = Style.Card;
        CornerRadius = Style.CardRadius;
        Add(mine);
        Add(theirs);
        gameFlag = Add(new ImageView { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 40), Size = new(96, 64), CornerRadius = 8 });
        flagName = Add(new TextLabel { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Position = new(0, 112), Size = new(220, 44), FontSize = 30, TextColour = Style.SoftInk, HorizontalAlign = TextAlign.Center });
        gameFlagName = new Localization.UIText(flagName);
    }

    public ImageView gameFlag { get; }
    public Localization.UIText gameFlagName { get; }
    public Localization.UIText localPlayerPoints => mine.Points;
    public Localization.UIText localPlayerName => mine.PlayerName;
    public Localization.UIText opponentPlayerPoints => theirs.Points;
    public Localization.UIText opponentPlayerName => theirs.PlayerName;
    public AvatarHandler myAvatar => mine.Avatar;
    public AvatarHandler opponentAvatar => theirs.Avatar;

    /// <summary>One player's corner: avatar, then name over points; <paramref name="side"/> 0 is mine (left), 1 the opponent's (right).</summary>
    private static PlayerBadge Side(int side, Toolkit.Graphics.Color colour)
    {
        // Each badge hangs from its own edge, so the right one takes negative offsets to lay its
        // content inwards. The 140 wide avatar and a gap of 16 give 156, and the text's 224 then
        // fills the badge's width of 380.
        var x = side == 0 ? 156 : -156;
        return new PlayerBadge(
            new BadgeSpot(side, Vector2.Zero, new(140, 140)),
            new BadgeText(new BadgeSpot(side, new(x, 12), new(224, 56)), Style.SmallSize, true, Style.Ink),
            new BadgeText(new BadgeSpot(side, new(x, 70), new(224, 60)), Style.BodySize, true, colour))
        {
            Anchor = new(side, 0), Pivot = new(side, 0), Position = new(side == 0 ? 24 : -24, 25), Size = new(380, 140),
        };
    }

    public string MyName => mine.NameLabel.Text;
    public string OpponentName => theirs.NameLabel.Text;
    public string MyPoints => mine.PointsLabel.Text;
    public string OpponentPoints => theirs.PointsLabel.Text;
    public string LanguageName => flagName.Text;

    /// <summary>The points each side shows now (mid-count, the number on screen); null before the bar has shown any.</summary>
    public int? ShownMine { get; private set; }
    public int? ShownTheirs { get; private set; }

    /// <summary>How long a count-up takes at least.</summary>
    public const double CountSeconds = 0.6;

    public void UpdatePoints(Game game)
    {
        var session = this.Session();
        // A count still running would otherwise go on writing its own numbers over the final ones
        // set below.
        Root?.Tweens?.CancelOwnedBy(this);
        ShowTheirs(game.GetOpponentScore(session.GameManager.Me));
        ShowMine(game.GetMyScore(session.GameManager.Me));
        ShowPlayers(game);
    }

    /// <summary>
    /// Shows the game as <see cref="UpdatePoints"/> does, but a side whose points changed counts up to them from
    /// what it showed (the opponent's from <paramref name="opponentFrom"/> when given) over <paramref name="seconds"/>.
    /// </summary>
    public void CountPointsTo(Game game, double seconds, int? opponentFrom = null)
    {
        var me = this.Session().GameManager.Me;
        Root?.Tweens?.CancelOwnedBy(this);
        ShowPlayers(game);
        // With opponentFrom 30 and a score of 45, the text goes back to 30 and counts up from
        // there, even if 45 was already showing.
        Count("their points", opponentFrom ?? ShownTheirs, game.GetOpponentScore(me), seconds, ShowTheirs);
        Count("my points", ShownMine, game.GetMyScore(me), seconds, ShowMine);
    }

    /// <summary>
    /// Tweens from the start number to the target, passing each step to show. With no start number,
    /// no change, or no tween manager to run it, the target is shown at once instead, so the text
    /// ends up right either way.
    /// </summary>
    private void Count(string key, int? from, int to, double seconds, Action<int> show)
    {
        if (from is not { } start || start == to || Root?.Tweens is not { } tweens)
        {
            show(to);
            return;
        }
        show(start);
        float value = start;
        // The closure's value holds the unrounded progress, while show gets whole numbers: from 12
        // to 20, half the time under OutQuad gives 12 + 8 * 0.75 = 18. Durations under
        // CountSeconds are raised to it, so 0.3 becomes 0.6.
        tweens.To(this, key, () => value, v =>
        {
            value = v;
            show((int)MathF.Round(v));
        }, to, Math.Max(seconds, CountSeconds), Toolkit.Animation.Easing.OutQuad, this);
    }

    private void ShowTheirs(int points)
    {
        ShownTheirs = points;
        opponentPlayerPoints.SetValue(PointsText(points));
    }

    private void ShowMine(int points)
    {
        ShownMine = points;
        localPlayerPoints.SetValue(PointsText(points));
    }

    private string PointsText(int points) => this.Session().Localization.TranslateCount("points", points);

    private void ShowPlayers(Game game)
    {
        var session = this.Session();
        // With no local player the name is cleared, so one shown earlier does not stay.
        if (session.GameManager.Player is { } me) mine.ShowPlayer(me);
        else localPlayerName.SetValue("");
        theirs.ShowPlayer(game.GetOpponent(session.GameManager.Me));
        session.Localization.SetImageFlag(gameFlag, game.Lang ?? "");
        gameFlagName.SetValue(session.Localization.GetLanguageName(game.Lang ?? ""));
    }
}
