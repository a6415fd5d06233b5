/*
 * Drives the menu scene through a simulated host: a test opens the menu on some page, sends keys,
 * taps or scene changes, steps time forward and then reads the page stack, titles, popups and
 * rectangles. A move between pages is a slide during which both pages are on the stack, so tests
 * call FinishSlide before they check where the menu ended up. The page to open comes from
 * ScreenLoader.screenId, and the chosen chapter, level or pack from static fields of the save
 * controllers. The helpers at the end fill those fields, which has to happen before a page that
 * reads them is shown.
 */
using System.Numerics;
using Ferrowind;
using Korvane;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;
using Id = ScreenMgr.ScreenId;

namespace Pelmora.Game.Tests.Menus;

public class MenuShellTests : MenuFixture
{
    [Fact]
    public void The_main_menu_scene_opens_the_main_page_with_the_six_named_buttons_and_an_empty_title()
    {
        OpenMenu();
        Assert.Equal(Id.MainMenu, Top);
        Assert.Equal(1, Screens.ScreenMachine!.GetStackCount());
        Assert.Equal("", Title);
        var buttons = Screens.GetScreenById(Id.MainMenu)!.transform.FindChildDFS(MainScreen.BUTTONS_NAME)!;
        var names = Enumerable.Range(0, buttons.childCount).Select(i => buttons.GetChild(i).gameObject.name).ToArray();
        Assert.Equal(MainScreen.BUTTON_NAMES, names);
        // IndexOf turns a name back into its child index. That works because the line before has
        // already matched the names with the expected list; a repeated name would only test its
        // first button.
        Assert.All(names, n => Assert.NotNull(buttons.GetChild(Array.IndexOf(names, n)).gameObject.GetComponent<Button>()));
    }

    [Fact]
    public void A_right_move_slides_the_new_page_in_from_the_right_and_the_old_one_out_to_the_left_exiting_only_at_the_end()
    {
        OpenMenu();
        var main = Screens.GetScreenById(Id.MainMenu)!;
        var chapters = Screens.GetScreenById(Id.StoryChapter)!;
        // One slide covers exactly one canvas width, so w is both the new page's starting offset
        // and, negated, the old page's final one.
        var w = UIUtilities.GetScreenWidth(main.gameObject.GetComponentInParent<Canvas>());
        main.transitionController!.TransitionAndSwitchScreen(Id.StoryChapter, GameScreenTransitionController.XMoveDir.Right,
            GameScreenTransitionController.YMoveDir.None, null, Array.Empty<object>());
        // The title changes as the slide starts; both pages are on the stack until it ends.
        Assert.Equal("CHAPTER", Title);
        // Read before any time has passed: the new page must already be parked a full width to the
        // right, or it would flash up in the middle for a frame.
        Assert.Equal(w, chapters.rect.anchoredPosition.X);
        Assert.Equal(2, Screens.ScreenMachine!.GetStackCount());
        Assert.True(main.gameObject.activeSelf);
        Wait(0.2f);
        Assert.True(main.gameObject.activeSelf);
        // Both ends of the range are left out, so a page that has not moved yet (w) or has already
        // arrived (0) fails.
        Assert.InRange(chapters.rect.anchoredPosition.X, 1f, w - 1f);
        FinishSlide();
        Assert.False(main.gameObject.activeSelf);
        // The old page stays where the slide left it, one width to the left. A later visit
        // therefore has to set its position again.
        Assert.Equal(-w, main.rect.anchoredPosition.X);
        Assert.Equal(Vector2.Zero, chapters.rect.anchoredPosition);
        Assert.Equal(Id.StoryChapter, Top);
        Assert.Equal(1, Screens.ScreenMachine.GetStackCount());
    }

    [Fact]
    public void Two_quick_taps_on_a_main_menu_button_start_one_slide()
    {
        OpenMenu();
        var main = Screens.GetScreenById(Id.MainMenu)!;
        var pushes = new List<Id>();
        // Subscribed after OpenMenu, so the push of the main page itself is not in the list.
        Screens.OnScreenPushed += pushes.Add;
        var story = ButtonNamed(main, "Story Button");
        TapButton(story);
        TapButton(story);
        // A tap on a different button during the slide must be dropped as well, not queued: one
        // push is expected for all three taps.
        TapButton(ButtonNamed(main, "Shop Button"));
        FinishSlide();
        Assert.Equal(new[] { Id.StoryChapter }, pushes);
        Assert.Equal(Id.StoryChapter, Top);
    }

