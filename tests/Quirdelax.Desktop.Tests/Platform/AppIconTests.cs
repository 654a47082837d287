/*
 * Checks the game's icon in two ways: the PNG files laid out with the build must match, pixel for
 * pixel, what AppIcon draws at each of its sizes, and a freshly encoded icon must show the
 * expected colours at a few chosen points.
 */
using Quirdelax.Desktop.Platform;
using Quirdelax.Desktop.Tests.Window;

namespace Quirdelax.Desktop.Tests.Platform;

public class AppIconTests
{
    public static TheoryData<int> Sizes => [.. AppIcon.Sizes];

    /// <summary>The launcher's files are the drawing the window shows: written again with --write-icons when it changes.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_packaged_icon_files_are_the_icon_drawn_now(int size)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "icons", "hicolor", $"{size}x{size}", "apps", "quirdelax.png");
        Assert.True(File.Exists(file), $"{file} is not in the build: the packaging/icons files are its content");
        var png = PngPixels.Read(file);
        Assert.Equal((size, size), (png.Width, png.Height));
        Assert.True(png.Rgba.SequenceEqual(AppIcon.Rgba(size)), $"{file} is not the icon drawn now: run quirdelax --write-icons packaging/icons");
    }

    [Fact]
    public void The_icon_is_a_tile_clear_at_its_corners_with_a_white_letter_and_an_orange_dot()
    {
        const int size = 64;
        var png = ReadEncoded(AppIcon.Png(size));
        Assert.Equal(0, png.Rgba[3]); // the rounded corner lets the desktop through
        // Four bytes a pixel, row by row: at size 64 the middle pixel (32, 32) starts at byte
        // 8320, and its alpha is three bytes on.
        var middle = (size / 2 * size + size / 2) * 4;
        Assert.Equal(255, png.Rgba[middle + 3]);
        // At size 64 this is pixel (30, 43), as the casts cut off the fractions.
        Assert.Equal((255, 255, 255), png[(int)(size * 0.47f), (int)(size * 0.46f + size * 0.225f)]); // the ring's bottom
        var dot = png[(int)(size * 0.79f), (int)(size * 0.21f)];
        Assert.True(dot.R > 200 && dot.B < 120, $"the points dot is {dot}");
    }

    /// <summary>
    /// PngPixels reads from a path, so the bytes pass through a temporary file, deleted even when
    /// decoding throws.
    /// </summary>
    private static PngPixels ReadEncoded(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quirdelax-icon-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, bytes);
        try
        {
            return PngPixels.Read(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
