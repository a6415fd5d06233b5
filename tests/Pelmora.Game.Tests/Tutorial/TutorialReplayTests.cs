/*
 * Covers the tutorial for a player who has already finished it, and then its parts one at a time.
 * Tests jump into the middle by setting the static DIALOG_KEY, ROOM_UNLOCK_STAGE and SHOW_DIALOG
 * before they change the scene, because the new scene starts from those values. FinishedPlayer
 * prepares the save for a replay, while OpenStageWithoutDialogue goes straight to a stage that can
 * be built in. The last test needs no scene and runs the stage files through StageSimulator.
 */
using Ferrowind;
using Korvane;
using Korvane.Tutorial;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Tutorial;

/// <summary>
/// Unlike a first visit, a replay shows the back buttons, unlocks nothing new and returns to the
/// menu without opening the chapter page or the tour.
/// </summary>
public class TutorialReplayTests : TutorialFixture
{
    /// <summary>
    /// Goes to the title first, because the save manager is reached through the running game.
    /// </summary>
    private void FinishedPlayer()
    {
        StartTitle();
        var basic = Saves.basicSaveController.saveData!;
        basic.showedPlayTutorial = true;
        basic.showedMainTutorial = true;
        foreach (var key in TutorialGameController.FIRST_EPISODES) Saves.episodeSave.UnlockEpisode(key);
        // Unlocking may mark an episode as new, so the marks are cleared here. An episode marked
        // as new after a replay was then put there by the replay itself.
        foreach (var key in TutorialGameController.FIRST_EPISODES) Saves.episodeSave.RemoveNewEpisode(key);
    }

    /// <summary>
    /// Turns pages until the dialogue closes, without checking speakers; the dialogue object must
    /// exist in the current scene.
    /// </summary>
    private void TapThrough()
    {
        while (Dialog!.gameObject.activeInHierarchy) Tap(Middle);
    }

    [Fact]
    public void A_replay_from_the_settings_shows_the_back_buttons_and_a_second_fail_restarts_without_dialogue()
    {
        FinishedPlayer();
        // A leftover value from an earlier run, so the 1 expected below shows that the settings
        // button starts the tutorial over.
        TutorialController.DIALOG_KEY = 5;
        Popups.Show(PopupMgr.PopupId.Setting, true, null, null);
        host.StepSeconds(0.5f);
        TapButton(((SettingPopup)Popups.GetPopupById(PopupMgr.PopupId.Setting)!).tutorialButton);
        Fade();
        Assert.Equal(SceneNames.TutorialRoom, Scene);
        Assert.Equal(1, TutorialController.DIALOG_KEY);
        Assert.True(Room.backButton!.activeSelf);
        Assert.True(Room.bOff!.activeSelf);
        TapRoom(0);
        Fade();
        Assert.True(Play.backButton!.gameObject.activeSelf);
        TapThrough();
        // Two taps pass the exit and the entrance; the spotlight then rests on the start button,
        // which RunTo presses.
        for (var i = 0; i < 2; i++) Tap(Middle);
        RunTo(PopupMgr.PopupId.StageFail);
        Assert.Equal(2, TutorialController.DIALOG_KEY);
        TapThrough();
        // Nothing is built after the second dialogue, so this walk fails like the first.
        RunTo(PopupMgr.PopupId.StageFail);

        // The second fail: the stage again at once, open for building, no dialogue.
        Assert.Equal(SceneNames.TutorialPlay, Scene);
        Assert.False(TutorialGameController.SHOW_DIALOG);
        Assert.False(Dialog!.gameObject.activeSelf);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);

