/*
 * Draws small pictures pixel by pixel and stores them as PNG bytes in PictureStore under the
 * string keys defined here, so Register has to run before a key is looked up. The private drawing
 * methods each hand Draw a function from a pixel centre to a colour, with y growing downwards.
 * Draw calls it for every pixel and encodes the result. Where shapes overlap, the first matching
 * test wins, so the topmost shape is tested first.
 */
using Quirdelax.Client.Board;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui;

/// <summary>The game's small pictures, drawn by code: the progress stars and the language flags.</summary>
public static class Pictures
{
    public const string StarEmpty = "star:empty";
    public const string StarHalf = "star:half";
    public const string StarFull = "star:full";
    public const string KeyNotInBoard = "key:notinboard";

    /// <summary>
    /// Register supplies pictures for es, en and pt only; another code still gives a key, but no
    /// picture is registered for it here.
    /// </summary>
    public static string Flag(string lang) => "flag:" + lang;

    /// <summary>Registers every picture with the picture store (once).</summary>
    public static void Register()
    {
        // StarFull stands for the whole set: once it is found, none of the other keys is checked.
        if (PictureStore.Find(StarFull) is not null) return;
        PictureStore.Register(StarEmpty, Star(0));
        PictureStore.Register(StarHalf, Star(0.5f));
        PictureStore.Register(StarFull, Star(1));
        PictureStore.Register(Flag("es"), Stripes([GameColors.HexColor("#AA151B"), GameColors.HexColor("#F1BF00"), GameColors.HexColor("#F1BF00"), GameColors.HexColor("#AA151B")]));
        PictureStore.Register(Flag("en"), Cross());
        PictureStore.Register(Flag("pt"), Diamond());
        PictureStore.Register(KeyNotInBoard, Slash());
    }

    /// <summary>A PNG of <paramref name="w"/> × <paramref name="h"/> pixels, each the colour <paramref name="pixel"/> gives its centre (null: clear).</summary>
    internal static byte[] Draw(int w, int h, Func<float, float, Color?> pixel)
    {
        // Four bytes a pixel, row by row; a new array is all zeros, so pixels left unwritten stay
        // fully transparent.
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (pixel(x + 0.5f, y + 0.5f) is { } c)
                {
                    var i = (y * w + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                }
        return PngWriter.Encode(w, h, rgba);
    }

    /// <summary>A five-pointed star filled from the left up to <paramref name="fill"/> of its width.</summary>
    private static byte[] Star(float fill)
    {
        const int size = 96;
        // The centre sits 4 pixels low because the lower points reach less far than the top one:
        // the star spans y from about 5.9 to 89.3 of 96.
        var points = StarPolygon(size / 2, size / 2 + 4, size * 0.48, size * 0.2);
        var gold = GameColors.ORANGE;
        var empty = GameColors.HexColor("#D9E2E8");
        return Draw(size, size, (x, y) => Inside(points, x, y) ? (x < size * fill ? gold : empty) : null);
    }

    /// <summary>The ten corners of a five-pointed star pointing up, centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    internal static (double X, double Y)[] StarPolygon(double cx, double cy, double outer, double inner) =>
        Enumerable.Range(0, 10).Select(i =>
        {
            // Starts straight up and steps 36 degrees, alternating outer tips (even i) and inner
            // notches (odd i).
            var angle = -Math.PI / 2 + i * Math.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            return (cx + r * Math.Cos(angle), cy + r * Math.Sin(angle));
        }).ToArray();

    internal static bool Inside((double X, double Y)[] polygon, double x, double y)
    {
        var inside = false;
        // Even-odd rule: each edge crossed to the right of the point flips the result. The first
        // test skips edges with equal Y at both ends, so the division is never by zero.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            if ((polygon[i].Y > y) != (polygon[j].Y > y) && x < (polygon[j].X - polygon[i].X) * (y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>A key's strike-through: a soft dark band from the lower left to the upper right corner.</summary>
    private static byte[] Slash()
    {
        const int w = 96, h = 128;
        var band = GameColors.USED_KEY with { A = 150 };
        // The factor turns vertical distance into distance across the band: 96 / 160 = 0.6, so the
        // band is 18 pixels wide.
        return Draw(w, h, (x, y) => Math.Abs(y - (h - x * h / (float)w)) * w / MathF.Sqrt(w * w + h * h) < 9 ? band : null);
    }

    /// <summary>
    /// Bands are equally high, so a colour listed twice in a row gives a double band: four entries
    /// make 16 rows each. The last centre, 63.5, gives 3.97, so the index stays in range.
    /// </summary>
    private static byte[] Stripes(Color[] bands) => Draw(96, 64, (_, y) => bands[(int)(y / 64 * bands.Length)]);

    private static byte[] Cross()
    {
        var blue = GameColors.HexColor("#012169");
        var red = GameColors.HexColor("#C8102E");
        return Draw(96, 64, (x, y) =>
        {
            if (Math.Abs(x - 48) < 6 || Math.Abs(y - 32) < 6) return red;
            if (Math.Abs(x - 48) < 11 || Math.Abs(y - 32) < 11) return Color.White;
            // d1 and d2 are vertical distances to the two diagonals, reached only outside the
            // upright cross and its white edge.
            var d1 = Math.Abs(y - x * 64 / 96f);
            var d2 = Math.Abs(y - (64 - x * 64 / 96f));
            if (d1 < 3 || d2 < 3) return red;
            if (d1 < 7 || d2 < 7) return Color.White;
            return blue;
        });
    }

    private static byte[] Diamond()
    {
        var green = GameColors.HexColor("#009C3B");
        var yellow = GameColors.HexColor("#FFDF00");
        var blue = GameColors.HexColor("#002776");
        return Draw(96, 64, (x, y) =>
        {
            if ((x - 48) * (x - 48) + (y - 32) * (y - 32) < 14 * 14) return blue;
            // Sums the distances as shares of the half-axes, giving a diamond with corners at x 6
            // and 90, y 6 and 58.
            if (Math.Abs(x - 48) / 42 + Math.Abs(y - 32) / 26 <= 1) return yellow;
            return green;
        });
    }
}
