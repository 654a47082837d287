using Quirdelax.Client.Ui;
using Quirdelax.Toolkit.Controls;
using Quirdelax.Toolkit.Elements;

namespace Quirdelax.Client.Definitions.Results;

/// <summary>The level change of a reward: its sign and one star, empty, half or full; nothing for no change.</summary>
public sealed class ResultStar : Element
{
    public ResultStar()
    {
        Name = "level change";
        Size = new(130, 64);
        count = Add(new TextLabel { Size = new(50, 64), FontSize = Style.HeadingSize, Bold = true, TextColour = Board.GameColors.DEEP_ORANGE, HorizontalAlign = TextAlign.End });
        star = Add(new ImageView { Position = new(60, 0), Size = new(64, 64) });
    }

    private readonly TextLabel count;
    private readonly ImageView star;

    /// <summary>The star's picture key.</summary>
    public string? Star => star.Picture;

    /// <summary>"+" or "-": the sign of the change, without its size.</summary>
    public string Count => count.Text;

    /// <summary>A change of 0 hides the element; otherwise the sign, and |level| mod 6 picks the star.</summary>
    public void InitStars(int level)
    {
        Visible = level != 0;
        if (level == 0) return;
        count.Text = level > 0 ? "+" : "-";
        star.Picture = (Math.Abs(level) % 6) switch { 0 => Pictures.StarEmpty, 1 => Pictures.StarHalf, _ => Pictures.StarFull };
    }
}
