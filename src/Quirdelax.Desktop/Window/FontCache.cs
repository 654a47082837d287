using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>One font atlas: a face rendered at one pixel size, with the advances to measure text by.</summary>
public sealed class FontAtlas
{
    internal FontAtlas(Font font, bool bold, bool builtIn, Rectangle? whitePixel)
    {
        Font = font;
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
/// not used for a while are let go, so resizing the window does not pile them up.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Atlases are built at most this large; bigger text is scaled up from it.</summary>
    public const int LargestAtlas = 256;
    private const int KeepAtlases = 16;
    private const long UnusedFrames = 600;

    private readonly Dictionary<(int Size, bool Bold), FontAtlas> atlases = [];
    private readonly ILogger logger;
    private byte[]? regular;
    private byte[]? bold;
    private FontAtlas? builtIn;
    private long frame;

    /// <summary>Finds the machine's fonts and says which it uses. Needs the open window (Raylib's GL context).</summary>
    public FontCache(ILogger logger) : this(FontLocator.Find(), logger) { }

    public FontCache(FontFiles files, ILogger logger)
    {
        this.logger = logger;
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
                Raylib.UnloadFont(atlas.Font);
                atlases.Remove(key);
            }
    }

    private FontAtlas? Load(byte[] face, int size, bool boldFace)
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
        foreach (var atlas in atlases.Values) Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
    }
}
