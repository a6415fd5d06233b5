using System.Numerics;

namespace Pelmora.Engine;

/// <summary>What happened to the pointer: a move, a press or a release, at a logical screen point.</summary>
public enum PointerAction
{
    Move,
    Down,
    Up,
}

public readonly record struct PointerInput(PointerAction action, Vector2 position);

/// <summary>One key press as the window delivered it, with the modifier keys held at that moment.</summary>
public readonly record struct KeyInput(string key, bool ctrl, bool shift);

/// <summary>
/// Pointer (the mouse stands for touch) and keys, in logical screen coordinates (576 x 1024 reference,
/// origin top left, y down). The host queues every event as the window system delivers it; a frame
/// takes all that came since the frame before, in order, so a press and release between two frames
/// is still one press. Tests inject through the host.
/// </summary>
public static class Input
{
    private static bool _queuedHeld, _held;
    private static bool _down, _up;
    private static bool _backQueued, _back;
    private static Vector2 _queuedPosition;
    private static readonly List<PointerInput> PointerQueued = new();
    private static readonly List<PointerInput> PointerFrame = new();
    private static readonly List<KeyInput> KeysQueued = new();
    private static readonly List<KeyInput> KeysFrame = new();
    private static readonly HashSet<string> KeysHeld = new();

    public static Vector2 pointerPosition { get; private set; }
    /// <summary>The pointer went down at least once this frame.</summary>
    public static bool pointerDown => _down;
    /// <summary>The pointer went up at least once this frame.</summary>
    public static bool pointerUp => _up;
    /// <summary>The pointer is down after this frame's events.</summary>
    public static bool pointerHeld => _held;
    /// <summary>This frame's pointer events, in the order they happened.</summary>
    public static IReadOnlyList<PointerInput> pointerEvents => PointerFrame;
    /// <summary>The back key (Escape on desktops, the phone's back button) was pressed this frame.</summary>
    public static bool backPressed => _back;
    /// <summary>This frame's key presses, in order (a key pressed twice is there twice).</summary>
    public static IReadOnlyList<KeyInput> keysPressed => KeysFrame;

    /// <summary>Mouse wheel notches turned this frame (positive = away from the player, towards earlier content).</summary>
    public static float wheel { get; private set; }

    private static float _wheelQueued;

    /// <summary>Wheel movement for the next frame; several calls before it add up.</summary>
    public static void TurnWheel(float notches) => _wheelQueued += notches;

    /// <summary>The key was pressed this frame (with any modifiers).</summary>
    public static bool GetKeyDown(string key)
    {
        foreach (var k in KeysFrame)
            if (k.key == key) return true;
        return false;
    }

    /// <summary>The key was pressed this frame with exactly this Ctrl state.</summary>
    public static bool GetKeyDown(string key, bool ctrl)
    {
        foreach (var k in KeysFrame)
            if (k.key == key && k.ctrl == ctrl) return true;
        return false;
    }

    /// <summary>Whether the backend reports the key as held down now (modifiers, for instance).</summary>
    public static bool GetKey(string key) => KeysHeld.Contains(key);

