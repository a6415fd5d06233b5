namespace Pelmora.Engine;

/// <summary>
/// Where the game's window stood when it was last closed (position and size in screen points, and
/// whether it filled the screen), kept in the preferences so the next start opens it there again.
/// </summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullScreen)
{
    public const string X_KEY = "WindowX", Y_KEY = "WindowY", WIDTH_KEY = "WindowWidth", HEIGHT_KEY = "WindowHeight", FULL_KEY = "WindowFullScreen";

    /// <summary>The placement kept last time, or null when none was kept (or it is not a size at all).</summary>
    public static WindowPlacement? Load()
    {
        if (!Prefs.HasKey(WIDTH_KEY) || !Prefs.HasKey(HEIGHT_KEY)) return null;
        var p = new WindowPlacement(Prefs.GetInt(X_KEY), Prefs.GetInt(Y_KEY), Prefs.GetInt(WIDTH_KEY), Prefs.GetInt(HEIGHT_KEY), Prefs.GetInt(FULL_KEY) == 1);
        return p.width > 0 && p.height > 0 ? p : null;
    }

    public void Save()
    {
        Prefs.SetInt(X_KEY, x);
        Prefs.SetInt(Y_KEY, y);
        Prefs.SetInt(WIDTH_KEY, width);
        Prefs.SetInt(HEIGHT_KEY, height);
        Prefs.SetInt(FULL_KEY, fullScreen ? 1 : 0);
    }

    /// <summary>
    /// This placement on the screens present now: on the screen that holds its centre, no larger than
    /// that screen and no smaller than the minimum, moved inside it. Null when its centre is on no
    /// screen (a screen that was unplugged): the window then opens where the system puts it.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<(int x, int y, int width, int height)> screens, int minWidth, int minHeight)
    {
        var cx = x + width / 2;
        var cy = y + height / 2;
        foreach (var s in screens)
        {
            if (s.width <= 0 || s.height <= 0 || cx < s.x || cy < s.y || cx >= s.x + s.width || cy >= s.y + s.height) continue;
            var w = Math.Clamp(width, Math.Min(minWidth, s.width), s.width);
            var h = Math.Clamp(height, Math.Min(minHeight, s.height), s.height);
            var nx = Math.Clamp(x, s.x, s.x + s.width - w);
            var ny = Math.Clamp(y, s.y, s.y + s.height - h);
            return this with { x = nx, y = ny, width = w, height = h };
        }
        return null;
    }
}
