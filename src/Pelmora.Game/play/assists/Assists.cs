using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The player's assist and comfort options, kept in the preferences; all off by default. They change
/// what the screen shows and asks, never the rules, the hints, coins or missions.
/// </summary>
public static class Assists
{
    public const string ROUTE_PREVIEW_KEY = "AssistRoutePreview";
    public const string CONFIRM_START_KEY = "AssistConfirmStart";
    public const string REDUCE_MOTION_KEY = "ReduceMotion";

    /// <summary>The zombie's current route drawn while building, with its arrival time against the limit.</summary>
    public static bool RoutePreview
    {
        get => Prefs.GetInt(ROUTE_PREVIEW_KEY, 0) == 1;
        set => Prefs.SetInt(ROUTE_PREVIEW_KEY, value ? 1 : 0);
    }

    /// <summary>The start button asks to be pressed a second time.</summary>
    public static bool ConfirmStart
    {
        get => Prefs.GetInt(CONFIRM_START_KEY, 0) == 1;
        set => Prefs.SetInt(CONFIRM_START_KEY, value ? 1 : 0);
    }

    /// <summary>No screen shake and no floating title.</summary>
    public static bool ReduceMotion
    {
        get => Prefs.GetInt(REDUCE_MOTION_KEY, 0) == 1;
        set => Prefs.SetInt(REDUCE_MOTION_KEY, value ? 1 : 0);
    }
}
