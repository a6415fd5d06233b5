/*
 * Drives the headless menus by taps and direct calls, then checks what the pages show against what
 * the saves hold. The four classes cover the story and episode pages, the packs, the block skins,
 * and the missions with the random stage, on the content and screens that MenuFixture sets up. A
 * test calls OpenMenu, directly or through a helper, before it touches pages, popups or saves,
 * because those are reached through live instances. Content files, and the language where a test
 * varies it at start, are set before that call. Slides, popups and scene changes take frames, so a
 * wait stands between a tap and the checks on its outcome.
 */
using Ferrowind;
using Korvane;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Korvane.Shop;
using Pelmora.Engine;
using Id = ScreenMgr.ScreenId;

namespace Pelmora.Game.Tests.Menus;

/// <summary>
/// Walks main menu, chapter, level and room, into the play scene and back. Chapters and levels are
/// indexed from 0 here while the content folders count from 1, so GetChapter(0) with GetLevel(0) is
/// StoryLevel/C1/L1.
/// </summary>
public class StoryMenuTests : MenuFixture
{
    /// <summary>
    /// Looked up at each use instead of being kept in a field, so that after a scene change the
    /// tests read the page that exists now. Page throws unless exactly one page of that type is
    /// registered on the screen manager.
    /// </summary>
    private static StoryChapterButtonController Chapters => Page<StoryChapterScreen>().storyChapterButtonController!;
    private static StoryLevelButtonController Levels => Page<StoryLevelScreen>().storyLevelButtonController!;
    private static StoryRoom Room => Page<StoryStageScreen>().storyRoom!;

    /// <summary>
    /// Reads the CanvasGroup on the button's own object; a component without one makes this throw
    /// instead of returning false.
    /// </summary>
    private static bool Tappable(Component c) => c.gameObject.GetComponent<CanvasGroup>()!.interactable;

    /// <summary>
    /// Goes in through the real buttons, so the chapter and level selections in StorySaveController
    /// are made by the pages themselves. Tests read activeChapterLevelProgressData right after this
    /// call and rely on that.
    /// </summary>
    private void OpenRoomOfChapter1Level1()
    {
        OpenMenu();
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Story Button"));
        TapAndSlide(Chapters.storyChapterButtons[0].gameObject.GetComponent<Button>()!);
        TapAndSlide(Levels.storyLevelButtons[0].gameObject.GetComponent<Button>()!);
        Assert.Equal(Id.StoryStage, Top);
    }

    [Fact]
    public void A_new_player_has_chapter_one_level_one_and_the_entry_stages_open_and_nothing_else()
    {
        // Opening the room first passes through the chapter and level pages, so all three have
        // been filled from the new save by the time they are checked together.
        OpenRoomOfChapter1Level1();
        Assert.True(Tappable(Chapters.storyChapterButtons[0]));
        Assert.All(Chapters.storyChapterButtons.Skip(1), b => Assert.False(Tappable(b)));
        Assert.All(Chapters.storyChapterButtons.Skip(1), b => Assert.True(b.lockMark!.activeSelf));
        Assert.True(Levels.storyLevelButtons[0].canvasGroup!.interactable);
        Assert.All(Levels.storyLevelButtons.Skip(1), b => Assert.False(b.canvasGroup!.interactable));
        // Every cover is on and the grid shows while no piece is won.
        Assert.All(Chapters.storyChapterButtons[0].puzzlePieces, p => Assert.True(p.activeSelf));
        Assert.True(Chapters.storyChapterButtons[0].puzzleGrid!.activeSelf);
        var entries = Room.storyRoomObjects;
        Assert.Equal(new[] { 0, 1, 2 }, entries.Select(e => e.roomObjectData!.index));
        // Entry 0 is open because it is the room's entry. Entry 1 waits for 0 and entry 2 waits
        // for 1, following the nextMaps links 0 → 1 → 2 in the fixture.
        Assert.Equal(new[] { false, true, true }, entries.Select(e => e.IsLocked));
        Assert.Equal(new[] { true, false, false }, entries.Select(e => e.button!.interactable));
        // marks: entry on 0, piece icon (not won) on 1, exit and extra marks on 2; laid out where the file says
        Assert.Equal(new[] { true, false, false }, entries.Select(e => e.entryMark!.activeSelf));
        Assert.Equal(new[] { false, true, false }, entries.Select(e => e.puzzlePieceImageSwap!.gameObject.activeSelf));
        // The icon object is visible on the puzzle stage, but its swap is still inactive: having a
        // piece to win and having won it are shown separately.
        Assert.False(entries[1].puzzlePieceImageSwap!.IsActive);
        Assert.Equal(new[] { false, false, true }, entries.Select(e => e.exitMark!.activeSelf));
        Assert.Equal(new[] { false, false, true }, entries.Select(e => e.exMark!.activeSelf));
        Assert.Equal(new System.Numerics.Vector2(-120, 160), entries[0].gameObject.GetComponent<UIRect>()!.anchoredPosition);
        // the level button shows one piece icon for the room's one puzzle stage
        Assert.Equal(new[] { true, false, false }, Levels.storyLevelButtons[0].puzzleImageSwaps.Select(s => s.gameObject.activeSelf));
    }

