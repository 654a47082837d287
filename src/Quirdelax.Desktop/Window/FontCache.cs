using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>One font atlas: a face rendered at one pixel size, with the advances to measure text by.</summary>
public sealed class FontAtlas
{
    internal FontAtlas(Font font, bool bold, bool builtIn, Rectangle? whitePixel, FontPage? page = null)
    {
        Font = font;
        Page = page;
        Bold = bold;
        BuiltIn = builtIn;
        WhitePixel = whitePixel;
        Metrics = ReadMetrics(font);
    }

    public Font Font { get; }
    public bool Bold { get; }

    /// <summary>Raylib's own bitmap font, used when no TrueType font could be loaded.</summary>
    public bool BuiltIn { get; }

    public GlyphMetrics Metrics { get; }

    /// <summary>A white spot inside the atlas texture: shapes drawn from it join the text's draw call.</summary>
    public Rectangle? WhitePixel { get; }

    internal long LastUsedFrame { get; set; }

    /// <summary>The shared texture the atlas lies in; null for an atlas with a texture of its own.</summary>
    internal FontPage? Page { get; }

    /// <summary>Space between characters: none for TrueType, the built-in font's usual tenth of the size.</summary>
    public float Spacing(int pixelSize) => BuiltIn ? Math.Max(1, pixelSize / 10) : 0;

    public float Width(string text, int pixelSize) => Metrics.Width(text, pixelSize, Spacing(pixelSize));

    /// <summary>
    /// Reads the glyph table Raylib keeps in unmanaged memory. The pen moves by a glyph's advance, or by its
    /// box's width when the advance is zero, exactly as Raylib's text drawing does.
    /// </summary>
    private static GlyphMetrics ReadMetrics(Font font)
    {
        var copy = font;
        var raw = MemoryMarshal.AsBytes(new Span<Font>(ref copy));
        var recs = MemoryMarshal.Read<nint>(raw[(int)Marshal.OffsetOf<Font>("Recs")..]);
        var glyphs = MemoryMarshal.Read<nint>(raw[(int)Marshal.OffsetOf<Font>("Glyphs")..]);
        var count = font.GlyphCount;
        var codepoints = new int[count];
        var advances = new float[count];
        if (recs == 0 || glyphs == 0) return new GlyphMetrics(font.BaseSize, [], []);
        var glyphSize = Unsafe.SizeOf<GlyphInfo>();
        var valueAt = (int)Marshal.OffsetOf<GlyphInfo>("Value");
        var advanceAt = (int)Marshal.OffsetOf<GlyphInfo>("AdvanceX");
        var recSize = Unsafe.SizeOf<Rectangle>();
        var widthAt = (int)Marshal.OffsetOf<Rectangle>("Width");
        for (var i = 0; i < count; i++)
        {
            codepoints[i] = Marshal.ReadInt32(glyphs, i * glyphSize + valueAt);
            var advance = Marshal.ReadInt32(glyphs, i * glyphSize + advanceAt);
            advances[i] = advance != 0 ? advance : BitConverter.Int32BitsToSingle(Marshal.ReadInt32(recs, i * recSize + widthAt));
        }
        return new GlyphMetrics(font.BaseSize, codepoints, advances);
    }
}

