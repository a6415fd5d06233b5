/*
 * Takes the player from the list of packs to a pack's levels, then to a level's stages, and sells
 * coin packs on the way. PackPages builds the three pages and hands each controller its buttons;
 * the screens tell those controllers to redraw from the save data. The pages pass the choice along
 * in static fields of PackSaveController: the pack list sets activePacaData, the level list sets
 * activeLevelProgressData, and PackRoom reads both before it loads a stage and changes to the play
 * scene. Each choice must therefore be stored before the next page is opened.
 */
using System.Globalization;
using System.Numerics;
using Ferrowind;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;
using X = Ferrowind.GameScreenTransitionController.XMoveDir;
using Y = Ferrowind.GameScreenTransitionController.YMoveDir;

namespace Korvane;

/// <summary>One pack of the list: its cover, lock and price while not owned, clear mark once every stage is cleared.</summary>
public sealed class PackButton : Component
{
    public Text? levelText;
    public SceneObject? lockObject;
    public SceneObject? priceObject;
    public SceneObject? clearMark;
    public Image? cover;
    public Action<PackTypeData>? onButtonClick;
    /// <summary>
    /// Null until Init. The name and info callbacks made in PackEntry read this field, so they have
    /// to cope with a button that has no entry yet.
    /// </summary>
    public PackTypeData? packTypeData;

    public void Init(PackTypeData entry, Action<PackTypeData> onButtonClick)
    {
        packTypeData = entry;
        this.onButtonClick = onButtonClick;
        if (cover != null) cover.sprite = Resources.LoadImage(MenuArt.PackCover(entry.key));
    }

    /// <summary>
    /// Special packs have no lock or price object, so those two calls do nothing for them. The
    /// caller passes isCompleted as true only together with isUnlock.
    /// </summary>
    public void SetUp(bool isUnlock, bool isCompleted)
    {
        if (levelText != null && packTypeData != null) levelText.text = packTypeData.key;
        lockObject?.SetActive(!isUnlock);
        priceObject?.SetActive(!isUnlock);
        clearMark?.SetActive(isCompleted);
    }

    public void OnButtonClick()
    {
        if (packTypeData != null) onButtonClick?.Invoke(packTypeData);
    }
}

public sealed class PackChapterButtonController : Component
{
    /// <summary>
    /// Makes a finished card under the given parent. The controller picks the template and then
    /// calls Init on the result, so a template must not need the catalogue entry itself.
    /// </summary>
    public Func<Transform, PackButton>? bunusPackTemplate;
    public Func<Transform, PackButton>? specialPackTemplate;
    public Transform? buttonHolder;
    public readonly List<PackButton> packButtons = new();
    public event Action? onButtonClick;

    /// <summary>
    /// Looked up at each use and null while there is no GameMgr; callers then draw the packs as not
    /// owned or ignore the tap.
    /// </summary>
    private static SaveMgr? Saves => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr : null;

    /// <summary>Makes one button per catalogue entry, in catalogue order (once).</summary>
    public void Init()
    {
        // A second run would add a second set of cards to the same holder. The test is on the
        // list, so a run that made no button can be repeated.
        if (packButtons.Count > 0) return;
        foreach (var entry in PackDatabase.PACK_TYPE_DATAS.Values)
        {
            // Coin packs get the bonus card with price and lock; every other purchase type gets
            // the special card.
            var template = entry.purchaseType == PackData.PurchaseType.Coin ? bunusPackTemplate : specialPackTemplate;
            // An entry without a template is left out, so packButtons can be shorter than the
            // catalogue. Go by a button's packTypeData, not by its position in the list.
            if (template == null) continue;
            var button = template(buttonHolder ?? transform);
            button.Init(entry, OnButtonClick);
            packButtons.Add(button);
        }
    }

    /// <summary>
    /// Redraws the existing buttons from the save data and makes none, so Init has to come first.
    /// It runs again after the buy popup, to take the lock and price off a new pack.
    /// </summary>
    public void SetUp()
    {
        var packs = Saves?.packSaveController;
        foreach (var b in packButtons)
        {
            var owned = false;
            PackData? pack = null;
            if (packs != null && b.packTypeData != null) owned = packs.TryGetPack(b.packTypeData.key, out pack);
            // The && keeps pack from being read unless TryGetPack answered true, which is what the
            // null-forgiving mark relies on.
            b.SetUp(owned, owned && pack!.IsAllCompleted());
        }
    }

