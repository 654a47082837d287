using Quirdelax.Client.Board;
using Quirdelax.Client.Platform;
using Quirdelax.Toolkit.Graphics;

namespace Quirdelax.Client.Ui.Coins;

/// <summary>
/// The coin pictures, drawn by code: one coin for counters, and the three pack pictures, which grow from a
/// few coins to a full chest so that the packs are told apart at a glance.
/// </summary>
public static class CoinArt
{
    public const string Coin = "coins:one";

    private const int Size = 192;
    private static readonly Color Face = GameColors.HexColor("#FFC83D");
    private static readonly Color Rim = GameColors.HexColor("#D88A0B");
    private static readonly Color Emboss = GameColors.HexColor("#E9A21C");
    private static readonly Color Shine = GameColors.HexColor("#FFF0B8");
    private static readonly Color Wood = GameColors.HexColor("#9C5B2E");
    private static readonly Color WoodDark = GameColors.HexColor("#6B3B1C");
    private static readonly Color Band = GameColors.HexColor("#F2B632");

    /// <summary>The key of pack picture <paramref name="index"/>: 0 small pack (and errors), 1 medium, 2 large.</summary>
    public static string Pack(int index) => "coins:pack" + index;

    /// <summary>The pack pictures in order, as the result modal holds them.</summary>
    public static IReadOnlyList<string> Packs { get; } = [Pack(0), Pack(1), Pack(2)];

    /// <summary>Registers every coin picture with the picture store (once).</summary>
    public static void Register()
    {
        if (PictureStore.Find(Coin) is not null) return;
        PictureStore.Register(Coin, Render([CoinFace(96, 96, 90)]));
        PictureStore.Register(Pack(0), Render([CoinFace(68, 124, 44), CoinFace(124, 124, 44), CoinFace(96, 78, 44)]));
        PictureStore.Register(Pack(1), Render(
        [
            CoinFace(46, 142, 38), CoinFace(96, 142, 38), CoinFace(146, 142, 38),
            CoinFace(71, 100, 38), CoinFace(121, 100, 38), CoinFace(96, 58, 38),
            Sparkle(160, 50, 14),
        ]));
        PictureStore.Register(Pack(2), Render(
        [
            Rect(30, 26, 162, 70, WoodDark), // the open lid, behind the heap
            CoinFace(56, 82, 28), CoinFace(86, 74, 28), CoinFace(116, 74, 28), CoinFace(144, 82, 28),
            CoinFace(72, 54, 28), CoinFace(102, 46, 28), CoinFace(128, 58, 28),
            Rect(22, 96, 170, 178, WoodDark), Rect(28, 102, 164, 172, Wood),
            Rect(28, 120, 164, 130, Band), Rect(52, 102, 62, 172, Band), Rect(130, 102, 140, 172, Band),
            Rect(84, 112, 108, 142, Band), Rect(92, 122, 100, 134, WoodDark), // the lock
            Sparkle(164, 30, 16), Sparkle(24, 58, 10),
        ]));
    }

    private delegate Color? Shape(float x, float y);

    /// <summary>Later shapes cover earlier ones.</summary>
    private static byte[] Render(Shape[] shapes) => Pictures.Draw(Size, Size, (x, y) =>
    {
        Color? colour = null;
        foreach (var shape in shapes)
            if (shape(x, y) is { } c) colour = c;
        return colour;
    });

    /// <summary>A coin seen from the front: rim, face, a star in relief and a shine across the upper left.</summary>
    private static Shape CoinFace(float cx, float cy, float r)
    {
        var star = Pictures.StarPolygon(cx, cy + r * 0.04, r * 0.46, r * 0.2);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r) return null;
            if (d > r * 0.86f) return Rim;
            if (d > r * 0.7f && d < r * 0.76f) return Emboss;
            if (Pictures.Inside(star, x, y)) return Emboss;
            var diagonal = (dx + dy) / r;
            return diagonal is > -1.05f and < -0.75f ? Shine : Face;
        };
    }

    private static Shape Rect(float left, float top, float right, float bottom, Color colour) =>
        (x, y) => x >= left && x < right && y >= top && y < bottom ? colour : null;

    /// <summary>A four-pointed glint.</summary>
    private static Shape Sparkle(float cx, float cy, float r) => (x, y) =>
    {
        float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cy);
        return dx / r + dy / (r * 0.25f) <= 1 || dx / (r * 0.25f) + dy / r <= 1 ? Color.White : null;
    };
}