    /// <summary>Queues the pointer's state: a press or release when the held state changes, else a move.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        if (held != _queuedHeld) QueuePointer(held ? PointerAction.Down : PointerAction.Up, position);
        else if (position != _queuedPosition) QueuePointer(PointerAction.Move, position);
    }

    public static void SetPointerPosition(Vector2 position)
    {
        if (position != _queuedPosition) QueuePointer(PointerAction.Move, position);
    }

    /// <summary>Queues one pointer event for the next frame. A press while down or a release while up is dropped.</summary>
    public static void QueuePointer(PointerAction action, Vector2 position)
    {
        if (action == PointerAction.Down && _queuedHeld || action == PointerAction.Up && !_queuedHeld) action = PointerAction.Move;
        if (action == PointerAction.Move && position == _queuedPosition) return;
        PointerQueued.Add(new PointerInput(action, position));
        _queuedPosition = position;
        if (action == PointerAction.Down) _queuedHeld = true;
        else if (action == PointerAction.Up) _queuedHeld = false;
    }

    public static void PressBack() => _backQueued = true;

    public static void PressKey(string key, bool ctrl = false, bool shift = false) => KeysQueued.Add(new KeyInput(key, ctrl, shift));

    /// <summary>The keys the backend sees held now (replaces the earlier set).</summary>
    public static void SetKeysHeld(IEnumerable<string> keys)
    {
        KeysHeld.Clear();
        foreach (var k in keys) KeysHeld.Add(k);
    }

    /// <summary>Called by the frame loop at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        _back = _backQueued;
        _backQueued = false;
        wheel = _wheelQueued;
        _wheelQueued = 0;
        KeysFrame.Clear();
        KeysFrame.AddRange(KeysQueued);
        KeysQueued.Clear();
        PointerFrame.Clear();
        PointerFrame.AddRange(PointerQueued);
        PointerQueued.Clear();
        _down = _up = false;
        foreach (var e in PointerFrame)
        {
            if (e.action == PointerAction.Down) _down = true;
            else if (e.action == PointerAction.Up) _up = true;
        }
        _held = _queuedHeld;
        pointerPosition = _queuedPosition;
    }

    internal static void Reset()
    {
        _held = _queuedHeld = _down = _up = false;
        _back = _backQueued = false;
        wheel = _wheelQueued = 0;
        KeysQueued.Clear();
        KeysFrame.Clear();
        KeysHeld.Clear();
        PointerQueued.Clear();
        PointerFrame.Clear();
        pointerPosition = _queuedPosition = Vector2.Zero;
    }
}

/// <summary>A component holding work that closing the window would lose.</summary>
public interface IQuitGuard
{
    /// <summary>False keeps the window open; the guard then asks the user and calls <see cref="Application.Quit"/> itself.</summary>
    bool AllowQuit();
}

/// <summary>The application: pause and quit notifications, the target frame rate, opening web pages.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = 30;

    /// <summary>The game's version ("0.1.0"), set once for the whole build; without the source revision.</summary>
    public static string version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var informational = typeof(Application).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
    public static bool isQuitting { get; private set; }
    public static bool isPaused { get; private set; }

    /// <summary>Set by the backend: opens an address in the system browser.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Set by the backend: a short screen shake standing in for the vibration motor.</summary>
    public static Action? Vibrator { get; set; }

    /// <summary>Set by the backend: the text on the system clipboard, or null when there is none.</summary>
    public static Func<string?>? ClipboardReader { get; set; }

    public static event Action<bool>? Paused;

    /// <summary>The clipboard's text; null without a backend or when it holds no text.</summary>
    public static string? GetClipboardText()
    {
        try
        {
            return ClipboardReader?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Warning($"The clipboard could not be read: {ex.Message}");
            return null;
        }
    }

    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        if (UrlOpener == null) Log.Info($"Would open {uri}");
        else UrlOpener(uri.ToString());
    }

    public static void Vibrate() => Vibrator?.Invoke();

    /// <summary>Sends the pause notification (true: going to the background) to every live component.</summary>
    public static void Pause(bool paused)
    {
        isPaused = paused;
        foreach (var c in World.Components.ToArray())
            if (c.created && !c.IsDestroyed) World.Invoke(c, x => x.CallOnPause(paused), "OnPause");
        Paused?.Invoke(paused);
    }

    /// <summary>
    /// The window was asked to close (its close button, Alt+F4): quits unless a live
    /// <see cref="IQuitGuard"/> keeps it open, which then asks the user and quits itself.
    /// Answers whether the application is quitting.
    /// </summary>
    public static bool RequestQuit()
    {
        if (isQuitting) return true;
        foreach (var c in World.Components.ToArray())
        {
            if (c is not IQuitGuard guard || !c.created || c.IsDestroyed) continue;
            bool allowed;
            try
            {
                allowed = guard.AllowQuit();
            }
            catch (Exception ex)
            {
                // A broken guard must not leave a window that can never be closed.
                Log.Exception(ex, $"Close request of {c.GetType().Name} on '{c.name}'");
                allowed = true;
            }
            if (!allowed) return false;
        }
        Quit();
        return true;
    }

    /// <summary>Sends the quit notification to every live component (so progress is written).</summary>
    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        foreach (var c in World.Components.ToArray())
            if (c.created && !c.IsDestroyed) World.Invoke(c, static x => x.CallOnQuit(), "OnQuit");
    }

    internal static void Reset()
    {
        isQuitting = false;
        isPaused = false;
        Paused = null;
    }
}
