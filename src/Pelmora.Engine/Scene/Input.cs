using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// Pointer (the mouse stands for touch) and keys, in logical screen coordinates (576 x 1024 reference,
/// origin top left, y down). The host feeds it once a frame; tests inject through the host.
/// </summary>
public static class Input
{
    private static bool _held, _heldBefore;
    private static bool _backQueued, _back;
    private static readonly HashSet<string> KeysQueued = new();
    private static readonly HashSet<string> KeysDown = new();

    public static Vector2 pointerPosition { get; private set; }
    public static bool pointerDown => _held && !_heldBefore;
    public static bool pointerUp => !_held && _heldBefore;
    public static bool pointerHeld => _held;
    /// <summary>The back key (Escape on desktops, the phone's back button) was pressed this frame.</summary>
    public static bool backPressed => _back;

    public static bool GetKeyDown(string key) => KeysDown.Contains(key);

    /// <summary>Pointer state for the next frame.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        pointerPosition = position;
        _held = held;
    }

    public static void SetPointerPosition(Vector2 position) => pointerPosition = position;

    public static void PressBack() => _backQueued = true;

    public static void PressKey(string key) => KeysQueued.Add(key);

    /// <summary>Called by the frame loop at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        _back = _backQueued;
        _backQueued = false;
        KeysDown.Clear();
        foreach (var k in KeysQueued) KeysDown.Add(k);
        KeysQueued.Clear();
    }

    internal static void EndFrame() => _heldBefore = _held;

    internal static void Reset()
    {
        _held = _heldBefore = false;
        _back = _backQueued = false;
        KeysQueued.Clear();
        KeysDown.Clear();
        pointerPosition = Vector2.Zero;
    }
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
