using System.Diagnostics;
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Media;
using Raylib_cs;

namespace Pelmora.Desktop;

/// <summary>The game's window: portrait picture letterboxed into any window shape, 30 frames a second.</summary>
internal sealed class DesktopWindow : IDisposable
{
    public const string Title = "Pelmora";
    private static readonly Raylib_cs.Color BarColor = new(17, 24, 29, 255);

    private readonly EngineHost _host;
    private readonly RaylibGraphics _graphics;
    private bool _wasFocused = true;
    private bool _wasMinimized;

    public DesktopWindow(EngineHost host, FontSet fonts)
    {
        _host = host;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var (w, h) = DefaultSize();
        Raylib.InitWindow(w, h, Title);
        SetIcon();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (!RestorePlacement())
        {
            // Fit a window to the display it opened on: as large as fits a 1080-pixel-high screen.
            var monitorH = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
            if (monitorH > 0)
            {
                var fitH = Math.Min(960, Math.Max(480, monitorH - 120));
                if (fitH != h) Raylib.SetWindowSize(fitH * 9 / 16, fitH);
            }
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "quit"
        Raylib.SetTargetFPS(Application.targetFrameRate);
        _graphics = new RaylibGraphics(fonts);
        if (!InputEventQueue.TryInstall(out var why))
            Log.Warning($"Mouse buttons and modifier keys are read once a frame ({why}); a click or shortcut shorter than a frame may be missed or lose its Ctrl.");
        // Waiting for the next frame ourselves lets a click or key that comes meanwhile start it at once.
        _selfPaced = InputEventQueue.CanWait;
        if (_selfPaced) Raylib.SetTargetFPS(0);
        Application.UrlOpener = OpenUrl;
        // The shake stands in for the vibration motor; players who asked for less motion get none.
        Application.Vibrator = () =>
        {
            if (!Korvane.Assists.ReduceMotion) _shakeUntil = Raylib.GetTime() + 0.25;
        };
        Application.ClipboardReader = ReadClipboard;
    }

    /// <summary>Half the reference picture: the smallest window whose captions stay readable.</summary>
    public const int MinWidth = 288, MinHeight = 512;

    /// <summary>The window as the player left it last time, on the screens present now; false when there is nothing to restore.</summary>
    private static bool RestorePlacement()
    {
        var saved = WindowPlacement.Load();
        if (saved is not { } p) return false;
        var screens = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (p.FitTo(screens, MinWidth, MinHeight) is not { } fit) return false;
        Raylib.SetWindowSize(fit.width, fit.height);
        Raylib.SetWindowPosition(fit.x, fit.y);
        if (fit.fullScreen) Raylib.ToggleBorderlessWindowed();
        Log.Info($"Window restored at {fit.x},{fit.y} size {fit.width}x{fit.height}{(fit.fullScreen ? ", full screen" : "")}");
        return true;
    }

    private WindowPlacement? _lastWindowed;

    /// <summary>Notes the windowed placement while not full screen (full screen keeps the last windowed one).</summary>
    private void NotePlacement()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = Raylib.GetWindowPosition();
        _lastWindowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void SavePlacement()
    {
        NotePlacement();
        if (_lastWindowed is not { } p) return;
        (p with { fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) }).Save();
        Prefs.Save();
    }

    private static string? ReadClipboard() => Raylib.GetClipboardText_();

    private double _shakeUntil;
    private long _frames;

