/*
 * Tests the game manager's start, its handling of the back key and its saving when the game is
 * paused or quit. The fixture creates a popup manager and fake screens, hands both to the game
 * manager and lets the tests press keys or change the application state. A back key goes to a
 * showing advertisement first, then to the top popup and, with none open, to the top page. Saving
 * is judged by the files in the data folder.
 */
using Korvane.Ads;
using Pelmora.Engine;
using static PopupMgr.PopupId;

namespace Pelmora.Game.Tests.Shell;

public class GameMgrTests : ShellTest
{
    private static readonly string[] SaveFiles = { "save.dat", "story.dat", "episode.dat", "mission.dat", "pack.dat" };

    private readonly FakeScreens screens = new();
    private readonly PopupMgr popups;
    private readonly GameMgr game;

    public GameMgrTests()
    {
        popups = CreatePopupMgr((StageClear, true), (StageFail, true));
        game = CreateGameMgr(popups, screens);
    }

    /// <summary>
    /// Looks at the disk on each call, in the order of SaveFiles.
    /// </summary>
    private bool[] FilesPresent() => SaveFiles.Select(f => File.Exists(Path.Combine(dataDir, f))).ToArray();

    [Fact]
    public void It_sets_the_frame_rate_loads_the_saves_and_sets_up_the_pages_once()
    {
        Assert.Same(game, GameMgr.Instance);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.NotNull(game.SaveMgr.basicSaveController.saveData);
        Assert.NotNull(game.SaveMgr.missionSave.saveData);
        Assert.Equal(1, screens.inits);
        Assert.All(FilesPresent(), Assert.False); // loading writes nothing

        // A duplicate must destroy itself before it sets up the pages a second time.
        var second = CreateGameMgr(popups, screens);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, screens.inits);
    }

    [Fact]
    public void The_back_key_closes_only_the_top_popup_and_the_page_underneath_is_not_told()
    {
        popups.Show(StageClear, false, null, Array.Empty<object>());
        popups.Show(StageFail, true, null, Array.Empty<object>());
        host.StepSeconds(0.4f);

        host.Back();
        host.StepSeconds(0.1f);
        // Only 0.1 seconds into the close. If this press went on to the next popup, StageClear
        // would be closed too.
        host.Back(); // during the closing animation: the same popup again
        host.StepSeconds(0.4f);
        Assert.False(popups.IsShowing(StageFail));
        Assert.True(popups.IsShowing(StageClear));
        Assert.Equal(0, screens.escapes);

        host.Back();
        host.StepSeconds(0.4f);
        Assert.Equal(0, popups.GetOpenPopupCount());
        Assert.Equal(0, screens.escapes);
    }

    [Fact]
    public void With_no_popup_open_the_back_key_goes_to_the_top_page()
    {
        host.Back();
        Assert.Equal(1, screens.escapes);
        // With neither a popup nor a page to take it, the key must do nothing and log no error.
        screens.hasTopScreen = false;
        host.Back();
        Assert.Equal(1, screens.escapes);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void An_advertisement_on_screen_takes_the_back_key_before_any_popup()
    {
        // With no first wait, the advertisement is ready after a single step.
        var ads = CreateAdsMgr(firstReady: 0f);
        host.Step();
        popups.Show(StageClear, false, null, Array.Empty<object>());
        var rewarded = false;
        ads.ShowRewardedAd(() => rewarded = true);
        Assert.True(MobileAds.IsShowing);

        // Closes the unwatched advertisement at once, without a reward, and leaves the popup for
        // the next press.
        host.Back();
        Assert.False(MobileAds.IsShowing);
        Assert.False(rewarded);
        Assert.True(popups.IsShowing(StageClear));
        host.Back();
        host.StepSeconds(0.4f);
        Assert.False(popups.IsShowing(StageClear));
    }

    [Fact]
    public void The_on_screen_back_button_runs_every_handler_even_past_a_failing_one_then_clicks()
    {
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action broken = () => throw new InvalidOperationException("boom");
        Action last = () => calls.Add("last");
        GameMgr.backButtonClickEvent += first;
        // Placed between the other two: calling the event as a whole would stop at the exception
        // and never reach "last".
        GameMgr.backButtonClickEvent += broken;
        GameMgr.backButtonClickEvent += last;
        GameMgr.BackButtonClick();
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.True(log.Contains(LogLevel.Error, "boom"));

        // The event is static, so handlers left on it would also run in later tests. The unchanged
        // count of 2 confirms the removal.
        GameMgr.backButtonClickEvent -= first;
        GameMgr.backButtonClickEvent -= broken;
        GameMgr.backButtonClickEvent -= last;
        GameMgr.BackButtonClick();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Going_to_the_background_writes_all_five_files_and_coming_back_writes_nothing()
    {
        // False means coming back and true means going to the background; only the latter may
        // save.
        Application.Pause(false);
        Assert.All(FilesPresent(), Assert.False);
        Application.Pause(true);
        Assert.All(FilesPresent(), Assert.True);

        // Deleted first, so a file found afterwards could only come from the return.
        foreach (var f in SaveFiles) File.Delete(Path.Combine(dataDir, f));
        Application.Pause(false);
        Assert.All(FilesPresent(), Assert.False);
    }

    [Fact]
    public void Quitting_writes_all_five_files_with_the_latest_progress()
    {
        game.SaveMgr.basicSaveController.saveData!.coin = 42;
        Application.Quit();
        Assert.All(FilesPresent(), Assert.True);
        // A fresh save manager has to read the file, so 42 coins prove what was written and not
        // just what was in memory.
        var again = new Korvane.Save.SaveMgr();
        again.Init();
        Assert.Equal(42, again.basicSaveController.GetCoin());
    }
}
