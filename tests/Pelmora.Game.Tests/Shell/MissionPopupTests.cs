/*
 * Checks the mission announcement popup from the outside: a call on the mission save completes a
 * mission, and the tests read what the popup manager then shows. The constructor builds a manager
 * holding the registered popups, then loads the saves the missions depend on; xUnit makes a new
 * instance per test case, so these fields are not carried from one test to the next. Time moves
 * only when a test steps the host, which is how display time and closing animation are measured.
 * The registry of persistent popups is shared by the whole process, so the test that adds to it
 * also takes its entry out.
 */
using Korvane;
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

public class MissionPopupTests : ShellTest
{
    private readonly PopupMgr popups;
    private readonly MissionPopup popup;
    private readonly MissionSave missions;

    public MissionPopupTests()
    {
        Objects.Build("PopupMgr", null, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<CanvasScaler>();
            o.AddComponent<Canvas>();
            var mgr = o.AddComponent<PopupMgr>();
            mgr.popups = PersistentPopups.BuildAll(o.transform);
        });
        popups = PopupMgr.Instance!;
        popup = (MissionPopup)popups.GetPopupById(PopupMgr.PopupId.Mission)!;
        var basic = new BasicSaveController();
        basic.Load();
        var episodes = new EpisodeSave();
        episodes.Load();
        missions = new MissionSave(basic, episodes);
        missions.Load();
    }

    [Theory]
    [InlineData(Language.English, "Burn zombie")]
    [InlineData(Language.Korean, "좀비 불태우기")]
    public void A_completed_mission_shows_its_icon_title_and_reward(Language language, string title)
    {
        LocalizationSettings.CurrentLanguage = language;
        missions.OnZombieFireKill();
        Assert.True(popups.IsShowing(PopupMgr.PopupId.Mission));
        Assert.Equal(title, popup.title!.text);
        Assert.Equal("zombie", popup.iconImage!.sprite!.Name);
        Assert.False(popup.iconImage.sprite.IsMissing);
        Assert.Equal("+5", popup.rewardText!.text);
        Assert.True(File.Exists(Path.Combine(dataDir, MissionSave.FILE_NAME)));
    }

    [Fact]
    public void It_goes_away_by_itself_after_two_seconds_of_game_time_with_its_closing_animation()
    {
        missions.OnHulkZombieEnding();
        host.StepSeconds(1.9f);
        Assert.True(popups.IsShowing(PopupMgr.PopupId.Mission));
        host.StepSeconds(0.2f);
        // At 1.9 + 0.2 = 2.1 s the display time is over, but a closing popup still counts as
        // showing, so the shrinking container is what proves that closing has begun. At 2.5 s it
        // must be gone.
        Assert.True(popups.IsShowing(PopupMgr.PopupId.Mission)); // closing
        Assert.True(popup.container().localScale.X < 1f);
        host.StepSeconds(0.4f);
        Assert.False(popups.IsShowing(PopupMgr.PopupId.Mission));
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_two_seconds_follow_game_time()
    {
        Time.timeScale = 2f;
        missions.OnFindFatZombie();
        // The extra half second lets the closing animation finish. A count kept in real time would
        // have reached 1.5 s at most by then, and the popup would still be up.
        host.Step(30); // one real second, two of game time
        host.StepSeconds(0.5f);
        Assert.False(popups.IsShowing(PopupMgr.PopupId.Mission));
    }

    [Fact]
    public void Closed_early_by_the_back_key_and_completed_again_it_counts_its_two_seconds_afresh()
    {
        missions.OnZombieFireKill();
        host.StepSeconds(1.5f);
        popups.CloseTopPopup();
        host.StepSeconds(0.5f);
        Assert.False(popups.IsShowing(PopupMgr.PopupId.Mission));
        missions.OnZombieFallEnding();
        // The first showing used up 1.5 s of its two. Had that count been kept, this showing would
        // end after 0.5 s; still being open after 1.5 s proves a fresh start.
        host.StepSeconds(1.5f);
        Assert.True(popups.IsShowing(PopupMgr.PopupId.Mission));
        Assert.Equal("Fallen zombie", popup.title!.text);
    }

    [Fact]
    public void Missions_completed_while_one_is_announced_are_saved_though_only_the_first_is_shown()
    {
        missions.ClearTimeMissionCheck(70f);
        Assert.Equal("Does it take long? 01", popup.title!.text);
        // One call completes four missions, keys 2 to 5. The first takes the popup and the other
        // three are refused with this message, yet all four states are kept.
        Assert.Equal(3, log.Entries.Count(e => e.Message == "이미 보여지고있는 팝업 Mission"));
        foreach (var key in new[] { 2, 3, 4, 5 })
            Assert.Equal(RewardState.CompletedAndNotGetRewarded, missions.GetMission(key)!.missionState);
    }

    [Fact]
    public void The_announcement_draws_above_dialogs_registered_after_it()
    {
        // Other modules' popups may be registered too (the list is process-wide); what matters is
        // that a dialog registered after the announcement still draws below it.
        var hadStageClear = PersistentPopups.Ids.Contains(PopupMgr.PopupId.StageClear);
        // Registers only when the id is absent and remembers that, so the finally block removes
        // just what this test added.
        if (!hadStageClear) PersistentPopups.Register(PopupMgr.PopupId.StageClear, t => TestPopup.Create(t, PopupMgr.PopupId.StageClear));
        try
        {
            var ids = PersistentPopups.Ids;
            Assert.Equal(PopupMgr.PopupId.Mission, ids[^1]);
            Assert.Contains(PopupMgr.PopupId.StageClear, ids);
            var holder = new SceneObject("Holder");
            var built = PersistentPopups.BuildAll(holder.transform);
            Assert.Equal(ids, built.Select(p => p.id));
            // The highest sibling index is drawn last, so being last in the id list puts the
            // announcement on top.
            Assert.Equal(built.Length - 1, built[^1].transform.GetSiblingIndex());
        }
        finally
        {
            if (!hadStageClear) Assert.True(PersistentPopups.Unregister(PopupMgr.PopupId.StageClear));
        }
    }

    [Theory]
    [InlineData(0, "ex")]
    [InlineData(1, "maze")]
    [InlineData(12, "puzzle")]
    [InlineData(17, "chapter")]
    [InlineData(21, "block")]
    [InlineData(26, "hint")]
    [InlineData(99, "Mission")]
    public void Every_mission_has_a_picture(int key, string picture)
    {
        var icon = MissionPopup.LoadIcon(key);
        Assert.Equal(picture, icon.Name);
        Assert.False(icon.IsMissing);
    }
}

internal static class MissionPopupTestExtensions
{
    /// <summary>
    /// Throws when the popup has no sequence, so it suits only popups built with an animation.
    /// </summary>
    public static Transform container(this MissionPopup p) => p.popupSequence!.uiContainer!;
}
