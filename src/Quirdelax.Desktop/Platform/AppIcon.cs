using System.IO.Compression;
using System.Numerics;
using Quirdelax.Client.Board;
using Quirdelax.Toolkit.Graphics;
using Color = Quirdelax.Toolkit.Graphics.Color;

namespace Quirdelax.Desktop.Platform;

/// <summary>
/// The game's icon, drawn by code at any size: a letter tile in the game's cyan with a white Q and an orange
/// points dot. The launcher's PNG files (packaging/icons, written by <see cref="WriteAll"/>) and the window's
/// icon are this same drawing.
/// </summary>
public static class AppIcon
{
    /// <summary>The hicolor sizes the desktop's launchers pick from.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Samples = 4; // per pixel side, for smooth edges

    /// <summary>The icon as rows of RGBA bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        var top = GameColors.BRIGHT_CYAN;
        var bottom = GameColors.DEFAULT_KEY;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Coverage of each shape over the pixel's samples, in the icon's 0..1 square.
                float tile = 0, letter = 0, dot = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        if (!InTile(p)) continue;
                        tile++;
                        if (InDot(p)) dot++;
                        else if (InLetter(p)) letter++;
                    }
                var n = Samples * Samples;
                var fill = Mix(top, bottom, (y + 0.5f) / size);
                var rgb = Over(Over(fill, GameColors.WHITE, letter / Math.Max(tile, 1)), GameColors.ORANGE, dot / Math.Max(tile, 1));
                var i = (y * size + x) * 4;
                pixels[i] = rgb.R;
                pixels[i + 1] = rgb.G;
                pixels[i + 2] = rgb.B;
                pixels[i + 3] = (byte)MathF.Round(255 * tile / n);
            }
        return pixels;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size) => PngWriter.Encode(size, size, Rgba(size), CompressionLevel.SmallestSize);

    /// <summary>Writes hicolor/NxN/apps/quirdelax.png for every size under <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        foreach (var size in Sizes)
        {
            var path = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps", "quirdelax.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png(size));
        }
    }

    // A rounded square with a small margin, as launchers show their tiles.
    private static bool InTile(Vector2 p)
    {
        const float margin = 0.04f, radius = 0.2f;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - margin - radius);
        return Vector2.Max(q, Vector2.Zero).Length() <= radius;
    }

    // A ring and its tail down to the right.
    private static bool InLetter(Vector2 p)
    {
        var ring = Vector2.Distance(p, new Vector2(0.47f, 0.46f));
        return (ring is >= 0.165f and <= 0.285f) || NearSegment(p, new Vector2(0.49f, 0.51f), new Vector2(0.76f, 0.79f)) <= 0.06f;
    }

    // A letter's points, as the board shows them in a tile's corner.
    private static bool InDot(Vector2 p) => Vector2.Distance(p, new Vector2(0.79f, 0.21f)) <= 0.085f;

    private static float NearSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new((byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t), (byte)MathF.Round(a.B + (b.B - a.B) * t));

    private static Color Over(Color under, Color over, float coverage) => Mix(under, over, coverage);
}
