/*
 * Runs the play scene step by step and checks what the HUD and its popups show as the controller
 * moves between building, playing, pausing, clearing and failing. Most tests open a stage, tap a
 * button, let simulated time pass, and then compare the controller's state with labels, active
 * objects and popups. Two clocks matter: Time.timeScale is the live speed, while the static
 * GameController.TIME_SCALE holds the chosen speed between runs. The settings popup is registered
 * only by the tests that need it and removed in a finally block, because another test relies on
 * its absence.
 */
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.PlayScreen;

public class HudTests : PlayScreenFixture
{
    // A long corridor: the zombie walks for a while before it reaches the exit.
    private static readonly string[] Corridor = { "X.........", "#########.", "S........." };
    /// <summary>
    /// Same size as Corridor, three rows of ten, with nothing marked.
    /// </summary>
    private static readonly string[] NoHints = { "..........", "..........", ".........." };

    // The entrance is walled in by the stage itself: no exit can be reached once the zombie is sent off.
    private static readonly string[] Sealed = { "X....", "#####", "S#..." };
    /// <summary>
    /// Matches Sealed in size, three rows of five.
    /// </summary>
    private static readonly string[] SealedHints = { ".....", ".....", "....." };

    [Fact]
    public void The_speed_button_cycles_four_one_two_during_a_run_and_later_runs_keep_the_last_speed()
    {
        Open(Stage(Corridor, NoHints, successTime: 60f));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("", Hud.timeScaleText!.text);
        TapButton(screen.startButton);
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
        Assert.Equal((2f, "x2"), (Time.timeScale, Hud.timeScaleText.text));

        // The run starts at 2, so three taps give 4, 1 and 2 again. Normal speed has an empty
        // label instead of x1.
        var seen = new List<(float, string)>();
        for (var i = 0; i < 3; i++)
        {
            TapButton(screen.speedButton);
            seen.Add((Time.timeScale, Hud.timeScaleText.text));
        }
        Assert.Equal(new[] { (4f, "x4"), (1f, ""), (2f, "x2") }, seen);

        TapButton(screen.speedButton); // 4 for the next run
        TapButton(screen.retryButton);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        // Retry returns the live speed to 1 but leaves the choice of 4 in TIME_SCALE, which the
        // next start applies.
        Assert.Equal((1f, ""), (Time.timeScale, Hud.timeScaleText.text));
        TapButton(screen.startButton);
        Assert.Equal((4f, "x4"), (Time.timeScale, Hud.timeScaleText.text));
        Assert.Equal(4, GameController.TIME_SCALE);
    }

    [Fact]
    public void The_speed_chosen_while_building_waits_for_the_start()
    {
        Open(Stage(Corridor, NoHints, successTime: 60f));
        TapButton(screen.speedButton);
        Assert.Equal(4, GameController.TIME_SCALE);
        // The tap has moved the choice from 2 to 4, yet building still runs at normal speed with
        // no label.
        Assert.Equal((1f, ""), (Time.timeScale, Hud.timeScaleText!.text));
        TapButton(screen.startButton);
        Assert.Equal(4f, Time.timeScale);
    }

    [Fact]
    public void The_layouts_switch_between_building_and_playing()
    {
        Open(Stage(Corridor, NoHints, successTime: 60f));
        Assert.True(Hud.buildObjects!.activeSelf);
        Assert.True(Hud.answerViwer!.activeSelf);
        Assert.False(Hud.playObjects!.activeSelf);
        TapButton(screen.startButton);
        Assert.False(Hud.buildObjects.activeSelf);
        Assert.False(Hud.answerViwer.activeSelf);
        Assert.True(Hud.playObjects.activeSelf);
        Assert.Equal("1:00", Hud.destTimeText!.text);
        // At double speed 1.1 seconds make about 2.2 seconds of game time, which the label cuts
        // down to 2.
        Wait(1.1f);
        Assert.Equal("0:02", Hud.elapsedTimeText!.text); // two seconds of game time at x2, read like the limit
        TapButton(screen.retryButton);
        Assert.True(Hud.buildObjects.activeSelf);
        Assert.Equal("0:00", Hud.elapsedTimeText.text);
    }

