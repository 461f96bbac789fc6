/*
 * Looks up functions by name in an ELF file read whole into memory. Read walks the section
 * headers, pairs each symbol table with its linked string table, and keeps the wanted values.
 * Slice bounds-checks each header and section before the small readers decode fields from it.
 */
using System.Text;

namespace SunsideDock.Platform;

/// <summary>Reads the values of named symbols from an ELF64 little-endian file's .symtab.</summary>
internal static class ElfSymbols
{
    private const int SymtabType = 2;

    /// <summary>
    /// Names not found are simply absent, so PointerTapCatcher checks the count; it also adds the
    /// load bias to these link-time values.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        byte[] elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        ulong sectionsAt = U64(span, 0x28);
        int entrySize = U16(span, 0x3A), count = U16(span, 0x3C);
        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < count; i++)
        {
            var header = Slice(span, sectionsAt + (ulong)(i * entrySize), 64);
            if (U32(header, 4) != SymtabType) continue;
            var table = Slice(span, U64(header, 0x18), U64(header, 0x20));
            // The symbol table's link field is the section index of its name strings.
            var linked = Slice(span, sectionsAt + (ulong)((int)U32(header, 0x28) * entrySize), 64);
            var strings = Slice(span, U64(linked, 0x18), U64(linked, 0x20));
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                ulong value = U64(symbol, 8);
                // The low four bits hold the type: 0x12, a global function, gives 2.
                if (value == 0 || (symbol[4] & 0xF) != 2) continue; // functions with an address only
                int nameAt = (int)U32(symbol, 0);
                int end = strings[nameAt..].IndexOf((byte)0);
                // 0 means an empty name, -1 a missing terminator.
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    private static Span<byte> Slice(Span<byte> span, ulong at, ulong length)
    {
        // Subtracting instead of adding at and length keeps huge values from wrapping past the
        // check.
        if (at > (ulong)span.Length || length > (ulong)span.Length - at) throw new InvalidDataException("a section lies outside the file");
        return span.Slice((int)at, (int)length);
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BitConverter.ToUInt16(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BitConverter.ToUInt32(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BitConverter.ToUInt64(s[at..]);
}
