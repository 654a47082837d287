using Quirdelax.Client.Board;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui;

/// <summary>The one visual style of the game: colours beyond the palette, corner radii, type sizes and spacing, in reference units.</summary>
public static class Style
{
    public static readonly Color Background = GameColors.HexColor("#EAF6F8");
    public static readonly Color Ink = GameColors.HexColor("#243B4A");
    public static readonly Color SoftInk = GameColors.DARK_GRAY;
    /// <summary>The accent: surfaces with white text on them, text in the accent colour, outlines.</summary>
    public static readonly Color Accent = GameColors.DEFAULT_KEY;
    public static readonly Color Card = GameColors.WHITE;
    public static readonly Color Danger = GameColors.DARK_RED;
    public static readonly Color Backdrop = new(16, 32, 40, 150);
    public static readonly Color Letterbox = GameColors.HexColor("#17313D");

    public const float CardRadius = 36;
    public const float ButtonRadius = 28;
    public const float SmallRadius = 16;
    /// <summary>The outline of a secondary button or a field.</summary>
    public const float OutlineThickness = 4;

    public const float TitleSize = 72;
    public const float HeadingSize = 56;
    public const float BodySize = 44;
    public const float SmallSize = 36;

    public const float Gap = 32;
    public const float ButtonHeight = 128;

    /// <summary>Length of a screen slide and of modal transitions, in seconds.</summary>
    public const double SlideSeconds = 0.4;
    public const double ModalSeconds = 0.2;
}