    /// <summary>
    /// The format grows with the limit: 45 is plain seconds, 5999 is 99 × 60 + 59, and 86399 is 23
    /// hours, 59 minutes and 59 seconds with the seconds dropped. 3e38 is close to the largest
    /// float and far beyond any integer type, so it checks that the cap comes before the number is
    /// split up.
    /// </summary>
    [Theory]
    [InlineData(45f, "45")]
    [InlineData(5999f, "99:59")]
    [InlineData(86399f, "23h59")]
    [InlineData(3e38f, "99h+")]
    public void A_limit_of_any_size_stays_inside_the_clock_board(float limit, string shown)
    {
        Open(Stage(Corridor, NoHints, successTime: limit));
        var label = Hud.destTimeText!;
        Assert.Equal(shown, label.text);
        // The text may be shrunk to fit but never enlarged past the normal clock size; 0.01 px
        // absorbs rounding.
        Assert.True(TextMetrics.Width(label.text, label.fontSize, label.bold) <= label.rect.size.X + 0.01f,
            $"{label.text} at {label.fontSize} px is wider than its {label.rect.size.X} px box");
        Assert.True(label.fontSize <= PlayUIController.CLOCK_FONT_SIZE);
    }

    [Fact]
    public void The_fail_popup_of_no_path_opens_after_three_tenths_of_a_second_and_the_clock_stands_still()
    {
        Open(Stage(Sealed, SealedHints));
        var failedAt = -1f;
        // Subscribed before the tap, because the stage fails within the tap on the start button.
        Controller.OnStateChanged += s => { if (s == GameController.State.Fail) failedAt = Time.time; };
        TapButton(screen.startButton);
        Assert.Equal(GameController.State.Fail, Controller.CurrentState);
        Assert.Equal(1f, Time.timeScale);
        // 0.2 seconds is still inside the delay of 0.3, so the popup must not be there yet.
        host.StepSeconds(0.2f);
        Assert.False(IsShowing(PopupMgr.PopupId.StageFail));
        // The retry button during the delay does nothing: the popup handles retry.
        TapButton(screen.retryButton);
        Assert.Equal(GameController.State.Fail, Controller.CurrentState);
        Assert.True(host.StepUntil(() => IsShowing(PopupMgr.PopupId.StageFail), 1f));
        // The popup can only appear on a step, so it may come up to a thirtieth of a second late;
        // the lower bound allows for float rounding.
        Assert.InRange(Time.time - failedAt, 0.3f - 1e-4f, 0.3f + 1f / 30f);
        Assert.Equal(0f, GameController.elapsedTime);
        Assert.Equal("00", Hud.elapsedTimeText!.text);

        var popup = (StageFailPopup)Popups.GetPopupById(PopupMgr.PopupId.StageFail)!;
        // The ending is loaded some time after the popup opens, so its name is read only after
        // this wait.
        Wait(1.1f);
        Assert.Equal("EndingAni NoPath", popup.loadedAnimation!.name);
    }

