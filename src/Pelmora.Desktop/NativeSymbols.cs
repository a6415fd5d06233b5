using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Pelmora.Desktop;

/// <summary>
/// Addresses of functions inside a loaded native library that it does not export, read from the symbol
/// table of its file (ELF on Linux, Mach-O on macOS). Free of the window library so tests can read files.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>
    /// The addresses of the named symbols in the loaded <paramref name="library"/> (the first name must be
    /// exported: it tells where the file was loaded), or null when the file or any symbol cannot be found.
    /// </summary>
    public static Dictionary<string, IntPtr>? Find(IntPtr library, params string[] names)
    {
        if (!NativeLibrary.TryGetExport(library, names[0], out var anchor)) return null;
        var path = ImagePath(anchor);
        if (path == null || !File.Exists(path)) return null;
        var values = ReadSymbols(File.ReadAllBytes(path), names);
        if (values.Count != names.Length) return null;
        // The anchor's loaded address less its table value is how far the whole image was moved.
        var slide = anchor - (nint)values[names[0]];
        return names.ToDictionary(n => n, n => slide + (nint)values[n]);
    }

    /// <summary>The file of the loaded image that holds <paramref name="address"/>, or null.</summary>
    public static string? ImagePath(IntPtr address) =>
        LoaderPath(address) ?? (OperatingSystem.IsLinux() ? MappedFile(address) : null);

    [StructLayout(LayoutKind.Sequential)]
    private struct ImageInfo
    {
        public IntPtr fileName, fileBase, symbolName, symbolAddress;
    }

    /// <summary>Asks the system loader (dladdr, same on Linux and macOS) which image holds an address.</summary>
    private static unsafe string? LoaderPath(IntPtr address)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return null;
        if (!NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "dladdr", out var dladdr))
        {
            var system = OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : "libc.so.6";
            if (!NativeLibrary.TryLoad(system, out var lib) || !NativeLibrary.TryGetExport(lib, "dladdr", out dladdr)) return null;
        }
        ImageInfo info;
        var found = ((delegate* unmanaged[Cdecl]<IntPtr, ImageInfo*, int>)dladdr)(address, &info);
        return found != 0 && info.fileName != IntPtr.Zero ? Marshal.PtrToStringUTF8(info.fileName) : null;
    }

    private static string? MappedFile(IntPtr address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2) continue;
            var from = Convert.ToUInt64(range[0], 16);
            var to = Convert.ToUInt64(range[1], 16);
            if (a >= from && a < to) return parts[5].Trim();
        }
        return null;
    }

    /// <summary>
    /// The table values of the named defined symbols of a 64-bit ELF, Mach-O or universal Mach-O file
    /// (the slice of <paramref name="cpu"/>, by default the running one). A damaged file gives what
    /// could be read safely, usually nothing; it never throws.
    /// </summary>
    internal static Dictionary<string, ulong> ReadSymbols(byte[] file, IReadOnlyCollection<string> names, MachCpu? cpu = null)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        try
        {
            var span = (ReadOnlySpan<byte>)file;
            if (span.Length >= 4 && span[..4].SequenceEqual("\u007fELF"u8)) ReadElf(span, wanted, found);
            else if (span.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(span) == MachMagic64) ReadMachO(span, wanted, found);
            else if (span.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(span) is FatMagic or FatMagic64)
            {
                if (FatSlice(span, cpu ?? CurrentCpu()) is { } slice) ReadMachO(span.Slice(slice.offset, slice.length), wanted, found);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A length or offset the bounds checks let through: a damaged file, nothing usable in it.
            found.Clear();
        }
        return found;
    }

    /// <summary>Processor kinds of universal Mach-O slices.</summary>
    internal enum MachCpu : uint
    {
        X64 = 0x01000007,
        Arm64 = 0x0100000C,
    }

    private const uint MachMagic64 = 0xFEEDFACF, FatMagic = 0xCAFEBABE, FatMagic64 = 0xCAFEBABF;

    private static MachCpu CurrentCpu() => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? MachCpu.Arm64 : MachCpu.X64;

    /// <summary>The bytes of the slice for <paramref name="cpu"/> inside a universal file.</summary>
    private static (int offset, int length)? FatSlice(ReadOnlySpan<byte> file, MachCpu cpu)
    {
        var wide = BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic64;
        var count = BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
        var entry = wide ? 32 : 20;
        if (count > 64 || 8 + count * entry > file.Length) return null;
        for (var i = 0; i < count; i++)
        {
            var at = file.Slice(8 + i * entry, entry);
            if (BinaryPrimitives.ReadUInt32BigEndian(at) != (uint)cpu) continue;
            var offset = wide ? BinaryPrimitives.ReadUInt64BigEndian(at[8..]) : BinaryPrimitives.ReadUInt32BigEndian(at[8..]);
            var size = wide ? BinaryPrimitives.ReadUInt64BigEndian(at[16..]) : BinaryPrimitives.ReadUInt32BigEndian(at[12..]);
            if (!Fits(offset, size, file.Length)) return null;
            return ((int)offset, (int)size);
        }
        return null;
    }

    /// <summary>Whether [offset, offset + size) lies inside a buffer of <paramref name="length"/> bytes.</summary>
    private static bool Fits(ulong offset, ulong size, int length) => offset <= (ulong)length && size <= (ulong)length - offset;

    /// <summary>Defined symbols of a thin 64-bit little-endian Mach-O file that lie in its code segment.</summary>
    private static void ReadMachO(ReadOnlySpan<byte> file, HashSet<string> wanted, Dictionary<string, ulong> found)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != MachMagic64) return;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        ulong textFrom = 0, textTo = 0;
        (uint symoff, uint nsyms, uint stroff, uint strsize)? table = null;
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            if (at + 8 > file.Length) return;
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            if (size < 8 || size > file.Length - at) return;
            var command = file.Slice(at, size);
            if (cmd == 0x19 && size >= 72 && command.Slice(8, 16).TrimEnd((byte)0).SequenceEqual("__TEXT"u8))
            {
                textFrom = BinaryPrimitives.ReadUInt64LittleEndian(command[24..]);
                textTo = textFrom + BinaryPrimitives.ReadUInt64LittleEndian(command[32..]);
            }
            else if (cmd == 0x2 && size >= 24)
                table = (BinaryPrimitives.ReadUInt32LittleEndian(command[8..]), BinaryPrimitives.ReadUInt32LittleEndian(command[12..]),
                         BinaryPrimitives.ReadUInt32LittleEndian(command[16..]), BinaryPrimitives.ReadUInt32LittleEndian(command[20..]));
            at += size;
        }
        if (table is not { } t || textTo <= textFrom) return;
        if (!Fits(t.symoff, (ulong)t.nsyms * 16, file.Length) || !Fits(t.stroff, t.strsize, file.Length)) return;
        var strings = file.Slice((int)t.stroff, (int)t.strsize);
        for (var i = 0; i < t.nsyms; i++)
        {
            var sym = file.Slice((int)t.symoff + i * 16, 16);
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
            var type = sym[4];
            var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            // Debug entries are skipped; only symbols defined in a section, inside the code, count.
            if ((type & 0xE0) != 0 || (type & 0x0E) != 0x0E || value < textFrom || value >= textTo) continue;
            // C names carry a leading underscore in this format.
            if (CString(strings, nameAt) is { Length: > 1 } name && name[0] == '_' && wanted.Contains(name[1..])) found.TryAdd(name[1..], value);
        }
    }

    /// <summary>Defined symbols of a 64-bit little-endian ELF file (the full table, then the exported one).</summary>
    private static void ReadElf(ReadOnlySpan<byte> elf, HashSet<string> wanted, Dictionary<string, ulong> found)
    {
        if (elf.Length < 64 || elf[4] != 2 || elf[5] != 1) return;
        var shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || !Fits(shoff, (ulong)shnum * shentsize, elf.Length)) return;
        for (var i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)shoff + i * shentsize, 64);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2 && type != 11) continue;
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum || !Fits(offset, size, elf.Length)) continue;
            var str = elf.Slice((int)shoff + (int)link * shentsize, 64);
            var strOffset = BinaryPrimitives.ReadUInt64LittleEndian(str[24..]);
            var strSize = BinaryPrimitives.ReadUInt64LittleEndian(str[32..]);
            if (!Fits(strOffset, strSize, elf.Length)) continue;
            var strings = elf.Slice((int)strOffset, (int)strSize);
            for (var s = 0; s + 24 <= (int)size; s += 24)
            {
                var sym = elf.Slice((int)offset + s, 24);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (section == 0 || value == 0) continue;
                if (CString(strings, nameAt) is { } name && wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
    }

    /// <summary>The zero-terminated ASCII string at <paramref name="at"/>, or null when it runs off the table.</summary>
    private static string? CString(ReadOnlySpan<byte> strings, uint at)
    {
        if (at >= strings.Length) return null;
        var rest = strings[(int)at..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}
