namespace Quirdelax.Server.Players;

/// <summary>Recognises JPEG and PNG pictures by their first bytes, whatever they are called.</summary>
public static class ImageCheck
{
    public const int MaxBytes = 512 * 1024;

    public static string? ContentType(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return "image/jpeg";
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return "image/png";
        return null;
    }
}
