namespace Quirdelax.Toolkit.Graphics;

/// <summary>
/// Legibility of one colour on another by the web's accessibility measure: relative luminance from linearised
/// sRGB, and the contrast ratio (lighter + 0.05) / (darker + 0.05), from 1 (none) to 21 (black on white).
/// </summary>
public static class ColorContrast
{
    /// <summary>The ratio normal text needs.</summary>
    public const double NormalText = 4.5;

    /// <summary>The ratio large text needs.</summary>
    public const double LargeText = 3;

    /// <summary>Large text starts at this size in window pixels.</summary>
    public const float LargeTextPixels = 24;

    /// <summary>The colour's relative luminance, 0 for black to 1 for white; alpha is ignored.</summary>
    public static double Luminance(Color colour) =>
        0.2126 * Linear(colour.R) + 0.7152 * Linear(colour.G) + 0.0722 * Linear(colour.B);

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>The contrast ratio of two opaque colours, whichever is lighter.</summary>
    public static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The ratio text of <paramref name="pixels"/> window pixels needs.</summary>
    public static double Required(float pixels) => pixels >= LargeTextPixels ? LargeText : NormalText;

    /// <summary><paramref name="top"/> laid over the opaque <paramref name="under"/> by its alpha, as the screen shows it.</summary>
    public static Color Over(Color top, Color under)
    {
        var a = top.A / 255f;
        byte Mix(byte t, byte u) => (byte)Math.Round(t * a + u * (1 - a));
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }
}
