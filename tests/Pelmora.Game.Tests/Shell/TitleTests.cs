/*
 * Runs the title scene under the test host and checks what its buttons, its tune, its message
 * position and its data reminder do. Most tests prepare save files or class-wide fields first,
 * then start the scene, tap, and step through the fade before looking at the active scene. The
 * order matters: the title reads saves and the clock while starting and in its first frame, so
 * whatever a test wants it to see has to be in place by then.
 */
using Korvane;
using Korvane.Episode;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

public class TitleTests : ShellTest
{
    /// <summary>
    /// A fixed UTC moment, so that the reminder's stamp can be compared exactly instead of within a
    /// tolerance.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// Searched for anew at each use, so it only works between the start of the title scene and its
    /// destruction; otherwise it is null.
    /// </summary>
    private static TitleController Title => Objects.FindActive<TitleController>()!;

    /// <summary>
    /// Reached through the label's parent, which also works while the button is switched off, as on
    /// a first start.
    /// </summary>
    private static SceneObject RecentButton(TitleController t) => t.recentPlayText!.transform.parent!.gameObject;

    /// <summary>Save files of a player who has finished the play tutorial and last played chapter 3, level 5.</summary>
    private static void WriteReturningPlayer()
    {
        var save = new SaveMgr();
        save.Init();
        save.basicSaveController.saveData!.showedPlayTutorial = true;
        // Both lookups count from zero: GetChapter(2) with GetLevel(4) is what the title shows as
        // "3-5".
        var chapter = save.storySaveController.saveData!.GetChapter(2)!;
        StorySaveController.activeChapterProgressData = chapter;
        StorySaveController.activeChapterLevelProgressData = chapter.GetLevel(4);
        Assert.True(save.SaveAll());
        // The selection is cleared after saving, so the title cannot pick it up from these fields.
        StorySaveController.activeChapterProgressData = null;
        StorySaveController.activeChapterLevelProgressData = null;
    }

    [Fact]
    public void A_message_on_the_title_stands_below_its_buttons_and_elsewhere_where_it_always_does()
    {
        WriteReturningPlayer();
        StartTitle();
        Assert.True(RecentButton(Title).activeSelf);
        // A message of one line (22 px text with its padding) ends below both buttons; one of two lines below the start button.
        float TopOf(int lines) => Renderer.ReferenceHeight - Toast.bottom - lines * 22f * 1.3f - 32f;
        // Screen y grows downwards, so yMax is a button's lower edge and "ends above the message"
        // reads as <=. TopOf takes 28.6 for each line plus 32, which puts the message's top 60.6
        // above Toast.bottom for one line and 89.2 for two.
        float BottomOf(SceneObject b) => b.GetComponent<Image>()!.rect.screenRect.yMax;
        Assert.True(BottomOf(RecentButton(Title)) <= TopOf(1), $"recent play reaches down to {BottomOf(RecentButton(Title))}");
        Assert.True(BottomOf(Title.startButton!.gameObject) <= TopOf(2), $"start reaches down to {BottomOf(Title.startButton.gameObject)}");
        // Toast.bottom is class-wide and outlives the title, so the title has to give it back when
        // it is destroyed; the step lets that happen.
        Title.gameObject.Destroy();
        host.Step();
        Assert.Equal(Toast.DefaultBottom, Toast.bottom);
    }

    [Fact]
    public void The_title_plays_its_tune_and_a_first_start_shows_no_recent_play_button()
    {
        StartTitle();
        Assert.Equal(SoundMgr.Instance!.titleBgm.clip!.name, SoundMgr.Instance.ActiveBgmSource.clipName);
        Assert.False(RecentButton(Title).activeSelf);
    }

