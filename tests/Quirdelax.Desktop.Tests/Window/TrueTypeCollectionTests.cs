/*
 * Checks that picking one face out of a font collection yields a standalone font with that face's
 * tables, and that a lone font comes back untouched. The fonts are built in memory: Face makes a
 * standalone file through Sfnt, and Collection takes such files apart with TablesOf and writes
 * them again at their new positions. Describe turns a file into text by tag and table bytes, so
 * two files compare equal even when their tables sit at different offsets.
 */
using System.Buffers.Binary;
using System.Text;
using Quirdelax.Desktop.Window;

namespace Quirdelax.Desktop.Tests.Window;

public class TrueTypeCollectionTests
{
    [Fact]
    public void The_face_of_the_asked_weight_comes_out_as_a_file_of_its_own()
    {
        var italic = Face(macStyle: 2, "italic glyphs");
        var bold = Face(macStyle: 1, "bold glyphs!");
        var regular = Face(macStyle: 0, "regular glyphs");
        var collection = Collection(italic, bold, regular);

        // The italic face comes first and is not bold either, so neither taking the first face nor
        // testing the bold bit alone would pass.
        var chosen = TrueTypeCollection.SingleFace(collection, bold: false);
        Assert.Equal(Describe(regular), Describe(chosen));
        Assert.Equal(Describe(bold), Describe(TrueTypeCollection.SingleFace(collection, bold: true)));
    }

    [Fact]
    public void A_single_font_file_passes_through()
    {
        var face = Face(0, "glyphs");
        // The face is regular though bold is asked for: with a single font the weight is not a
        // condition, and the very same array must come back.
        Assert.Same(face, TrueTypeCollection.SingleFace(face, bold: true));
    }

    /// <summary>A font file with a 'head' table (style bits at offset 44) and one table of glyph bytes.</summary>
    private static byte[] Face(ushort macStyle, string glyphs)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(44), macStyle);
        return Sfnt([("glyf", Encoding.ASCII.GetBytes(glyphs)), ("head", head)], at: 0);
    }

    private static byte[] Sfnt(IReadOnlyList<(string Tag, byte[] Data)> tables, int at)
    {
        var header = 12 + tables.Count * 16;
        var output = new List<byte>(new byte[header]);
        var bytes = new byte[header];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Count);
        for (var i = 0; i < tables.Count; i++)
        {
            var (tag, data) = tables[i];
            Encoding.ASCII.GetBytes(tag).CopyTo(bytes, 12 + i * 16);
            // The output already begins with the reserved header, so its count is the table's
            // position in this font; adding the start gives the position in the whole file. With
            // two tables the first lies at 44 in a standalone font, and at 68 in a collection
            // where the font starts at 24.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + i * 16 + 8), (uint)(at + output.Count));
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + i * 16 + 12), (uint)data.Length);
            output.AddRange(data);
            while (output.Count % 4 != 0) output.Add(0);
        }
        var result = output.ToArray();
        bytes.CopyTo(result, 0);
        return result;
    }

    /// <summary>A collection whose faces' table offsets count from the start of the collection, as in a real .ttc.</summary>
    private static byte[] Collection(params byte[][] faces)
    {
        var header = 12 + faces.Length * 4;
        var output = new List<byte>(new byte[header]);
        var bytes = new byte[header];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)faces.Length);
        for (var i = 0; i < faces.Length; i++)
        {
            var at = output.Count;
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + i * 4), (uint)at);
            // Rebuilt rather than copied, because the offsets in a standalone face count from its
            // own start. Sfnt pads to four bytes, so the next face starts aligned too.
            output.AddRange(Sfnt(TablesOf(faces[i]), at));
        }
        var result = output.ToArray();
        bytes.CopyTo(result, 0);
        return result;
    }

    private static string Describe(byte[] face) => string.Join(";", Tables(face).Select(t => $"{t.Key}:{Convert.ToHexString(t.Value)}"));

    private static List<(string, byte[])> TablesOf(byte[] face) => Tables(face).Select(t => (t.Key, t.Value)).ToList();

    /// <summary>The tables of a standalone font file by tag, read through its own offsets.</summary>
    private static SortedDictionary<string, byte[]> Tables(byte[] face)
    {
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var count = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = face.AsSpan(12 + i * 16, 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            tables[Encoding.ASCII.GetString(record[..4])] = face.AsSpan(offset, length).ToArray();
        }
        return tables;
    }
}
