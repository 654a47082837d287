using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Pictures by key: the bytes come from the registered sources (asked in the order they were registered),
/// are decoded once (PNG or JPEG) into a texture and kept until <see cref="Forget"/> or the window closes.
/// A key no source knows yet is asked for again at most twice a second (a download may still be on its way);
/// bytes that do not decode are reported once and not tried again.
/// </summary>
public sealed class TextureCache(ILogger logger) : IDisposable
{
    private const double RetryMissingAfter = 0.5;

    private readonly List<Func<string, byte[]?>> sources = [];
    private readonly Dictionary<string, Texture2D?> textures = []; // null: the bytes did not decode
    private readonly Dictionary<string, long> missing = [];

    public void Register(Func<string, byte[]?> source) => sources.Add(source);

    public int Count => textures.Count;

    /// <summary>The texture for <paramref name="key"/>, decoded now if it is new; false while there is none.</summary>
    public bool TryGet(string key, out Texture2D texture)
    {
        if (textures.TryGetValue(key, out var known))
        {
            texture = known.GetValueOrDefault();
            return known is not null;
        }
        texture = default;
        if (missing.TryGetValue(key, out var askedAt) && Stopwatch.GetElapsedTime(askedAt).TotalSeconds < RetryMissingAfter) return false;
        var bytes = Ask(key);
        if (bytes is null)
        {
            missing[key] = Stopwatch.GetTimestamp();
            return false;
        }
        missing.Remove(key);
        var decoded = Decode(key, bytes);
        textures[key] = decoded;
        texture = decoded.GetValueOrDefault();
        return decoded is not null;
    }

    /// <summary>Unloads the picture under <paramref name="key"/>; the next use asks the sources again.</summary>
    public void Forget(string key)
    {
        if (textures.Remove(key, out var texture) && texture is { } t) Raylib.UnloadTexture(t);
        missing.Remove(key);
    }

    private byte[]? Ask(string key)
    {
        foreach (var source in sources)
            try
            {
                if (source(key) is { Length: > 0 } bytes) return bytes;
            }
            catch (Exception e)
            {
                logger.LogWarning("The picture source failed for {Key}: {Reason}", key, e.Message);
            }
        return null;
    }

    private Texture2D? Decode(string key, byte[] bytes)
    {
        var format = PictureFormat.Detect(bytes);
        if (format is null)
        {
            logger.LogWarning("The picture {Key} is neither PNG nor JPEG ({Length} bytes)", key, bytes.Length);
            return null;
        }
        var image = Raylib.LoadImageFromMemory(format, bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            logger.LogWarning("The picture {Key} could not be decoded", key);
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            logger.LogWarning("The picture {Key} could not be loaded into a texture", key);
            return null;
        }
        // Pictures are mostly drawn smaller than they are (avatars): mipmaps keep them from shimmering.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        textures.Clear();
        missing.Clear();
    }
}
