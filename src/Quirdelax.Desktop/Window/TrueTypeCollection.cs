using System.Buffers.Binary;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// Takes one face out of a TrueType collection (.ttc, e.g. macOS's Helvetica) as a standalone font file,
/// because Raylib reads only single-face files. Plain .ttf/.otf bytes pass through unchanged.
/// </summary>
public static class TrueTypeCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> bytes) => bytes.Length >= 12 && bytes[..4].SequenceEqual("ttcf"u8);

    /// <summary>
    /// The face to draw with: for a collection the first upright face whose weight matches
    /// <paramref name="bold"/> (by the 'head' table's style bits), else its first face.
    /// </summary>
    public static byte[] SingleFace(byte[] bytes, bool bold)
    {
        if (!IsCollection(bytes)) return bytes;
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
        if (count <= 0 || 12 + count * 4 > bytes.Length) throw new InvalidDataException("The font collection has no faces");
        var chosen = 0;
        for (var i = count - 1; i >= 0; i--)
        {
            var style = MacStyle(bytes, FaceOffset(bytes, i));
            if (style is { } s && (s & 2) == 0 && ((s & 1) != 0) == bold) chosen = i;
        }
        return Extract(bytes, FaceOffset(bytes, chosen));
    }

    private static int FaceOffset(byte[] bytes, int index) => (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + index * 4));

    /// <summary>The 'head' table's macStyle (bit 0 bold, bit 1 italic) of the face at <paramref name="face"/>, if it has one.</summary>
    private static int? MacStyle(byte[] bytes, int face)
    {
        foreach (var (tag, offset, length) in Tables(bytes, face))
            if (tag == "head" && length >= 46) return BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(offset + 44));
        return null;
    }

    private static List<(string Tag, int Offset, int Length)> Tables(byte[] bytes, int face)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(face + 4));
        var tables = new List<(string, int, int)>(count);
        for (var i = 0; i < count; i++)
        {
            var record = bytes.AsSpan(face + 12 + i * 16, 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset < 0 || length < 0 || (long)offset + length > bytes.Length) throw new InvalidDataException("A font table lies outside the file");
            tables.Add((System.Text.Encoding.ASCII.GetString(record[..4]), offset, length));
        }
        return tables;
    }

    /// <summary>Copies one face's header and tables into a file of its own, the table offsets rewritten.</summary>
    private static byte[] Extract(byte[] bytes, int face)
    {
        var tables = Tables(bytes, face);
        var headerLength = 12 + tables.Count * 16;
        var total = headerLength + tables.Sum(t => (t.Length + 3) & ~3);
        var output = new byte[total];
        bytes.AsSpan(face, headerLength).CopyTo(output);
        var at = headerLength;
        for (var i = 0; i < tables.Count; i++)
        {
            var (_, offset, length) = tables[i];
            bytes.AsSpan(offset, length).CopyTo(output.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + i * 16 + 8), (uint)at);
            at += (length + 3) & ~3; // tables start on four-byte boundaries
        }
        return output;
    }
}