/// <summary>
/// The fonts text is drawn with: one atlas per face and whole pixel size, built on first use from a
/// sans-serif TrueType font found on the machine, or Raylib's built-in font when there is none. Atlases
/// not used for a while are let go, so resizing the window does not pile them up. The atlases lie side by
/// side in shared texture pages (<see cref="FontPage"/>), so text of several sizes draws in one batch; their
/// glyphs are the ones Raylib's own atlas would hold, pixel for pixel, without its copy of each glyph in memory.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Atlases are built at most this large; bigger text is scaled up from it.</summary>
    public const int LargestAtlas = 256;
    private const int KeepAtlases = 16;
    private const long UnusedFrames = 600;

    private const int GlyphPadding = 4; // Raylib's own, so a glyph's neighbours stay out of its filtered edge

    private readonly Dictionary<(int Size, bool Bold), FontAtlas> atlases = [];
    private readonly List<FontPage> pages = [];
    private readonly bool sharePages;
    private readonly ILogger logger;
    private byte[]? regular;
    private byte[]? bold;
    private FontAtlas? builtIn;
    private long frame;

    /// <summary>Finds the machine's fonts and says which it uses. Needs the open window (Raylib's GL context).</summary>
    /// <param name="sharePages">False: every atlas has its own texture, as Raylib builds it (to compare against).</param>
    public FontCache(ILogger logger, bool sharePages = true) : this(FontLocator.Find(), logger, sharePages) { }

    public FontCache(FontFiles files, ILogger logger, bool sharePages = true)
    {
        this.logger = logger;
        this.sharePages = sharePages;
        Files = files;
        regular = Read(files.Regular, bold: false);
        bold = files.Bold is null ? null : Read(files.Bold, bold: true);
        if (regular is null)
            logger.LogWarning("No TrueType font found (looked for DejaVu Sans, Segoe UI, Helvetica, Arial): text uses Raylib's built-in font, which lacks some letters");
        else
            logger.LogInformation("Text uses {Regular}, bold {Bold}", files.Regular,
                bold is null ? "drawn with the same face (no bold file found)" : files.Bold);
    }

    public FontFiles Files { get; }

    /// <summary>True when text falls back to Raylib's built-in font.</summary>
    public bool UsesBuiltInFont => regular is null;

    public int AtlasCount => atlases.Count;

    /// <summary>Textures the atlases lie in.</summary>
    public int TextureCount => sharePages ? pages.Count : atlases.Count;

    /// <summary>The pixel size text of <paramref name="pixels"/> is drawn at: whole pixels, at least one.</summary>
    public static int PixelSize(float pixels) => Math.Max(1, (int)MathF.Round(pixels));

    /// <summary>The atlas for text drawn <paramref name="pixelSize"/> pixels high, built now if it is new.</summary>
    public FontAtlas Get(int pixelSize, bool boldFace)
    {
        var face = boldFace && bold is not null ? bold : regular;
        if (face is null) return BuiltIn();
        var size = Math.Clamp(pixelSize, 4, LargestAtlas);
        var key = (size, boldFace && bold is not null);
        if (!atlases.TryGetValue(key, out var atlas))
        {
            atlas = Load(face, size, key.Item2) ?? BuiltIn();
            if (!atlas.BuiltIn) atlases[key] = atlas;
        }
        atlas.LastUsedFrame = frame;
        return atlas;
    }

    /// <summary>Ends a frame: atlases unused for many frames are unloaded once there are more than a few.</summary>
    public void EndFrame()
    {
        frame++;
        if (atlases.Count <= KeepAtlases) return;
        foreach (var (key, atlas) in atlases.ToArray())
            if (frame - atlas.LastUsedFrame > UnusedFrames)
            {
                Unload(atlas);
                atlases.Remove(key);
            }
    }

    private FontAtlas? Load(byte[] face, int size, bool boldFace) => sharePages ? LoadIntoPage(face, size, boldFace) : LoadOwnTexture(face, size, boldFace);

    private FontAtlas? LoadOwnTexture(byte[] face, int size, bool boldFace)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", face, size, FontCodepoints.Atlas, FontCodepoints.Atlas.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            logger.LogWarning("Could not build a {Size} px atlas from {File}: using Raylib's built-in font", size, boldFace ? Files.Bold : Files.Regular);
            if (boldFace) bold = null; else regular = null;
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Raylib leaves a 3 × 3 white square in the bottom-right corner of every atlas it builds.
        var white = new Rectangle(font.Texture.Width - 2, font.Texture.Height - 2, 1, 1);
        return new FontAtlas(font, boldFace, builtIn: false, white);
    }

    /// <summary>
    /// What Raylib's LoadFontFromMemory does, with the atlas image's used part copied into a shared page instead
    /// of a texture of its own, and the glyphs' own images let go (text is drawn from the texture alone).
    /// </summary>
    private unsafe FontAtlas? LoadIntoPage(byte[] face, int size, bool boldFace)
    {
        var codepoints = FontCodepoints.Atlas;
        GlyphInfo* glyphs;
        fixed (byte* data = face)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, face.Length, size, wanted, codepoints.Length, FontType.Default);
        if (glyphs is null) return Failed(size, boldFace);
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var (width, height) = (0, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            width = Math.Max(width, (int)MathF.Ceiling(recs[i].X + recs[i].Width) + GlyphPadding);
            height = Math.Max(height, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        }
        (width, height) = (Math.Min(width, image.Width), Math.Min(height, image.Height));
        var block = new byte[width * height * 2];
        var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
        for (var y = 0; y < height; y++)
            source.Slice(y * image.Width * 2, width * 2).CopyTo(block.AsSpan(y * width * 2));
        Raylib.UnloadImage(image);
        var (page, at) = Place(block, width, height);
        if (page is null)
        {
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return Failed(size, boldFace);
        }
        for (var i = 0; i < codepoints.Length; i++)
        {
            recs[i].X += at.X;
            recs[i].Y += at.Y;
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = page.Texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new FontAtlas(font, boldFace, builtIn: false, FontPage.WhitePixel, page);
    }

    /// <summary>The block goes into the first page with room, or a new one.</summary>
    private (FontPage? Page, (int X, int Y) At) Place(byte[] block, int width, int height)
    {
        foreach (var page in pages)
            if (page.Add(block, width, height) is { } at) return (page, at);
        var fresh = FontPage.For(width, height);
        if (!fresh.Loaded || fresh.Add(block, width, height) is not { } first)
        {
            fresh.Dispose();
            return (null, default);
        }
        pages.Add(fresh);
        return (fresh, first);
    }

    private FontAtlas? Failed(int size, bool boldFace)
    {
        logger.LogWarning("Could not build a {Size} px atlas from {File}: using Raylib's built-in font", size, boldFace ? Files.Bold : Files.Regular);
        if (boldFace) bold = null; else regular = null;
        return null;
    }

    private unsafe void Unload(FontAtlas atlas)
    {
        if (atlas.Page is not { } page)
        {
            Raylib.UnloadFont(atlas.Font);
            return;
        }
        Raylib.MemFree(atlas.Font.Recs);
        Raylib.UnloadFontData(atlas.Font.Glyphs, atlas.Font.GlyphCount);
        if (!page.Release()) return;
        page.Dispose();
        pages.Remove(page);
    }

    private FontAtlas BuiltIn() => builtIn ??= new FontAtlas(Raylib.GetFontDefault(), bold: false, builtIn: true, whitePixel: null);

    private byte[]? Read(string? path, bool bold)
    {
        if (path is null) return null;
        try
        {
            return TrueTypeCollection.SingleFace(File.ReadAllBytes(path), bold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            logger.LogWarning("Could not read the font {File}: {Reason}", path, e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) Unload(atlas);
        atlases.Clear();
        foreach (var page in pages) page.Dispose();
        pages.Clear();
    }
}
