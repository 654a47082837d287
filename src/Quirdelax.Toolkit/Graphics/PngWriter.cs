/*
 * Builds a whole PNG in memory and returns its bytes: the signature, then the IHDR, IDAT and IEND
 * chunks in that order. Encode compresses the rows into a single IDAT, and Chunk frames each block
 * with its length and a checksum from Crc. Pixels are read row by row, four bytes each, with no
 * padding between rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quirdelax.Toolkit.Graphics;

/// <summary>Encodes an RGBA pixel buffer as a PNG file (8-bit colour with alpha, no filtering).</summary>
public static class PngWriter
{
    /// <param name="compression">How hard to squeeze the pixels: files committed to the repository take the smallest.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel compression = CompressionLevel.Optimal)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The buffer does not match the size", nameof(rgba));
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate, the standard filter method and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Disposing the zlib stream writes out its last data and checksum, so it must close
            // before raw is read.
            using (var zlib = new ZLibStream(raw, compression, leaveOpen: true))
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // no filter on this row
                    zlib.Write(rgba.Slice(y * width * 4, width * 4));
                }
            Chunk(output, "IDAT", raw.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        // The checksum covers type and data but not the length, so those two are joined first; the
        // type must be exactly four ASCII characters.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        output.Write(typed);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        output.Write(crc);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        // One step per bit, lowest first: 128 shifts down to 1 in seven steps, and the eighth
        // gives 0xEDB88320.
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The CRC-32 that PNG chunks carry.</summary>
    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
