namespace Quirdelax.Toolkit.Graphics;

/// <summary>How wide text is: the window's fonts in the desktop game, a fixed rule in tests.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at <paramref name="size"/> (the font's pixel height, in reference units).</summary>
    float Width(string text, float size, bool bold);

    /// <summary>Distance between two lines of text at <paramref name="size"/>.</summary>
    float LineHeight(float size) => size * 1.25f;
}

/// <summary>Every character half as wide as the text is high: deterministic, for headless runs.</summary>
public sealed class FixedWidthMeasurer : ITextMeasurer
{
    public float Width(string text, float size, bool bold) => text.Length * size * 0.5f;
}
