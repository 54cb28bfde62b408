/*
 * Finds functions by walking the section headers, then the entries of each symbol table, comparing
 * names as raw bytes in the string table that section links to. FindFunctions makes the whole pass
 * over a file already in memory, with Header slicing out one section header at a time. Results are
 * positional: slot i answers names[i], with the value as the file stores it, not adjusted for
 * where the library is loaded.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tapforge.Raylib;

/// <summary>Reads function addresses out of the symbol table of a 64-bit little-endian ELF file (a Linux shared library).</summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int FunctionType = 2;
    private const int SymbolSize = 24;

    /// <summary>The values of the function symbols <paramref name="names"/> (0 where absent), or null when the bytes are not such a file.</summary>
    public static ulong[]? FindFunctions(byte[] f, string[] names)
    {
        // The ELF64 header is 64 bytes long, so this length check also covers the fixed-offset
        // reads below.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        // The last field read from a section header is 8 bytes at 0x38, which ends at 64.
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + (long)sectionSize * sectionCount > f.Length) return null;
        var result = new ulong[names.Length];
        var encoded = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++) encoded[i] = Encoding.ASCII.GetBytes(names[i]);
        for (var s = 0; s < sectionCount; s++)
        {
            var h = Header(f, sectionsAt, sectionSize, s);
            // Dynamic symbol tables have another type and are passed over, so a library stripped
            // of its full table gives zeros, not null.
            if (BinaryPrimitives.ReadUInt32LittleEndian(h[4..]) != SymbolTableSection) continue;
            var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]);
            var entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x38..]);
            // A malformed table is skipped and the search goes on. The minimum entry size also
            // keeps the loop below advancing.
            if (entry < SymbolSize || at < 0 || size < 0 || at + size > f.Length || link >= sectionCount) continue;
            var sh = Header(f, sectionsAt, sectionSize, link);
            var strings = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            if (strings < 0 || stringsSize < 0 || strings + stringsSize > f.Length) continue;
            var table = f.AsSpan((int)strings, (int)stringsSize);
            // Steps by the file's own entry size and ignores a partial last entry: 60 bytes of
            // 24-byte entries give two.
            for (var p = at; p + entry <= at + size; p += entry)
            {
                var sym = f.AsSpan((int)p, SymbolSize);
                // The low four bits hold the type, the high four the binding: 0x12, a global
                // function, gives 2.
                if ((sym[4] & 0xF) != FunctionType) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (var i = 0; i < names.Length; i++)
                {
                    // The first non-zero value wins; an undefined symbol, stored as 0, leaves the
                    // slot open for a later definition.
                    if (result[i] == 0 && name.SequenceEqual(encoded[i])) result[i] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }
        return result;
    }

    private static ReadOnlySpan<byte> Header(byte[] f, long sectionsAt, int sectionSize, int index) =>
        f.AsSpan((int)(sectionsAt + (long)index * sectionSize), sectionSize);
}
