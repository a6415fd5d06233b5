/*
 * Plays a new player's first session as one long run of simulated taps on the headless host, from
 * the title to the main menu tour. Each block starts from what the one before left behind, so
 * their order matters: DIALOG_KEY goes from 1 to 5 and ROOM_UNLOCK_STAGE opens the rooms as stages
 * are cleared. The fixture's helpers do the tapping and waiting and look up the live scene objects
 * anew. At the end the saves are written and read by a second SaveMgr, which shows what really
 * reached the files.
 */
using Ferrowind;
using Korvane;
using Korvane.Save;
using Korvane.Tutorial;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Tutorial;

/// <summary>A brand-new player from the title through the three tutorial stages to the main menu and its tour.</summary>
public class FirstStartJourneyTests : TutorialFixture
{
    /// <summary>
    /// One row per dialogue, at index DIALOG_KEY - 1, with a Child.ChildName number for each page.
    /// TapThroughDialogue expects the dialogue to close after the row's last page, so a row's
    /// length must match the number of pages.
    /// </summary>
    private static readonly int[][] Speakers =
    {
        new[] { 0, 0, 3, 3, 0, 0, 0, 1 },
        new[] { 2, 2, 2, 0, 0, 0, 0, 0, 3 },
        new[] { 4, 4, 2, 2, 2, 2, 0, 0 },
        new[] { 4, 2, 2, 2, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 3, 3, 3, 3, 2, 2, 0, 0 },
    };

    /// <summary>
    /// An active bOff or cOff is the cover over a closed room. The back button is expected hidden,
    /// which holds for a first visit and not for a replay.
    /// </summary>
    private void AssertRoom(bool bCovered, bool cCovered)
    {
        Assert.Equal(SceneNames.TutorialRoom, Scene);
        Assert.Equal((bCovered, cCovered, false), (Room.bOff!.activeSelf, Room.cOff!.activeSelf, Room.backButton!.activeSelf));
    }

    /// <summary>
    /// Each wall has to stand right after its tap, within the one frame that Tap steps. Call it
    /// once the stage is open for building.
    /// </summary>
    private void PlaceWalls(params (int x, int y)[] cells)
    {
        foreach (var c in cells)
        {
            TapCell(c.x, c.y);
            Assert.Equal(TileObject.TileObjectType.WallCreate, Controller.tileGenerator!.GetTile(c.x, c.y)!.GetTileObject?.type);
        }
    }

