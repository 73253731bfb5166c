using System.Buffers.Binary;
using System.Text;

namespace Skerry.Desktop;

/// <summary>Reads function addresses from a 64-bit little-endian ELF file's full symbol table (.symtab).</summary>
/// <remarks>
/// The full table lists the library's internal functions as well as its exports; a stripped file has none, and
/// then every look-up fails. Offsets are relative to where the library is loaded.
/// </remarks>
internal static class ElfSymbols
{
    const int SymTab = 2;
    const int FuncType = 2;

    /// <summary>
    /// The offsets of the named functions in the file, in the order asked; false (and nothing) when the file is not
    /// a 64-bit little-endian ELF, has no symbol table or lacks one of the names.
    /// </summary>
    public static bool TryFind(ReadOnlySpan<byte> elf, string[] names, out ulong[] offsets)
    {
        offsets = new ulong[names.Length];
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1)
            return false;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)elf.Length) return false;

        byte[][] wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        int found = 0;
        for (int s = 0; s < shnum; s++)
        {
            ReadOnlySpan<byte> sh = elf.Slice((int)shoff + s * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[56..]);
            if (entsize < 24 || link >= shnum || offset + size > (ulong)elf.Length) return false;
            ReadOnlySpan<byte> strSh = elf.Slice((int)shoff + link * shentsize, shentsize);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]);
            if (strOff + strSize > (ulong)elf.Length) return false;
            ReadOnlySpan<byte> strings = elf.Slice((int)strOff, (int)strSize);
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                ReadOnlySpan<byte> sym = elf.Slice((int)(offset + e), 24);
                if ((sym[4] & 0xf) != FuncType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                ReadOnlySpan<byte> rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                ReadOnlySpan<byte> name = end < 0 ? rest : rest[..end];
                for (int i = 0; i < wanted.Length; i++)
                {
                    if (offsets[i] != 0 || !name.SequenceEqual(wanted[i])) continue;
                    offsets[i] = value;
                    found++;
                }
            }
        }
        return found == names.Length;
    }
}