    public static TheoryData<bool, string> Choices => new()
    {
        { true, "retry" }, { true, "selectMap" }, { false, "retry" }, { false, "selectMap" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_outcome_popups_retry_back_to_building_or_leave_for_the_map(bool clear, string choice)
    {
        SelectStoryStage(cleared: false);
        // The open corridor takes 20 cells to walk. With a limit of 0.5 seconds the zombie arrives
        // too late and the stage is cleared; with 600 it arrives early and the stage fails.
        Open(Stage(Corridor, NoHints, successTime: clear ? 0.5f : 600f));
        TapButton(screen.startButton);
        var outcome = host.StepUntil(() => Controller.CurrentState is GameController.State.Clear or GameController.State.Fail, 60f);
        Assert.True(outcome);
        Assert.Equal(clear ? GameController.State.Clear : GameController.State.Fail, Controller.CurrentState);
        var id = clear ? PopupMgr.PopupId.StageClear : PopupMgr.PopupId.StageFail;
        Assert.True(host.StepUntil(() => IsShowing(id), 5f));
        Wait(0.4f);
        var popup = (OutcomePopup)Popups.GetPopupById(id)!;
        TapButton(choice == "retry" ? popup.retryButton : popup.selectMapButton);
        Wait(0.4f);
        Assert.False(IsShowing(id));
        if (choice == "retry")
        {
            Assert.Equal(GameController.State.Build, Controller.CurrentState);
            // Retry rebuilds in place, so no departure to another screen may have been recorded.
            Assert.Empty(leaves);
            Assert.True(Hud.buildObjects!.activeSelf);
        }
        else
        {
            Assert.Equal("StoryStage", Assert.Single(leaves).screenId);
            Assert.Equal(ScreenMgr.ScreenId.StoryStage, ScreenLoader.screenId);
        }
        // Both choices close the popup, and closing must let go of the ending so that the next
        // showing starts empty.
        Assert.Null(popup.loadedAnimation);
    }

    [Fact]
    public void A_die_clear_shows_its_ending_from_the_popups_first_frame_with_the_korean_title()
    {
        LocalizationSettings.CurrentLanguage = Language.Korean;
        Open(Stage(Corridor, NoHints));
        // Setting the state directly skips the walk, so the outcome can be given by hand on the
        // next line.
        Controller.SetState(GameController.State.Play);
        Controller.OnClear(GameController.ClearType.Die, 0f);
        // Only a tenth of a second passes, so a late-loaded ending would still be missing here.
        Wait(0.1f);
        var popup = (StageClearPopup)Popups.GetPopupById(PopupMgr.PopupId.StageClear)!;
        Assert.True(popup.clearAniKo!.activeSelf);
        Assert.False(popup.clearAniEn!.activeSelf);
        Assert.Equal("EndingAni Die", popup.loadedAnimation!.name);
        Assert.Same(popup.animationPosTf, popup.loadedAnimation.transform.parent);
    }

    [Fact]
    public void The_clears_stars_and_ribbon_leave_the_clock_board_readable()
    {
        Open(Stage(Corridor, NoHints));
        Controller.SetState(GameController.State.Play);
        Controller.OnClear(GameController.ClearType.Clear, 0f);
        Wait(1.2f);
        var popup = (StageClearPopup)Popups.GetPopupById(PopupMgr.PopupId.StageClear)!;
        var clock = screen.clockBoard!.GetComponent<Image>()!.rect.screenRect;
        foreach (var part in popup.gameObject.GetComponentsInChildren<Image>().Where(i => i.isActiveAndEnabled && i.gameObject.name is "Stars" or "Ribbon"))
        {
            var r = part.rect.screenRect;
            // Screen y grows downwards: a part is clear of the board when its top edge is at or
            // below the board's bottom edge.
            Assert.True(r.y >= clock.yMax, $"{part.gameObject.name} reaches up to {r.y}, over the clock board down to {clock.yMax}");
        }
    }

    [Fact]
    public void A_clear_that_won_a_puzzle_piece_shows_the_effect_and_a_tap_hides_it()
    {
        Open(Stage(Corridor, NoHints));
        // Showing the popup with its own option avoids having to win a piece in a real run.
        Popups.Show(PopupMgr.PopupId.StageClear, true, null,
            new object[] { new StageClearPopup.PopupOption { clearType = GameController.ClearType.Clear, getPuzzle = true } });
        var popup = (StageClearPopup)Popups.GetPopupById(PopupMgr.PopupId.StageClear)!;
        Assert.False(popup.getPuzzleEffect!.activeSelf);
        Wait(0.6f);
        Assert.True(popup.getPuzzleEffect.activeSelf);
        // The tap has to be taken by the effect alone: it disappears while the popup beneath stays
        // open.
        TapAt(popup.getPuzzleEffect.GetComponent<Button>()!.rect.screenRect.center);
        Assert.False(popup.getPuzzleEffect.activeSelf);
        Assert.True(IsShowing(PopupMgr.PopupId.StageClear));
    }

    [Fact]
    public void Closing_an_outcome_popup_before_its_ending_appears_leaves_no_ending_for_the_next_showing()
    {
        Open(Stage(Corridor, NoHints));
        var param = new object[] { GameController.FailType.Hulk };
        Popups.Show(PopupMgr.PopupId.StageFail, false, null, param);
        Wait(0.2f);
        // Hidden 0.2 seconds in, before the ending has appeared. If that pending load survived, it
        // would add a second ending to the next showing, and the count of one child below would
        // fail.
        Popups.Hide(PopupMgr.PopupId.StageFail, false, null);
        Popups.Show(PopupMgr.PopupId.StageFail, false, null, param);
        Wait(1.5f);
        var popup = (StageFailPopup)Popups.GetPopupById(PopupMgr.PopupId.StageFail)!;
        Assert.Single(popup.animationPosTf!.children);
    }

    [Fact]
    public void The_settings_button_logs_that_the_popup_is_missing_and_leaves_the_run_going()
    {
        // No settings popup is registered here, so opening it can only log an error. Pausing
        // anyway would leave the run stuck, since no popup could close and resume it.
        Open(Stage(Corridor, NoHints, successTime: 60f));
        TapButton(screen.startButton);
        TapButton(screen.settingsButton);
        Assert.True(log.Contains(LogLevel.Error, "Setting"));
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void Settings_opened_while_an_outcome_popup_is_due_do_not_bring_the_run_back_after_a_retry()
    {
        // Registration is static, so the finally block has to undo it even when an assertion
        // fails.
        PersistentPopups.Register(PopupMgr.PopupId.Setting, t => Pelmora.Game.Tests.Shell.TestPopup.Create(t, PopupMgr.PopupId.Setting));
        try
        {
            Open(Stage(Corridor, NoHints, successTime: 60f));
            TapButton(screen.startButton);
            // The clear is decided at once but its popup is still to come, which leaves room to
            // open the settings in between.
            Controller.OnClear(GameController.ClearType.Die, 1f);
            Hud.OnSettingButtonClick();
            Assert.True(IsShowing(PopupMgr.PopupId.Setting));
            // The clear stays decided while the settings are open: nothing is paused.
            Assert.Equal(GameController.State.Clear, Controller.CurrentState);
            Assert.True(host.StepUntil(() => IsShowing(PopupMgr.PopupId.StageClear), 3f));
            Wait(0.4f);
            Popups.Hide(PopupMgr.PopupId.StageClear, false, PopupResult.Of(PopupResult.Retry));
            Assert.Equal(GameController.State.Build, Controller.CurrentState);
            // Closing the settings normally resumes a paused run. The retry has already returned
            // to building, so this close must change nothing.
            Popups.Hide(PopupMgr.PopupId.Setting, false, PopupResult.Of(PopupResult.Close));
            Wait(0.1f);
            Assert.Equal(GameController.State.Build, Controller.CurrentState);
            TapButton(screen.startButton);
            Assert.Equal(GameController.State.Play, Controller.CurrentState);
        }
        finally
        {
            PersistentPopups.Unregister(PopupMgr.PopupId.Setting);
        }
    }

    [Fact]
    public void Settings_pause_a_run_and_closing_them_resumes_it()
    {
        PersistentPopups.Register(PopupMgr.PopupId.Setting, t => Pelmora.Game.Tests.Shell.TestPopup.Create(t, PopupMgr.PopupId.Setting));
        try
        {
            Open(Stage(Corridor, NoHints, successTime: 60f));
            TapButton(screen.startButton);
            Hud.OnSettingButtonClick();
            // A pause sets the live speed to 1 rather than 0, so it is the state that stops the
            // game clock. The next lines check that it does not move in half a second.
            Assert.Equal((GameController.State.Pause, 1f), (Controller.CurrentState, Time.timeScale));
            var clock = GameController.elapsedTime;
            Wait(0.5f);
            Assert.Equal(clock, GameController.elapsedTime);
            Popups.Hide(PopupMgr.PopupId.Setting, false, PopupResult.Of(PopupResult.Close));
            Wait(0.1f);
            // Resuming restores the chosen speed of 2, not the 1 used during the pause.
            Assert.Equal((GameController.State.Play, 2f), (Controller.CurrentState, Time.timeScale));
        }
        finally
        {
            PersistentPopups.Unregister(PopupMgr.PopupId.Setting);
        }
    }

    [Fact]
    public void Leaving_with_the_back_button_before_the_outcome_popup_is_due_never_shows_it()
    {
        Open(Stage(Sealed, SealedHints));
        TapButton(screen.startButton);
        Assert.Equal(GameController.State.Fail, Controller.CurrentState);
        TapButton(screen.backButton);
        // No story stage was selected, so the way back leads to the Empty screen and not to
        // StoryStage.
        Assert.Equal("Empty", Assert.Single(leaves).screenId);
        // One second is well past the 0.3 second delay, so a popup still pending would have shown
        // by now.
        Wait(1f);
        Assert.False(IsShowing(PopupMgr.PopupId.StageFail));
    }

    [Fact]
    public void The_coin_text_follows_the_balance()
    {
        Open(Stage(Corridor, NoHints));
        SetCoins(7);
        Assert.Equal("7", Hud.coinText!.text);
        // The balance changes while the screen is open, and the label must follow from 7 to 10
        // without being reopened.
        Saves.basicSaveController.AddCoin(3);
        Assert.Equal("10", Hud.coinText.text);
    }

    [Fact]
    public void Without_a_stage_the_scene_says_so_instead_of_the_board()
    {
        GameController.activeStageTextAsset = null;
        // Registers its own scene instead of calling Open, which needs a stage, and keeps the
        // built screen for the checks below.
        SceneManager.Register("PlayTest", _ => screen = PlayScene.Build());
        host.Start("PlayTest");
        host.Step(2);
        Assert.True(screen.messagePanel!.activeSelf);
        Assert.False(screen.bottomBand!.activeSelf);
        Assert.Equal(GameController.State.Ready, Controller.CurrentState);
        Assert.False(string.IsNullOrEmpty(screen.messageText!.text));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_block_selection_lists_each_kind_with_its_name_count_and_rule_and_leaves_the_board_free(int items)
    {
        LocalizationSettings.CurrentLanguage = Language.English;
        var kinds = new[] { BuildItem.ItemType.Wall, BuildItem.ItemType.CrackWall, BuildItem.ItemType.ThunderWall, BuildItem.ItemType.FishingRodMeat };
        var stage = StageText.Build(new[] { "X....", "S...." }, items: kinds.Take(items).Select(k => (k, 1)).ToArray());
        Open(stage);
        Assert.Equal(items, screen.selectPopup!.ItemCount);
        // The mark stands for further kinds to choose from, so a single kind must not show it.
        Assert.Equal(items > 1, screen.otherBlocksMark!.activeSelf);
        TapButton(screen.blockButton);
        Wait(0.5f);
        // The rows follow the order of the stage's items, which is why row 0 is the wall.
        var rows = Enumerable.Range(0, items).Select(i => screen.selectPopup.layoutGroup!.transform.GetChild(i).gameObject).ToList();
        string Label(SceneObject row, string name) => Ferrowind.GameUI.FindChild(row.transform, name)!.gameObject.GetComponent<Pelmora.Engine.Text>()!.text;
        Assert.Equal("Wall  ·  1 left", Label(rows[0], "Name"));
        Assert.Equal("Goes on plain floor and blocks the way", Label(rows[0], "Rule"));
        // As many different rule texts as kinds means that no two kinds share one.
        Assert.Equal(items, rows.Select(r => Label(r, "Rule")).Distinct().Count());
        // Nothing of the popup lies over the board's picture.
        var panel = screen.selectPopup.panel!.screenRect;
        Assert.True(panel.y >= PlayScene.VIEW_AREA.yMax - 1f, $"the popup's top {panel.y} is over the board (to {PlayScene.VIEW_AREA.yMax})");
    }

    [Fact]
    public void The_block_button_opens_the_selection_and_an_item_selects_its_builder()
    {
        var stage = StageText.Build(new[] { "X....", "S...." }, items: new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.ThunderWall, 3) });
        Open(stage);
        TapButton(screen.blockButton);
        Assert.True(IsShowing(PopupMgr.PopupId.BuilderSelect));
        Assert.True(screen.otherBlocksMark!.activeSelf); // the "more kinds" mark stays: there still are more kinds
        Wait(0.4f);
        // Taps on the board are ignored while the popup is open.
        TapCell(2, 0);
        Assert.False(Controller.tileGenerator!.GetTile(2, 0)!.HasObject);
        // Child 1 is the second item of the stage, the thunder wall with a stock of 3.
        var thunder = screen.selectPopup!.layoutGroup!.transform.GetChild(1).gameObject.GetComponent<Button>()!;
        TapButton(thunder);
        Wait(0.4f);
        Assert.False(IsShowing(PopupMgr.PopupId.BuilderSelect));
        // A closed selection goes back under its parking object, not just out of sight.
        Assert.Same(screen.popupParking, screen.selectPopup.transform.parent);
        Assert.Equal(BuildItem.ItemType.ThunderWall, Build.SelectedBuilder!.itemType);
        Assert.Equal("3", screen.blockCounter!.text);
        // The same cell that ignored the tap under the popup now takes the block, and the count
        // drops from 3 to 2.
        TapCell(2, 0);
        Assert.Equal("2", screen.blockCounter.text);
    }

    [Fact]
    public void A_refused_block_shows_the_marker_on_its_cell_for_half_a_second()
    {
        var stage = StageText.Build(new[] { "X....", "#....", "S...." }, items: new[] { (BuildItem.ItemType.Wall, 2) });
        Open(stage);
        TapCell(0, 1); // a fixed wall stands there
        Assert.True(screen.alarm!.gameObject.activeSelf);
        Assert.Equal(Controller.tileGenerator!.GetPosition(0, 1), screen.alarm.transform.position);
        // Checks at 0.4 and 0.6 seconds bracket the half second the marker stays up.
        host.StepSeconds(0.4f);
        Assert.True(screen.alarm.gameObject.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(screen.alarm.gameObject.activeSelf);
    }
    // Boards walked right to left; the limit makes the arrival early (600 s) or late (0.5 s).
    public static TheoryData<string, float, string> FailCaptions => new()
    {
        { "D...S", 600f, "ui_fail_open_door" },
        { "D...S", 0.5f, "ui_fail_open_door" },
        { "D.h.S", 600f, "ui_fail_too_early" },
        { "X...S", 600f, "ui_fail_too_early" },
    };

    /// <summary>
    /// The first two rows give the door caption with an early and a late limit alike, so the door
    /// outweighs the time. With the h on the way, or with a plain exit, the same 600 second limit
    /// gives the too early caption.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailCaptions))]
    public void The_fail_caption_tells_an_unswitched_security_door_from_an_early_arrival(string row, float limit, string captionKey)
    {
        Open(Stage(new[] { row }, new[] { "....." }, successTime: limit));
        TapButton(screen.startButton);
        Assert.True(host.StepUntil(() => IsShowing(PopupMgr.PopupId.StageFail), 30f));
        // The fail type is the same in all cases, so the caption has to come from more than the
        // type.
        Assert.Equal(GameController.FailType.ChaseAfter, Controller.Outcome!.Value.failType);
        var popup = (StageFailPopup)Popups.GetPopupById(PopupMgr.PopupId.StageFail)!;
        // Compared through its key, so the check holds in whichever language is active.
        Assert.Equal(UiLocalization.GetString(captionKey), popup.captionText!.text);
    }
}
