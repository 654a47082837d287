using System.Buffers.Binary;

namespace Quirdelax.Client.Tests.Support;

/// <summary>
/// The advance widths of a TrueType face, read from its cmap and hmtx tables, scaled the way the window's
/// font atlases are built: to a pixel height of ascent minus descent, each advance cut to whole pixels.
/// </summary>
public sealed class TrueTypeAdvances
{
    private readonly Dictionary<int, int> glyphOf = [];
    private readonly int[] advances;
    private readonly int height;

    public TrueTypeAdvances(byte[] font)
    {
        var tables = new Dictionary<string, int>();
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(font, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
        }
        var hhea = tables["hhea"];
        height = I16(font, hhea + 4) - I16(font, hhea + 6);
        var metrics = U16(font, hhea + 34);
        var hmtx = tables["hmtx"];
        advances = [.. Enumerable.Range(0, metrics).Select(g => U16(font, hmtx + g * 4))];
        ReadCharacterMap(font, tables["cmap"]);
    }

    /// <summary>How far <paramref name="codepoint"/> moves the pen at a pixel height of <paramref name="pixels"/>; a missing one counts as '?'.</summary>
    public int Advance(int codepoint, int pixels)
    {
        if (!glyphOf.TryGetValue(codepoint, out var glyph)) glyph = glyphOf.GetValueOrDefault('?');
        var units = advances[Math.Min(glyph, advances.Length - 1)];
        return (int)(units * ((float)pixels / height));
    }

    /// <summary>The Unicode BMP subtable (format 4) of the character map.</summary>
    private void ReadCharacterMap(byte[] font, int cmap)
    {
        var subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var (platform, encoding) = (U16(font, cmap + 4 + i * 8), U16(font, cmap + 6 + i * 8));
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 8 + i * 8));
            if (U16(font, at) != 4 || !(platform == 0 || (platform == 3 && encoding == 1))) continue;
            var segments = U16(font, at + 6) / 2;
            var ends = at + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var offsets = deltas + segments * 2;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2), delta = I16(font, deltas + s * 2);
                var rangeOffset = U16(font, offsets + s * 2);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    var glyph = rangeOffset == 0
                        ? (c + delta) & 0xFFFF
                        : U16(font, offsets + s * 2 + rangeOffset + (c - start) * 2) is var g and not 0 ? (g + delta) & 0xFFFF : 0;
                    if (glyph != 0) glyphOf.TryAdd(c, glyph);
                }
            }
            return;
        }
        throw new InvalidDataException("The font has no Unicode character map");
    }

    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private static int I16(byte[] data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
}