    /// <summary>The window's icon from the app icon picture; without it the window keeps the desktop's default.</summary>
    private static unsafe void SetIcon()
    {
        var image = Resources.LoadImage(AppIcons.ImagePath);
        if (image.IsMissing) return;
        var sizes = AppIcons.WindowSizes.Select(s => SvgRaster.Rasterize(image, s, s)).OfType<SvgRaster.Pixels>().ToArray();
        if (sizes.Length == 0) return;
        var handles = sizes.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p.rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Raylib_cs.Image[sizes.Length];
            for (var i = 0; i < sizes.Length; i++)
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = sizes[i].width,
                    Height = sizes[i].height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // The window system copies the pixels, so they need to live only through this call.
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    public TextRenderer Text => _graphics.Text;

    /// <summary>Pictures rasterized since the window opened (a new size of one counts again).</summary>
    public int PicturesRasterized => _graphics.Rasterized;

    /// <summary>Atlas pages made since the window opened.</summary>
    public int AtlasPagesMade => _graphics.AtlasPagesMade;

    private static (int w, int h) DefaultSize() => (540, 960);

    private static void OpenUrl(string url)
    {
        try
        {
            Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open the browser: {ex.Message}");
        }
    }

    /// <summary>Device-pixel scale and offset that fit the reference screen into the window.</summary>
    private (float scale, Vector2 offset) Viewport()
    {
        float rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        var scale = Math.Min(rw / Renderer.ReferenceWidth, rh / Renderer.ReferenceHeight);
        var offset = new Vector2((rw - Renderer.ReferenceWidth * scale) / 2f, (rh - Renderer.ReferenceHeight * scale) / 2f);
        if (Raylib.GetTime() < _shakeUntil)
        {
            var t = (float)Raylib.GetTime() * 90f;
            offset += new Vector2(MathF.Sin(t) * 6f * scale, MathF.Cos(t * 1.3f) * 3f * scale);
        }
        return (MathF.Max(scale, 0.01f), offset);
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>One frame: input, the engine's frame, drawing. Answers the frame's real length.</summary>
    public void RunFrame(float delta)
    {
        _frameStart = Stopwatch.GetTimestamp();
        if (Raylib.IsWindowResized() || (++_frames % 30) == 0) NotePlacement();
        ReadInput();
        WatchFocus();
        _host.Frame(delta);
        ShowPointer();
        Draw();
        var shown = Stopwatch.GetTimestamp();
        LastFrameWork = Stopwatch.GetElapsedTime(_frameStart, shown).TotalMilliseconds;
        if (InputDelays != null)
        {
            foreach (var (action, arrived) in _arrivals) InputDelays.Add((action, Stopwatch.GetElapsedTime(arrived, shown).TotalMilliseconds));
            _arrivals.Clear();
        }
        if (_selfPaced) WaitForNextFrame();
    }

    private bool _selfPaced;
    private long _frameStart;

    /// <summary>Milliseconds the last frame took from its start to the end of drawing (after the swap), without the wait after it.</summary>
    public double LastFrameWork { get; private set; }

    /// <summary>Frames back to back from now on, with no waiting between them (the benchmarks).</summary>
    public void Unlimited()
    {
        _selfPaced = false;
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Whether the window waits between frames itself: the delay from an event to its frame is then all there is to it.</summary>
    public bool SelfPaced => _selfPaced;

    /// <summary>
    /// Sleeps until the next frame is due, taking events as they come: a press, release or key press ends
    /// the wait at once, so its frame follows it without waiting for the frame's turn; a move ends it from
    /// half the frame on (the hover answers within about half a frame, at most twice the frame rate).
    /// </summary>
    private void WaitForNextFrame()
    {
        var period = Stopwatch.Frequency / (double)Math.Max(1, Application.targetFrameRate);
        var due = _frameStart + (long)period;
        var half = _frameStart + (long)(period / 2);
        while (!InputEventQueue.PressWaiting)
        {
            var now = Stopwatch.GetTimestamp();
            var moved = InputEventQueue.AnyWaiting;
            if (now >= due || (moved && now >= half)) break;
            InputEventQueue.WaitForEvents(((moved ? half : due) - now) / (double)Stopwatch.Frequency);
        }
    }

    /// <summary>
    /// When set, each pointer event's delay is added: milliseconds from its arrival in the event source
    /// to the end of the frame that handled it and drew the result (after the buffer swap).
    /// </summary>
    public List<(PointerAction action, double ms)>? InputDelays;
    private readonly List<(PointerAction action, long at)> _arrivals = new();

    private bool _cursorInside = true;

    private void ReadInput()
    {
        var (scale, offset) = Viewport();
        // With high-DPI the mouse comes in screen points; the picture is laid out in render pixels.
        var dpi = new Vector2(Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
                              Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        Vector2 Logical(Vector2 mouse) => (mouse * dpi - offset) / scale;
        if (InputEventQueue.Installed)
            InputEventQueue.Drain(e =>
            {
                Input.QueuePointer(e.Action, Logical(e.Point));
                if (InputDelays != null) _arrivals.Add((e.Action, e.ArrivedAt));
            });
        else
            Input.SetPointer(Logical(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        // Off the window the last thing under the pointer would stay lit.
        var inside = Raylib.IsCursorOnScreen();
        if (!inside && _cursorInside) EventSystem.PointerLeft();
        _cursorInside = inside;
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.TurnWheel(wheel);
        ReadKeys();
    }

    private static readonly KeyboardKey[] Repeating = { KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right };
    private static readonly KeyboardKey[] Modifiers = { KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftAlt, KeyboardKey.RightAlt };
    private readonly List<string> _held = new();

    private void ReadKeys()
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        _held.Clear();
        foreach (var m in Modifiers)
            if (Raylib.IsKeyDown(m)) _held.Add(m.ToString());
        // The editor erases with the right button; it is held like a key, the pointer stays the left button.
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) _held.Add("MouseRight");
        Input.SetKeysHeld(_held);
        // Every key press of the frame, in order, even when released again, with the modifiers it came with.
        InputEventQueue.DrainKeys(press =>
        {
            var k = press.Key;
            if (k == KeyboardKey.Escape) Input.PressBack();
            if (k == KeyboardKey.F11 || (press.Alt && k == KeyboardKey.Enter))
            {
                Raylib.ToggleBorderlessWindowed();
                return;
            }
            Input.PressKey(k.ToString(), press.Ctrl, press.Shift);
        });
        // Held arrows repeat, so the board cursor can run along a row.
        foreach (var k in Repeating)
            if (Raylib.IsKeyPressedRepeat(k)) Input.PressKey(k.ToString(), ctrl, shift);
        // Typed characters that have no key of their own on every layout ("?" is Shift+/ on some only).
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch == '?') Input.PressKey("?", ctrl, shift);
    }

    private bool _hand;

    /// <summary>The pointer becomes a hand over what a click would press.</summary>
    private void ShowPointer()
    {
        // The same test as the hover look (its answer of this frame), also while a press is held.
        var hand = EventSystem.PressableUnderPointer() != null;
        if (hand == _hand) return;
        _hand = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void WatchFocus()
    {
        var minimized = Raylib.IsWindowMinimized();
        var focused = Raylib.IsWindowFocused();
        var away = minimized || !focused;
        var wasAway = _wasMinimized || !_wasFocused;
        if (away != wasAway)
        {
            Pelmora.Engine.Audio.AudioSystem.Paused = away;
            Application.Pause(away);
        }
        _wasMinimized = minimized;
        _wasFocused = focused;
    }

    private void Draw()
    {
        var (scale, offset) = Viewport();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        _graphics.SetViewport(scale, offset);
        _graphics.BeginFrame();
        Renderer.DrawFrame(_graphics);
        _graphics.EndFrame();
        Raylib.EndScissorMode();
        if (_screenshotPath != null)
        {
            ScreenshotTaken = Screenshot(_screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    private string? _screenshotPath;

    /// <summary>Set by <see cref="RequestScreenshot"/>: whether the last screenshot was written.</summary>
    public bool? ScreenshotTaken { get; private set; }

    /// <summary>The picture of the next frame is written as PNG (read before the buffers swap).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    private static bool Screenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        SavePlacement();
        InputEventQueue.Uninstall();
        _graphics.Dispose();
        Raylib.CloseWindow();
    }
}
