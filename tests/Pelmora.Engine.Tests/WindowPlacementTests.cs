/*
 * Checks that a remembered window rectangle is fitted to the screens present, and that it survives
 * being written to and read from the preferences.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class WindowPlacementTests : EngineTest
{
    /// <summary>
    /// Each entry is x, y, width, height; the second screen starts where the first ends and is less
    /// tall.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoScreens = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    /// <summary>
    /// A window is moved before it is shrunk: 1500 + 540 passes 1920, so x becomes 1380, while a
    /// height of 2000 is cut to 1024.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement?> Cases => new()
    {
        { "fits as it was", new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { "on the second screen", new(2000, 10, 540, 960, true), new(2000, 10, 540, 960, true) },
        { "taller than its screen", new(2000, 0, 540, 2000, false), new(2000, 0, 540, 1024, false) },
        { "partly off the right edge", new(1500, 100, 540, 960, false), new(1380, 100, 540, 960, false) },
        { "smaller than the minimum", new(10, 10, 100, 100, false), new(10, 10, 288, 512, false) },
        { "on a screen that is gone", new(4000, 100, 540, 960, false), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_placement_is_fitted_to_the_screens_present_now(string what, WindowPlacement kept, WindowPlacement? expected)
    {
        Assert.True(expected == kept.FitTo(TwoScreens, 288, 512), what);
    }

    [Fact]
    public void The_placement_survives_the_preferences_file_and_a_nonsense_size_is_no_placement()
    {
        Prefs.DeleteAll();
        Assert.Null(WindowPlacement.Load());
        new WindowPlacement(-50, 20, 600, 900, true).Save();
        Prefs.Save();
        // Reloading makes the next Load read what was saved.
        Prefs.Reload();
        Assert.Equal(new WindowPlacement(-50, 20, 600, 900, true), WindowPlacement.Load());
        Prefs.SetInt(WindowPlacement.WIDTH_KEY, 0);
        Assert.Null(WindowPlacement.Load());
    }
}
