using System.Buffers.Binary;
using System.IO.Compression;

namespace Quirdelax.Server.Tests.Support;

/// <summary>Real PNG files made byte by byte (pixels deflated as a decoder expects), and the parts to spoil them with.</summary>
public static class Pictures
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static readonly byte[] Html = "<html><body><script>alert(document.cookie)</script></body></html>"u8.ToArray();

    /// <summary>A PNG of one colour: its header, a palette for colour type 3, the deflated rows, the end.</summary>
    public static byte[] Png(int width = 2, int height = 2, byte colourType = 6, byte depth = 8, byte interlace = 0) =>
        [.. Signature, .. Header(width, height, colourType, depth, interlace), .. (colourType == 3 ? Chunk("PLTE", [0xE0, 0x40, 0x20]) : []),
            .. Pixels(width, height, colourType, depth), .. End];

    public static byte[] Header(int width, int height, byte colourType = 6, byte depth = 8, byte interlace = 0)
    {
        var data = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(data, width);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), height);
        (data[8], data[9], data[12]) = (depth, colourType, interlace);
        return Chunk("IHDR", data);
    }

    /// <summary>All-zero rows, each a filter byte and its samples (for 1×1, interlaced rows are the same).</summary>
    public static byte[] Pixels(int width, int height, byte colourType = 6, byte depth = 8)
    {
        var samples = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        var rowBytes = 1 + (width * samples * depth + 7) / 8;
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(new byte[rowBytes * height]);
        return Chunk("IDAT", packed.ToArray());
    }

    public static byte[] End => Chunk("IEND", []);

    public static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    /// <summary>The bytes with one of them changed (a damaged CRC, a damaged length).</summary>
    public static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1)));
        }
        return ~crc;
    }
}