    /// <summary>
    /// An owned pack opens its levels. A coin pack not owned leads to a popup: the offer to buy if
    /// its chapter is cleared, otherwise the notice that it is not. For other packs not owned, the
    /// tap does nothing.
    /// </summary>
    public void OnButtonClick(PackTypeData entry)
    {
        var saves = Saves;
        if (saves == null) return;
        if (saves.packSaveController.TryGetPack(entry.key, out var pack))
        {
            // Stored before the event is raised, because the level page reads its progress from
            // this field.
            PackSaveController.activePacaData = pack;
            onButtonClick?.Invoke();
            return;
        }
        if (entry.purchaseType != PackData.PurchaseType.Coin || !PopupMgr.HasInstance) return;
        // Pack numbers count from one and chapters from zero: pack number 3 asks for
        // GetChapter(2), while the notice is given 3. Missing save data or a missing chapter
        // counts as not cleared.
        var n = PackDatabase.GetPackNumber(entry.key) ?? 0;
        GameScreen.PlayButtonSound();
        if (saves.storySaveController.saveData?.GetChapter(n - 1)?.IsCompleted() ?? false)
            PopupMgr.Instance!.Show(PopupMgr.PopupId.BuyPack, false, BuyPackPopupClosed, new object[] { entry });
        else
            PopupMgr.Instance!.Show(PopupMgr.PopupId.ChapterNotClear, false, null, new object[] { n });
    }

    /// <summary>The buy popup closed: on "buy" the pack is added and paid for, and the list is drawn again.</summary>
    public void BuyPackPopupClosed(object[]? datas)
    {
        // Tested from left to right: the length is read only after the result is Buy, and the
        // second item only when there are at least two. Otherwise the popup closes with no
        // purchase and no redraw.
        if (Popup.ResultOf(datas) != PopupResult.Buy || datas!.Length < 2 || datas[1] is not PackTypeData entry) return;
        var saves = Saves;
        if (saves == null) return;
        // Bought through the one rule that checks the chapter and the balance again (the popup may be stale).
        var result = saves.packSaveController.BuyPack(entry.key, saves.basicSaveController, saves.storySaveController);
        // AlreadyOwned passes quietly, since the player has the pack either way. Other refusals
        // are logged, and the list is redrawn in all these cases.
        if (result != PackPurchaseResult.Bought && result != PackPurchaseResult.AlreadyOwned) Log.Warning($"Pack {entry.key} was not bought: {result}.");
        SetUp();
    }
}

public sealed class PackLevelButton : Component
{
    public SceneObject? clearMark;
    public int index;
    public Action<int>? onButtonClick;

    /// <summary>
    /// Called again at each redraw. The action is assigned, not added, so repeated calls still
    /// leave one handler per button.
    /// </summary>
    public void SetUp(int index, bool isCompleted, Action<int> action)
    {
        this.index = index;
        onButtonClick = action;
        clearMark?.SetActive(isCompleted);
    }

    public void OnButtonClick() => onButtonClick?.Invoke(index);
}

public sealed class PackLevelButtonController : Component
{
    public PackLevelButton[] packLevelButtons = Array.Empty<PackLevelButton>();
    public Action? onButtonClick;

    public void SetUp()
    {
        var pack = PackSaveController.activePacaData;
        for (var i = 0; i < packLevelButtons.Length; i++)
        {
            // The button's place in the array is also the place in the pack's progress list. With
            // no pack chosen, or more buttons than progress entries, the extra buttons show no
            // clear mark.
            var level = pack != null && i < pack.packLevelProgressDatas.Count ? pack.packLevelProgressDatas[i] : null;
            packLevelButtons[i].SetUp(i, level?.IsComplete() ?? false, OnButtonClick);
        }
    }

    public void OnButtonClick(int index)
    {
        var pack = PackSaveController.activePacaData;
        // The same bounds as in SetUp: a button drawn without a progress entry stays on the page,
        // but its tap is ignored.
        if (pack == null || index < 0 || index >= pack.packLevelProgressDatas.Count) return;
        // Must be set before the callback, since PackRoom.SetUp draws its clear marks from this
        // field.
        PackSaveController.activeLevelProgressData = pack.packLevelProgressDatas[index];
        onButtonClick?.Invoke();
    }
}

public sealed class PackRoomObject : Component
{
    public SceneObject? clearMark;
    public int index;
    public Action<int>? onClick;

