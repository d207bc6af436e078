using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// Finds functions a loaded native library holds but does not export, by name, from the full symbol table
/// of its ELF file. raylib links its window layer in statically and hides it; the input queue needs two of
/// its functions. Linux only; anywhere else, or for a stripped library, every look-up finds nothing.
/// </summary>
internal sealed class NativeSymbols
{
    readonly nint loadBase;
    readonly Dictionary<string, ulong> values;

    NativeSymbols(nint loadBase, Dictionary<string, ulong> values) { this.loadBase = loadBase; this.values = values; }

    /// <summary>The address of <paramref name="name"/> in this process, or zero.</summary>
    public nint Find(string name) => values.TryGetValue(name, out var v) && v != 0 ? loadBase + (nint)v : 0;

    /// <summary>
    /// Reads the symbol table of the library that exports <paramref name="anchorExport"/> (any exported function,
    /// used to find the file and where it was loaded). Null when that cannot be done here.
    /// </summary>
    public static NativeSymbols? Open(string library, System.Reflection.Assembly owner, string anchorExport, IReadOnlyCollection<string> wanted)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(library, owner, null, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, anchorExport, out var anchor)) return null;
        var path = MappedFileContaining(anchor);
        if (path is null) return null;
        var symbols = ReadSymbols(File.ReadAllBytes(path), wanted, anchorExport);
        if (symbols is null || !symbols.TryGetValue(anchorExport, out var anchorValue)) return null;
        symbols.Remove(anchorExport);
        return new NativeSymbols(anchor - (nint)anchorValue, symbols);
    }

    /// <summary>The file mapped at <paramref name="address"/>, from this process's memory map.</summary>
    static string? MappedFileContaining(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode   path"
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>Values of the wanted names (and the anchor) in the ELF64 little-endian symbol table; null when there is none.</summary>
    internal static Dictionary<string, ulong>? ReadSymbols(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted, string anchor)
    {
        const int SymTab = 2;
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return null;
        if (elf[4] != 2 || elf[5] != 1) return null;   // 64-bit, little-endian only
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shoff <= 0 || shentsize < 64 || shoff + (long)shnum * shentsize > elf.Length) return null;

        var names = new HashSet<string>(wanted) { anchor };
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > elf.Length) return null;
            var strSh = elf.Slice((int)(shoff + (long)link * shentsize), 64);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > elf.Length) return null;
            var strings = elf.Slice((int)strOff, (int)strSize);

            var found = new Dictionary<string, ulong>();
            for (long s = off; s + entsize <= off + size; s += entsize)
            {
                var sym = elf.Slice((int)s, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int len = rest.IndexOf((byte)0);
                if (len <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..len]);
                if (names.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return found;
        }
        return null;
    }
}