    [Fact]
    public void A_new_player_goes_from_the_title_through_the_tutorial_to_the_chapter_page_and_the_tour()
    {
        StartTitle();
        Assert.False(Title.recentPlayText!.transform.parent!.gameObject.activeSelf);
        TapButton(Title.startButton);
        Fade();
        Assert.Equal(SceneNames.Cartoon, Scene);
        Assert.Equal(0, Korvane.Episode.EpisodeSave.ACTIVE_CARTOON_INDEX);
        // Tapped through to its end, the cartoon leads into the tutorial room.
        for (var taps = 0; taps < 200 && Scene == SceneNames.Cartoon; taps++)
        {
            // A cartoon that does not end stops the loop after 200 taps, about 60 seconds of game
            // time, and AssertRoom then fails on the scene name.
            Tap(Middle);
            host.StepSeconds(0.3f);
        }
        Fade();

        // Room A only; B and C are covered and do not react.
        AssertRoom(bCovered: true, cCovered: true);
        Assert.False(Dialog!.gameObject.activeSelf);
        TapRoom(1);
        TapRoom(2);
        // Waiting out a full fade gives a wrongly accepted tap the time to change the scene before
        // the check.
        Fade();
        Assert.Equal(SceneNames.TutorialRoom, Scene);
        TapRoom(0);
        Fade();
        Assert.Equal(SceneNames.TutorialPlay, Scene);
        Assert.False(Play.backButton!.gameObject.activeSelf);
        Assert.Equal("0", Play.hud!.coinText!.text);

        // Dialogue 1, then spotlight 1: the exit, the entrance, the start button; nothing can be built.
        Assert.Equal(GameController.State.Pause, Controller.CurrentState);
        TapThroughDialogue(Speakers[0]);
        Assert.True(Spot.IsShowing);
        // The spotlight is expected on the first exit in the list, so the mask is compared with
        // that tile's place on screen.
        var exit = Controller.tileGenerator!.stageTileObjects[TileObject.TileObjectType.Exit][0];
        AssertNear(Camera.main!.WorldToScreen(exit.transform.position), MaskOnScreen);
        Assert.Equal(TutorialLocalization.GetString("MC_1_1"), Spot.highlightText!.text!.text);
        Tap(Middle);
        AssertNear(CellOnScreen(Controller.tileGenerator.GetEntranceIndex()), MaskOnScreen);
        Tap(Middle);
        // At this step the start button itself is lifted into the spotlight, and the overlay no
        // longer moves on when tapped.
        Assert.Same(Play.startButton!.transform, Spot.LiftedButton);
        AssertNear(Play.startButton.rect.screenRect.center, MaskOnScreen);
        Tap(Middle); // the overlay does nothing now
        Assert.Same(Play.startButton.transform, Spot.LiftedButton);
        Assert.Equal(GameController.State.Pause, Controller.CurrentState);
        // RunTo taps the lifted start button, which ends the spotlight. Nothing has been built
        // yet, so the walk fails, and answering the popup loads the stage again.
        RunTo(PopupMgr.PopupId.StageFail);
        Assert.False(Spot.IsShowing);

        // The stage again, with dialogue 2 and building open.
        Assert.Equal(SceneNames.TutorialPlay, Scene);
        Assert.Equal(2, TutorialController.DIALOG_KEY);
        TapThroughDialogue(Speakers[1]);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        // One wall is enough to turn the failed walk of this stage into a clear.
        PlaceWalls((1, 3));
        RunTo(PopupMgr.PopupId.StageClear);
        Fade();

        // Back in the room: B is open, dialogue 3 plays, A no longer reacts.
        AssertRoom(bCovered: false, cCovered: true);
        // Clearing the first stage moves the dialogue from 2 to 3 and raises the unlocked room
        // from 0 to 1.
        Assert.Equal((3, 1), (TutorialController.DIALOG_KEY, TutorialController.ROOM_UNLOCK_STAGE));
        TapThroughDialogue(Speakers[2]);
        TapRoom(0);
        TapRoom(2);
        Fade();
        Assert.Equal(SceneNames.TutorialRoom, Scene);
        TapRoom(1);
        Fade();
        // Entering room B moves the key from 3 to 4, so the dialogue in the stage uses the fourth
        // row, Speakers[3].
        Assert.Equal(4, TutorialController.DIALOG_KEY);
        TapThroughDialogue(Speakers[3]);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        PlaceWalls((5, 5), (0, 2));
        RunTo(PopupMgr.PopupId.StageClear);
        Fade();

        // C open, no dialogue.
        AssertRoom(bCovered: false, cCovered: false);
        Assert.False(Dialog!.gameObject.activeSelf);
        TapRoom(2);
        Fade();
        // The room showed no dialogue this time; entering C is what moves the key from 4 to 5.
        Assert.Equal(5, TutorialController.DIALOG_KEY);
        TapThroughDialogue(Speakers[4]);

        // Spotlight 2: a water cell, then the hint button twice; building opens at the end.
        var water = Controller.tileGenerator!.stageTileObjects[TileObject.TileObjectType.Water][0];
        AssertNear(Camera.main!.WorldToScreen(water.transform.position), MaskOnScreen);
        Assert.Equal(GameController.State.Pause, Controller.CurrentState);
        Tap(Middle);
        Assert.Same(Play.hintButton!.transform, Spot.LiftedButton);
        Assert.Equal(TutorialLocalization.GetString("MC_2_2"), Spot.highlightText!.text!.text);
        Tap(Middle);
        Assert.Equal(TutorialLocalization.GetString("MC_2_3"), Spot.highlightText.text!.text);
        Tap(Middle);
        Assert.False(Spot.IsShowing);
        // The hint button must be let go when the spotlight ends.
        Assert.Null(Spot.LiftedButton);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);

