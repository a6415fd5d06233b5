/*
 * Opens real stages through the fixture, taps the play screen's buttons and cells, and checks the
 * popup, link, vibration, label or speed that results. URLs and vibrations go through static hooks
 * on Application, which the constructor points at a list and a counter and Dispose clears. AppInfo
 * keeps its settings between calls, so it is reloaded around each test and again wherever a test
 * swaps the content folder.
 */
using Korvane;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>The smaller parts: the game-out and restart popups, the store page, vibration, the puzzle mark, the skill button.</summary>
public class HudPartsTests : PlayScreenFixture
{
    /// <summary>
    /// Builds new stage data on each read. Its two walls are the whole block stock, and the # at
    /// column 0, row 1 is the cell that refuses a block.
    /// </summary>
    private static StageData Small => StageText.Build(new[] { "X....", "#....", "S...." }, items: new[] { (BuildItem.ItemType.Wall, 2) });

    private readonly List<string> _opened = new();
    private int _vibrations;

    public HudPartsTests()
    {
        Application.UrlOpener = _opened.Add;
        Application.Vibrator = () => _vibrations++;
        AppInfo.Reload();
    }

    /// <summary>
    /// The hooks and AppInfo are static and outlive the test instance. The reload also drops a
    /// store page read from a temporary content folder.
    /// </summary>
    public override void Dispose()
    {
        Application.UrlOpener = null;
        Application.Vibrator = null;
        AppInfo.Reload();
        base.Dispose();
    }

    [Fact]
    public void The_game_out_popup_closes_without_a_result_rates_on_the_store_page_and_quits()
    {
        Open(Small);
        // Starts as a non-null array, so the later null check proves the callback ran and passed
        // null.
        object[]? result = new object[] { "unset" };
        var calls = 0;
        Popups.Show(PopupMgr.PopupId.GameOut, true, r => { result = r; calls++; }, null);
        Wait(0.4f);
        var popup = (GameOutPopup)Popups.GetPopupById(PopupMgr.PopupId.GameOut)!;

        TapButton(popup.reviewButton);
        Assert.Equal(new[] { AppInfo.DEFAULT_STORE_PAGE }, _opened);
        Assert.True(IsShowing(PopupMgr.PopupId.GameOut));

        popup.Close(); // the back key
        Wait(0.4f);
        Assert.False(IsShowing(PopupMgr.PopupId.GameOut));
        Assert.Equal(1, calls);
        Assert.Null(result);

        // The popup variable from the first showing is used again below, so both showings must
        // share one instance.
        Popups.Show(PopupMgr.PopupId.GameOut, true, null, null);
        Wait(0.4f);
        Assert.False(Application.isQuitting);
        TapButton(popup.outButton);
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void The_restart_popup_quits_whichever_way_it_is_closed()
    {
        Open(Small);
        Popups.Show(PopupMgr.PopupId.RestartGame, true, null, null);
        Wait(0.4f);
        var popup = (RestartGamePopup)Popups.GetPopupById(PopupMgr.PopupId.RestartGame)!;
        // No time passes between the close and the check: the quit has to happen inside Close
        // itself.
        popup.Close();
        Assert.True(Application.isQuitting);
    }

    /// <summary>
    /// An https address is taken as it stands, while a file address and malformed JSON both fall
    /// back to the default page.
    /// </summary>
    [Theory]
    [InlineData("{\"storePageUrl\": \"https://example.com/pelmora\"}", "https://example.com/pelmora")]
    [InlineData("{\"storePageUrl\": \"file:///etc/passwd\"}", AppInfo.DEFAULT_STORE_PAGE)]
    [InlineData("{ broken", AppInfo.DEFAULT_STORE_PAGE)]
    public void The_store_page_is_a_setting_with_a_safe_default(string settings, string expected)
    {
        var root = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        File.WriteAllText(Path.Combine(root, "Config", "app.json"), settings);
        var before = Resources.ContentRoot;
        Resources.ContentRoot = root;
        try
        {
            // Must come after the switch of ContentRoot, otherwise the settings loaded by the
            // constructor would still answer.
            AppInfo.Reload();
            AppInfo.RateApp();
            Assert.Equal(new[] { expected }, _opened);
        }
        finally
        {
            Resources.ContentRoot = before;
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_refused_block_vibrates_only_while_the_player_has_vibration_on(bool on, int expected)
    {
        SaveMgr.UseVibration = on;
        Open(Small);
        TapCell(0, 1);
        // The marker appears in both cases; only the vibration depends on the setting.
        Assert.True(screen.alarm!.gameObject.activeSelf);
        Assert.Equal(expected, _vibrations);
    }

    [Theory]
    [InlineData(false, false, false, "")]
    [InlineData(true, false, true, "Art/UI/PuzzlePiece_Empty")]
    [InlineData(true, true, true, "Art/UI/PuzzlePiece")]
    public void The_puzzle_mark_shows_for_a_stage_with_a_piece_and_tells_whether_it_was_won(bool hasPiece, bool won, bool shown, string picture)
    {
        SelectStoryStage(cleared: false, roomIndex: 4, hasPuzzlePiece: hasPiece);
        Open(Small);
        // The 4 matches the roomIndex selected above. The list changes after the screen has
        // opened, so the mark has to be refreshed by hand.
        if (won) StorySaveController.activeChapterLevelProgressData!.getPuzzlePieceStages.Add(4);
        Hud.RewindPuzzleMark();
        var mark = Hud.puzzleMarkImageSwap!;
        Assert.Equal(shown, mark.gameObject.activeSelf);
        if (shown) Assert.Same(Resources.LoadImage(picture), mark.image!.sprite);
    }

    [Fact]
    public void The_skill_button_without_a_helper_takes_every_block_back()
    {
        Open(Small);
        TapCell(2, 0);
        TapCell(3, 1);
        Assert.Equal(0, Build.GetRemainBuildCount());
        Assert.NotNull(Hud.skillButton!.image!.sprite);
        // Two walls were placed from a stock of two, so the count goes from 0 back to 2.
        Hud.skillButton.OnButtonClick();
        Assert.Equal(2, Build.GetRemainBuildCount());
        Assert.Equal("2", screen.blockCounter!.text);
    }

    [Fact]
    public void Leaving_the_play_scene_puts_the_game_speed_back_to_normal()
    {
        // The 60 second limit and the long way round keep the run going at double speed when the
        // scene is replaced.
        Open(StageText.Build(new[] { "X.........", "#########.", "S........." }, successTime: 60f));
        TapButton(screen.startButton);
        Assert.Equal(2f, Time.timeScale);
        SceneManager.Register("Elsewhere", _ => { });
        host.Start("Elsewhere");
        host.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Labels_follow_a_change_of_language_including_those_shown_later()
    {
        LocalizationSettings.CurrentLanguage = Language.Korean;
        Open(StageText.Build(new[] { "X.........", "#########.", "S........." }, successTime: 60f));
        // Inactive children are included so that the label of a hidden button can be read too.
        string Label(Button b) => b.gameObject.GetComponentInChildren<Pelmora.Engine.Text>(includeInactive: true)!.text;
        Assert.Equal("시작", Label(screen.startButton!));
        LocalizationSettings.CurrentLanguage = Language.English;
        Assert.Equal("START", Label(screen.startButton!));
        TapButton(screen.startButton);
        Assert.Equal("RETRY", Label(screen.retryButton!));
    }
}
