using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// One texture that holds the atlases of several font sizes side by side, so text of different sizes (a key's
/// letter and its points) is drawn in one batch. Grey-and-alpha like Raylib's own atlases: white everywhere,
/// transparent where nothing is drawn, with a white spot in its top-left corner for shapes to be drawn from.
/// </summary>
internal sealed class FontPage : IDisposable
{
    /// <summary>The side of a page; an atlas larger than this gets a page of its own size.</summary>
    public const int Side = 2048;
    private const int WhiteBlock = 4; // a 3 × 3 white square and a pixel of space

    private readonly ShelfPacker packer;
    private int atlases;

    private FontPage(int width, int height)
    {
        packer = new ShelfPacker(width, height);
        packer.Place(WhiteBlock, WhiteBlock);
        // Made in native memory and let go once uploaded: the managed heap does not keep a page's worth.
        var length = (nuint)width * (nuint)height * 2;
        unsafe
        {
            var pixels = (byte*)NativeMemory.Alloc(length);
            try
            {
                var all = new Span<byte>(pixels, checked((int)length));
                for (var i = 0; i < all.Length; i += 2) (all[i], all[i + 1]) = (255, 0);
                for (var y = 0; y < 3; y++)
                    for (var x = 0; x < 3; x++) all[(y * width + x) * 2 + 1] = 255;
                Texture = new Texture2D
                {
                    Id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedGrayAlpha, 1),
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedGrayAlpha,
                };
            }
            finally
            {
                NativeMemory.Free(pixels);
            }
        }
        if (Texture.Id != 0) Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; }

    public bool Loaded => Texture.Id != 0;

    /// <summary>The centre of the white square.</summary>
    public static Rectangle WhitePixel => new(1, 1, 1, 1);

    /// <summary>A page for an atlas of <paramref name="width"/> × <paramref name="height"/>: the usual side, or larger.</summary>
    public static FontPage For(int width, int height) =>
        new(Math.Max(Side, width), Math.Max(Side, height + WhiteBlock));

    /// <summary>Copies a grey-and-alpha block into the page where it fits; null when the page is full.</summary>
    public (int X, int Y)? Add(ReadOnlySpan<byte> grayAlpha, int width, int height)
    {
        if (packer.Place(width, height) is not { } at) return null;
        Raylib.UpdateTextureRec(Texture, new Rectangle(at.X, at.Y, width, height), grayAlpha);
        atlases++;
        return at;
    }

    /// <summary>One of its atlases is let go; true once none is left and the page may be unloaded.</summary>
    public bool Release() => --atlases <= 0;

    public void Dispose()
    {
        if (Texture.Id != 0) Rlgl.UnloadTexture(Texture.Id);
    }
}