    [Fact]
    public void Progress_shows_on_the_buttons_pieces_won_uncover_the_picture_and_a_finished_chapter_opens_the_next()
    {
        OpenMenu();
        var story = Saves.storySaveController.saveData!;
        var c0 = story.GetChapter(0)!;
        // Indices of won pieces, deliberately neither adjacent nor sorted. Covers 0 and 4 must
        // vanish; a page that merely counted two pieces would uncover 0 and 1 and fail the array
        // below.
        c0.obtainedPuzzleIndex.AddRange(new[] { 4, 0 });
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Story Button"));
        var pieces = Chapters.storyChapterButtons[0].puzzlePieces.Select(p => p.activeSelf).ToArray();
        Assert.Equal(new[] { false, true, true, true, false, true, true, true, true }, pieces);
        // Two pieces and no completed level are not enough to open the second chapter.
        Assert.False(Tappable(Chapters.storyChapterButtons[1]));
        // Completes the levels and wins all nine pieces together, so this test does not tell which
        // of the two opens the next chapter.
        foreach (var level in c0.chapterLevelProgressDatas) level.isCompleted = true;
        c0.obtainedPuzzleIndex.Clear();
        c0.obtainedPuzzleIndex.AddRange(Enumerable.Range(0, 9));
        // The save was changed while the page was already up; restarting the screen makes its
        // buttons read the new progress.
        Screens.RestartScreen(null, null);
        Assert.True(Tappable(Chapters.storyChapterButtons[1]));
        Assert.All(Chapters.storyChapterButtons[0].puzzlePieces, p => Assert.False(p.activeSelf));
        Assert.False(Chapters.storyChapterButtons[0].puzzleGrid!.activeSelf);
    }

    [Fact]
    public void Opening_a_stage_sets_the_selection_the_mode_and_the_stage_unlocks_its_episode_and_changes_to_play()
    {
        // Replaces the level.json written by the fixture's constructor, leaving a room with a
        // single stage. It must happen before the room is opened, since the page lays itself out
        // from that file.
        WriteRoom("StoryLevel/C1/L1", Entry(0, "s0", isEntry: true, episode: "ep_5", inCartoon: 3));
        OpenRoomOfChapter1Level1();
        var episodes = Saves.episodeSave;
        episodes.UnlockCartoon(3, false); // its cartoon was seen before: straight to the stage
        // Starts from the wrong mode, so the Story mode asserted below has to come from the tap
        // and cannot be a leftover.
        GameController.startMode = GameController.Mode.Pack;
        TapButton(Room.storyRoomObjects[0].button);
        // Same, not Equal: the active selection must be the very object the button holds, not a
        // copy with the same values.
        Assert.Same(Room.storyRoomObjects[0].roomObjectData, StorySaveController.activeRoomObjectData);
        Assert.Equal(GameController.Mode.Story, GameMgr.CurrentMode);
        // The asset is named after the entry's mapKey, which is also the file name s0.json in the
        // room's folder.
        Assert.Equal("s0", GameController.activeStageTextAsset!.name);
        Assert.True(episodes.saveData!.episodeDatas.Single(e => e.key == "ep_5").isUnlock);
        // The selection, mode and episode are checked straight after the tap; only the scene
        // change needs time, here 45 frames at 30 a second.
        Wait(1.5f);
        Assert.Equal(SceneNames.Play, SceneManager.ActiveScene.name);
    }

