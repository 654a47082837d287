namespace Quirdelax.Desktop.Window;

/// <summary>Which decoder a picture's bytes need, told by their first bytes rather than by a file name.</summary>
public static class PictureFormat
{
    /// <summary>".png", ".jpg", or null when the bytes are neither.</summary>
    public static string? Detect(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])) return ".png";
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return ".jpg";
        return null;
    }
}
