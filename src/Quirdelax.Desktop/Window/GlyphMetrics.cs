namespace Quirdelax.Desktop.Window;

/// <summary>
/// Advance widths of one font atlas, read once from Raylib so that measuring text is plain arithmetic and
/// agrees with how Raylib places the glyphs: each glyph moves the pen by its advance (scaled from the
/// atlas's size to the drawn size) plus the spacing; characters the atlas lacks are drawn as its '?'.
/// </summary>
public sealed class GlyphMetrics
{
    private const int DenseCount = 0x180; // every code point of the atlas below this has a slot in an array
    private readonly float[] dense = new float[DenseCount];
    private readonly Dictionary<int, float> sparse = [];
    private readonly float fallback;
    /// <param name="baseSize">The pixel size the atlas was built at.</param>
    /// <param name="codepoints">The atlas's characters, in its order.</param>
    /// <param name="advances">How far each character moves the pen at <paramref name="baseSize"/>.</param>
    public GlyphMetrics(int baseSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances)
    {
        if (codepoints.Length != advances.Length) throw new ArgumentException("One advance per code point", nameof(advances));
        BaseSize = Math.Max(1, baseSize);
        Array.Fill(dense, float.NaN);
        var fallbackIndex = 0;
        for (var i = 0; i < codepoints.Length; i++)
        {
            var c = codepoints[i];
            if (c == '?') fallbackIndex = i;
            if (c is >= 0 and < DenseCount) { if (float.IsNaN(dense[c])) dense[c] = advances[i]; }
            else sparse.TryAdd(c, advances[i]);
        }
        fallback = advances.Length > 0 ? advances[fallbackIndex] : 0;
    }
    public int BaseSize { get; }
    /// <summary>The pen advance of one character at the atlas's size.</summary>
    public float Advance(int codepoint)
    {
        if (codepoint is >= 0 and < DenseCount)
        {
            var value = dense[codepoint];
            return float.IsNaN(value) ? fallback : value;
        }
        return sparse.TryGetValue(codepoint, out var found) ? found : fallback;
    }
    /// <summary>
    /// Width of <paramref name="text"/> drawn at <paramref name="size"/> pixels with <paramref name="spacing"/>
    /// between characters: the widest of its lines, as Raylib measures it.
    /// </summary>
    public float Width(ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return 0;
        float widest = 0, line = 0;
        int most = 0, count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                most = Math.Max(most, count);
                line = 0;
                count = 0;
                continue;
            }
            line += Advance(rune.Value);
            count++;
        }
        widest = Math.Max(widest, line);
        most = Math.Max(most, count);
        return widest * size / BaseSize + Math.Max(0, most - 1) * spacing;
    }
}
