using Quirdelax.Toolkit.Elements;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Measures text with the atlases it is drawn with: the reference size becomes whole pixels at the root's
/// current scale, the width is measured there and turned back into reference units, so layout and the
/// drawn glyphs agree to the pixel.
/// </summary>
public sealed class RaylibTextMeasurer(FontCache fonts) : ITextMeasurer
{
    private UiRoot? root;

    /// <summary>Takes the scale from <paramref name="uiRoot"/> from now on (the window does this when it starts showing it).</summary>
    public void Follow(UiRoot uiRoot) => root = uiRoot;

    public float Width(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var scale = root?.ScreenScale ?? 1;
        var pixels = FontCache.PixelSize(size * scale);
        return fonts.Get(pixels, bold).Width(text, pixels) / scale;
    }
}