    [Fact]
    public void Clearing_the_exit_stage_returns_to_the_level_page_with_the_next_level_open_and_another_stage_to_the_room()
    {
        // Entry 0 is a plain stage linking to 1, so leaving it lands in the room. Entry 2 is
        // marked as the exit, so clearing it finishes the level and lands one page higher.
        var cases = new (int entry, Id lands)[] { (0, Id.StoryStage), (2, Id.StoryLevel) };
        foreach (var (entry, lands) in cases)
        {
            OpenRoomOfChapter1Level1();
            var level = StorySaveController.activeChapterLevelProgressData!;
            // Stage 2 normally opens through stage 1, which this test does not play, so it is
            // unlocked by hand. The restart below then draws it as tappable; TapButton alone would
            // not notice a locked button.
            if (entry == 2) level.unlockStages.Add(2);
            Screens.RestartScreen(null, null);
            TapButton(Room.storyRoomObjects[entry].button);
            Wait(1.5f);
            Assert.Equal(SceneNames.Play, SceneManager.ActiveScene.name);
            var controller = GameController.Find()!;
            // A story stage counts towards progress; the random stage test expects the opposite
            // value.
            Assert.False(controller.isFreeStage);
            // Ends the stage by calling the controller, with no need to solve the board.
            // ChoiceSelectMap then takes the player's way out to the map.
            controller.OnClear(GameController.ClearType.Clear, 0f);
            controller.ChoiceSelectMap();
            Wait(1.5f);
            Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.name);
            Assert.Equal(lands, Top);
            Assert.Contains(entry, level.completedStages);
            if (lands == Id.StoryLevel)
            {
                // Only the level straight after the finished one opens: index 1 becomes
                // interactable while index 2 stays closed.
                Assert.True(level.isCompleted);
                Assert.True(Levels.storyLevelButtons[1].canvasGroup!.interactable);
                Assert.False(Levels.storyLevelButtons[2].canvasGroup!.interactable);
            }
            else
            {
                // the stage it links to is open now, drawn afresh
                Assert.False(Room.storyRoomObjects[1].IsLocked);
                Assert.True(Room.storyRoomObjects[0].clearMark!.activeSelf);
            }
        }
    }

    [Fact]
    public void Leaving_a_cleared_stage_by_the_back_button_shows_the_room_as_it_is_now()
    {
        // The clear popup's retry, then back: the room must not show the stage as it was before the clear.
        OpenRoomOfChapter1Level1();
        // Keeps the progress object from before the stage, so the check after the return shows
        // that the clear was recorded in the same object.
        var level = StorySaveController.activeChapterLevelProgressData!;
        TapButton(Room.storyRoomObjects[0].button);
        Wait(1.5f);
        var controller = GameController.Find()!;
        controller.OnClear(GameController.ClearType.Clear, 0f);
        // Leaves by LoadSceneMainMenu, not by ChoiceSelectMap as in the previous test. Both ways
        // out must bring back a room drawn from the current progress.
        controller.LoadSceneMainMenu();
        Wait(1.5f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.name);
        Assert.Equal(Id.StoryStage, Top);
        Assert.Contains(0, level.completedStages);
        Assert.True(Room.storyRoomObjects[0].clearMark!.activeSelf);
        Assert.False(Room.storyRoomObjects[1].IsLocked);
    }

    /// <summary>
    /// Switches the tabs through SetScreen and steps one frame after each, so that visibility and
    /// layout are settled before they are measured.
    /// </summary>
    [Fact]
    public void The_episode_page_has_a_back_button_clear_of_its_lists_on_every_tab_but_the_conversation()
    {
        OpenMenu();
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Episode Button"));
        Assert.Equal(Id.Episode, Top);
        var page = Page<EpisodeScreen>();
        var back = page.backButton!;
        var lists = page.episodeChioldScreens;
        foreach (var tab in new[] { EpisodeScreen.ScreenType.Character, EpisodeScreen.ScreenType.EpisodeSelect, EpisodeScreen.ScreenType.CartoonSelect, EpisodeScreen.ScreenType.History })
        {
            page.SetScreen(tab);
            host.Step();
            Assert.True(back.isActiveAndEnabled, $"{tab}: no back button");
            // The tab's enum value is the index into episodeChioldScreens, so the order of that
            // array and of ScreenType must stay in step.
            var list = lists[(int)tab]!.GetComponent<UIRect>()!.screenRect;
            // Compares the y axis only: the button has to start at or beyond the list's yMax edge.
            // Touching edges pass.
            Assert.True(back.rect.screenRect.y >= list.yMax, $"{tab}: the back button covers the list");
        }
        page.SetScreen(EpisodeScreen.ScreenType.EpisodeTalk);
        host.Step();
        Assert.False(back.isActiveAndEnabled);
        // Returns from the conversation, where the button is hidden, to show that it comes back
        // and still leads to the main page.
        page.SetScreen(EpisodeScreen.ScreenType.Character);
        host.Step();
        TapAndSlide(back);
        Assert.Equal(Id.MainMenu, Top);
    }

    [Fact]
    public void A_room_whose_layout_is_missing_says_so_and_offers_nothing_to_tap()
    {
        OpenMenu();
        var c = Saves.storySaveController.saveData!.GetChapter(0)!;
        // Makes levels 0 and 1 completed and selects level 2, which is folder L3. The fixture
        // writes only L1 and L2 for chapter 1, so there is no level.json to find.
        c.GetLevel(0)!.isCompleted = true;
        c.GetLevel(1)!.isCompleted = true;
        StorySaveController.activeChapterProgressData = c;
        StorySaveController.activeChapterLevelProgressData = c.GetLevel(2);
        // Switches straight to the room page; the two selections above replace the ones that
        // tapping a chapter and a level would have made.
        Screens.SwitchScreen(Id.StoryStage, null, null);
        Assert.Empty(Room.storyRoomObjects);
        Assert.True(Room.missingMessage!.activeSelf);
    }
}

