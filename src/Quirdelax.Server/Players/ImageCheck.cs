using System.Buffers.Binary;

namespace Quirdelax.Server.Players;

/// <summary>
/// Recognises JPEG and PNG pictures by reading their structure, whatever they are called: a PNG's chunks
/// each with a right CRC, a valid IHDR first and IEND last with nothing after it; a JPEG's segments from SOI
/// through a frame header (SOFn) with its dimensions to EOI at the very end. Anything else, a picture wider or
/// taller than <see cref="MaxSide"/>, or text behind a real picture's end, is refused.
/// </summary>
public static class ImageCheck
{
    public const int MaxBytes = 512 * 1024;

    /// <summary>The most pixels a side may have; bounds what a client must decode.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>"image/png" or "image/jpeg" for a well-formed picture of a bounded size, else null.</summary>
    public static string? ContentType(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) return null;
        if (bytes.StartsWith(PngSignature)) return IsPng(bytes) ? "image/png" : null;
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xD8) return IsJpeg(bytes) ? "image/jpeg" : null;
        return null;
    }

    private static bool IsPng(ReadOnlySpan<byte> bytes)
    {
        var at = PngSignature.Length;
        var chunks = 0;
        var colourType = -1;
        bool palette = false, data = false;
        while (true)
        {
            if (bytes.Length - at < 12) return false;
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            if (length > (uint)(bytes.Length - at - 12)) return false;
            var typeAndData = bytes.Slice(at + 4, 4 + (int)length);
            var type = typeAndData[..4];
            var body = typeAndData[4..];
            if (BinaryPrimitives.ReadUInt32BigEndian(bytes[(at + 8 + (int)length)..]) != Crc32(typeAndData)) return false;
            foreach (var letter in type)
                if (letter is not ((>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z'))) return false;
            at += 12 + (int)length;
            chunks++;
            if (chunks == 1)
            {
                if (!type.SequenceEqual("IHDR"u8) || !ValidHeader(body, out colourType)) return false;
                continue;
            }
            if (type.SequenceEqual("IHDR"u8)) return false;
            if (type.SequenceEqual("PLTE"u8))
            {
                if (data || length == 0 || length % 3 != 0 || length > 256 * 3) return false;
                palette = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) data = true;
            else if (type.SequenceEqual("IEND"u8))
                return length == 0 && at == bytes.Length && data && (colourType != 3 || palette);
            else if ((type[0] & 0x20) == 0) return false; // a critical chunk this check does not know
        }
    }

    /// <summary>Width and height within bounds and a bit depth that fits the colour type.</summary>
    private static bool ValidHeader(ReadOnlySpan<byte> header, out int colourType)
    {
        colourType = -1;
        if (header.Length != 13) return false;
        var width = BinaryPrimitives.ReadUInt32BigEndian(header);
        var height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        if (width is 0 or > MaxSide || height is 0 or > MaxSide) return false;
        int depth = header[8];
        colourType = header[9];
        var depthFits = colourType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        return depthFits && header[10] == 0 && header[11] == 0 && header[12] is 0 or 1;
    }

    private static bool IsJpeg(ReadOnlySpan<byte> bytes)
    {
        var at = 2;
        var frame = false;
        while (true)
        {
            // A marker: 0xFF, any fill bytes 0xFF, then its code.
            if (at >= bytes.Length || bytes[at] != 0xFF) return false;
            while (at < bytes.Length && bytes[at] == 0xFF) at++;
            if (at >= bytes.Length) return false;
            var marker = bytes[at++];
            if (marker == 0xD9) return frame && at == bytes.Length; // EOI ends the file
            if (marker is 0x00 or 0xD8 or (>= 0xD0 and <= 0xD7) or 0x01) return false; // not where a segment starts
            if (bytes.Length - at < 2) return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]);
            if (length < 2 || length > bytes.Length - at) return false;
            var segment = bytes.Slice(at + 2, length - 2);
            at += length;
            if (marker is (>= 0xC0 and <= 0xC3) or (>= 0xC5 and <= 0xC7) or (>= 0xC9 and <= 0xCB) or (>= 0xCD and <= 0xCF))
            {
                if (frame || !ValidFrame(segment)) return false;
                frame = true;
            }
            else if (marker == 0xDA)
            {
                if (!frame || segment.Length < 1 || segment[0] is 0 or > 4 || segment.Length != 4 + 2 * segment[0]) return false;
                at = SkipScan(bytes, at);
            }
        }
    }

    /// <summary>The frame header: sample precision, height, width, then three bytes per component.</summary>
    private static bool ValidFrame(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < 6) return false;
        var height = BinaryPrimitives.ReadUInt16BigEndian(frame[1..]);
        var width = BinaryPrimitives.ReadUInt16BigEndian(frame[3..]);
        var components = frame[5];
        return frame[0] is 8 or 12 or 16 && height is > 0 and <= MaxSide && width is > 0 and <= MaxSide
            && components is 1 or 3 or 4 && frame.Length == 6 + 3 * components;
    }

    /// <summary>Past a scan's coded data to the next marker (stuffed 0xFF00 and restart markers belong to the data).</summary>
    private static int SkipScan(ReadOnlySpan<byte> bytes, int at)
    {
        while (at < bytes.Length - 1)
        {
            if (bytes[at] == 0xFF && bytes[at + 1] is not (0x00 or 0xFF or (>= 0xD0 and <= 0xD7))) return at;
            at++;
        }
        return bytes.Length;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>PNG's CRC-32 (ISO 3309) of a chunk's type and data.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
