using Quirdelax.Client.Core;
using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Board.Results;

/// <summary>
/// One placed letter of the turn summary: its tile pops into the row, a copy flies up to the common point, is
/// marked right or wrong, and settles back into its tile, which keeps the mark and shows the letter's points
/// under it; a new letter starts its flight every 1.5 s.
/// </summary>
public sealed class ResultLetter : Element
{
    public const float TileSize = 120;
    /// <summary>How much the copy grows at the common point.</summary>
    public const float FlightScale = 1.5f;
    /// <summary>The most the copy grows beyond that as it is marked.</summary>
    public const float MarkPunch = 0.15f;
    /// <summary>Room for the points under the tile, centred on it: "10 puntos" with a little to spare (the tiles stand far enough apart for it).</summary>
    private const float PointsWidth = 220;

    private readonly TextLabel tileLetter;
    private readonly TextLabel copyLetter;

    public ResultLetter(string lang)
    {
        Lang = lang;
        Size = new(TileSize, 190);
        tile = Add(new Box { Pivot = new(0.5f, 0.5f), Position = new(TileSize / 2, TileSize / 2), Size = new(TileSize, TileSize), Fill = GameColors.WHITE, CornerRadius = Style.SmallRadius, Outline = GameColors.DEFAULT_KEY, OutlineThickness = 4 });
        tileLetter = tile.Add(LetterLabel(Style.HeadingSize));
        LetterScore = tile.Add(new TextLabel { Position = new(TileSize - 40, TileSize - 40), Size = new(34, 34), FontSize = 24, TextColour = Style.SoftInk, HorizontalAlign = TextAlign.End });
        okImage = tile.Add(Mark(true));
        errorImage = tile.Add(Mark(false));
        txtPoints = Add(new TextLabel { Pivot = new(0.5f, 0.5f), Position = new(TileSize / 2, 160), Size = new(PointsWidth, 50), FontSize = 32, Bold = true, TextColour = GameColors.PLACED_BY_ME, HorizontalAlign = TextAlign.Center });
        animated = Add(new Box { Pivot = new(0.5f, 0.5f), Position = new(TileSize / 2, TileSize / 2), Size = new(TileSize, TileSize), Fill = GameColors.DEFAULT_KEY, CornerRadius = Style.SmallRadius });
        copyLetter = animated.Add(LetterLabel(Style.HeadingSize));
        copyLetter.TextColour = Style.Card;
        animatedOkImage = animated.Add(Mark(true));
        animatedErrorImage = animated.Add(Mark(false));
    }

    public string Lang { get; }
    public int Index { get; set; }
    /// <summary>Where the copy flies to, in reference units of the whole window.</summary>
    public Vector2 Target { get; set; }
    public string Letter { get; set; } = "";
    public int Points { get; set; }
    public bool IsCorrect { get; set; }

    private readonly Box tile;
    public Box animated { get; }
    public Element animatedOkImage { get; }
    public Element animatedErrorImage { get; }
    public Element okImage { get; }
    public Element errorImage { get; }
    public TextLabel LetterScore { get; }
    public TextLabel txtPoints { get; }

    /// <summary>The moment, after the letter is made, at which its animation ends.</summary>
    public double GetTotalDelay() => 1.5 * Index + 2.25;

    private static TextLabel LetterLabel(float size) => new()
    {
        RelativeSizeAxes = Toolkit.Layout.Axes.Both, Size = Vector2.One, FontSize = size, Bold = true, TextColour = Style.Ink,
        HorizontalAlign = TextAlign.Center,
    };

    private static Element Mark(bool ok)
    {
        var mark = new Box { Pivot = new(0.5f, 0.5f), Position = new(TileSize - 6, 6), Size = new(52, 52), CornerRadius = 26, Fill = ok ? GameColors.PLACED_BY_OPPONENT : GameColors.DARK_RED };
        mark.Add(new TextLabel { RelativeSizeAxes = Toolkit.Layout.Axes.Both, Size = Vector2.One, Text = ok ? "✓" : "×", FontSize = 36, Bold = true, TextColour = Color.White, HorizontalAlign = TextAlign.Center });
        return mark;
    }