        // The hints are free here and the player's coins are never shown.
        Saves.basicSaveController.SetCoin(5);
        TapButton(Play.hintButton);
        Assert.Equal("0", Play.hud!.coinText!.text);
        // The five coins differ from the "0" on screen, so this tells the player's purse from the
        // tutorial's own count: the hint took nothing from it.
        Assert.Equal(5, Saves.basicSaveController.GetCoin());
        var stage = Controller.stageData!;
        var hinted = new List<(int, int)>();
        // The hint layer is stored row by row, so cell (x, y) sits at x + y * width; with a width
        // of 8, cell (2, 1) would be index 10. Any value but 0 marks a hint.
        for (var y = 0; y < stage.height; y++)
        for (var x = 0; x < stage.width; x++)
            if (stage.hintTiles![x + y * stage.width] != 0) hinted.Add((x, y));
        Assert.Equal(hinted.Count, Play.hints!.hintObjects.Count(o => o.activeSelf));
        // Walls on exactly the hinted cells must clear the stage, so this also proves that the
        // hints are a solution.
        PlaceWalls(hinted.ToArray());
        RunTo(PopupMgr.PopupId.StageClear);

        // The main menu opens on the chapter page with the first episodes unlocked.
        Assert.True(host.StepUntil(() => Scene == SceneNames.MainMenu, 3f));
        Assert.Equal(ScreenMgr.ScreenId.StoryChapter, ScreenLoader.screenId);
        host.StepSeconds(0.7f);
        Assert.Equal(ScreenMgr.ScreenId.StoryChapter, ScreenMgr.Instance!.TopScreen!.ID);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.MainTutorial));

        // Back to the main page: the tour, invisible for its first 0.35 s, then each button in turn.
        host.Back();
        Assert.True(host.StepUntil(() => Popups.IsShowing(PopupMgr.PopupId.MainTutorial), 2f));
        Assert.Equal(ScreenMgr.ScreenId.MainMenu, ScreenMgr.Instance.TopScreen!.ID);
        var tour = (MainTutorialPopup)Popups.GetPopupById(PopupMgr.PopupId.MainTutorial)!;
        Assert.Equal(0f, tour.gameObject.GetComponent<CanvasGroup>()!.alpha);
        host.StepSeconds(0.4f);
        Assert.Equal(1f, tour.gameObject.GetComponent<CanvasGroup>()!.alpha);
        host.StepSeconds(0.5f); // the page has slid into place
        // Back must not close the tour, which ends only after its last page.
        host.Back();
        host.Step();
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.MainTutorial));
        // Positions of the six buttons while each is lifted out of its container, kept to compare
        // after the tour.
        var lifted = new System.Numerics.Vector2[6];
        for (var page = 0; page < 6; page++)
        {
            Assert.Equal(ButtonNames[page], tour.activeButton!.gameObject.name);
            lifted[page] = tour.activeButton.position;
            Assert.Same(tour.buttonParent, tour.activeButton.parent);
            Assert.Equal(TutorialLocalization.GetString("main_" + page), tour.infoText!.text);
            Tap(Middle);
        }
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.MainTutorial));
        // Where keeps the order and drops missing names, so equality means that each of the six
        // buttons is back under the container.
        Assert.Equal(ButtonNames, ButtonNames.Where(n => GameUI.FindChild(Buttons, n) != null));
        // Moving a button to the tour's parent and back must not shift it on screen.
        Assert.Equal(lifted, ButtonNames.Select(n => Buttons.Find(n)!.position));

        // The records afterwards, read back from the files.
        Saves.SaveAll();
        // A new SaveMgr has nothing in memory from this session, so what Init loads comes from the
        // files.
        var reread = new SaveMgr();
        reread.Init();
        var basic = reread.basicSaveController.saveData!;
        Assert.True(basic.showedPlayTutorial);
        Assert.True(basic.showedMainTutorial);
        Assert.Equal(5, basic.coin);
        var unlocked = reread.episodeSave.saveData!.episodeDatas.Where(e => e.isUnlock).Select(e => e.key).ToHashSet();
        // The unlocked set must contain each of the first episodes and may hold more.
        Assert.Superset(new HashSet<string>(TutorialGameController.FIRST_EPISODES), unlocked);
        Assert.True(reread.episodeSave.IsCartoonUnlocked(0));
    }

    private TitleController Title => Objects.FindActive<TitleController>()!;

    /// <summary>
    /// Allows a distance below 2 screen units, since the two points come from different float
    /// conversions.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector2 expected, System.Numerics.Vector2 actual) =>
        Assert.True(System.Numerics.Vector2.Distance(expected, actual) < 2f, $"expected {expected}, was {actual}");
}
