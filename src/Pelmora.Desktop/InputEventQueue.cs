using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Pelmora.Engine;
using Raylib_cs;

namespace Pelmora.Desktop;

/// <summary>
/// Every left-button press, release and cursor move the window system delivers, in order, and every key
/// press with the modifiers held at that moment. The window library only keeps the button's and the
/// modifiers' state once a frame, so a press and release that arrive between two frames (a touchpad tap,
/// a quick click, Ctrl+Y typed in one go) would leave no trace or lose its Ctrl; here a source on the
/// library's own event path writes each event to a queue as it comes: its chained callbacks where its
/// symbol table shows them (Linux, macOS), the window procedure on Windows. Both run on the main thread
/// inside the library's event polling, after the library has taken the event, so no locking is needed.
/// Where no source can be set up, the queue is not installed and the frame samples the state instead.
/// </summary>
internal static class InputEventQueue
{
    /// <summary>One event: what, where (window points) and when it arrived (<see cref="Stopwatch"/> ticks).</summary>
    public readonly record struct PointerEvent(PointerAction Action, Vector2 Point, long ArrivedAt);

    /// <summary>One key press (the window library's key code) and the modifiers held when it came.</summary>
    public readonly record struct KeyEvent(KeyboardKey Key, bool Ctrl, bool Shift, bool Alt);

    private static List<PointerEvent> Events = new(), _spareEvents = new();
    private static List<KeyEvent> Keys = new(), _spareKeys = new();
    private static bool _down;
    private static Action? _uninstall;

    public static bool Installed => _uninstall != null;

    /// <summary>Whether <see cref="WaitForEvents"/> can wait (the library's own waiting function was found).</summary>
    public static bool CanWait => Installed && CallbackSource.CanWait;

    /// <summary>Whether a press, a release or a key press is queued (moves alone are not worth an early frame).</summary>
    public static bool PressWaiting
    {
        get
        {
            if (Keys.Count > 0) return true;
            foreach (var e in Events)
                if (e.Action != PointerAction.Move) return true;
            return false;
        }
    }

    /// <summary>Whether any event is queued.</summary>
    public static bool AnyWaiting => Keys.Count > 0 || Events.Count > 0;

    /// <summary>Sleeps until an event comes or <paramref name="seconds"/> pass, handing what came to the sources.</summary>
    public static void WaitForEvents(double seconds) => CallbackSource.Wait(seconds);