        // Back during a replay: the stage pauses and the main menu opens as it was left.
        var controller = Controller;
        TapButton(Play.backButton);
        // Read through the variable taken before the tap, since the Controller property looks up
        // whatever scene is active.
        Assert.Equal(GameController.State.Pause, controller.CurrentState);
        Assert.Equal(ScreenMgr.ScreenId.Empty, ScreenLoader.screenId);
        Fade();
        Assert.Equal(SceneNames.MainMenu, Scene);
    }

    [Fact]
    public void The_end_of_a_replay_unlocks_nothing_again_and_opens_the_menu_as_it_was_left()
    {
        FinishedPlayer();
        // Reset has to come first, or it would wipe the two values set next. Key 4 with unlock
        // stage 2 is the state after room B has been cleared.
        TutorialController.Reset();
        TutorialController.DIALOG_KEY = 4;
        TutorialController.ROOM_UNLOCK_STAGE = 2;
        SceneChanger.FadeChangeScene(SceneNames.TutorialRoom, null);
        Fade();
        Assert.False(Room.cOff!.activeSelf);
        TapRoom(2);
        Fade();
        TapThrough();
        // Three taps for three steps: the water cell and the two texts on the hint button.
        for (var i = 0; i < 3; i++) Tap(Middle);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        var stage = Controller.stageData!;
        // Builds a wall on each cell marked in the hint layer, which is the stage's solution.
        for (var y = 0; y < stage.height; y++)
        for (var x = 0; x < stage.width; x++)
            if (stage.hintTiles![x + y * stage.width] != 0) TapCell(x, y);
        RunTo(PopupMgr.PopupId.StageClear);
        Fade();
        Assert.Equal(SceneNames.MainMenu, Scene);
        Assert.Equal(ScreenMgr.ScreenId.Empty, ScreenLoader.screenId);
        Assert.True(Saves.basicSaveController.saveData!.showedPlayTutorial);
        // The list was emptied in FinishedPlayer, so an episode unlocked a second time would show
        // up here.
        Assert.Empty(Saves.episodeSave.saveData!.newEpisodes);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.MainTutorial));
    }
}

/// <summary>The tutorial's pieces on their own: dialogue pages, rooms that do not react, the coin count.</summary>
public class TutorialPartsTests : TutorialFixture
{
    /// <summary>A tutorial stage opened straight, its dialogue left out.</summary>
    private void OpenStageWithoutDialogue(int stage)
    {
        // The stage asset and the flag are static and must be set before the scene starts.
        // ChangeScene does not fade, so two frames are enough. Stages count from 0, so 2 is room
        // C.
        GameController.activeStageTextAsset = TutoStoryRoom.LoadStage(stage);
        TutorialGameController.SHOW_DIALOG = false;
        SceneChanger.ChangeScene(SceneNames.TutorialPlay, null);
        host.Step(2);
    }

    /// <summary>
    /// Pages count from 0: dialogue 1 has 8 pages, so its last text is MC_1_message_7 and
    /// MC_1_message_8 must be missing. The speaker row and the texts have to agree on that number,
    /// and the end callback must come once, on the last click.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 9)]
    [InlineData(3, 8)]
    [InlineData(4, 11)]
    [InlineData(5, 8)]
    public void Each_dialogue_has_a_speaker_for_every_page_and_ends_at_its_first_missing_page(int key, int pages)
    {
        TutorialController.DIALOG_KEY = key;
        var canvas = UIFactory.CreateCanvas("C", CanvasOrder.Scene);
        var dialog = TutorialDialog.Create(canvas.transform, 0f);
        var ended = 0;
        dialog.SetUp(() => ended++);
        Assert.Equal(pages, dialog.characterIndexSequence[key - 1].Length);
        for (var i = 0; i < pages; i++)
        {
            Assert.True(dialog.gameObject.activeSelf);
            Assert.Equal(0, ended);
            dialog.OnClick();
        }
        Assert.Equal(1, ended);
        Assert.False(dialog.gameObject.activeSelf);
        // The tutorial table answers null for a missing key, where the UI table answers the key
        // itself.
        Assert.Null(TutorialLocalization.GetString($"MC_{key}_message_{pages}"));
    }

