using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>A stage played as a new player would, with taps on the screen only.</summary>
public class NewPlayerTests : PlayScreenFixture
{
    // Without a block the zombie slips through the gap at (1, 2) and gets out early; a wall there
    // sends it round by the gap on the right, past the limit.
    private static readonly string[] Rows =
    {
        "X....",
        ".....",
        ".....",
        "#.##.",
        ".....",
        "S....",
    };

    private static readonly string[] Solution =
    {
        ".....",
        ".....",
        ".....",
        ".w...",
        ".....",
        ".....",
    };

    [Fact]
    public void Buying_a_hint_placing_its_block_and_starting_clears_the_stage_and_retry_keeps_the_block()
    {
        var stage = Stage(Rows, Solution, successTime: 9f, items: new[] { (BuildItem.ItemType.Wall, 1) });
        SelectStoryStage(cleared: false);
        Open(stage);
        // A new player has what the first mission paid.
        SetCoins(1);
        Assert.Equal("1", Hud.coinText!.text);

        TapButton(screen.hintButton);
        Wait(0.4f);
        TapButton(screen.hintPopup!.coinButton);
        Wait(0.4f);
        Assert.True(screen.choosePrompt!.activeSelf);
        TapCell(0, 0); // inside area 0
        Wait(0.1f);
        Assert.Equal(new HashSet<(int, int)> { (1, 2) }, ShownMarkerCells());
        Assert.Equal("0", Hud.coinText.text);
        Assert.False(screen.choosePrompt.activeSelf);

        TapCell(1, 2);
        Assert.Equal("0", screen.blockCounter!.text);
        Assert.Equal(TileObject.TileObjectType.WallCreate, Controller.tileGenerator!.GetTile(1, 2)!.GetTileObject!.type);

        TapButton(screen.startButton);
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
        Assert.True(host.StepUntil(() => IsShowing(PopupMgr.PopupId.StageClear), 30f));
        Assert.Equal(GameController.State.Clear, Controller.CurrentState);
        Assert.True(GameController.elapsedTime > stage.successTime);
        Wait(0.5f);

        var popup = (StageClearPopup)Popups.GetPopupById(PopupMgr.PopupId.StageClear)!;
        TapButton(popup.retryButton);
        Wait(0.5f);
        Assert.False(IsShowing(PopupMgr.PopupId.StageClear));
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        Assert.True(screen.startButton!.isActiveAndEnabled);
        Assert.Equal(TileObject.TileObjectType.WallCreate, Controller.tileGenerator.GetTile(1, 2)!.GetTileObject!.type);
        Assert.Equal("0", screen.blockCounter.text);
        Assert.Equal(new HashSet<(int, int)> { (1, 2) }, ShownMarkerCells());
        Assert.Equal(CellOnScreen(0, 0), Camera.main!.WorldToScreen(Controller.zombie!.transform.position));
    }
}