/// <summary>
/// Covers the path from pack list to levels to stages, and the popups that bar an unowned pack.
/// "01" is the pack bought with coins; the special pack is already in a new save.
/// </summary>
public class PackMenuTests : MenuFixture
{
    private static PackChapterButtonController List => Page<PackScreen>().packChapterButtonController!;
    /// <summary>
    /// Single makes a missing or doubled pack fail at the lookup. The list is read afresh on each
    /// call, so a check after a purchase sees the current button.
    /// </summary>
    private static PackButton PackOf(string key) => List.packButtons.Single(b => b.packTypeData!.key == key);
    private static Button ButtonOf(Component c) => c.gameObject.GetComponent<Button>()!;

    private void OpenPacks()
    {
        OpenMenu();
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Pack Button"));
        Assert.Equal(Id.PuzzlePack, Top);
    }

    [Fact]
    public void The_list_follows_the_catalogue_and_a_coin_pack_of_an_unfinished_chapter_names_that_chapter()
    {
        OpenPacks();
        // Compares the sequences, so both the set of packs and their order must match the
        // catalogue.
        Assert.Equal(PackDatabase.PACK_TYPE_DATAS.Keys, List.packButtons.Select(b => b.packTypeData!.key));
        Assert.Equal("Special Pack", List.packButtons[0].gameObject.transform.FindChildBFS("Name")!.gameObject.GetComponent<Pelmora.Engine.Text>()!.text);
        Assert.True(PackOf("01").lockObject!.activeSelf);
        TapButton(ButtonOf(PackOf("01")));
        Wait(0.5f);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.ChapterNotClear));
        var popup = (ChapterNotClearPopup)Popups.GetPopupById(PopupMgr.PopupId.ChapterNotClear)!;
        Assert.Equal("CHAPTER 1", popup.titleText!.text);
        // Changes the language while the popup is open: its title must follow at once, without
        // being opened again.
        LocalizationSettings.CurrentLanguage = Language.Korean;
        Assert.Equal("챕터 1", popup.titleText.text);
        // The back key closes the popup first and leaves the page beneath alone, hence the check
        // that PuzzlePack is still on top.
        host.Back();
        Wait(0.5f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.ChapterNotClear));
        Assert.Equal(Id.PuzzlePack, Top);
    }

    [Fact]
    public void Buying_a_pack_after_its_chapter_pays_the_price_and_unlocks_it_and_closing_changes_nothing()
    {
        OpenPacks();
        // With its chapter finished, tapping the locked pack opens the purchase popup in place of
        // the ChapterNotClear one.
        foreach (var l in Saves.storySaveController.saveData!.GetChapter(0)!.chapterLevelProgressDatas) l.isCompleted = true;
        // One coin short, then enough but closed, then bought: against a price of 20 the coins
        // left are 19, 20 and 0. The purchase must come last, because an owned pack opens its
        // levels when tapped and the popup would not appear.
        foreach (var (coins, buy, owned, left) in new[] { (19, true, false, 19), (20, false, false, 20), (20, true, true, 0) })
        {
            Saves.basicSaveController.SetCoin(coins);
            TapButton(ButtonOf(PackOf("01")));
            Wait(0.1f);
            var popup = (BuyPackPopup)Popups.GetPopupById(PopupMgr.PopupId.BuyPack)!;
            Assert.True(Popups.IsShowing(PopupMgr.PopupId.BuyPack));
            Assert.Equal("Pack 01", popup.nameText!.text);
            Assert.Equal("20", popup.priceText!.text);
            Assert.Equal(coins >= 20, popup.buyButton!.interactable);
            // In the first case buy is true but 19 coins leave the button off, so the popup is
            // closed here just as in the case that declines.
            if (buy && popup.buyButton.interactable) TapButton(popup.buyButton);
            else popup.OnCloseButtonClick();
            Wait(0.6f);
            Assert.False(Popups.IsShowing(PopupMgr.PopupId.BuyPack));
            Assert.Equal(owned, Saves.packSaveController.HavePack("01"));
            Assert.Equal(left, Saves.basicSaveController.GetCoin());
            Assert.Equal(!owned, PackOf("01").lockObject!.activeSelf);
            Assert.Equal(!owned, PackOf("01").priceObject!.activeSelf);
        }
        // The same button that offered the purchase now leads to the pack's levels.
        TapAndSlide(ButtonOf(PackOf("01")));
        Assert.Equal(Id.PackLevel, Top);
        Assert.Equal("Pack-1", Title);
    }

    [Fact]
    public void The_special_pack_opens_its_levels_and_stages_and_a_stage_starts_in_pack_mode()
    {
        OpenPacks();
        var special = Saves.packSaveController.saveData!.havePacks.Single(p => p.packTypeData!.key == PackDatabase.SPECIAL_PACK_KEY);
        // Marks the four stages of the first level as completed, indices 0 to 3, before the level
        // page opens. That gives the first of the five levels its clear mark and the others none.
        special.packLevelProgressDatas[0].completedStages.AddRange(new[] { 0, 1, 2, 3 });
        TapAndSlide(ButtonOf(PackOf(PackDatabase.SPECIAL_PACK_KEY)));
        Assert.Equal(Id.PackLevel, Top);
        var levels = Page<PackLevelScreen>().packLevelButtonController!.packLevelButtons;
        Assert.Equal(new[] { true, false, false, false, false }, levels.Select(l => l.clearMark!.activeSelf));
        TapAndSlide(ButtonOf(levels[0]));
        Assert.Equal(Id.PackStage, Top);
        Assert.Equal("S-1", Title);
        var stages = Page<PackStageScreen>().packRoom!.packRoomObjects;
        Assert.All(stages, s => Assert.True(s.clearMark!.activeSelf));
        TapButton(ButtonOf(stages[2]));
        // The room index counts from 0 and the stage files from 1, so the third button gives
        // activeRoom 2 and the asset "3".
        Assert.Equal(2, PackSaveController.activeRoom);
        Assert.Equal(GameController.Mode.Pack, GameMgr.CurrentMode);
        Assert.Equal("3", GameController.activeStageTextAsset!.name);
        Wait(1.5f);
        Assert.Equal(SceneNames.Play, SceneManager.ActiveScene.name);
        // a clear of the third stage comes back to the stage page
        var controller = GameController.Find()!;
        controller.OnClear(GameController.ClearType.Clear, 0f);
        controller.ChoiceSelectMap();
        Wait(1.5f);
        Assert.Equal(Id.PackStage, Top);
    }

    [Fact]
    public void Leaving_a_cleared_pack_stage_by_the_back_button_shows_its_clear_mark()
    {
        OpenPacks();
        TapAndSlide(ButtonOf(PackOf(PackDatabase.SPECIAL_PACK_KEY)));
        TapAndSlide(ButtonOf(Page<PackLevelScreen>().packLevelButtonController!.packLevelButtons[0]));
        var stages = Page<PackStageScreen>().packRoom!.packRoomObjects;
        Assert.False(stages[0].clearMark!.activeSelf);
        TapButton(ButtonOf(stages[0]));
        Wait(1.5f);
        var controller = GameController.Find()!;
        controller.OnClear(GameController.ClearType.Clear, 0f);
        controller.LoadSceneMainMenu();
        Wait(1.5f);
        Assert.Equal(Id.PackStage, Top);
        // Looked up again instead of using the array above, which was read before the scene
        // changed and back.
        Assert.True(Page<PackStageScreen>().packRoom!.packRoomObjects[0].clearMark!.activeSelf);
    }
}