    /// <summary>
    /// The numbers are the signs of the parent's starting offset. -1, 0 means it enters from the
    /// left, and 0, 1 means it starts at a positive y offset with no sideways movement.
    /// </summary>
    public static TheoryData<Id, Id, int, int> Parents => new()
    {
        // page, its parent, and where the parent comes in from (x, y) as the page leaves
        { Id.StoryChapter, Id.MainMenu, -1, 0 },
        { Id.StoryLevel, Id.StoryChapter, -1, 0 },
        { Id.StoryStage, Id.StoryLevel, -1, 0 },
        { Id.PuzzlePack, Id.MainMenu, 0, 1 },
        { Id.PackLevel, Id.PuzzlePack, -1, 0 },
        { Id.PackStage, Id.PackLevel, -1, 0 },
        { Id.Inventory, Id.MainMenu, -1, 0 },
        { Id.Shop, Id.MainMenu, -1, 0 },
        { Id.Mission, Id.MainMenu, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Back_on_each_page_slides_to_its_parent_by_key_and_by_the_on_screen_button_with_one_click_sound(Id page, Id parent, int x, int y)
    {
        // The level and stage pages show the active chapter or pack, so a selection has to exist
        // before one of them is opened.
        SelectSomething();
        // The second round reopens the menu on the same page, so the key and the button start from
        // the same state.
        foreach (var byKey in new[] { true, false })
        {
            OpenMenu(page);
            Assert.Equal(page, Top);
            var sounds = 0;
            Sfx.Played += OnSound;
            if (byKey) host.Back();
            else TapButton(ButtonNamed(Screens.TopScreen!, "Back Button"));
            // A single step is enough for the slide to begin but not to end, which the next checks
            // rely on.
            host.Step();
            var comer = Screens.GetScreenById(parent)!;
            var w = UIUtilities.GetScreenWidth(comer.gameObject.GetComponentInParent<Canvas>());
            var h = UIUtilities.GetScreenHeight(comer.gameObject.GetComponentInParent<Canvas>());
            // Two pages on the stack are the sign of a running slide. Assert.True is used so that
            // the failure names the page.
            Assert.True(Screens.ScreenMachine!.GetStackCount() == 2, $"{page}: a slide should run");
            // Multiplying by the sign folds both directions into 0..w. With x = -1 and w = 1000, a
            // parent at -800 gives 800 and passes, while one at +800 gives -800 and fails. On an
            // axis marked 0 the product is 0, so nothing is tested there.
            Assert.InRange(comer.rect.anchoredPosition.X * x, 0f, w);
            Assert.InRange(comer.rect.anchoredPosition.Y * y, 0f, h);
            FinishSlide();
            // Counting goes on until the slide has ended, so a second click on arrival would be
            // noticed. The handler belongs to this round's counter and must come off before the
            // next round adds its own.
            Sfx.Played -= OnSound;
            Assert.Equal(parent, Top);
            Assert.Equal(1, sounds);

            void OnSound(string name, bool auto)
            {
                if (name == "uiButton") sounds++;
            }
        }
    }

    [Fact]
    public void The_first_visit_of_the_main_page_shows_the_tour_once()
    {
        // Registered before the menu opens, because the main page looks for the tour on its first
        // visit. Without a registration no tour appears and the visit is not used up.
        PersistentPopups.Register(PopupMgr.PopupId.MainTutorial, t => Shell.TestPopup.Create(t, PopupMgr.PopupId.MainTutorial, animated: false));
        OpenMenu();
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.MainTutorial));
        // The flag is set when the tour is shown, not when it is closed.
        Assert.True(Saves.basicSaveController.saveData!.showedMainTutorial);
        Popups.Hide(PopupMgr.PopupId.MainTutorial, false, null);
        // Restarting runs the page's opening again. With the flag now set, the tour must not
        // return.
        Screens.RestartScreen(null, null);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.MainTutorial));
    }

    [Fact]
    public void The_bar_shows_the_coins_of_a_save_loaded_after_it_was_shown_and_follows_them()
    {
        OpenMenu();
        Saves.basicSaveController.SetCoin(5);
        // A fresh load brings new save keepers; the count on the bar must come from them from then on.
        Saves.Init();
        // The bar gets one frame after the reload to find the new keepers before the coins change.
        host.Step();
        Saves.basicSaveController.SetCoin(1234);
        host.Step();
        Assert.Equal("1234", Screens.topUI!.coinText!.text);
        // A negative amount takes coins away: 1234 - 34 = 1200. No step follows, so the bar has to
        // react to the change itself and not on the next frame.
        Saves.basicSaveController.AddCoin(-34);
        Assert.Equal("1200", Screens.topUI.coinText.text);
    }

    [Fact]
    public void A_build_without_the_tour_keeps_the_first_visit_for_when_it_is_there()
    {
        OpenMenu();
        // No tour was registered here, so the flag must stay false; otherwise a player would miss
        // the tour once it is available.
        Assert.False(Saves.basicSaveController.saveData!.showedMainTutorial);
    }

    [Fact]
    public void The_back_key_on_the_main_page_asks_whether_to_quit()
    {
        OpenMenu();
        host.Back();
        host.Step();
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.GameOut));
        // The question is a popup above the page, so the page stack does not change.
        Assert.Equal(Id.MainMenu, Top);
    }

    [Fact]
    public void The_quit_question_grows_in_to_full_size_and_its_close_button_answers()
    {
        // It used to open without its grow-in and so stayed at size 0, unseen, its dimming taking every tap.
        OpenMenu();
        host.Back();
        // Long enough for the grow-in to finish, so the scale and the dimming are read at their
        // final values.
        host.StepSeconds(0.6f);
        var popup = (GameOutPopup)Popups.GetPopupById(PopupMgr.PopupId.GameOut)!;
        Assert.Equal(System.Numerics.Vector2.One, popup.popupSequence!.uiContainer!.localScale);
        Assert.Equal(Palette.DimAlpha, popup.popupSequence.background!.color.a, 3);
        TapButton(popup.closeButton);
        // Closing gets the same time to play out before the popup is expected to be gone.
        host.StepSeconds(0.6f);
        Assert.False(Popups.IsShowing(PopupMgr.PopupId.GameOut));
    }

    [Theory]
    [InlineData(PopupMgr.PopupId.GameOut)]
    [InlineData(PopupMgr.PopupId.BuyPack)]
    [InlineData(PopupMgr.PopupId.ChapterNotClear)]
    public void A_popup_asked_for_on_the_command_line_comes_up_at_full_size(PopupMgr.PopupId id)
    {
        OpenMenu();
        // Only the popup name is given; the page argument is null, so the preview does not also
        // ask for a page.
        new MenuPreview(null, id.ToString(), null, -1).ShowPopup();
        host.StepSeconds(0.6f);
        Assert.True(Popups.IsShowing(id));
        var popup = Popups.GetPopupById(id)!;
        // A popup without a sequence has no container to measure, so for it only being shown is
        // checked.
        if (popup.popupSequence is { } seq) Assert.Equal(System.Numerics.Vector2.One, seq.uiContainer!.localScale);
    }

    [Fact]
    public void A_page_nobody_registered_is_logged_and_the_menu_stays_as_it_was()
    {
        // Taken out before the menu opens. The button for it is still on the main page, which is
        // how the missing page gets requested.
        MenuPages.Unregister(Id.Episode);
        OpenMenu();
        TapButton(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Episode Button"));
        // Waits as long as a real slide would take, so a move that started in spite of the error
        // would show in the next check.
        FinishSlide();
        Assert.Equal(Id.MainMenu, Top);
        Assert.True(log.Has(LogLevel.Error, "Can't find the state named Episode"));
        // and the next request still works: no slide was left half-started
        TapAndSlide(ButtonNamed(Screens.GetScreenById(Id.MainMenu)!, "Story Button"));
        Assert.Equal(Id.StoryChapter, Top);
    }

    [Fact]
    public void Titles_follow_the_selection_and_the_language_also_while_a_page_is_shown()
    {
        // Selections count from 0 and titles from 1: chapter 0 with level 4 reads "1-5", and
        // chapter 2 reads "CHAPTER-3". Pages with a fixed title need no selection.
        var cases = new (Id id, Action select, string en, string ko)[]
        {
            (Id.MainMenu, () => { }, "", ""),
            (Id.StoryStage, () => SelectStory(0, 4), "1-5", "1-5"),
            (Id.StoryLevel, () => SelectStory(2, 0), "CHAPTER-3", "챕터-3"),
            (Id.PackLevel, () => SelectPack("01", 0), "Pack-1", "팩-1"),
            (Id.PackStage, () => SelectPack("special_1", 2), "S-3", "S-3"),
            (Id.PuzzlePack, () => { }, "BONUS PACK", "추가 팩"),
            (Id.Inventory, () => { }, "INVENTORY", "인벤토리"),
            (Id.Shop, () => { }, "SHOP", "상점"),
            (Id.Mission, () => { }, "MISSION", "미션"),
            (Id.StoryChapter, () => { }, "CHAPTER", "챕터"),
        };
        OpenMenu();
        foreach (var (id, select, en, ko) in cases)
        {
            select();
            // English is set before the switch and tests the title a page gets on opening. Korean
            // is set afterwards with no further switch, so it tests that a page already on screen
            // is retitled.
            LocalizationSettings.CurrentLanguage = Language.English;
            Screens.SwitchScreen(id, null, null);
            Assert.True(en == Title, $"{id} in English: {Title}");
            LocalizationSettings.CurrentLanguage = Language.Korean;
            Assert.True(ko == Title, $"{id} in Korean: {Title}");
        }
    }

    [Fact]
    public void Arriving_with_no_page_asked_keeps_the_stack_and_with_a_page_asked_opens_it_alone()
    {
        OpenMenu(Id.StoryChapter);
        Assert.Equal(Id.StoryChapter, Top);
        // Empty means that no page is asked for, so the menu has to come back with the stack it
        // had.
        ScreenLoader.screenId = Id.Empty;
        SceneChanger.ChangeScene(SceneNames.Title, null);
        host.Step();
        // The menu object survives the scene change and is only switched off. That is what keeps
        // its stack.
        Assert.False(Screens.gameObject.activeSelf);
        SceneChanger.ChangeScene(SceneNames.MainMenu, null);
        host.Step(2);
        Assert.True(Screens.gameObject.activeSelf);
        Assert.Equal(Id.StoryChapter, Top);
        ScreenLoader.screenId = Id.StoryLevel;
        SceneChanger.ChangeScene(SceneNames.MainMenu, null);
        host.Step(2);
        // The whole stack is compared, since a StoryChapter left underneath would not show in Top.
        Assert.Equal(new[] { Id.StoryLevel }, Screens.ScreenMachine!.Stack.Select(s => s.ID));
    }

    [Fact]
    public void The_back_key_in_another_scene_leaves_the_hidden_menu_alone()
    {
        OpenMenu(Id.StoryLevel);
        SceneChanger.ChangeScene(SceneNames.Title, null);
        host.Step();
        host.Back();
        host.Step();
        // If the key had started a slide to StoryChapter, it would be finished by now and Top
        // would differ.
        FinishSlide();
        Assert.Equal(Id.StoryLevel, Top);
    }

    [Fact]
    public void Arrow_keys_move_a_visible_focus_between_the_page_buttons_and_enter_presses_it()
    {
        OpenMenu();
        var focus = Objects.FindActive<KeyFocus>()!;
        // With nothing focused yet, the first arrow key only brings the focus up on the first
        // button; it does not move past it.
        host.Key("Down");
        host.Step();
        Assert.NotNull(focus.Focused);
        Assert.True(focus.ring!.gameObject.activeSelf);
        var main = Screens.GetScreenById(Id.MainMenu)!;
        Assert.Equal(ButtonNamed(main, "Story Button"), focus.Focused);
        // Where two names are listed, the layout decides which neighbour is nearest. From Pack,
        // Down may land on Episode or Mission. Left then gives Inventory or Episode, and after the
        // second Left both ways have met at Inventory.
        var walk = new (string key, string[] lands)[]
        {
            ("Down", new[] { "Pack Button" }),
            ("Down", new[] { "Episode Button", "Mission Button" }),
            ("Left", new[] { "Inventory Button", "Episode Button" }),
            ("Left", new[] { "Inventory Button" }),
            ("Left", new[] { "Inventory Button" }), // nothing further left: the focus stays
            ("Up", new[] { "Pack Button" }),
            ("Up", new[] { "Story Button" }),
        };
        foreach (var (key, lands) in walk)
        {
            host.Key(key);
            host.Step();
            Assert.Contains(focus.Focused!.name, lands);
        }
        host.Key("Enter");
        host.Step();
        FinishSlide();
        Assert.Equal(Id.StoryChapter, Top);
    }

    [Fact]
    public void The_page_asked_for_on_the_command_line_is_the_first_menus_only()
    {
        // The preview is registered before the host starts, because the first menu is the one that
        // uses it up.
        MenuScene.Register(new MenuPreview(nameof(Id.PuzzlePack), null, null, -1));
        Assert.True(host.Start(SceneNames.MainMenu));
        host.Step(2);
        FinishSlide();
        Assert.Equal(Id.PuzzlePack, Top);

        // Back from a stage, the menu opens where the game asks (the room), not on the previewed page.
        ScreenLoader.screenId = Id.StoryStage;
        SceneManager.LoadScene(SceneNames.MainMenu);
        host.Step(2);
        FinishSlide();
        Assert.Equal(Id.StoryStage, Top);
    }

    [Fact]
    public void Tab_visits_every_page_button_once_in_reading_order_and_shift_tab_goes_back()
    {
        OpenMenu();
        var focus = Objects.FindActive<KeyFocus>()!;
        var all = focus.Candidates();
        var seen = new List<Button>();
        for (var i = 0; i < all.Count; i++)
        {
            host.Key("Tab");
            seen.Add(focus.Focused!);
        }
        // As many different buttons as presses means that none came twice before the round was
        // complete.
        Assert.Equal(all.Count, seen.Distinct().Count());
        var ys = seen.Select(b => b.rect.screenRect.center.Y).ToList();
        // Centre y grows down the page. Half a button height of slack lets buttons in one row
        // differ a little: with a height of 80, a button may sit up to 40 higher than the one
        // before it.
        for (var i = 1; i < ys.Count; i++)
            Assert.True(ys[i] >= ys[i - 1] - seen[i].rect.screenRect.height / 2f, $"{seen[i].name} comes before {seen[i - 1].name} in reading order");
        host.Key("Tab");
        Assert.Same(seen[0], focus.Focused); // round again
        // The focus is back on the first button here, so going backwards must wrap round to the
        // last.
        host.Key("Tab", shift: true);
        Assert.Same(seen[^1], focus.Focused);
    }

    private static void SelectSomething()
    {
        SelectStory(0, 0);
        SelectPack("special_1", 0);
    }

    /// <summary>
    /// Both indexes count from 0. The level is taken from the same chapter object that is made
    /// active, so the two static fields cannot disagree.
    /// </summary>
    private static void SelectStory(int chapter, int level)
    {
        var c = GameMgrOrNew().storySaveController.saveData!.GetChapter(chapter)!;
        StorySaveController.activeChapterProgressData = c;
        StorySaveController.activeChapterLevelProgressData = c.GetLevel(level);
    }

    private static void SelectPack(string key, int level)
    {
        var saves = GameMgrOrNew();
        // A save may not hold the pack yet. It is then added and looked up again, because the
        // failed lookup gave no usable pack.
        if (!saves.packSaveController.TryGetPack(key, out var pack))
        {
            saves.packSaveController.AddPack(key);
            saves.packSaveController.TryGetPack(key, out pack);
        }
        PackSaveController.activePacaData = pack;
        PackSaveController.activeLevelProgressData = pack!.packLevelProgressDatas[level];
    }

    /// <summary>
    /// Takes the running game's saves if there are any, so the selection belongs to the data the
    /// menu works with. Otherwise a new SaveMgr is initialised just to supply progress objects,
    /// which live on in the static fields the callers fill.
    /// </summary>
    private static SaveMgr GameMgrOrNew()
    {
        if (GameMgr.HasInstance) return GameMgr.Instance!.SaveMgr;
        var s = new SaveMgr();
        s.Init();
        return s;
    }
}
