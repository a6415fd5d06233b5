/*
 * Runs a stage from a JSON file on disk, from writing it to playing it and starting over. The
 * tests write a file, register a scene that builds the screen from it, and drive that screen with
 * taps. Each load of the scene replaces the fixture's screen, so a restart is recognised by a new
 * controller object. Retrying after a fail keeps the same stage in play, with its blocks.
 */
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>Playing a stage file (the executable's --stage): the editor's controller, practice coins, no saves.</summary>
public class StageFilePlayTests : PlayScreenFixture
{
    /// <summary>
    /// The walk goes right along y = 1, up through the gap at (9, 2) and left along y = 3 to the
    /// exit. Cell (5, 0) is on the spare bottom row, so the tests can put a wall there without
    /// touching the route.
    /// </summary>
    private static readonly string[] Corridor = { "X.........", "#########.", "S.........", ".........." };

    private string WriteStage(float successTime)
    {
        var path = Path.Combine(dataDir, "stage.json");
        var stage = StageText.Build(Corridor, successTime, new[] { (BuildItem.ItemType.Wall, 2) });
        Assert.True(StageLoader.TrySaveFile(path, stage, out var error), error);
        return path;
    }

    /// <summary>
    /// Unlike the fixture's Open, this does not create the persistent managers or expect the Build
    /// state, so it also serves for a file that fails to load.
    /// </summary>
    private GameControllerForEditor OpenFile(string path)
    {
        // The callback runs on every load of the scene and is what points screen at the newest
        // one; a controller kept from before a restart is the old one.
        SceneManager.Register(PlayScene.STAGE_FILE_NAME, _ => screen = PlayScene.BuildStageFile(path));
        host.Start(PlayScene.STAGE_FILE_NAME);
        host.Step(2);
        return Assert.IsType<GameControllerForEditor>(screen.controller);
    }

    private void RunToPopup(PopupMgr.PopupId id)
    {
        TapButton(screen.startButton);
        // The success time written to the file decides which popup comes: 0.5 s gives a clear, 600
        // s a fail. Waiting for the wrong one runs out after 60 s.
        Assert.True(host.StepUntil(() => IsShowing(id), 60f));
        Wait(0.4f);
    }

    [Fact]
    public void A_clear_plays_the_stage_again_from_the_file_and_no_save_file_is_written()
    {
        var path = WriteStage(0.5f);
        var first = OpenFile(path);
        Assert.Equal(GameController.State.Build, first.CurrentState);
        // The stage is playing without the manager that holds the player's saves.
        Assert.False(GameMgr.HasInstance);
        TapCell(5, 0);
        Assert.True(first.tileGenerator!.GetTile(5, 0)!.HasObject);
        RunToPopup(PopupMgr.PopupId.StageClear);
        Assert.True(log.Has(LogLevel.Info, "editor clear"));

        var popup = (StageClearPopup)Popups.GetPopupById(PopupMgr.PopupId.StageClear)!;
        TapButton(popup.selectMapButton);
        Wait(0.5f);
        Assert.True(log.Has(LogLevel.Info, "Editor clear close"));
        var second = Assert.IsType<GameControllerForEditor>(screen.controller);
        Assert.NotSame(first, second);
        Assert.Equal(GameController.State.Build, second.CurrentState);
        // The wall placed in the first run is gone because the stage was read again from the file,
        // which placing blocks does not change.
        Assert.False(second.tileGenerator!.GetTile(5, 0)!.HasObject);
        Assert.Empty(Directory.GetFiles(dataDir, "*.dat"));
    }

    [Fact]
    public void Esc_starts_the_file_afresh_as_the_back_button_does()
    {
        var first = OpenFile(WriteStage(600f));
        TapCell(5, 0);
        host.Back();
        host.Step(2);
        var second = Assert.IsType<GameControllerForEditor>(screen.controller);
        Assert.NotSame(first, second);
        Assert.False(second.tileGenerator!.GetTile(5, 0)!.HasObject);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("selectMap")]
    public void A_fail_goes_back_to_building_with_the_blocks_placed_whichever_button_is_used(string choice)
    {
        OpenFile(WriteStage(600f));
        TapCell(5, 0);
        // The file grants two walls and one has just been placed.
        Assert.Equal("1", screen.blockCounter!.text);
        RunToPopup(PopupMgr.PopupId.StageFail);
        var popup = (StageFailPopup)Popups.GetPopupById(PopupMgr.PopupId.StageFail)!;
        TapButton(choice == "retry" ? popup.retryButton : popup.selectMapButton);
        Wait(0.5f);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        // Both buttons lead back to the same board, with the wall still standing and still counted
        // as used.
        Assert.True(Controller.tileGenerator!.GetTile(5, 0)!.HasObject);
        Assert.Equal("1", screen.blockCounter!.text);
        Assert.Empty(leaves);
    }

    [Fact]
    public void Hints_spend_practice_coins()
    {
        OpenFile(WriteStage(30f));
        Assert.Equal(PracticeSaves.STARTING_COINS.ToString(), Hud.coinText!.text);
        Hints.OnHintButtonClick();
        Wait(0.4f);
        TapButton(screen.hintPopup!.coinButton);
        Wait(0.4f);
        // A hint costs one coin, taken from the practice purse and not from a save on disk.
        Assert.Equal((PracticeSaves.STARTING_COINS - 1).ToString(), Hud.coinText.text);
        Assert.Empty(Directory.GetFiles(dataDir, "*.dat"));
    }

    [Fact]
    public void A_file_that_is_not_a_stage_is_reported_on_screen()
    {
        var path = Path.Combine(dataDir, "broken.json");
        File.WriteAllText(path, "{ not a stage");
        var controller = OpenFile(path);
        // The controller exists but never reaches Build, since there is no stage to build on.
        Assert.Equal(GameController.State.Ready, controller.CurrentState);
        Assert.True(screen.messagePanel!.activeSelf);
        Assert.Contains("not a stage file", screen.messageText!.text);
    }
}