    public void SetUp(int index, bool isCompleted, Action<int> action)
    {
        this.index = index;
        onClick = action;
        clearMark?.SetActive(isCompleted);
    }

    public void OnClick() => onClick?.Invoke(index);
}

/// <summary>The four stages of a pack level; a tap starts one.</summary>
public sealed class PackRoom : Component
{
    /// <summary>
    /// The position in this array is the zero-based stage index, used for the clear mark, for the
    /// stage's file name and for activeRoom.
    /// </summary>
    public PackRoomObject[] packRoomObjects = Array.Empty<PackRoomObject>();

    public static string GetFolderPath(string chapterKey, int levelIndex) => PackDatabase.GetFolderPath(chapterKey, levelIndex);

    public void SetUp()
    {
        // With no level chosen the stages are still drawn, without clear marks; RoomObjectClick
        // then refuses the tap.
        var level = PackSaveController.activeLevelProgressData;
        for (var i = 0; i < packRoomObjects.Length; i++) packRoomObjects[i].SetUp(i, level?.IsCompleteStage(i) ?? false, RoomObjectClick);
    }

    public void RoomObjectClick(int index)
    {
        var pack = PackSaveController.activePacaData?.packTypeData;
        var level = PackSaveController.activeLevelProgressData;
        if (pack == null || level == null)
        {
            Log.Warning("No pack and level are selected; the stage cannot be opened.");
            return;
        }
        // Stage files are numbered from one, so index 0 loads "1" in the level's folder. The
        // folder comes from the level's own index. The invariant culture keeps the number the same
        // under all language settings.
        var stage = Resources.LoadText(GetFolderPath(pack.key, level.index) + "/" + (index + 1).ToString(CultureInfo.InvariantCulture));
        // Checked before the fields below are written, so a missing stage leaves the active room,
        // stage text and game mode as they were.
        if (stage == null)
        {
            Toast.Show(UiLocalization.GetString("ui_menu_stage_missing"));
            return;
        }
        // Room, stage text and mode are the hand-over to the play scene, so they are written
        // before the scene change is asked for.
        PackSaveController.activeRoom = index;
        GameController.activeStageTextAsset = stage;
        GameMgr.CurrentMode = GameController.Mode.Pack;
        SceneChanger.FadeChangeScene(SceneNames.Play, null);
        GameScreen.PlayButtonSound();
    }
}

/// <summary>
/// Registered by PackPages as PuzzlePack. The first id given to the base, PackLevel, is the page of
/// the chosen pack's levels; the second is the way back to the main menu.
/// </summary>
public sealed class PackScreen() : ListScreen(ScreenMgr.ScreenId.PackLevel, (ScreenMgr.ScreenId.MainMenu, X.None, Y.Top))
{
    public PackChapterButtonController? packChapterButtonController;

    public override void Init(MonoStateMachine<MonoState>? monoStateMachine)
    {
        base.Init(monoStateMachine);
        packChapterButtonController?.Init();
        // Adds a handler at each call, unlike the controller's own Init, which returns early once
        // buttons exist. Init should run once per page, or one tap would call PuzzleClick several
        // times.
        if (packChapterButtonController != null) packChapterButtonController.onButtonClick += PuzzleClick;
    }

    protected override void SetUpList() => packChapterButtonController?.SetUp();
}

public sealed class PackLevelScreen() : ListScreen(ScreenMgr.ScreenId.PackStage, (ScreenMgr.ScreenId.PuzzlePack, X.Left, Y.None))
{
    public PackLevelButtonController? packLevelButtonController;

    public override void Init(MonoStateMachine<MonoState>? monoStateMachine)
    {
        base.Init(monoStateMachine);
        // The level controller has a plain delegate, not an event, so this replaces the previous
        // handler instead of adding to it.
        if (packLevelButtonController != null) packLevelButtonController.onButtonClick = PuzzleClick;
    }

    protected override void SetUpList() => packLevelButtonController?.SetUp();
}

/// <summary>
/// Derives from GameScreen and not from ListScreen, because a tap here changes the scene and opens
/// no further page. It redraws at each Enter, so the marks follow the level chosen last.
/// </summary>
public sealed class PackStageScreen : GameScreen
{
    public PackRoom? packRoom;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        packRoom?.SetUp();
    }

    protected override (ScreenMgr.ScreenId, X, Y)? BackTo => (ScreenMgr.ScreenId.PackLevel, X.Left, Y.None);
}