    protected override void OnAttached()
    {
        var session = this.Session();
        tileLetter.Text = copyLetter.Text = Letter;
        txtPoints.Text = session.Localization.TranslateCount("points", Points);
        LetterScore.Text = Letter.Length == 1 ? session.Localization.GetLetterPoints(Lang, Letter[0]).ToString(CultureInfo.InvariantCulture) : "";
        foreach (var e in new[] { tile, txtPoints, animated, okImage, errorImage, animatedOkImage, animatedErrorImage }) e.Scale = Vector2.Zero;
        animated.Alpha = copyLetter.Alpha = 0;

        var d0 = 0.15 * Index;
        var d1 = 1.5 * Index + 1;
        var d2 = d1 + 0.25;
        var d3 = d2 + 1;
        this.After(d0, () =>
        {
            tile.ScaleTo(Vector2.One, 0.1);
            animated.ScaleTo(Vector2.One, 0.1);
        });
        this.After(d0 + 0.1, () =>
        {
            tile.PunchScale(0.05f, 0.2);
            animated.PunchScale(0.05f, 0.2);
        });
        this.After(d1, () =>
        {
            animated.ScaleTo(new Vector2(FlightScale), 0.25); // grows on the way, clear of the row
            animated.MoveTo(Local(Target), 0.25);
            animated.FadeTo(1, 0.25);
            copyLetter.FadeTo(1, 0.25);
            (IsCorrect ? okImage : errorImage).ScaleTo(Vector2.One, 0.2);
            this.PlaySound(IsCorrect ? SoundCue.RightLetter : SoundCue.WrongLetter);
        });
        this.After(d2 - 0.1, () => txtPoints.ScaleTo(Vector2.One, 0.1));
        this.After(d2, () =>
        {
            (IsCorrect ? animatedOkImage : animatedErrorImage).ScaleTo(Vector2.One, 0.2);
            animated.PunchScale(MarkPunch, 0.5);
        });
        this.After(d3, () =>
        {
            // Back into its own tile: the copy never leaves the lane between the common point and the row.
            animated.MoveTo(TileCentre, 0.25);
            animated.ScaleTo(Vector2.One, 0.25);
            animated.FadeTo(0, 0.1);
            copyLetter.FadeTo(0, 0.1);
        });
    }

    private static Vector2 TileCentre => new(TileSize / 2, TileSize / 2);

    /// <summary>Whether the letter shows its end state, marked and with its points.</summary>
    public bool AtEnd => txtPoints.Scale.X >= 1 && animated.Alpha <= 0 && (IsCorrect ? okImage : errorImage).Scale.X >= 1;

    /// <summary>Stops the letter's animation where it is and shows its end state.</summary>
    public void ShowEnd()
    {
        foreach (var e in new Element[] { this, tile, txtPoints, animated, copyLetter, okImage, errorImage, animatedOkImage, animatedErrorImage })
        {
            Root?.Scheduler?.CancelOwnedBy(e);
            Root?.Tweens?.CancelOwnedBy(e);
        }
        tile.Scale = txtPoints.Scale = Vector2.One;
        txtPoints.Alpha = 1;
        (IsCorrect ? okImage : errorImage).Scale = Vector2.One;
        (IsCorrect ? errorImage : okImage).Scale = Vector2.Zero;
        animated.Alpha = copyLetter.Alpha = 0;
        animated.Scale = Vector2.One;
        animated.Position = TileCentre;
    }

    /// <summary>A window point in this letter's own units.</summary>
    private Vector2 Local(Vector2 world) =>
        (world - new Vector2(WorldRect.X, WorldRect.Y)) / new Vector2(Math.Max(0.0001f, WorldScale.X), Math.Max(0.0001f, WorldScale.Y));
}
