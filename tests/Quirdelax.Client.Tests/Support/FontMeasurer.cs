using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// Measures text as the desktop window does with DejaVu Sans: the size turned into whole pixels at the root's
/// scale, atlases of at most 256 pixels scaled up beyond that, and the width turned back into reference units.
/// Null from <see cref="Find"/> on a machine without the font.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    private const int LargestAtlas = 256;
    private static readonly string[] Folders =
        ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu-sans-fonts", "/usr/share/fonts/dejavu"];

    private readonly TrueTypeAdvances regular;
    private readonly TrueTypeAdvances bold;
    private UiRoot? root;

    private FontMeasurer(TrueTypeAdvances regular, TrueTypeAdvances bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public static FontMeasurer? Find()
    {
        foreach (var folder in Folders)
        {
            var (regularFile, boldFile) = (Path.Combine(folder, "DejaVuSans.ttf"), Path.Combine(folder, "DejaVuSans-Bold.ttf"));
            if (File.Exists(regularFile) && File.Exists(boldFile))
                return new FontMeasurer(new TrueTypeAdvances(File.ReadAllBytes(regularFile)), new TrueTypeAdvances(File.ReadAllBytes(boldFile)));
        }
        return null;
    }

    /// <summary>Takes the scale from <paramref name="uiRoot"/> from now on.</summary>
    public void Follow(UiRoot uiRoot) => root = uiRoot;

    public float Width(string text, float size, bool isBold)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var scale = root?.ScreenScale ?? 1;
        var pixels = Math.Max(1, (int)MathF.Round(size * scale));
        var atlas = Math.Clamp(pixels, 4, LargestAtlas);
        var face = isBold ? bold : regular;
        var widest = text.Split('\n').Max(line => line.EnumerateRunes().Sum(rune => face.Advance(rune.Value, atlas)));
        return widest * ((float)pixels / atlas) / scale;
    }
}