/// <summary>
/// Covers the two places that handle block skins: the shop's popup list, where they are bought, and
/// the inventory page, where an owned one is chosen for the walls.
/// </summary>
public class SkinMenuTests : MenuFixture
{
    /// <summary>
    /// The cast expects the popup to exist already, so List is used after OpenSkinList, and
    /// Question after a skin has been tapped.
    /// </summary>
    private static BuyBlockPopup List => (BuyBlockPopup)Popups.GetPopupById(PopupMgr.PopupId.BuyBlock)!;
    private static BuyBlockQuestion Question => (BuyBlockQuestion)Popups.GetPopupById(PopupMgr.PopupId.BuyBlockQuestion)!;
    private static BuyBlockPopupBlockButton SkinButton(BlockSkin.BlockSkinType t) => List.buyBlockPopupBlockButtons.Single(b => b.blockSkinType == t);

    /// <summary>
    /// The skin list is a popup over the shop page, so its button is searched under the top screen
    /// and the popup gets half a second to appear.
    /// </summary>
    private void OpenSkinList()
    {
        OpenMenu();
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Shop Button"));
        TapButton(ButtonNamed(Screens.TopScreen!, "Skin List Button"));
        Wait(0.5f);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.BuyBlock));
    }

    [Fact]
    public void A_new_player_sees_gold_sold_out_and_buying_box_pays_marks_it_and_completes_the_first_skin_mission()
    {
        OpenSkinList();
        // Basic is left out of the shop list; the remaining skins follow the database order.
        Assert.Equal(BlockSkinDatabase.blockSkins.Keys.Where(k => k != BlockSkin.BlockSkinType.Basic), List.buyBlockPopupBlockButtons.Select(b => b.blockSkinType));
        Assert.True(SkinButton(BlockSkin.BlockSkinType.Gold).soldOutMark!.activeSelf);
        Assert.False(SkinButton(BlockSkin.BlockSkinType.Gold).button!.interactable);
        Assert.False(SkinButton(BlockSkin.BlockSkinType.Box).soldOutMark!.activeSelf);
        // Exactly the price of Box, so the purchase is allowed at the limit and must leave 0.
        Saves.basicSaveController.SetCoin(20);
        TapButton(SkinButton(BlockSkin.BlockSkinType.Box).button);
        Wait(0.5f);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.BuyBlockQuestion));
        Assert.Equal("Box", Question.nameText!.text);
        Assert.Equal("20", Question.priceText!.text);
        Assert.False(Question.shortText!.isActiveAndEnabled);
        TapButton(Question.buyButton);
        Wait(0.6f);
        Assert.Equal(0, Saves.basicSaveController.GetCoin());
        Assert.True(Saves.basicSaveController.HasBlockSkin(BlockSkin.BlockSkinType.Box));
        Assert.True(SkinButton(BlockSkin.BlockSkinType.Box).soldOutMark!.activeSelf);
        // The first skin purchase completes mission 20 but does not pay it out; mission 21 stays
        // uncompleted after one purchase.
        Assert.Equal(RewardState.CompletedAndNotGetRewarded, Saves.missionSave.GetMission(20)!.missionState);
        Assert.Equal(RewardState.unCompleted, Saves.missionSave.GetMission(21)!.missionState);
        // buying does not dress the walls: that is the inventory's choice
        Assert.Equal(BlockSkin.BlockSkinType.Basic, Saves.basicSaveController.saveData!.activeBlockSkin);
    }

    [Fact]
    public void Short_of_coins_the_buy_button_is_off_and_closing_the_question_changes_nothing()
    {
        OpenSkinList();
        Saves.basicSaveController.SetCoin(19);
        TapButton(SkinButton(BlockSkin.BlockSkinType.Cube).button);
        Wait(0.5f);
        Assert.False(Question.buyButton!.interactable);
        // and says why, clear of the price and the buttons
        Assert.True(Question.shortText!.isActiveAndEnabled);
        Assert.Equal(UiLocalization.GetString("ui_hint_not_enough_coins"), Question.shortText.text);
        var line = Question.shortText.rect.screenRect;
        var price = Question.priceText!.transform.parent!.gameObject.GetComponent<UIRect>()!.screenRect;
        var buy = Question.buyButton.rect.screenRect;
        // The hint has to lie between the price and the buy button on the y axis. Shared edges are
        // allowed, overlaps are not.
        Assert.True(line.y >= price.yMax && line.yMax <= buy.y, $"the line {line} meets the price {price} or the buttons {buy}");
        // Calls the handler directly, past the disabled button, so the handler itself must refuse.
        // The 19 coins and the missing skin below confirm it.
        Question.OnBuyButtonClick();
        Question.OnCloseButtonClick();
        Wait(0.6f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.BuyBlockQuestion));
        Assert.Equal(19, Saves.basicSaveController.GetCoin());
        Assert.False(Saves.basicSaveController.HasBlockSkin(BlockSkin.BlockSkinType.Cube));
        Assert.False(SkinButton(BlockSkin.BlockSkinType.Cube).soldOutMark!.activeSelf);
        // a sold-out skin asks nothing
        List.OnBlockButtonClick(BlockSkin.BlockSkinType.Gold);
        // Gives a popup the time it would need to appear, so that its absence means it was not
        // opened.
        Wait(0.5f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.BuyBlockQuestion));
    }

    [Fact]
    public void The_inventory_moves_its_one_check_mark_to_an_owned_skin_and_the_walls_of_the_next_stage_wear_it()
    {
        OpenMenu();
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Inventory Button"));
        var buttons = Page<InventoryScreen>().controller!.blockSkinButtons;
        InventoryBlockSkinButton Of(BlockSkin.BlockSkinType t) => buttons.Single(b => b.skinType == t);
        // Unlike the shop list, the inventory has a button for Basic too, so the count equals the
        // whole database.
        Assert.Equal(BlockSkinDatabase.blockSkins.Count, buttons.Length);
        Assert.Equal(new[] { BlockSkin.BlockSkinType.Basic }, buttons.Where(b => b.checkMark!.activeSelf).Select(b => b.skinType));
        Assert.False(Of(BlockSkin.BlockSkinType.Box).button!.interactable);
        // TapButton requires the button to be active and enabled, not interactable, so this tap
        // really reaches the disabled Box button and must change nothing.
        TapButton(Of(BlockSkin.BlockSkinType.Box).button);
        Assert.Equal(BlockSkin.BlockSkinType.Basic, Saves.basicSaveController.saveData!.activeBlockSkin);
        // Gold can be chosen without buying it, which matches the sold-out mark a new player sees
        // in the shop. The checks compare whole sequences, so a second check mark would fail them.
        TapButton(Of(BlockSkin.BlockSkinType.Gold).button);
        Assert.Equal(new[] { BlockSkin.BlockSkinType.Gold }, buttons.Where(b => b.checkMark!.activeSelf).Select(b => b.skinType));
        Assert.Equal(BlockSkin.BlockSkinType.Gold, Saves.basicSaveController.saveData!.activeBlockSkin);
        // Sets the stage by hand and goes straight to the play scene, without a story or pack
        // selection.
        GameController.activeStageTextAsset = new TextAsset("s0", StageJson);
        SceneChanger.ChangeScene(SceneNames.Play, null);
        host.Step(2);
        Assert.Equal(BlockSkin.BlockSkinType.Gold, GameController.Find()!.BuildController!.blockSkin);
    }
}