    /// <summary>Sets up the event source for the open window; answers whether it could, and why not.</summary>
    public static bool TryInstall(out string? why)
    {
        try
        {
            var uninstall = OperatingSystem.IsWindows() ? WindowProcSource.TryInstall(out why) : CallbackSource.TryInstall(out why);
            if (uninstall == null) return false;
            _down = Raylib.IsMouseButtonDown(MouseButton.Left);
            _uninstall = uninstall;
            return true;
        }
        catch (Exception ex) when (ex is IOException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>Gives the window library its own event path back (before the window closes).</summary>
    public static void Uninstall()
    {
        var uninstall = _uninstall;
        _uninstall = null;
        Events.Clear();
        Keys.Clear();
        uninstall?.Invoke();
    }

    /// <summary>Hands the events since the last call to <paramref name="sink"/> and forgets them.</summary>
    public static void Drain(Action<PointerEvent> sink)
    {
        foreach (var e in Take(ref Events, ref _spareEvents)) sink(e);
    }

    /// <summary>
    /// Hands the key presses since the last call to <paramref name="sink"/> and forgets them. Presses the
    /// source did not see (none installed) come from the library's own queue with the modifiers held now.
    /// </summary>
    public static void DrainKeys(Action<KeyEvent> sink)
    {
        KeysCame();
        foreach (var k in Take(ref Keys, ref _spareKeys)) sink(k);
    }

    /// <summary>
    /// The queued events, while new ones go to the spare list: what the sink does (toggling full screen)
    /// may make the window system deliver events at once, and those wait for the next frame.
    /// </summary>
    private static List<T> Take<T>(ref List<T> queue, ref List<T> spare)
    {
        var taken = queue;
        spare.Clear();
        queue = spare;
        spare = taken;
        return taken;
    }

    /// <summary>
    /// Moves the presses the library has just queued into ours, with its modifier state as of this event
    /// (the library keeps only a few presses a frame, so taking them one by one also loses none).
    /// </summary>
    private static void KeysCame()
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            Keys.Add(new KeyEvent((KeyboardKey)key,
                Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
                Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
                Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));
    }

    /// <summary>The left button went down or up; a report of the state it is already in is no event.</summary>
    private static void Button(bool down)
    {
        if (down == _down) return;
        _down = down;
        Events.Add(new PointerEvent(down ? PointerAction.Down : PointerAction.Up, Raylib.GetMousePosition(), Stopwatch.GetTimestamp()));
    }

    private static void Moved() => Events.Add(new PointerEvent(PointerAction.Move, Raylib.GetMousePosition(), Stopwatch.GetTimestamp()));

    /// <summary>The library's own button, cursor and key callbacks, found in its symbol table and chained.</summary>
    private static unsafe class CallbackSource
    {
        private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _nextButton;
        private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> _nextCursor;
        private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _nextKey;
        private static delegate* unmanaged[Cdecl]<double, void> _waitEvents;

        public static bool CanWait => _waitEvents != null;

        public static void Wait(double seconds)
        {
            if (_waitEvents != null && seconds > 0) _waitEvents(seconds);
        }

        public static Action? TryInstall(out string? why)
        {
            why = null;
            if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            {
                why = "no event source for this system";
                return null;
            }
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
            {
                why = "the window library could not be opened again";
                return null;
            }
            var symbols = NativeSymbols.Find(library, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback", "glfwWaitEventsTimeout");
            if (symbols == null)
            {
                why = "the window library's event callbacks are not reachable";
                return null;
            }
            var window = ((delegate* unmanaged[Cdecl]<IntPtr>)symbols["glfwGetCurrentContext"])();
            if (window == IntPtr.Zero)
            {
                why = "no window is open";
                return null;
            }
            var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols["glfwSetMouseButtonCallback"];
            var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols["glfwSetCursorPosCallback"];
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols["glfwSetKeyCallback"];
            _nextButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            _nextCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
            _nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            _waitEvents = (delegate* unmanaged[Cdecl]<double, void>)symbols["glfwWaitEventsTimeout"];
            return () =>
            {
                _waitEvents = null;
                setButton(window, (IntPtr)_nextButton);
                setCursor(window, (IntPtr)_nextCursor);
                setKey(window, (IntPtr)_nextKey);
            };
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void OnButton(IntPtr window, int button, int action, int mods)
        {
            if (_nextButton != null) _nextButton(window, button, action, mods);
            // Press is 1, release 0; anything else (a repeat) is no change of the button.
            if (button == 0 && action is 0 or 1) Button(action == 1);
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void OnCursor(IntPtr window, double x, double y)
        {
            if (_nextCursor != null) _nextCursor(window, x, y);
            Moved();
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
        {
            if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
            KeysCame();
        }
    }

    /// <summary>
    /// Windows: the window procedure is replaced by one that first runs the library's own (so its state
    /// and callbacks are up to date) and then notes the left button, cursor and key messages.
    /// </summary>
    [SupportedOSPlatform("windows")]
    private static unsafe class WindowProcSource
    {
        private const int WindowProcIndex = -4; // GWLP_WNDPROC
        private const uint MouseMove = 0x0200, LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;
        private const uint KeyDown = 0x0100, KeyUp = 0x0101, SystemKeyDown = 0x0104, SystemKeyUp = 0x0105;
        private static IntPtr _previous;

        public static Action? TryInstall(out string? why)
        {
            why = null;
            // The pointer-sized window-long functions exist in 64-bit processes only; the releases are 64-bit.
            if (!Environment.Is64BitProcess)
            {
                why = "a 32-bit process";
                return null;
            }
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero)
            {
                why = "no window is open";
                return null;
            }
            var ours = (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&WindowProc;
            // Known before the swap, so a message arriving during it already finds the procedure to pass on to.
            _previous = GetWindowLongPtrW(window, WindowProcIndex);
            if (_previous == IntPtr.Zero)
            {
                why = $"the window procedure could not be read (error {Marshal.GetLastPInvokeError()})";
                return null;
            }
            var replaced = SetWindowLongPtrW(window, WindowProcIndex, ours);
            if (replaced == IntPtr.Zero)
            {
                why = $"the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
                return null;
            }
            _previous = replaced;
            return () =>
            {
                // Put the old one back only while ours is still the window's: a later replacement keeps its chain.
                if (GetWindowLongPtrW(window, WindowProcIndex) == ours) SetWindowLongPtrW(window, WindowProcIndex, _previous);
            };
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
        private static IntPtr WindowProc(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
        {
            var result = CallWindowProcW(_previous, window, message, wParam, lParam);
            switch (message)
            {
                case LeftButtonDown: Button(true); break;
                case LeftButtonUp: Button(false); break;
                case MouseMove: Moved(); break;
                case KeyDown or KeyUp or SystemKeyDown or SystemKeyUp: KeysCame(); break;
            }
            return result;
        }

        [DllImport("user32.dll", SetLastError = true)]
        private static extern IntPtr GetWindowLongPtrW(IntPtr window, int index);

        [DllImport("user32.dll", SetLastError = true)]
        private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

        [DllImport("user32.dll")]
        private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
    }
}
