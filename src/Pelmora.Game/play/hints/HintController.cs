using System.Numerics;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Turns the stage's solution (its hint layer) into hidden markers on the board and reveals them
/// for a coin or a rewarded advertisement. A coin in a story stage not yet cleared buys one of four
/// areas of the board, which the player then taps; otherwise everything is revealed at once.
/// The controller sits on the centre of cell (0, 0), so cell (x, y) is centred on local (x, y).
/// </summary>
public class HintController : Component, IStageHints
{
    public const string MARKER_PATH = "Prefabs/Hint/";
    public const float OFF_HINT_DELAY = 0.01f;

    /// <summary>
    /// The four areas of a board of <paramref name="width"/> x <paramref name="height"/> cells, as lower-left
    /// corner and size in the controller's units: 0 lower left, 1 lower right, 2 upper left, 3 upper right.
    /// The lower half takes the odd row, the lower left and the upper right quarters the odd column, which
    /// gives the story's quarters of the 5 x 6, 6 x 8 and 7 x 11 boards and covers every other board exactly.
    /// On a board one cell wide or high some areas hold no cell; they are never offered.
    /// </summary>
    public static (Vector2 pos, Vector2 size)[] AreasFor(int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        int low = (height + 1) / 2, high = height - low;
        int lowLeft = (width + 1) / 2, highLeft = width / 2;
        var o = new Vector2(-0.5f, -0.5f);
        return new[]
        {
            (o, new Vector2(lowLeft, low)),
            (o + new Vector2(lowLeft, 0), new Vector2(width - lowLeft, low)),
            (o + new Vector2(0, low), new Vector2(highLeft, high)),
            (o + new Vector2(highLeft, low), new Vector2(width - highLeft, high)),
        };
    }

    public HintArea[] hintAreas = Array.Empty<HintArea>();
    /// <summary>The building controller's touch area, switched off while the areas wait for a tap.</summary>
    public BoardTouchArea? buildBoxCollider;
    public TileGenerator? tileGenerator;
    /// <summary>[0] wall marker, [1] thunder-wall marker, [2] fishing-rod meat marker.</summary>
    public Template?[] hintTemplates = new Template?[3];
    public Popup? hintPopup;
    public Transform? hintPopupParent;
    public readonly List<SceneObject> hintObjects = new();
    public readonly HashSet<int> useHintIndex = new();

    /// <summary>The stage controller (mode and save data).</summary>
    public GameController? gameController;

    /// <summary>Raised when the areas start or stop waiting for a tap (the HUD shows a prompt meanwhile).</summary>
    public event Action<bool>? AreaChoiceChanged;
    /// <summary>Raised after the markers were made for a stage and after markers were revealed.</summary>
    public event Action? HintsChanged;

    private StageData? _stage;

    /// <summary>True while the areas wait for the player to pick one; the board takes no blocks meanwhile.</summary>
    public bool IsChoosingArea { get; private set; }

    private SaveMgr? Saves => gameController?.Saves;

    public void SetUp(StageData stageData)
    {
        _stage = stageData;
        // Sit on the centre of cell (0, 0): the areas' placements are given from there.
        if (tileGenerator != null) transform.position = tileGenerator.GetPosition(0, 0);
        var areas = AreasFor(stageData.width, stageData.height);
        for (var i = 0; i < hintAreas.Length && i < areas.Length; i++)
        {
            var (pos, size) = areas[i];
            SetLocalPosAndLocalScale(hintAreas[i].transform, pos.X, pos.Y, size.X, size.Y);
        }
        for (var i = 0; i < hintAreas.Length; i++) hintAreas[i].SetUp(i, OnHintAreaClick);
        useHintIndex.Clear();
        OffHint();
        CreateHints(stageData);
        HintsChanged?.Invoke();
    }

    /// <summary>Places an area: its position, the size of its frame and box, and the box's offset (half the size).</summary>
    public void SetLocalPosAndLocalScale(Transform target, float posX, float posY, float scaleX, float scaleY)
    {
        target.localPosition = new Vector2(posX, posY);
        var area = target.gameObject.GetComponent<HintArea>();
        var size = new Vector2(scaleX, scaleY);
        var view = area?.view ?? target.gameObject.GetComponent<HintAreaView>();
        if (view != null) view.size = size;
        var box = area?.boxCollider ?? target.gameObject.GetComponent<BoxArea>();
        if (box != null)
        {
            box.size = size;
            box.offset = size * 0.5f;
        }
    }

    /// <summary>Rebuilds the markers: one hidden marker per cell of the hint layer that holds a block.</summary>
    public void CreateHints(StageData stageData)
    {
        foreach (var o in hintObjects)
            if (!o.IsDestroyed) o.Destroy();
        hintObjects.Clear();
        var hints = stageData.hintTiles;
        if (hints == null) return;
        for (var y = 0; y < stageData.height; y++)
        for (var x = 0; x < stageData.width; x++)
        {
            var i = x + y * stageData.width;
            if (i >= hints.Length || hints[i] == 0) continue;
            var template = MarkerFor(hints[i]);
            if (template == null) continue;
            var marker = template.Instantiate(transform);
            marker.transform.position = tileGenerator?.GetPosition(x, y) ?? transform.TransformPoint(new Vector2(x, y));
            marker.SetActive(false);
            hintObjects.Add(marker);
        }
    }