/// <summary>
/// Covers the mission page, whose cards depend on the chain and on the reward state, and the random
/// stage, which must leave story, packs, missions and coins as they were.
/// </summary>
public class MissionAndRandomStageTests : MenuFixture
{
    [Fact]
    public void The_mission_page_lists_ready_missions_first_and_collecting_pays_and_shows_the_next_of_the_chain()
    {
        OpenMenu();
        var missions = Saves.missionSave;
        // Makes two links of one chain ready at once. Only 15 may be listed; 16 has to wait until
        // the reward of 15 is collected.
        missions.MissionClearCheckAndSet(missions.GetMission(15)!);
        missions.MissionClearCheckAndSet(missions.GetMission(16)!);
        // Raises the counter only, with no clear check for mission 23. Its card therefore shows
        // 7/5, not cut to the goal, and its reward button stays off.
        missions.saveData!.useHintCount = 7;
        Screens.RestartScreen(null, null);
        Assert.True(Page<MainScreen>().missionNewMark!.activeSelf);
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Mission Button"));
        var list = Page<MissionScreen>().missionController!;
        Assert.Equal(15, list.missionItemWindows[0].missionData!.missionKey);
        Assert.DoesNotContain(list.missionItemWindows, w => w.missionData!.missionKey == 16);
        var hint = list.missionItemWindows.Single(w => w.missionData!.missionKey == 23);
        Assert.Equal("7/5", hint.progressText!.text);
        Assert.False(hint.getButton!.interactable);
        Assert.Equal("Clear Chapter 01", list.missionItemWindows[0].nameText!.text);
        // Starting from 0 makes the balance after the tap equal to the reward of mission 15, which
        // is 5.
        Saves.basicSaveController.SetCoin(0);
        TapButton(list.missionItemWindows[0].getButton);
        Assert.Equal(5, Saves.basicSaveController.GetCoin());
        // Mission 16 was made ready above, so it takes over the first slot at once and can be
        // collected.
        Assert.Equal(16, list.missionItemWindows[0].missionData!.missionKey);
        Assert.True(list.missionItemWindows[0].getButton!.interactable);
        Assert.Equal(RewardState.CompletedAndGetRewarded, missions.GetMission(15)!.missionState);
        Wait(2.5f); // the completion announcements close by themselves; the back key would close them first
        Assert.Equal(0, Popups.GetOpenPopupCount());
        host.Back();
        FinishSlide();
        // Leaving the page empties its list of windows; the controller read earlier is still at
        // hand to check that.
        Assert.Empty(list.missionItemWindows);
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Korean)]
    public void Every_mission_description_fits_its_card_beside_the_reward_button(Language language)
    {
        // Set before the menu opens, so the cards are built with this language's texts. The
        // fixture's constructor puts English back for each test.
        LocalizationSettings.CurrentLanguage = language;
        OpenMenu();
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Mission Button"));
        var windows = Page<MissionScreen>().missionController!.missionItemWindows;
        Assert.NotEmpty(windows);
        foreach (var w in windows)
        {
            var info = w.infoText!;
            var what = $"mission {w.missionData!.missionKey} \"{info.text}\"";
            var box = info.rect.screenRect;
            var card = w.gameObject.GetComponent<UIRect>()!.screenRect;
            var button = w.getButton!.rect.screenRect;
            // Checks the width, then the lines, then the height: the box ends before the button,
            // each wrapped line fits the box, and the lines together fit its height. The 0.5
            // allows for rounding in text measurement.
            Assert.True(box.xMax <= button.x, $"{what}: its line runs under the reward button");
            Assert.All(info.GetLines(), line => Assert.True(TextMetrics.Width(line, info.fontSize) <= box.width + 0.5f, $"{what}: \"{line}\" is wider than its line"));
            Assert.True(info.preferredHeight <= box.height + 0.5f, $"{what}: more lines than its box holds");
            Assert.True(box.y >= card.y && box.yMax <= card.yMax, $"{what}: the box leaves the card");
        }
    }

    [Fact]
    public void The_random_stage_plays_in_a_mode_of_its_own_records_nothing_and_leads_back_to_the_main_page()
    {
        OpenMenu();
        // The last stage was a pack stage whose level is nearly done, and a story stage before it.
        var special = Saves.packSaveController.saveData!.havePacks[0];
        PackSaveController.activePacaData = special;
        PackSaveController.activeLevelProgressData = special.packLevelProgressDatas[0];
        PackSaveController.activeRoom = 3;
        var chapter = Saves.storySaveController.saveData!.GetChapter(0)!;
        StorySaveController.activeChapterProgressData = chapter;
        StorySaveController.activeChapterLevelProgressData = chapter.GetLevel(0);
        // An exit stage as the stale story selection: were the random stage recorded as a story
        // stage, it could complete the level, which the checks below would notice.
        StorySaveController.activeRoomObjectData = Entry(0, "s0", isEntry: true, isExit: true);
        GameController.startMode = GameController.Mode.Pack;
        var main = Page<MainScreen>();
        // This button only opens the child selection; the stage starts from the Play button inside
        // that window.
        TapButton(ButtonNamed(main, "Random Stage Button"));
        Assert.True(main.childSelectWindow!.IsOpen);
        TapButton(ButtonNamed(main.childSelectWindow, "Ellie Button"));
        Assert.Equal(2, main.childSelectWindow.selectedIndex);
        // The cards stand in the order of the children listed below, so Ellie, at index 2, shows
        // the third card alone.
        Assert.Equal(new[] { false, false, true, false, false }, main.childSelectWindow.childSkillInfos.Select(i => i.activeSelf));
        // the row of children stands clear of the chosen one's card
        var card = main.childSelectWindow.childSkillInfos[2].GetComponent<UIRect>()!.screenRect;
        foreach (var child in new[] { "Clair", "Thomas", "Ellie", "Billy", "Jimmy" })
        {
            var figure = ButtonNamed(main.childSelectWindow, child + " Button").rect.screenRect;
            // Compares the y axis only, and either side of the card will do.
            Assert.True(figure.yMax <= card.y || card.yMax <= figure.y, $"{child}'s picture lies over the card");
        }
        var files = new List<string>();
        Saves.basicSaveController.SetCoin(3);
        TapButton(ButtonNamed(main.childSelectWindow, "Play Button"));
        host.Step(2);
        Assert.Equal(SceneNames.Play, SceneManager.ActiveScene.name);
        // Only the prefix is checked, since the fixture supplies both random_a and random_b.
        Assert.StartsWith("random_", GameController.activeStageTextAsset!.name);
        var controller = GameController.Find()!;
        Assert.True(controller.isFreeStage);
        Assert.False(GameController.freePlay);
        // Taken once the stage is running, so that saves made on the way in do not count. GetFiles
        // does not descend, so the content folder inside dataDir is left out.
        var before = Directory.GetFiles(dataDir).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        GameController.elapsedTime = 70f;
        controller.OnClear(GameController.ClearType.Die, 0f);
        Assert.Empty(special.packLevelProgressDatas[0].completedStages);
        Assert.Empty(chapter.GetLevel(0)!.completedStages);
        Assert.False(chapter.GetLevel(0)!.isCompleted);
        Assert.All(Saves.missionSave.saveData!.missionDatas.Values, m => Assert.Equal(RewardState.unCompleted, m.missionState));
        // Compares names and write times together: a file added, removed or rewritten by the end
        // of the stage fails here.
        Assert.Equal(before, Directory.GetFiles(dataDir).ToDictionary(f => f, File.GetLastWriteTimeUtc));
        controller.ChoiceSelectMap();
        Wait(1.5f);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.name);
        // Despite the pack and story selections set at the start, the way out leads to the main
        // page and not to a room or a pack.
        Assert.Equal(Id.MainMenu, Top);
        Assert.False(Page<MainScreen>().childSelectWindow!.IsOpen);
        Assert.Equal(3, Saves.basicSaveController.GetCoin());
    }
}
