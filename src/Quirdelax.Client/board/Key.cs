using System.Globalization;
using System.Numerics;
using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;
using Quirdelax.Toolkit.Input;
using Quirdelax.Toolkit.Layout;
using Quirdelax.Client.Sound;

namespace Quirdelax.Client.Board;

/// <summary>
/// One letter of the keyboard with its points. Its look tells whether the letter is found, lies on the
/// board this turn, was already tried on the selected group, or is not on the board at all.
/// </summary>
public sealed class Key : Box, IEquatable<Key>
{
    public const string NotInBoardMarker = "LetterNotInBoard";
    public const double MarkerGrowSeconds = 0.5;

    private readonly TextLabel keyText;
    private readonly TextLabel scoreText;

    public Key()
    {
        Name = "Key";
        Fill = GameColors.DEFAULT_KEY;
        CornerRadius = Style.SmallRadius;
        Interactive = true;
        // The letter stands left of the points' corner, so a wide letter and a two-digit score never meet.
        keyText = Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both,
            Size = Vector2.One,
            Padding = new Thickness(0, 0, 26, 0),
            FontSize = 52,
            Bold = true,
            TextColour = GameColors.WHITE,
            HorizontalAlign = TextAlign.Center,
            IgnoresPointer = true,
        });
        scoreText = Add(new TextLabel
        {
            RelativeSizeAxes = Axes.Both,
            Size = Vector2.One,
            Padding = new Thickness(0, 0, 8, 4),
            FontSize = 24,
            Bold = true,
            TextColour = GameColors.WHITE,
            HorizontalAlign = TextAlign.End,
            VerticalAlign = TextAlign.End,
            IgnoresPointer = true,
        });
    }

    public char LetterKey { get; private set; }
    public int LetterScore { get; private set; }
    public Board? Board { get; set; }

    /// <summary>The letter is already found; cleared only for another game (<see cref="Reset"/>).</summary>
    public bool IsUsed { get; private set; }

    /// <summary>The key lies on a letter group this turn.</summary>
    public bool IsPlaced { get; private set; }

    /// <summary>False once the key is marked as not on the board; set back only for another game (<see cref="Reset"/>).</summary>
    public bool InBoard { get; private set; } = true;

    public bool Touchable => Interactive;
    public Color LetterColour => keyText.TextColour;
    public Color ScoreColour => scoreText.TextColour;
    public string ScoreText => scoreText.Text;

    public void SetKey(char key)
    {
        LetterKey = key;
        keyText.Text = key.ToString();
    }

    public void SetScore(int score)
    {
        LetterScore = score;
        scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUsed()
    {
        if (!InBoard) return;
        Interactive = false;
        Fill = GameColors.USED_KEY;
        keyText.TextColour = GameColors.GRAY;
        scoreText.TextColour = GameColors.GRAY;
        IsUsed = true;
    }

    public void SetPlaced()
    {
        if (!InBoard) return;
        Interactive = false;
        Fill = GameColors.CHOSEN_KEY;
        IsPlaced = true;
    }

    public void SetUnplaced()
    {
        if (!InBoard) return;
        ShowDefault();
        IsPlaced = false;
    }

    /// <summary>The letter was already tried on the selected group: it cannot be tried there again.</summary>
    public void SetRepeated()
    {
        if (IsUsed || IsPlaced || !InBoard) return;
        Interactive = false;
        Fill = GameColors.GRAY;
        keyText.TextColour = GameColors.DARK_GRAY;
        scoreText.TextColour = GameColors.DARK_GRAY;
    }

    public void ResetState()
    {
        if (IsUsed || IsPlaced || !InBoard) return;
        ShowDefault();
    }

    /// <summary>Back to a fresh key, as at the start of a game: not found, not placed, on the board.</summary>
    public void Reset()
    {
        foreach (var marker in Children.Where(c => c.Name == NotInBoardMarker).ToList()) Remove(marker);
        IsUsed = false;
        IsPlaced = false;
        InBoard = true;
        ShowDefault();
        scoreText.TextColour = GameColors.WHITE;
    }

    /// <summary>The letter does not occur on the board: the key is out of play for the rest of its game.</summary>
    public void SetNotInBoard()
    {
        if (!InBoard) return;
        InBoard = false;
        Interactive = false;
        keyText.TextColour = GameColors.GRAY;
        var marker = Insert(0, new ImageView
        {
            Name = NotInBoardMarker,
            Picture = Pictures.KeyNotInBoard,
            RelativeSizeAxes = Axes.Both,
            Size = Vector2.One,
            Anchor = new Vector2(0.5f),
            Pivot = new Vector2(0.5f),
            CornerRadius = CornerRadius,
            IgnoresPointer = true,
            Scale = Vector2.Zero,
        });
        marker.ScaleTo(Vector2.One, MarkerGrowSeconds);
    }

    private void ShowDefault()
    {
        Interactive = true;
        Fill = GameColors.DEFAULT_KEY;
        keyText.TextColour = GameColors.WHITE;
    }

    /// <summary>Puts the key's letter on the selected letter group.</summary>
    public void OnKeyPressed() => Board?.InputKey(LetterKey);

    public override bool OnPress(PointerEvent e) => true;

    public override bool OnClick(PointerEvent e)
    {
        this.PlaySound(SoundCue.KeyPress);
        OnKeyPressed();
        return true;
    }

    public bool Equals(Key? other) => other is not null && other.GetType() == GetType() && other.LetterKey == LetterKey;

    public override bool Equals(object? obj) => Equals(obj as Key);

    public override int GetHashCode() => LetterKey.GetHashCode();
}