    private Template? MarkerFor(byte code)
    {
        switch ((TileObject.TileObjectType)code)
        {
            case TileObject.TileObjectType.WallCreate: return hintTemplates.ElementAtOrDefault(0);
            case TileObject.TileObjectType.ThunderWall: return hintTemplates.ElementAtOrDefault(1);
            case TileObject.TileObjectType.FishingRodMeat: return hintTemplates.ElementAtOrDefault(2);
            default:
                Log.Warning($"Hint code {code} has no marker of its own; the wall marker is shown.");
                return hintTemplates.ElementAtOrDefault(0);
        }
    }

    /// <summary>The HUD's hint button: offers the hint popup unless every area has been bought.</summary>
    public void OnHintButtonClick()
    {
        if (AllAreasBought) return;
        if (hintPopup == null || !PopupMgr.HasInstance)
        {
            Log.Warning("The hint popup cannot be shown: there is no popup manager or no hint popup.");
            return;
        }
        PopupMgr.Instance!.ShowNewPopup(hintPopup, true, OnHintPopupClosed, null);
        Sfx.PlayOneShot("uiButton");
    }

    public void OnHintPopupClosed(object[]? param)
    {
        switch (Popup.ResultOf(param))
        {
            case PopupResult.Coin:
                PayWithCoin();
                break;
            case PopupResult.Ad:
                if (AdsMgr.HasInstance) AdsMgr.Instance!.ShowRewardedAd(GetReward);
                else Log.Warning("No advertisement manager: the hint could not be offered for an advertisement.");
                break;
        }
        if (hintPopup != null && !hintPopup.IsDestroyed && hintPopupParent != null && !hintPopupParent.gameObject.IsDestroyed)
            hintPopup.transform.SetParent(hintPopupParent, keepWorld: true);
    }

    private void PayWithCoin()
    {
        var saves = Saves;
        var coins = saves?.basicSaveController;
        if (coins?.saveData == null || coins.GetCoin() <= 0)
        {
            Toast.Show(NotEnoughCoinText);
            return;
        }
        coins.AddCoin(-1);
        OnHint();
        CountHintUse(saves!);
    }

    /// <summary>"Not enough coins", in the current language.</summary>
    public static string NotEnoughCoinText => UiLocalization.GetString("ui_hint_not_enough_coins");

    /// <summary>The rewarded advertisement was watched to the end.</summary>
    public void GetReward()
    {
        ShowAllHint();
        var saves = Saves;
        if (saves != null) CountHintUse(saves);
    }

    private static void CountHintUse(SaveMgr saves)
    {
        var missions = saves.missionSave;
        if (missions.saveData == null) return;
        missions.saveData.useHintCount += 1;
        missions.OnUseHint();
        // The count is progress too: write it now rather than at the next pause.
        missions.Save();
    }

    /// <summary>A coin was paid: a story stage not cleared before lets the player pick an area, otherwise all is shown.</summary>
    public void OnHint()
    {
        if (gameController?.CurrentMode == GameController.Mode.Story && !IsActiveStoryStageCleared())
        {
            var any = false;
            foreach (var area in hintAreas)
            {
                var open = area.HasCells && !useHintIndex.Contains(area.index);
                area.gameObject.SetActive(open);
                any |= open;
            }
            if (!any) return;
            IsChoosingArea = true;
            if (buildBoxCollider != null) buildBoxCollider.enabled = false;
            AreaChoiceChanged?.Invoke(true);
        }
        else
        {
            ShowAllHint();
        }
    }

    /// <summary>Whether the story stage being played is among the active level's completed stages.</summary>
    public static bool IsActiveStoryStageCleared()
    {
        var level = StorySaveController.activeChapterLevelProgressData;
        var room = StorySaveController.activeRoomObjectData;
        return level != null && room != null && level.completedStages.Contains(room.index);
    }

    public void OnHintAreaClick(int index)
    {
        if (!IsChoosingArea) return;
        ShowHint(index);
        Sfx.PlayOneShot("uiButton");
        StartSequence(SequenceHandler.RunAfterDelay(OFF_HINT_DELAY, OffHint));
    }

    /// <summary>Reveals the markers inside area <paramref name="index"/> and marks the area as bought.</summary>
    public void ShowHint(int index)
    {
        var area = Array.Find(hintAreas, a => a.index == index);
        if (area == null) return;
        foreach (var marker in hintObjects)
            if (!marker.IsDestroyed && area.Contains(marker.transform.position)) marker.SetActive(true);
        useHintIndex.Add(index);
        HintsChanged?.Invoke();
    }

    /// <summary>Hides the areas and gives the board back to building.</summary>
    public void OffHint()
    {
        foreach (var area in hintAreas) area.gameObject.SetActive(false);
        if (buildBoxCollider != null) buildBoxCollider.enabled = true;
        if (!IsChoosingArea) return;
        IsChoosingArea = false;
        AreaChoiceChanged?.Invoke(false);
    }

    public void ShowAllHint()
    {
        foreach (var marker in hintObjects)
            if (!marker.IsDestroyed) marker.SetActive(true);
        HintsChanged?.Invoke();
    }

    /// <summary>Whether every area that holds a cell has been bought by coin.</summary>
    public bool AllAreasBought => hintAreas.Length > 0 && hintAreas.All(a => !a.HasCells || useHintIndex.Contains(a.index));

    /// <summary>How many markers are showing (tests and the HUD).</summary>
    public int ShownCount => hintObjects.Count(o => !o.IsDestroyed && o.activeSelf);

    /// <summary>Whether the stage being played has any solution to show.</summary>
    public bool HasHints => hintObjects.Count > 0;

    /// <summary>The stage the markers were made for.</summary>
    public StageData? Stage => _stage;
}