    [Fact]
    public void First_start_goes_to_the_opening_cartoon_which_leads_into_the_tutorial_room()
    {
        // A tutorial left half-way in an earlier visit starts again from its first dialogue.
        TutorialController.DIALOG_KEY = 4;
        TutorialController.ROOM_UNLOCK_STAGE = 2;
        TutorialController.TutorialCoin = 7;
        EpisodeSave.ACTIVE_CARTOON_INDEX = 4;
        StartTitle();
        TapOn(Title.startButton!);
        // Checked right after the tap, before the fade: the resets and the unlocking below must
        // not wait for the next scene.
        Assert.Equal((1, 0, 0), (TutorialController.DIALOG_KEY, TutorialController.ROOM_UNLOCK_STAGE, TutorialController.TutorialCoin));
        Assert.Equal(0, EpisodeSave.ACTIVE_CARTOON_INDEX);
        var episodes = GameMgr.Instance!.SaveMgr.episodeSave;
        Assert.True(episodes.IsCartoonUnlocked(0));
        Assert.DoesNotContain(0, episodes.saveData!.newCartoons);
        StepThroughFade();
        Assert.Equal(SceneNames.Cartoon, SceneManager.ActiveScene.name);
        // PassData carries the scene that is to follow the cartoon, so the cartoon need not know
        // where it was started from.
        Assert.Equal(SceneNames.TutorialRoom, SceneChanger.PassData);
    }

    [Fact]
    public void A_returning_player_sees_the_last_chapter_and_level_counted_from_one_and_start_opens_the_main_menu()
    {
        WriteReturningPlayer();
        StartTitle();
        Assert.True(RecentButton(Title).activeSelf);
        Assert.Equal("3-5", Title.recentPlayText!.text);
        // Set once the title is running, to a page other than the default, so the last assertion
        // can tell that the start button leaves the requested page alone.
        ScreenLoader.screenId = ScreenMgr.ScreenId.Shop;
        TapOn(Title.startButton!);
        StepThroughFade();
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.name);
        Assert.Null(SceneChanger.PassData);
        Assert.Equal(ScreenMgr.ScreenId.Shop, ScreenLoader.screenId);
    }

    [Fact]
    public void Recent_play_asks_the_menu_for_the_story_stage_page()
    {
        WriteReturningPlayer();
        StartTitle();
        Assert.Equal(ScreenMgr.ScreenId.MainMenu, ScreenLoader.screenId);
        host.Tap(RecentButton(Title).GetComponent<UIRect>()!.screenRect.center);
        Assert.Equal(ScreenMgr.ScreenId.StoryStage, ScreenLoader.screenId);
        StepThroughFade();
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.name);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.9, false)]
    public void The_data_reminder_comes_once_168_hours_have_passed(double hoursLater, bool shown)
    {
        const string path = TitleController.POPUP_TEMPLATE_FOLDER + "DataCaution";
        // The game's own reminder is registered first, so the stand-in below never outlives this test.
        DataCautionPopup.RegisterTemplate();
        var previous = Resources.HasTemplate(path) ? Resources.LoadTemplate(path) : null;
        Resources.SetTemplate(path, new Template("DataCaution", o =>
        {
            o.AddComponent<UIRect>();
            // A TestPopup takes the place of the real reminder because it records the parameters
            // it was opened with.
            o.AddComponent<TestPopup>().id = PopupMgr.PopupId.DataCaution;
        }));
        try
        {
            // A new save was last reminded 167 hours before it was made.
            SaveTime.UtcNow = () => Now;
            // The new save is made while the clock still reads Now. Moving the clock before the
            // first frame makes hoursLater the time that has passed when the reminder is decided.
            host.Start(TitleScene.Name);
            SaveTime.UtcNow = () => Now.AddHours(hoursLater);
            host.Step();

            var popups = PopupMgr.Instance!;
            Assert.Equal(shown, popups.IsShowing(PopupMgr.PopupId.DataCaution));
            var stamp = SaveTime.FromStamp(GameMgr.Instance!.SaveMgr.basicSaveController.saveData!.lastShowedDataCapution);
            // Showing the reminder restarts the wait from the current time; without it the stamp
            // must stay at 167 hours before Now, or the wait would never run out.
            Assert.Equal(shown ? Now.AddHours(hoursLater) : Now.AddHours(-167), stamp);
            if (!shown) return;
            var caution = (TestPopup)popups.popupMachine!.Owner!;
            Assert.Same(popups.transform, caution.transform.parent);
            Assert.Null(caution.closedCallback);
            Assert.Equal(Array.Empty<object>(), caution.lastEnterParams);
        }
        finally
        {
            // Templates are shared by the whole process, so the earlier one is put back even when
            // an assertion fails or the case returns early.
            if (previous != null) Resources.SetTemplate(path, previous);
        }
    }
}
