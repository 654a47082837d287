/*
 * Builds one player's column of the result as a vertical stack, then fills it piece by piece. The
 * constructor creates the controls once, and the Set methods only write into them, so they can be
 * called again with new values. Texts that need translating go through the UIText wrappers, while
 * the name is written straight to its label. The reward row's visibility is shared state:
 * SetReward and HideFinalResult both write it and ShowsReward reads it, so the later of the two
 * calls decides.
 */
using System.Globalization;
using Quirdelax.Client.Localization;
using Quirdelax.Client.Ui;
using Quirdelax.Client.Ui.Coins;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Layout;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>
/// One player's column of the result: avatar, name, total points, the reward (coins and level change) and the
/// statistics of their definitions round.
/// </summary>
public sealed class FinishedGamePlayer : Box
{
    private const float AvatarSize = 150;

    private readonly Element rewardRow;

    public FinishedGamePlayer(Color pointsColour)
    {
        Name = "result column";
        RelativeSizeAxes = Axes.X;
        Fill = Style.Background;
        CornerRadius = Style.CardRadius;
        Padding = Thickness.All(20);
        FitsChildrenHeight = true;
        var column = Add(new Stack { RelativeSizeAxes = Axes.X, Size = new(1, 0), AutoSize = true, Spacing = 10 });
        // The full-width holder gives the avatar a parent to be centred in, since the anchor and
        // pivot of 0.5 work against the parent's width.
        var face = column.Add(new Element { RelativeSizeAxes = Axes.X, Size = new(1, AvatarSize) });
        // A radius of half the side, 150 / 2 = 75, turns the square picture into a circle.
        var avatarView = face.Add(new ImageView { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(AvatarSize, AvatarSize), CornerRadius = AvatarSize / 2 });
        avatar = new AvatarHandler(avatarView);
        txtPlayer = column.Add(Line(new TextLabel { Name = "name" }, Style.BodySize, true, Style.Ink));
        PointsLabel = column.Add(Line(new TextLabel { Name = "points" }, Style.HeadingSize, true, pointsColour));
        points = new UIText(PointsLabel);
        rewardRow = column.Add(new Element { Name = "reward", RelativeSizeAxes = Axes.X, Size = new(1, 64) });
        var reward = rewardRow.Add(new Stack { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Size = new(0, 64), Direction = Direction.Horizontal, AutoSize = true, Spacing = 6 });
        // In the row of 64, an offset of 4 and a height of 56 leave 4 above and 4 below the coin.
        reward.Add(new ImageView { Position = new(0, 4), Size = new(56, 56), Picture = CoinArt.Coin });
        coins = reward.Add(new CountUpLabel { Name = "coins", Size = new(110, 64), FontSize = Style.BodySize, Bold = true, TextColour = Style.Ink, HorizontalAlign = TextAlign.Start });
        stars = reward.Add(new ResultStar());
        GuessesLabel = column.Add(Line(new TextLabel { Name = "guesses" }, Style.SmallSize, false, Style.SoftInk));
        guesses = new UIText(GuessesLabel);
        TimeLeftLabel = column.Add(Line(new TextLabel { Name = "time left" }, Style.SmallSize, false, Style.SoftInk));
        timeLeft = new UIText(TimeLeftLabel);
        TotalDefinitionsLabel = column.Add(Line(new TextLabel { Name = "round points" }, Style.SmallSize, true, Style.SoftInk));
        totalDefinitions = new UIText(TotalDefinitionsLabel);
    }

    private readonly UIText points;
    private readonly UIText guesses;
    private readonly UIText timeLeft;
    private readonly UIText totalDefinitions;

    public TextLabel txtPlayer { get; }
    public TextLabel PointsLabel { get; }
    public CountUpLabel coins { get; }
    public ResultStar stars { get; }
    public TextLabel GuessesLabel { get; }
    public TextLabel TimeLeftLabel { get; }
    public TextLabel TotalDefinitionsLabel { get; }
    public AvatarHandler avatar { get; }

    /// <summary>Whether the column shows a reward (none is paid to a player who left, nor in an expired game).</summary>
    public bool ShowsReward => rewardRow.Visible;

    /// <summary>
    /// Applies the shared message look first, so that the size, weight and colour given here have
    /// the last word. It returns the same label, which lets the constructor style and add it in one
    /// expression.
    /// </summary>
    private static TextLabel Line(TextLabel label, float size, bool bold, Color colour)
    {
        Widgets.Message(label);
        label.FontSize = size;
        label.Bold = bold;
        label.TextColour = colour;
        return label;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void SetName(string name) => txtPlayer.Text = name;

    public void SetScore(int score) => points.TranslateCount("points", score);

    /// <summary>The coins count up from 0; no reward hides the row.</summary>
    public void SetReward(GameReward.Reward? reward)
    {
        rewardRow.Visible = reward is not null;
        // Without a reward the coins and stars keep their earlier values, unseen in the hidden
        // row.
        if (reward is null) return;
        coins.CountTo(reward.Coins);
        stars.InitStars(reward.DeltaLevel);
    }

    /// <summary>The round's statistics; a value the round does not have counts as 0.</summary>
    public void SetDefinitionsScore(PlayerDefinition? definition)
    {
        // A missing round and a missing value both fold to 0, so a null definition reads as 0
        // points, no guessed definitions and timed out.
        var (found, left, roundPoints) = (definition?.CorrectWords ?? 0, definition?.RemainingTime ?? 0, definition?.Points ?? 0);
        totalDefinitions.TranslateCount("points_plus", roundPoints);
        // Zero has a text of its own instead of a counted one: 3 gives "words_found" with 3, 0
        // gives "no_guessed_definitions".
        if (found != 0) guesses.TranslateCount("words_found", found);
        else guesses.Translate("no_guessed_definitions");
        // Zero and below count as timed out; 12 seconds left gives "time_remaining" with "12".
        timeLeft.Translate(left > 0 ? "time_remaining" : "timed_out", [Number(left)]);
    }

    public void SetAvatar(Player? player) => avatar.SetAvatar(player);

    /// <summary>The pending state: the total and the reward are not known yet.</summary>
    public void HideFinalResult()
    {
        // Only the total and the reward go, and the round's statistics stay. No other method here
        // shows the total again, whereas a later SetReward with a reward brings its row back.
        PointsLabel.Visible = false;
        rewardRow.Visible = false;
    }
}
