using System.Numerics;
using System.Runtime.InteropServices;
using Pelmora.Engine;
using Raylib_cs;

namespace Pelmora.Desktop;

/// <summary>
/// Every left-button press, release and cursor move the window system delivers, in order. The window
/// library only keeps the button's state once a frame, so a press and release that arrive between two
/// frames (a touchpad tap, a quick click) would leave no trace; here its own event callbacks are
/// chained so each event is also written to a queue. The callbacks run on the main thread inside the
/// library's event polling, so no locking is needed. Where the callbacks cannot be reached (a library
/// build without its symbol table), the queue is not installed and the frame samples the state instead.
/// </summary>
internal static unsafe class PointerEventQueue
{
    private static readonly List<(PointerAction action, Vector2 point)> Events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _nextButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> _nextCursor;
    private static bool _down;

    public static bool Installed { get; private set; }

    /// <summary>Chains the button and cursor callbacks of the open window; answers whether it could.</summary>
    public static bool TryInstall(out string? why)
    {
        why = null;
        try
        {
            var symbols = NativeSymbols.Find("InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback");
            if (symbols == null)
            {
                why = "the window library's event callbacks are not reachable";
                return false;
            }
            var current = (delegate* unmanaged[Cdecl]<IntPtr>)symbols["glfwGetCurrentContext"];
            var window = current();
            if (window == IntPtr.Zero)
            {
                why = "no window is open";
                return false;
            }
            var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols["glfwSetMouseButtonCallback"];
            var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols["glfwSetCursorPosCallback"];
            _nextButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            _nextCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
            _down = Raylib.IsMouseButtonDown(MouseButton.Left);
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>Hands the events since the last call to <paramref name="sink"/> (window points) and forgets them.</summary>
    public static void Drain(Action<PointerAction, Vector2> sink)
    {
        foreach (var (action, point) in Events) sink(action, point);
        Events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_nextButton != null) _nextButton(window, button, action, mods);
        if (button != 0) return;
        // Press is 1, release 0; anything else (a repeat) is no change of the button.
        var down = action == 1;
        if (action is not (0 or 1) || down == _down) return;
        _down = down;
        Events.Add((down ? PointerAction.Down : PointerAction.Up, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        if (_nextCursor != null) _nextCursor(window, x, y);
        Events.Add((PointerAction.Move, Raylib.GetMousePosition()));
    }
}

/// <summary>Addresses of functions inside the loaded window library, read from its ELF symbol table.</summary>
internal static class NativeSymbols
{
    /// <summary>The addresses of the named symbols (the first must be exported), or null when any is missing.</summary>
    public static Dictionary<string, IntPtr>? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, names[0], out var anchor)) return null;
        var path = MappedFile(anchor);
        if (path == null) return null;
        var values = ReadSymbols(File.ReadAllBytes(path), names);
        if (values.Count != names.Length) return null;
        // The anchor's loaded address less its table value is where the library was loaded.
        var loadBase = anchor - (nint)values[names[0]];
        return names.ToDictionary(n => n, n => loadBase + (nint)values[n]);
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

    /// <summary>The table values of the named defined symbols found in a 64-bit little-endian ELF file.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(byte[] elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        var shoff = (long)BitConverter.ToUInt64(span[0x28..]);
        var shentsize = BitConverter.ToUInt16(span[0x3A..]);
        var shnum = BitConverter.ToUInt16(span[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > elf.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + i * shentsize), 64);
            var type = BitConverter.ToUInt32(sh[4..]);
            if (type != 2 && type != 11) continue; // the full table, then the exported one
            var offset = (long)BitConverter.ToUInt64(sh[24..]);
            var size = (long)BitConverter.ToUInt64(sh[32..]);
            var link = (int)BitConverter.ToUInt32(sh[40..]);
            if (link >= shnum || offset + size > elf.Length) continue;
            var str = span.Slice((int)(shoff + link * shentsize), 64);
            var strOffset = (long)BitConverter.ToUInt64(str[24..]);
            var strSize = (long)BitConverter.ToUInt64(str[32..]);
            if (strOffset + strSize > elf.Length) continue;
            var strings = span.Slice((int)strOffset, (int)strSize);
            for (long s = offset; s + 24 <= offset + size; s += 24)
            {
                var sym = span.Slice((int)s, 24);
                var nameAt = (int)BitConverter.ToUInt32(sym);
                var section = BitConverter.ToUInt16(sym[6..]);
                var value = BitConverter.ToUInt64(sym[8..]);
                if (section == 0 || value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
