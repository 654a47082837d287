using System.Buffers.Binary;
using System.Text;

namespace Quirdelax.Desktop.Window;

/// <summary>
/// The function symbols of a 64-bit little-endian ELF shared library's full symbol table (not only the exported
/// ones), by name, with their addresses relative to where the library is loaded. Empty for any other file, or a
/// library whose symbol table was stripped.
/// </summary>
internal sealed class ElfSymbols
{
    private const int SymbolTable = 2; // SHT_SYMTAB
    private const int Function = 2;    // STT_FUNC

    private readonly Dictionary<string, ulong> functions = new(StringComparer.Ordinal);

    private ElfSymbols() { }

    public IReadOnlyDictionary<string, ulong> Functions => functions;

    public static ElfSymbols Read(string path)
    {
        var symbols = new ElfSymbols();
        try
        {
            symbols.Load(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            symbols.functions.Clear(); // unreadable or not what it claims to be: no symbols rather than wrong ones
        }
        return symbols;
    }

    private void Load(ReadOnlySpan<byte> elf)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return;
        var sections = checked((int)U64(elf, 0x28));
        var sectionSize = U16(elf, 0x3A);
        var count = U16(elf, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var header = elf.Slice(sections + i * sectionSize, 64);
            if (U32(header, 4) != SymbolTable) continue;
            var table = elf.Slice(checked((int)U64(header, 0x18)), checked((int)U64(header, 0x20)));
            var entrySize = checked((int)U64(header, 0x38));
            var names = elf.Slice(sections + (int)U32(header, 0x28) * sectionSize, 64);
            var strings = elf.Slice(checked((int)U64(names, 0x18)), checked((int)U64(names, 0x20)));
            for (var at = 0; at + 24 <= table.Length; at += entrySize)
            {
                var symbol = table.Slice(at, 24);
                var value = U64(symbol, 8);
                if ((symbol[4] & 0xF) != Function || value == 0) continue;
                var name = strings[(int)U32(symbol, 0)..];
                var end = name.IndexOf((byte)0);
                functions.TryAdd(Encoding.ASCII.GetString(end < 0 ? name : name[..end]), value);
            }
        }
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
