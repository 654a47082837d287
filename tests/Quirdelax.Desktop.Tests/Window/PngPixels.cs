/*
 * Decodes a PNG file into four bytes per pixel so that tests can compare colours. Read checks the
 * signature, walks the chunks for the size and the compressed data, inflates that data and passes
 * it to Unfilter. Unfilter undoes each row's prediction, with Paeth as one of the predictors, and
 * widens RGB to RGBA. Other pixel formats end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quirdelax.Desktop.Tests.Window;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what Raylib writes) into pixels, for checking screenshots.</summary>
internal sealed class PngPixels
{
    private readonly byte[] rgba;

    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Every pixel's red, green, blue and alpha, row by row.</summary>
    public ReadOnlySpan<byte> Rgba => rgba;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row by row: in a picture 10 wide, pixel (2, 1) starts at (10 +
            // 2) * 4 = 48. Callers keep x below Width, as the index is not checked per row.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static PngPixels Read(string path)
    {
        var file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            throw new InvalidDataException("Not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence the
        // step of 12 + length. The 13-byte IHDR at 8 puts the next chunk at 33. IDAT bodies are
        // pieces of one zlib stream and must be joined in order before inflating.
        for (var at = 8; at + 8 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG files");
                channels = body[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"Colour type {body[9]}") };
            }
            else if (type == "IDAT") data.Write(body);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind the decompressor would find no
        // input.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        return new PngPixels(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // Each raw row is one filter byte followed by stride bytes: at width 2 with 3 channels,
        // row 1 has its filter at 7 and its pixels from 8. The row above the first counts as
        // zeros, which the fresh array supplies.
        var stride = width * channels;
        var previous = new byte[stride];
        var row = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are the same channel one pixel back, already decoded because the row
                // is rebuilt in place, and 0 at the left edge. The sum wraps to a byte: 250 + 10
                // gives 4.
                int left = i >= channels ? row[i - channels] : 0, up = previous[i], corner = i >= channels ? previous[i - channels] : 0;
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"Filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c: for 10, 20 and 12 that is 18, so 20 wins. Ties go
    /// to a, then b; the PNG format fixes this order, and changing it would corrupt pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
