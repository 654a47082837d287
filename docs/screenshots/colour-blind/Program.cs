// Run: dotnet run --project docs/screenshots/colour-blind -- IN.png [OUT.png] (OUT defaults to IN-deuteranopia.png).
// Simulates deuteranopia (no green-sensitive cones, the commonest colour blindness) on a PNG, to check by eye
// that the game's states still read apart where their colours merge: the full-severity matrix of Machado,
// Oliveira and Fernandes (2009), applied to linear RGB. Prints, for the palette's pairs that tell states apart,
// how far apart they stay once simulated (CIE76 colour difference: about 2 is just noticeable, under 10 they look alike at a glance).
using Quirdelax.Toolkit.Graphics;
using Raylib_cs;
using GameColor = Quirdelax.Toolkit.Graphics.Color;

if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: colour-blind IN.png [OUT.png]");
    return 2;
}
var input = args[0];
var output = args.Length > 1 ? args[1] : Path.ChangeExtension(input, null) + "-deuteranopia.png";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(input);
if (image.Width == 0)
{
    Console.Error.WriteLine($"could not read {input}");
    return 1;
}
Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
var rgba = new byte[image.Width * image.Height * 4];
unsafe
{
    new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
}
Raylib.UnloadImage(image);
for (var i = 0; i < rgba.Length; i += 4)
{
    var seen = Deuteranopia.Simulate(new GameColor(rgba[i], rgba[i + 1], rgba[i + 2]));
    (rgba[i], rgba[i + 1], rgba[i + 2]) = (seen.R, seen.G, seen.B);
}
File.WriteAllBytes(output, PngWriter.Encode(image.Width, image.Height, rgba));
Console.WriteLine($"wrote {output}");

// The pairs of colours that alone would tell two states apart, as seen normally and simulated.
(string, string, string)[] pairs =
[
    ("mine / opponent's", "#127A80", "#4B7A0E"),
    ("right / wrong", "#4B7A0E", "#db2d2a"),
    ("chosen key / key", "#B01ED0", "#00769E"),
    ("this turn / plain", "#D3FAFF", "#FFFFFF"),
];
foreach (var (name, a, b) in pairs)
{
    var (ca, cb) = (GameColor.FromHex(a), GameColor.FromHex(b));
    Console.WriteLine($"{name,-20} difference {Deuteranopia.Difference(ca, cb),5:F1} normally, {Deuteranopia.Difference(Deuteranopia.Simulate(ca), Deuteranopia.Simulate(cb)),5:F1} simulated");
}
return 0;

internal static class Deuteranopia
{
    private static readonly double[,] Matrix =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    public static GameColor Simulate(GameColor c)
    {
        double[] linear = [Linear(c.R), Linear(c.G), Linear(c.B)];
        byte Channel(int row) => Encode(Matrix[row, 0] * linear[0] + Matrix[row, 1] * linear[1] + Matrix[row, 2] * linear[2]);
        return new GameColor(Channel(0), Channel(1), Channel(2), c.A);
    }

    /// <summary>The CIE76 difference of two colours: their distance in CIELAB (D65 white).</summary>
    public static double Difference(GameColor a, GameColor b)
    {
        var (la, aa, ba) = Lab(a);
        var (lb, ab, bb) = Lab(b);
        return Math.Sqrt((la - lb) * (la - lb) + (aa - ab) * (aa - ab) + (ba - bb) * (ba - bb));
    }

    private static (double L, double A, double B) Lab(GameColor c)
    {
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Linear(byte channel)
    {
        var v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static byte Encode(double linear)
    {
        var v = Math.Clamp(linear, 0, 1);
        var s = v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
        return (byte)Math.Round(s * 255);
    }
}
