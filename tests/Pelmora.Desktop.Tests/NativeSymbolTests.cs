/*
 * Feeds NativeSymbols the window libraries shipped for Linux (ELF) and macOS (Mach-O) and compares
 * its answers with other readers: a small Mach-O walk written here, and llvm-nm. The same bytes
 * are then joined into a universal file, cut short or overwritten field by field, where the reader
 * may find less but must not throw. The last test loads the Linux library, checks the found
 * addresses against the loader's own and calls one of them.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Pelmora.Desktop.Tests;

/// <summary>
/// The window library's event functions found in its symbol table, for each platform's shipped file,
/// and damaged files that must give nothing (the window then falls back to sampling) rather than throw.
/// </summary>
public class NativeSymbolTests
{
    /// <summary>
    /// Plain C names, without the underscore that Mach-O symbol tables put in front. InitWindow is
    /// also exported, so the last test can compare its address with the loader's.
    /// </summary>
    private static readonly string[] Wanted = { "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback", "glfwWaitEventsTimeout" };

    public static TheoryData<string> ShippedLibraries => new() { "linux-x64/native/libraylib.so", "osx-arm64/native/libraylib.dylib", "osx-x64/native/libraylib.dylib" };

    private static string Shipped(string relative)
    {
        // The folder comes from an assembly metadata entry; Single throws if the entry is missing
        // or given twice.
        var root = typeof(NativeSymbolTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "WindowLibraryRuntimes").Value!;
        return Path.Combine(root, relative);
    }

    /// <summary>Start and end of the code segment of a thin 64-bit Mach-O file, read here on its own.</summary>
    private static (ulong from, ulong to) MachCode(byte[] file)
    {
        // Load commands start after the 32-byte header, whose field at offset 16 holds their
        // number.
        var at = 32;
        for (var i = 0; i < BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16)); i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            // 0x19 is the 64-bit segment command: its name is at offset 8, its address at 24 and
            // its size in memory at 32.
            if (cmd == 0x19 && System.Text.Encoding.ASCII.GetString(file, at + 8, 6) == "__TEXT")
            {
                var from = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 24));
                return (from, from + BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 32)));
            }
            // Each command gives its own size at offset 4, so commands of other kinds are stepped
            // over unread.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
        }
        throw new InvalidDataException("no code segment");
    }

    [Theory]
    [MemberData(nameof(ShippedLibraries))]
    public void The_event_functions_are_found_distinct_and_in_the_code(string library)
    {
        var file = File.ReadAllBytes(Shipped(library));
        var found = NativeSymbols.ReadSymbols(file, Wanted);
        Assert.Equal(Wanted.Order(), found.Keys.Order());
        // Distinct values catch a reader that gives several names the same address.
        Assert.Equal(Wanted.Length, found.Values.Distinct().Count());
        if (library.EndsWith(".dylib", StringComparison.Ordinal))
        {
            var (from, to) = MachCode(file);
            // The end of the segment is exclusive, so the last allowed address is one below it.
            Assert.All(found.Values, v => Assert.InRange(v, from, to - 1));
        }
    }

    [TheoryNeeding(Need.SymbolTool)]
    [MemberData(nameof(ShippedLibraries))]
    public void The_values_are_those_another_reader_sees(string library)
    {
        var path = Shipped(library);
        var psi = new ProcessStartInfo("llvm-nm") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(path);
        using var nm = Process.Start(psi)!;
        // The output is read to its end before waiting; the other way round, a full pipe would
        // stall llvm-nm and the wait would not end.
        var lines = nm.StandardOutput.ReadToEnd().Split('\n');
        nm.WaitForExit();
        var prefix = library.EndsWith(".dylib", StringComparison.Ordinal) ? "_" : "";
        var theirs = new Dictionary<string, ulong>();
        // A defined symbol's line has three parts: address, type, name. The types t and T are
        // local and global code. Undefined symbols have no address and split differently, so they
        // drop out. On macOS "_InitWindow" is stored as "InitWindow", and a name without the
        // underscore becomes an empty string, which matches nothing wanted.
        foreach (var parts in lines.Select(l => l.Split(' ')).Where(p => p.Length == 3 && p[1] is "t" or "T"))
            if (Wanted.Contains(parts[2].StartsWith(prefix, StringComparison.Ordinal) ? parts[2][prefix.Length..] : ""))
                theirs.TryAdd(parts[2][prefix.Length..], Convert.ToUInt64(parts[0], 16));
        Assert.Equal(theirs.OrderBy(p => p.Key), NativeSymbols.ReadSymbols(File.ReadAllBytes(path), Wanted).OrderBy(p => p.Key));
    }

    /// <summary>A universal file holding both macOS slices, as the reader must pick one of.</summary>
    private static byte[] Universal(byte[] x64, byte[] arm64)
    {
        const int align = 1 << 14;
        var first = align;
        // Rounds up to the next multiple of 16384. An x64 slice of 20000 bytes ends at 36384, so
        // the second slice starts at 49152.
        var second = (first + x64.Length + align - 1) / align * align;
        var fat = new byte[second + arm64.Length];
        // The universal header and its entries are big-endian, while the slices inside stay
        // little-endian.
        BinaryPrimitives.WriteUInt32BigEndian(fat, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(4), 2);
        void Entry(int i, uint cpu, int offset, int size)
        {
            // Entries of 20 bytes follow the 8-byte header. The processor subtype at offset 4
            // stays zero, and the alignment is written as an exponent: 14 for 16384.
            var e = fat.AsSpan(8 + 20 * i);
            BinaryPrimitives.WriteUInt32BigEndian(e, cpu);
            BinaryPrimitives.WriteUInt32BigEndian(e[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(e[12..], (uint)size);
            BinaryPrimitives.WriteUInt32BigEndian(e[16..], 14);
        }
        Entry(0, 0x01000007, first, x64.Length);
        Entry(1, 0x0100000C, second, arm64.Length);
        x64.CopyTo(fat, first);
        arm64.CopyTo(fat, second);
        return fat;
    }

    [Fact]
    public void A_universal_file_gives_the_slice_of_the_asked_processor()
    {
        var x64 = File.ReadAllBytes(Shipped("osx-x64/native/libraylib.dylib"));
        var arm64 = File.ReadAllBytes(Shipped("osx-arm64/native/libraylib.dylib"));
        var fat = Universal(x64, arm64);
        Assert.Equal(NativeSymbols.ReadSymbols(x64, Wanted), NativeSymbols.ReadSymbols(fat, Wanted, NativeSymbols.MachCpu.X64));
        Assert.Equal(NativeSymbols.ReadSymbols(arm64, Wanted), NativeSymbols.ReadSymbols(fat, Wanted, NativeSymbols.MachCpu.Arm64));
        // If both slices gave the same values, the two checks above could not tell which one was
        // read.
        Assert.NotEqual(NativeSymbols.ReadSymbols(x64, Wanted), NativeSymbols.ReadSymbols(arm64, Wanted));
        // A slice that runs past the end of the file is not read.
        BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(8 + 20 + 12), (uint)arm64.Length + 1);
        // Offset 40 is the size field of the second entry: 8 for the header, 20 for the first
        // entry, 12 within the second. That slice ends exactly at the end of the file, so one byte
        // more is too many.
        Assert.Empty(NativeSymbols.ReadSymbols(fat, Wanted, NativeSymbols.MachCpu.Arm64));
    }

    [Theory]
    [MemberData(nameof(ShippedLibraries))]
    public void A_cut_short_file_gives_no_symbols(string library)
    {
        var file = File.ReadAllBytes(Shipped(library));
        // The small lengths lie at or just below the four-byte magic, the 32-byte Mach-O header
        // and the 64-byte ELF header. The larger ones keep the header whole while tables it leads
        // to are cut off.
        foreach (var length in new[] { 0, 3, 4, 31, 32, 63, 64, 4096, file.Length / 2, file.Length * 9 / 10 })
            Assert.Empty(NativeSymbols.ReadSymbols(file[..length], Wanted));
    }

    [Theory]
    [MemberData(nameof(ShippedLibraries))]
    public void Damaged_headers_and_tables_never_throw(string library)
    {
        var file = File.ReadAllBytes(Shipped(library));
        // The header and load commands (Mach-O) or the section headers (ELF, at the end) hold every length and offset.
        var elfSections = library.EndsWith(".so", StringComparison.Ordinal) ? (int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28)) : 0;
        // Covers the first 4096 bytes in steps of four and, for ELF, everything from the section
        // headers to the end. For Mach-O elfSections is 0 and the second range is dropped.
        var places = Enumerable.Range(0, 1024).Select(i => i * 4).Concat(Enumerable.Range(0, (file.Length - elfSections) / 4).Select(i => elfSections + i * 4).Where(_ => elfSections > 0));
        // Four-byte fields, and eight-byte ones read back as small negative numbers where signed.
        var bads = new (ulong value, int width)[] { (0xFFFFFFFF, 4), (0x80000000, 4), (0, 4), (ulong.MaxValue - 255, 8) };
        foreach (var at in places)
            foreach (var (bad, width) in bads)
            {
                if (width == 8 && (at % 8 != 0 || at + 8 > file.Length)) continue;
                // The bytes are saved and put back after each try, so just one field is damaged at
                // a time and the large file need not be copied.
                var keep = file.AsSpan(at, width).ToArray();
                if (width == 4) BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), (uint)bad);
                else BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(at), bad);
                var found = NativeSymbols.ReadSymbols(file, Wanted);
                // Damage in a field that does not matter leaves the result whole, so only an upper
                // bound can be asserted.
                Assert.True(found.Count <= Wanted.Length);
                keep.CopyTo(file, at);
            }
        // Shows that every field was restored; otherwise later tries would have run on a file
        // already broken.
        Assert.Equal(Wanted.Length, NativeSymbols.ReadSymbols(file, Wanted).Count);
    }

    [Fact]
    public void Other_files_give_no_symbols()
    {
        // The second array is a magic number with nothing behind it, the third starts like a
        // universal file but has no entries, and the last is a whole library in neither format.
        foreach (var bytes in new[] { Array.Empty<byte>(), "\u007fELF"u8.ToArray(), new byte[] { 0xCA, 0xFE, 0xBA, 0xBE, 0, 0, 0, 45 }, File.ReadAllBytes(Shipped("win-x64/native/raylib.dll")) })
            Assert.Empty(NativeSymbols.ReadSymbols(bytes, Wanted));
    }

    [Fact]
    public void The_loaded_library_is_found_and_its_unexported_functions_answer()
    {
        if (!OperatingSystem.IsLinux()) return; // the one platform these tests can load the library on
        var path = Shipped("linux-x64/native/libraylib.so");
        var library = NativeLibrary.Load(path);
        Assert.True(NativeLibrary.TryGetExport(library, "InitWindow", out var anchor));
        Assert.Equal(Path.GetFullPath(path), Path.GetFullPath(NativeSymbols.ImagePath(anchor)!));
        var found = NativeSymbols.Find(library, Wanted)!;
        // ReadSymbols gives values as the file holds them, but Find must give addresses valid in
        // this process, so this one has to equal the loader's.
        Assert.Equal(anchor, found["InitWindow"]);
        unsafe
        {
            // No window library started in this process: the real function answers "no window".
            Assert.Equal(IntPtr.Zero, ((delegate* unmanaged[Cdecl]<IntPtr>)found["glfwGetCurrentContext"])());
        }
    }
}
