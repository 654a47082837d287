using Quirdelax.Client.Board;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui;

/// <summary>
/// The built-in avatars, drawn by code: a round face on a coloured disc, each with its own colours, eyes and
/// mouth, so that twelve players side by side are easy to tell apart.
/// </summary>
public static class AvatarArt
{
    public const int Count = 12;
    public const int Size = 256;

    private static readonly Color[] Backgrounds =
    [
        // The palette's bright shades: an avatar carries no text, so it keeps them where text has the deeper ones.
        GameColors.BRIGHT_CYAN, GameColors.ORANGE, GameColors.HexColor("#A4C825"), GameColors.HexColor("#DC30FF"),
        GameColors.LIGHT_BLUE, GameColors.DARK_RED, GameColors.HexColor("#30BAC0"), GameColors.HexColor("#7E57C2"),
        GameColors.HexColor("#FFB300"), GameColors.HexColor("#26A69A"), GameColors.HexColor("#EC407A"), GameColors.HexColor("#5C6BC0"),
    ];

    private static readonly Color[] Faces =
    [
        GameColors.HexColor("#FFE0B2"), GameColors.HexColor("#F1C27D"), GameColors.HexColor("#C68642"), GameColors.HexColor("#8D5524"),
    ];

    /// <summary>The key under which avatar <paramref name="number"/> (1 to 12) is registered.</summary>
    public static string Key(int number) => "avatar:" + number;

    public static IReadOnlyList<string> Keys { get; } = Enumerable.Range(1, Count).Select(Key).ToArray();

    /// <summary>Avatar <paramref name="number"/> (1 to 12) as a PNG of <see cref="Size"/> pixels square.</summary>
    public static byte[] Render(int number)
    {
        var i = number - 1;
        var pixels = new byte[Size * Size * 4];
        var bg = Backgrounds[i % Backgrounds.Length];
        var face = Faces[(i * 5 + 1) % Faces.Length];
        var ink = GameColors.HexColor("#243B4A");
        const float c = Size / 2f;
        var eyeStyle = i % 3;      // dots, lines, big eyes
        var mouthStyle = (i / 3) % 4; // smile, grin, open, flat
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var colour = Cover(x, y, c, c, c) ? bg : (Color?)null;
                if (colour is null) continue;
                if (Cover(x, y, c, c + 10, c * 0.62f)) colour = face;
                if (Eye(x, y, eyeStyle)) colour = ink;
                if (Mouth(x, y, mouthStyle)) colour = mouthStyle == 2 ? GameColors.DARK_RED : ink;
                if (i % 4 == 3 && Cover(x, y, c, c - 70, 52) && y < c - 60) colour = ink; // a little hair tuft
                var at = (y * Size + x) * 4;
                pixels[at] = colour.Value.R;
                pixels[at + 1] = colour.Value.G;
                pixels[at + 2] = colour.Value.B;
                pixels[at + 3] = 255;
            }
        return PngWriter.Encode(Size, Size, pixels);
    }

    private static bool Cover(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool Eye(int x, int y, int style)
    {
        foreach (var ex in new[] { 98f, 158f })
        {
            const float ey = 122;
            var hit = style switch
            {
                0 => Cover(x, y, ex, ey, 11),
                1 => Math.Abs(y - ey) < 4 && Math.Abs(x - ex) < 16,
                _ => Cover(x, y, ex, ey, 17) && !Cover(x, y, ex + 5, ey - 5, 6),
            };
            if (hit) return true;
        }
        return false;
    }

    private static bool Mouth(int x, int y, int style)
    {
        const float mx = 128, my = 170;
        return style switch
        {
            0 => Math.Abs(Math.Sqrt((x - mx) * (x - mx) + (y - (my - 30)) * (y - (my - 30))) - 38) < 4 && y > my - 8,
            1 => y > my - 6 && y < my + 14 && Math.Abs(x - mx) < 34 - (y - my) * 1.2f,
            2 => Cover(x, y, mx, my + 2, 16),
            _ => Math.Abs(y - my) < 4 && Math.Abs(x - mx) < 26,
        };
    }
}
