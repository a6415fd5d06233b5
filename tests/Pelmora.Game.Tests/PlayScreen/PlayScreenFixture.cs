using System.Numerics;
using Korvane;
using Korvane.Ads;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>
/// The whole play scene headless, as the game builds it: the persistent managers (with a save in a
/// private folder), the stage world, the HUD, hints and popups. Frames are 1/30 s of real time.
/// </summary>
public abstract class PlayScreenFixture : GameTestBase
{
    protected Korvane.PlayScreen screen = null!;
    protected readonly List<MapChoice> leaves = new();

    protected PlayScreenFixture()
    {
        // Advertisements are ready at once unless a test says otherwise; each lasts five seconds.
        MobileAds.Initialize(new AdSettings(0f, 4f, 5f));
    }

    public override void Dispose()
    {
        // The popup list is process-wide: leave it as the other tests expect it.
        foreach (var id in new[] { PopupMgr.PopupId.StageClear, PopupMgr.PopupId.StageFail, PopupMgr.PopupId.GameOut, PopupMgr.PopupId.RestartGame })
            PersistentPopups.Unregister(id);
        base.Dispose();
    }

    protected GameController Controller => screen.controller!;
    protected BuildController Build => screen.build!;
    protected HintController Hints => screen.hints!;
    protected PlayUIController Hud => screen.hud!;
    protected PopupMgr Popups => PopupMgr.Instance!;
    protected SaveMgr Saves => GameMgr.Instance!.SaveMgr;

    /// <summary>Opens the play scene on a stage as the menus hand it over, and lets it settle.</summary>
    protected Korvane.PlayScreen Open(StageData stage, GameController.Mode mode = GameController.Mode.Story)
    {
        GameController.activeStageTextAsset = new TextAsset("test-stage", StageLoader.ToJson(stage));
        GameController.startMode = mode;
        // The managers load the save (which selects the most recent story level); the stage's own selection comes after.
        PlayScene.EnsureManagers();
        _select?.Invoke();
        SceneManager.Register("PlayTest", _ => screen = PlayScene.Build());
        host.Start("PlayTest");
        Controller.OnLeaveRequested += leaves.Add;
        host.Step(2);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        return screen;
    }

    /// <summary>The stage is a story stage of an active level; <paramref name="cleared"/>: cleared before.</summary>
    protected void SelectStoryStage(bool cleared, int roomIndex = 0, bool hasPuzzlePiece = false) =>
        _select = () => Select(cleared, roomIndex, hasPuzzlePiece);

    private Action? _select;

    private static void Select(bool cleared, int roomIndex, bool hasPuzzlePiece)
    {
        var room = new RoomObjectData { index = roomIndex, hasPuzzlePiece = hasPuzzlePiece };
        var level = new ChapterLevelProgressData();
        if (cleared) level.completedStages.Add(roomIndex);
        StorySaveController.activeRoomObjectData = room;
        StorySaveController.activeChapterLevelProgressData = level;
    }

    protected void SetCoins(int coins) => Saves.basicSaveController.SetCoin(coins);

    protected int Coins => Saves.basicSaveController.GetCoin();

    /// <summary>Real seconds of frames (the popups' animations take 0.35 s).</summary>
    protected void Wait(float seconds) => host.Step(Math.Max(1, (int)MathF.Ceiling(seconds * 30f)));

    protected void TapAt(Vector2 screenPoint) => host.Tap(screenPoint);

    protected void TapButton(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.isActiveAndEnabled, $"button '{button.name}' should be on screen");
        TapAt(button.rect.screenRect.center);
    }

    /// <summary>The screen point of a board cell's centre.</summary>
    protected Vector2 CellOnScreen(int x, int y) => Camera.main!.WorldToScreen(Controller.tileGenerator!.GetPosition(x, y));

    protected void TapCell(int x, int y) => TapAt(CellOnScreen(x, y));

    protected bool IsShowing(PopupMgr.PopupId id) => Popups.IsShowing(id);

    /// <summary>The markers showing, as cells.</summary>
    protected HashSet<(int x, int y)> ShownMarkerCells()
    {
        var origin = Controller.tileGenerator!.GetPosition(0, 0);
        return Hints.hintObjects.Where(o => o.activeSelf)
            .Select(o => o.transform.position - origin)
            .Select(p => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y)))
            .ToHashSet();
    }

    /// <summary>Every cell of the hint layer that holds a block.</summary>
    protected static HashSet<(int x, int y)> HintCells(StageData stage)
    {
        var set = new HashSet<(int, int)>();
        for (var y = 0; y < stage.height; y++)
        for (var x = 0; x < stage.width; x++)
            if (stage.hintTiles![x + y * stage.width] != 0) set.Add((x, y));
        return set;
    }

    protected static StageData Stage(string[] rows, string[] hints, float successTime = 30f, (BuildItem.ItemType, int)[]? items = null) =>
        StageText.Build(rows, successTime, items, hints: hints);
}
