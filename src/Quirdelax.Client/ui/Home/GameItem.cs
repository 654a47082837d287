/*
 * Builds one row of the home list for a game and opens that game when pressed. The constructor
 * lays out the parts that depend on the game alone; OnAttached then fills in names, scores, date
 * and flag, which need the session and its current player. SetGameStatus picks the status line,
 * the row's background and the grey veil from the game's state, and can be called again when that
 * state changes. The opponent's picture, name and score live in a shared badge, which several
 * properties merely forward to.
 */
using Quirdelax.Client.Core;
using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Client.Model;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Ui.Home;

/// <summary>
/// One game in the home list: opponent, scores, language, date and a status line, and a "Practice" tag before the
/// date on a practice game that counts for nothing; a tap opens it.
/// </summary>
public sealed class GameItem : Button
{
    private static readonly Color DesignedStatus = Style.Ink;
    private readonly TextLabel status;

    public GameItem(Game game)
    {
        Game = game;
        Name = "game " + game.ID;
        RelativeSizeAxes = Axes.X;
        Size = new(1, 200);
        Fill = GameColors.WHITE;
        CornerRadius = Style.CardRadius;
        opponent = Add(new PlayerBadge(
            new BadgeSpot(0, new(30, 30), new(140, 140)),
            new BadgeText(new BadgeSpot(0, new(200, 28), new(520, 64)), Style.BodySize, true, Style.Ink),
            new BadgeText(new BadgeSpot(1, new(-40, 112), new(200, 48)), Style.BodySize, false, GameColors.PLACED_BY_OPPONENT))
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One,
        });
        Flag = Add(new ImageView { Position = new(130, 130), Size = new(54, 36), CornerRadius = 6 });
        status = Add(new TextLabel { Position = new(200, 92), Size = new(560, 52), FontSize = Style.SmallSize, TextColour = DesignedStatus });
        var practice = game.Practice is not null;
        PracticeTag = Add(new Box
        {
            Name = "practice tag", Position = new(200, 142), Size = new(PracticeTagWidth, 40), Fill = Style.Accent, CornerRadius = 20, Visible = practice,
        });
        PracticeTag.Add(new LocalizedLabel("practice_tag")
        {
            RelativeSizeAxes = Axes.Both, Size = Vector2.One, FontSize = 26, Bold = true, TextColour = Style.Card, HorizontalAlign = TextAlign.Center,
        });
        // The date starts after the practice tag when there is one: 200 + 170 + 16 = 386, leaving
        // a width of 334. Otherwise it starts at 200 and is 520 wide. Either way it ends at 720.
        var dateLeft = practice ? 200 + PracticeTagWidth + 16 : 200;
        var date = Add(new TextLabel { Position = new(dateLeft, 140), Size = new(720 - dateLeft, 44), FontSize = 30, TextColour = GameColors.DARK_GRAY });
        myScore = Add(new TextLabel { Anchor = new(1, 0), Pivot = new(1, 0), Position = new(-40, 22), Size = new(200, 60), FontSize = Style.HeadingSize, Bold = true, TextColour = GameColors.PLACED_BY_ME, HorizontalAlign = TextAlign.End });
        // Whose score is whose, in small print under each.
        MyScoreCaption = Add(ScoreCaption(new LocalizedLabel("me"), 80));
        // Left empty here, since the opponent's name is known only once OnAttached has the
        // session. Its top of 158 tucks it under the badge's score, which spans 112 to 160, just
        // as 80 does for the player's own, spanning 22 to 82.
        OpponentScoreCaption = Add(ScoreCaption(new TextLabel(), 158));
        // Added after the other children so that the translucent grey lies over the whole row.
        disabledBackground = Add(new Box { RelativeSizeAxes = Axes.Both, Size = Vector2.One, Fill = new Color(200, 200, 200, 110), CornerRadius = Style.CardRadius, Visible = false });
        // These wrap the labels for translated or set text; the status colour is still changed on
        // the label itself.
        Status = new Localization.UIText(status);
        Date = new Localization.UIText(date);
        Clicked += Open;
    }

    /// <summary>
    /// Shared by the tag's size and the date's left edge, so the two move together.
    /// </summary>
    private const float PracticeTagWidth = 170;

    public Game Game { get; }
    /// <summary>Shown on a practice game that counts for nothing.</summary>
    public Box PracticeTag { get; }
    public Localization.UIText PlayerName => opponent.PlayerName;
    public Localization.UIText Status { get; }
    public Localization.UIText Date { get; }
    public ImageView Flag { get; }
    public Box disabledBackground { get; }
    public TextLabel myScore { get; }
    public TextLabel opponentScore => opponent.PointsLabel;
    public TextLabel MyScoreCaption { get; }
    public TextLabel OpponentScoreCaption { get; }
    private readonly PlayerBadge opponent;

    private static TextLabel ScoreCaption(TextLabel label, float top)
    {
        (label.Anchor, label.Pivot, label.Position, label.Size) = (new(1, 0), new(1, 0), new(-40, top), new(300, 34));
        (label.FontSize, label.TextColour, label.HorizontalAlign) = (28, Style.SoftInk, TextAlign.End);
        return label;
    }

    public string StatusText => status.Text;
    public Color StatusColour => status.TextColour;

    protected override void OnAttached()
    {
        var session = this.Session();
        // Must come before the caption is set, because the caption copies the name this call puts
        // in the badge.
        opponent.ShowPlayer(Game.GetOpponent(session.GameManager.Me));
        OpponentScoreCaption.Text = opponent.NameLabel.Text;
        myScore.Text = Game.GetMyScore(session.GameManager.Me).ToString(CultureInfo.InvariantCulture);
        opponentScore.Text = Game.GetOpponentScore(session.GameManager.Me).ToString(CultureInfo.InvariantCulture);
        SetGameStatus();
        Date.SetValue(session.Localization.GetFormattedDateText(Game.LastUpdate));
        session.Localization.SetImageFlag(Flag, Game.Lang ?? "");
    }

    /// <summary>
    /// Tests run from most to least specific and the first match wins, so their order matters.
    /// Ended games go through Done and get the veil; the rest stay unveiled and show whose move it
    /// is.
    /// </summary>
    public void SetGameStatus()
    {
        var session = this.Session();
        // Clears the veil from an earlier call; only Done puts it back.
        disabledBackground.Visible = false;
        void Done(string key, Color? colour)
        {
            // A null colour keeps the label's present one, which is ink until some branch sets
            // another.
            if (colour is { } c) status.TextColour = c;
            Status.Translate(key);
            disabledBackground.Visible = true;
        }
        // Checked before the status, so a game the player left reads as resigned or abandoned
        // whatever its status. Among finished games, the opponent's leaving is tested before the
        // scores: such a game reads as won even if the scores are level. Lost is what remains when
        // no earlier test matches.
        if (Game.AbandonedByMe(session.GameManager.Me)) Done(Game.Resigned ? "you_resigned" : "abandoned_game", GameColors.DEEP_ORANGE);
        else if (Game.Status == Constants.GAME_STATUS_EXPIRED) Done("expired_game", GameColors.DARK_GRAY);
        else if (Game.Status == Constants.GAME_STATUS_FINISHED && Game.AbandonedByOpponent(session.GameManager.Me)) Done("won_game", null);
        else if (Game.Status == Constants.GAME_STATUS_FINISHED && Game.IsTie(session.GameManager.Me)) Done("tied_game", Style.Accent);
        else if (Game.Status == Constants.GAME_STATUS_FINISHED && Game.DidIWin(session.GameManager.Me)) Done("won_game", null);
        else if (Game.Status == Constants.GAME_STATUS_FINISHED) Done("lost_game", GameColors.DARK_RED);
        else
        {
            Fill = GameColors.WHITE;
            // A pause counts only once the game is no longer waiting for opponents. The player's
            // turn is tested before that waiting, so a game that is both reads as the player's
            // turn.
            if (!Game.WaitingForOponents && Game.IsPaused(session.GameManager.Me))
            {
                Fill = GameColors.MY_TURN_ITEM;
                // Missing player or pause data shows as 0 remaining.
                Status.Translate("paused_game", [(Game.GetPlayerDefinition(session.GameManager.Me)?.PauseData?.RemainingTime ?? 0).ToString(CultureInfo.InvariantCulture)]);
            }
            else if (Game.IsMyTurn(session.GameManager.Me, false))
            {
                Fill = GameColors.MY_TURN_ITEM;
                Status.Translate("my_turn");
            }
            else if (Game.WaitingForOponents)
            {
                status.TextColour = GameColors.DEEP_ORANGE;
                Status.Translate("awaiting_opponent");
            }
            else
            {
                status.TextColour = Style.Accent;
                Status.Translate("waiting_for_play");
            }
        }
    }

    public void Open()
    {
        var session = this.Session();
        GameController.SwitchScreen(session, Game);
        // Logged only for finished games, through the session fetched before the screen was
        // switched.
        if (Game.IsFinished()) session.AnalyticsActions.AddEvent(AnalyticsActions.OPENED_FINISHED_GAME);
    }
}