    /// <summary>
    /// The player's 9 and later 12 coins differ from the tutorial's 3 and 0, so a display bound to
    /// the wrong count would fail. The reset must reach the screen without another frame.
    /// </summary>
    [Fact]
    public void The_tutorial_coin_count_follows_its_own_value_after_a_reset_whatever_the_player_has()
    {
        StartTitle();
        Saves.basicSaveController.SetCoin(9);
        TutorialController.TutorialCoin = 3;
        OpenStageWithoutDialogue(0);
        Assert.Equal("3", Play.hud!.coinText!.text);
        TutorialController.Reset();
        Assert.Equal("0", Play.hud.coinText.text);
        Saves.basicSaveController.SetCoin(12);
        Assert.Equal("0", Play.hud.coinText.text);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 2, 2)]
    public void Exactly_one_room_reacts_at_each_step_and_the_others_make_no_sound(int dialogKey, int unlocked, int open)
    {
        StartTitle();
        TutorialController.DIALOG_KEY = dialogKey;
        TutorialController.ROOM_UNLOCK_STAGE = unlocked;
        SceneChanger.ChangeScene(SceneNames.TutorialRoom, null);
        host.Step(2);
        // An open dialogue would take the taps meant for the rooms, so it is closed first; the
        // sounds are recorded only from then on.
        if (Dialog!.gameObject.activeSelf) while (Dialog.gameObject.activeSelf) Tap(Middle);
        var sounds = new List<string>();
        Sfx.Played += (name, _) => sounds.Add(name);
        for (var room = 0; room < 3; room++)
        {
            if (room == open) continue;
            TapRoom(room);
        }
        // Gives a wrongly accepted tap time to make a sound or change the scene.
        host.StepSeconds(0.6f);
        Assert.Empty(sounds);
        Assert.Equal(SceneNames.TutorialRoom, Scene);
        TapRoom(open);
        Assert.Equal(new[] { "uiButton" }, sounds);
        Assert.Equal(open, TutorialController.ACTIVE_STAGE);
        Assert.True(TutorialGameController.SHOW_DIALOG);
        Assert.Same(Room.textAssets[open], GameController.activeStageTextAsset);
        Fade();
        Assert.Equal(SceneNames.TutorialPlay, Scene);
        // Entering A leaves the key at 1, B moves it from 3 to 4, and C from 4 to 5.
        Assert.Equal(new[] { 1, 4, 5 }[open], TutorialController.DIALOG_KEY);
    }

    [Fact]
    public void The_hint_key_gives_the_tutorials_free_hints_as_its_button_does()
    {
        StartTitle();
        Saves.basicSaveController.SetCoin(3);
        TutorialController.DIALOG_KEY = 5;
        OpenStageWithoutDialogue(2);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        host.Key("H");
        host.Step(2);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.Hint));
        // Stage C has four hinted cells. They appear without the hint popup, and the player's
        // three coins stay untouched.
        Assert.Equal(4, Play.hints!.hintObjects.Count(o => o.activeSelf));
        Assert.Equal(3, Saves.basicSaveController.GetCoin());
    }

    /// <summary>
    /// Closing by button or by the back key returns the stage to Build. Leaving for the tutorial
    /// keeps it paused, so nothing runs on while the scene fades.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("back key")]
    [InlineData("tutorial")]
    public void The_settings_from_a_stage_pause_it_and_only_closing_them_resumes_it(string how)
    {
        StartTitle();
        OpenStageWithoutDialogue(1);
        var controller = Controller;
        TapButton(Play.settingsButton);
        host.StepSeconds(0.5f);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.Setting));
        Assert.Equal(GameController.State.Pause, controller.CurrentState);
        var settings = (SettingPopup)Popups.GetPopupById(PopupMgr.PopupId.Setting)!;
        if (how == "close") TapButton(settings.closeButton);
        else if (how == "back key") host.Back();
        else TapButton(settings.tutorialButton);
        // Long enough for the popup to close but shorter than a full Fade, which the tutorial case
        // waits out afterwards.
        host.StepSeconds(0.45f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.Setting));
        Assert.Equal(how == "tutorial" ? GameController.State.Pause : GameController.State.Build, controller.CurrentState);
        if (how != "tutorial") return;
        Fade();
        Assert.Equal(SceneNames.TutorialRoom, Scene);
    }

    /// <summary>
    /// The limit is the stage's successTime. The path holds one cell more than the steps, so stage
    /// A with 6 steps lists 7 cells.
    /// </summary>
    [Theory]
    [InlineData("A", 12f, 6)]
    [InlineData("B", 13f, 11)]
    [InlineData("C", 15f, 10)]
    public void Each_tutorial_stage_is_failed_as_it_stands_and_cleared_with_its_hint_layer(string name, float limit, int steps)
    {
        Assert.True(StageLoader.TryReadFile(Resources.LoadText(TutoStoryRoom.STAGE_FOLDER + name), out var stage, out var error), error);
        Assert.Equal(limit, stage!.successTime);
        var bare = new StageSimulator();
        Assert.True(bare.Load(stage, out error), error);
        var run = bare.Run();
        Assert.Equal(("Fail", steps + 1), (run.result, run.cells.Count));
        // A second simulator, so the walk with hints starts from a freshly loaded stage.
        var solved = new StageSimulator();
        Assert.True(solved.Load(stage, out error), error);
        solved.PlaceHints();
        run = solved.Run();
        Assert.Empty(run.refused);
        Assert.Equal("Clear", run.result);
        // A clear means walking longer than the limit, more than 12 for stage A; the hint walls
        // work by making the way longer.
        Assert.True(run.elapsed > limit);
        // The spotlights point at the first exit and, on C, the first water cell.
        Assert.Contains((byte)TileObject.TileObjectType.Exit, stage.objectTiles!);
        if (name == "C") Assert.Contains((byte)TileObject.TileObjectType.Water, stage.objectTiles!);
    }
}
