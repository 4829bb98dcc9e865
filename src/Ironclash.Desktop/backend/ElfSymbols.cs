/*
 * Finds a function's address by reading the raw bytes of an ELF image. Find checks the file
 * header, walks the section headers to a symbol table, follows that table's link to its string
 * table, and compares names symbol by symbol. Slice bounds-checks the ranges whose position comes
 * from the file. A malformed range gives 0, the same answer as a missing name.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ironclash.Desktop.Backend;

/// <summary>Looks a function up in the full symbol table of a 64-bit little-endian ELF shared library.</summary>
internal static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolFunction = 2;
    private const int SymbolSize = 24;

    /// <summary>The function's address relative to the library's load base; 0 when it is not there.</summary>
    public static ulong Find(ReadOnlySpan<byte> elf, string name)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') { return 0; }
        if (elf[4] != 2 || elf[5] != 1) { return 0; } // 64-bit, little-endian only
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        // The name is compared with its closing zero byte, so "draw" does not match an entry
        // "drawText".
        Span<byte> wanted = stackalloc byte[Encoding.ASCII.GetByteCount(name) + 1];
        Encoding.ASCII.GetBytes(name, wanted);
        wanted[^1] = 0;
        for (int i = 0; i < shnum; i++)
        {
            // The header's entry size only sets the stride; 64 bytes are read at each step.
            if (!Slice(elf, shoff + (ulong)(i * shentsize), 64, out var sh)) { return 0; }
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SectionSymbolTable) { continue; }
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum || !Slice(elf, shoff + (ulong)(link * shentsize), 64, out var strSh)) { return 0; }
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]);
            if (!Slice(elf, offset, size, out var symbols) || !Slice(elf, strOffset, strSize, out var strings)) { return 0; }
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var sym = symbols.Slice(s, SymbolSize);
                // The low four bits hold the symbol type and the high four the binding, so 0x12
                // and 0x02 both count as functions.
                if ((sym[4] & 0xf) != SymbolFunction) { continue; }
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // Adding as ulong cannot wrap, and passing this check keeps nameAt within int
                // range for the cast below.
                if (nameAt + (ulong)wanted.Length > (ulong)strings.Length) { continue; }
                if (strings.Slice((int)nameAt, wanted.Length).SequenceEqual(wanted))
                {
                    return BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }
        return 0;
    }

    private static bool Slice(ReadOnlySpan<byte> data, ulong offset, ulong length, out ReadOnlySpan<byte> slice)
    {
        slice = default;
        // The offset is tested first so the subtraction cannot wrap. With 100 bytes, offset 90 and
        // length 20 fail because only 10 remain.
        if (offset > (ulong)data.Length || length > (ulong)data.Length - offset) { return false; }
        slice = data.Slice((int)offset, (int)length);
        return true;
    }
}
