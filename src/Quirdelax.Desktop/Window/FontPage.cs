using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// One texture that holds the atlases of several font sizes side by side, so text of different sizes (a key's
/// letter and its points) is drawn in one batch. Grey-and-alpha like Raylib's own atlases: white, transparent
/// where no glyph is, with a white spot in its top-left corner for shapes to be drawn from.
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
        // Made without pixels: only the parts blocks are written to are ever read, and the GL driver's memory
        // for the rest is not touched (under software GL it would be the process's own memory).
        unsafe
        {
            Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
        }
        if (Texture.Id == 0) return;
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        var white = new byte[WhiteBlock * WhiteBlock * 2];
        for (var i = 0; i < white.Length; i += 2) white[i] = 255;
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++) white[(y * WhiteBlock + x) * 2 + 1] = 255;
        packer.Place(WhiteBlock, WhiteBlock);
        Raylib.UpdateTextureRec(Texture, new Rectangle(0, 0, WhiteBlock, WhiteBlock), white);
    }

    public Texture2D Texture { get; }

    public bool Loaded => Texture.Id != 0;

    /// <summary>The centre of the white square.</summary>
    public static Rectangle WhitePixel => new(1, 1, 1, 1);

    /// <summary>A page for an atlas of <paramref name="width"/> × <paramref name="height"/>: the usual side, or larger.</summary>
    public static FontPage For(int width, int height) =>
        new(Math.Max(Side, width + 2), Math.Max(Side, height + 2 + WhiteBlock));

    /// <summary>
    /// Copies a grey-and-alpha block into the page where it fits, inside a border of one transparent pixel (what
    /// filtering reads beyond the block's edge); the block's top-left corner, or null when the page is full.
    /// </summary>
    public (int X, int Y)? Add(ReadOnlySpan<byte> grayAlpha, int width, int height)
    {
        var (outerWidth, outerHeight) = (width + 2, height + 2);
        if (packer.Place(outerWidth, outerHeight) is not { } at) return null;
        var framed = new byte[outerWidth * outerHeight * 2];
        for (var i = 0; i < framed.Length; i += 2) framed[i] = 255;
        for (var y = 0; y < height; y++)
            grayAlpha.Slice(y * width * 2, width * 2).CopyTo(framed.AsSpan(((y + 1) * outerWidth + 1) * 2));
        Raylib.UpdateTextureRec(Texture, new Rectangle(at.X, at.Y, outerWidth, outerHeight), framed);
        atlases++;
        return (at.X + 1, at.Y + 1);
    }

    /// <summary>One of its atlases is let go; true once none is left and the page may be unloaded.</summary>
    public bool Release() => --atlases <= 0;

    public void Dispose()
    {
        if (Texture.Id != 0) Rlgl.UnloadTexture(Texture.Id);
    }
}