/// <summary>Builds the pack pages in the menu's look.</summary>
public static class PackPages
{
    private static T Page<T>(string name, Transform parent, ScreenMgr.ScreenId id, Action<T, Transform> fill) where T : GameScreen, new() =>
        MenuWidgets.Page(name, parent, id, MenuArt.PackBackdrop, fill);

    private static readonly Vector2 EntrySize = new(528f, 112f);

    public static GameScreen CreatePackScreen(Transform parent) =>
        Page<PackScreen>("PackScreen", parent, ScreenMgr.ScreenId.PuzzlePack, (page, root) =>
        {
            var holder = UIFactory.CreateRect("Packs", root);
            // Hangs from the top centre, 16 below the top bar. Six cards need 6 x 112 + 5 x 12 =
            // 732 of the 760 height; a seventh would run past the end.
            holder.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -MenuScene.TOP_BAR_HEIGHT - 16f), new Vector2(EntrySize.X, 760f));
            var column = holder.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 12f;
            // With control and expansion off, the column only places the cards, and they keep the
            // EntrySize they were made with.
            column.childControlWidth = false;
            column.childControlHeight = false;
            column.childForceExpandWidth = false;
            column.childForceExpandHeight = false;
            column.childAlignment = TextAnchor.UpperCenter;
            var controller = root.gameObject.AddComponent<PackChapterButtonController>();
            controller.buttonHolder = holder.transform;
            // Only stored here. The cards are made when the controller's Init calls the template
            // for each catalogue entry.
            controller.bunusPackTemplate = t => PackEntry(t, special: false);
            controller.specialPackTemplate = t => PackEntry(t, special: true);
            page.packChapterButtonController = controller;
        });

    /// <summary>
    /// Builds the card before its catalogue entry is known, so the cover starts with a fixed key
    /// and the bonus texts are callbacks. Lock and price exist on bonus cards alone and stay null
    /// on special ones.
    /// </summary>
    private static PackButton PackEntry(Transform parent, bool special)
    {
        var pack = MenuWidgets.CardButton<PackButton>(special ? "Special Pack" : "Bonus Pack", parent, EntrySize, null, 0.97f, p => p.OnButtonClick, out var card, out _);
        var cover = UIFactory.CreateImage("Cover", card.transform, Resources.LoadImage(MenuArt.PackCover(special ? PackDatabase.SPECIAL_PACK_KEY : "01")));
        cover.raycastTarget = false;
        cover.preserveAspect = true;
        cover.rect.Place(new Vector2(0, 0.5f), new Vector2(12f, 2f), new Vector2(144f, 90f));
        pack.cover = cover;
        var name = GameUI.Label("Name", card.transform, "", Palette.HeadingSize, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        name.wrap = false;
        name.rect.Place(new Vector2(0, 0.5f), new Vector2(172f, 16f), new Vector2(220f, 40f));
        var sub = GameUI.Label("Info", card.transform, "", Palette.CaptionSize, Palette.InkSoft, alignment: TextAnchor.MiddleLeft);
        sub.wrap = false;
        sub.rect.Place(new Vector2(0, 0.5f), new Vector2(172f, -22f), new Vector2(230f, 28f));
        if (special)
        {
            name.Localized("ui_menu_special_pack");
            sub.Localized("ui_menu_special_pack_info");
        }
        else
        {
            // The key is the pack's own number ("01"): the name reads "Pack 01".
            TableLabel.On(name, () => LocalLocalization.GetString("pack") + " " + (pack.packTypeData?.key ?? ""));
            TableLabel.On(sub, () => UiLocalization.Format("ui_menu_pack_info", PackDatabase.GetPackNumber(pack.packTypeData?.key ?? "") ?? 0));
            var price = GameUI.Counter("Price", card.transform, "Art/UI/Coin", new Vector2(1, 0.5f), new Vector2(-20f, 2f), new Vector2(112f, 52f), out var pill);
            price.text = PackDatabase.PACK_TYPE_DATAS["01"].price.ToString(CultureInfo.InvariantCulture);
            pack.priceObject = pill.gameObject;
            // A child of the cover, stretched over it, so one SetActive on this object shows or
            // hides the shade and the lock icon together.
            var lockBg = GameUI.Shape("Lock", cover.transform, Palette.NightDeep.WithAlpha(0.55f), 14f);
            lockBg.rect.Stretch();
            lockBg.raycastTarget = false;
            MenuWidgets.Picture("Icon", lockBg.transform, MenuArt.LockMark, GameUI.Center, Vector2.Zero, new Vector2(52f, 52f));
            pack.lockObject = lockBg.gameObject;
        }
        // Shares the right edge of the card with the price. They don't meet, because the price
        // shows while the pack is not owned and this mark needs an owned, completed pack.
        pack.clearMark = MenuWidgets.Picture("Clear Mark", card.transform, MenuArt.ClearMark, new Vector2(1, 0.5f), new Vector2(-24f, 2f), new Vector2(80f, 50f)).gameObject;
        return pack;
    }

    public static GameScreen CreateLevelScreen(Transform parent) =>
        Page<PackLevelScreen>("PackLevelScreen", parent, ScreenMgr.ScreenId.PackLevel, (page, root) =>
        {
            var controller = root.gameObject.AddComponent<PackLevelButtonController>();
            page.packLevelButtonController = controller;
            var buttons = new PackLevelButton[PackDatabase.LEVEL_COUNT];
            var size = new Vector2(420f, 118f);
            for (var i = 0; i < buttons.Length; i++)
            {
                // Rows are 136 apart and cards 118 high, which leaves a gap of 18. Change the step
                // together with the size.
                var level = MenuWidgets.CardButton<PackLevelButton>("Level " + (i + 1), root, size, new Vector2(0, -MenuScene.TOP_BAR_HEIGHT - 40f - i * 136f), 0.96f,
                    l => l.OnButtonClick, out var card, out _);
                MenuWidgets.Picture("Door", card.transform, MenuArt.LevelDoor, new Vector2(0, 0.5f), new Vector2(18f, 2f), new Vector2(76f, 92f));
                var label = GameUI.Label("Label", card.transform, "", Palette.TitleSize, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
                label.wrap = false;
                label.rect.Place(new Vector2(0, 0.5f), new Vector2(120f, 4f), new Vector2(220f, 60f));
                // The player sees levels from one, while the button hands back the zero-based
                // index it gets in SetUp.
                label.Localized("ui_menu_level", i + 1);
                level.clearMark = MenuWidgets.Picture("Clear Mark", card.transform, MenuArt.ClearMark, new Vector2(1, 0.5f), new Vector2(-20f, 2f), new Vector2(80f, 50f)).gameObject;
                buttons[i] = level;
            }
            controller.packLevelButtons = buttons;
        });

    public static GameScreen CreateStageScreen(Transform parent) =>
        Page<PackStageScreen>("PackStageScreen", parent, ScreenMgr.ScreenId.PackStage, (page, root) =>
        {
            var room = root.gameObject.AddComponent<PackRoom>();
            var entries = new PackRoomObject[PackDatabase.STAGE_COUNT];
            var size = new Vector2(236f, 250f);
            for (var i = 0; i < entries.Length; i++)
            {
                // Two columns, filled row by row: stages 0 and 1 sit at x -128 and 128, stage 2
                // starts the next row 280 lower. Cards of 236 x 250 leave gaps of 20 across and 30
                // down.
                var at = new Vector2((i % 2 == 0 ? -1 : 1) * 128f, -MenuScene.TOP_BAR_HEIGHT - 60f - (i / 2) * 280f);
                var entry = MenuWidgets.CardButton<PackRoomObject>("Stage " + (i + 1), root, size, at, 0.95f, e => e.OnClick, out var card, out _);
                MenuWidgets.Picture("Icon", card.transform, MenuArt.PackStage, GameUI.TopCenter, new Vector2(0, -24f), new Vector2(140f, 140f));
                var number = GameUI.Label("Number", card.transform, (i + 1).ToString(CultureInfo.InvariantCulture), Palette.TitleSize, Palette.InkOnDark, bold: true);
                number.rect.Place(GameUI.TopCenter, new Vector2(0, -70f), new Vector2(100f, 56f));
                var label = GameUI.Label("Label", card.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
                label.wrap = false;
                label.rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 18f), new Vector2(-16f, 40f));
                label.Localized("ui_menu_stage", i + 1);
                entry.clearMark = MenuWidgets.Picture("Clear Mark", card.transform, MenuArt.ClearMark, new Vector2(1, 1), new Vector2(8f, 10f), new Vector2(80f, 50f)).gameObject;
                entries[i] = entry;
            }
            // Handed over once filled; until then PackRoom has an empty array and its SetUp draws
            // nothing.
            room.packRoomObjects = entries;
            page.packRoom = room;
        });
}
