/*
 * Shows the missions as a scrolling list of cards and pays out their rewards. MissionScreen builds
 * the page and its MissionController, has the controller fill the list on Enter and empties it on
 * Exit. The controller reads the mission save, makes a row per mission to be shown and gives it a
 * callback. A tap on a row's button comes back through that callback; the controller collects the
 * reward, then turns the row over to the next mission of the chain or removes it. The controller's
 * list and the order of the rows on screen are kept the same.
 */
using System.Globalization;
using System.Numerics;
using Ferrowind;
using Korvane.Mission;
using Pelmora.Engine;
using X = Ferrowind.GameScreenTransitionController.XMoveDir;
using Y = Ferrowind.GameScreenTransitionController.YMoveDir;

namespace Korvane;

/// <summary>The mission page: the list of missions to do and to collect, rebuilt on every visit.</summary>
public sealed class MissionScreen : GameScreen
{
    public MissionController? missionController;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        missionController?.SetUp();
    }

    public override void Exit(MonoState? to, object[]? param)
    {
        base.Exit(to, param);
        missionController?.ClearMissionItemWindows();
    }

    protected override (ScreenMgr.ScreenId, X, Y)? BackTo => (ScreenMgr.ScreenId.MainMenu, X.Left, Y.None);

    public static GameScreen Create(Transform parent) =>
        MenuWidgets.Page<MissionScreen>("MissionScreen", parent, ScreenMgr.ScreenId.Mission, MenuArt.MainBackdrop, (page, root) =>
        {
            var o = root.gameObject;
            var frame = UIFactory.CreateImage("Frame", o.transform, Resources.LoadImage("Art/UI/PageFrame"));
            frame.type = ImageType.Sliced;
            frame.sliceBorder = UIBorder.All(32);
            frame.rect.Stretch(16f, MenuScene.TOP_BAR_HEIGHT + 12f, 16f, 136f);
            frame.raycastTarget = false;
            var scroll = UIFactory.CreateScrollView("List", o.transform, out var content, out var column);
            scroll.gameObject.GetComponent<UIRect>()!.Stretch(28f, MenuScene.TOP_BAR_HEIGHT + 24f, 28f, 148f);
            column.spacing = 10f;
            column.padding = Padding.All(6);
            // The column stretches the rows in width but leaves their height alone, so a row must
            // bring its own, as MissionItemWindow.Create does with 112.
            column.childControlHeight = false;
            column.childControlWidth = true;
            column.childForceExpandWidth = true;
            var controller = o.AddComponent<MissionController>();
            controller.contentTf = content.transform;
            // SetUp uses these factories in turn by row number; all of them pass the same card
            // picture.
            controller.missionItemWindowTemplates = new Func<Transform, MissionItemWindow>[]
            {
                t => MissionItemWindow.Create(t, MenuWidgets.CardSprite),
                t => MissionItemWindow.Create(t, MenuWidgets.CardSprite),
                t => MissionItemWindow.Create(t, MenuWidgets.CardSprite),
            };
            page.missionController = controller;
        });
}

/// <summary>
/// Owns the mission rows: it creates, orders, reuses and destroys them, and it alone talks to the
/// mission save.
/// </summary>
public sealed class MissionController : Component
{
    public Transform? contentTf;
    public Func<Transform, MissionItemWindow>[] missionItemWindowTemplates = Array.Empty<Func<Transform, MissionItemWindow>>();
    public readonly List<MissionItemWindow> missionItemWindows = new();

    /// <summary>
    /// Null while there is no GameMgr; SetUp then leaves the list empty and progress reads 0.
    /// </summary>
    private static MissionSave? Missions => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.missionSave : null;

    public void SetUp()
    {
        // Clearing comes before the checks, so a repeated call does not double the rows and a
        // missing save leaves an empty list instead of an old one.
        ClearMissionItemWindows();
        var data = Missions?.saveData;
        if (data == null || contentTf == null || missionItemWindowTemplates.Length == 0) return;
        var n = 0;
        foreach (var mission in data.missionDatas.Values)
        {
            if (mission.missionState == RewardState.CompletedAndGetRewarded) continue;
            // A key of -1 means no predecessor. Otherwise a mission appears once its predecessor's
            // reward has been collected, and a predecessor missing from the save counts as not
            // collected. With A before B, a completed but unpaid A shows alone; after collection A
            // is skipped and B appears.
            if (mission.prevMissionKey != -1
                && (!data.missionDatas.TryGetValue(mission.prevMissionKey, out var prev) || prev.missionState != RewardState.CompletedAndGetRewarded))
                continue;
            // n counts the rows made, not the missions skipped, so with three factories rows 0 to
            // 4 use 0, 1, 2, 0, 1.
            var window = missionItemWindowTemplates[n % missionItemWindowTemplates.Length](contentTf);
            window.Init(mission, GetIconSprite(mission.missionKey), OnGetButtonClick, GetCurProgress(mission.missionKey));
            missionItemWindows.Add(window);
            n++;
        }
        SortMissionItemWindows();
    }

    public void ClearMissionItemWindows()
    {
        foreach (var w in missionItemWindows)
            if (!w.IsDestroyed) w.gameObject.DestroyNow();
        missionItemWindows.Clear();
    }

    /// <summary>Missions ready to collect go to the top, each group keeping its order.</summary>
    public void SortMissionItemWindows()
    {
        // The two filters are exact opposites, so each row lands in one group, and Where keeps the
        // order inside it: A open, B ready, C open, D ready becomes B, D, A, C. ToList has to run
        // before the Clear below, because the lazy queries would otherwise read an emptied list.
        var ordered = missionItemWindows.Where(w => w.missionData?.missionState == RewardState.CompletedAndNotGetRewarded)
            .Concat(missionItemWindows.Where(w => w.missionData?.missionState != RewardState.CompletedAndNotGetRewarded)).ToList();
        missionItemWindows.Clear();
        missionItemWindows.AddRange(ordered);
        // The layout follows sibling order, so the new order reaches the screen here.
        for (var i = 0; i < ordered.Count; i++) ordered[i].transform.SetSiblingIndex(i);
    }

    public static ImageAsset GetIconSprite(int missionKey) => MissionPopup.LoadIcon(missionKey);

    /// <summary>
    /// Keys 23 to 26 show the saved number of hints used; other missions, or a missing save, give
    /// 0.
    /// </summary>
    public int GetCurProgress(int missionKey) => missionKey is >= 23 and <= 26 ? Missions?.saveData?.useHintCount ?? 0 : 0;

    public void OnGetButtonClick(MissionItemWindow window)
    {
        var missions = Missions;
        var mission = window.missionData;
        // Only a completed mission whose reward is still waiting is paid; for any other state the
        // call ends without a change.
        if (missions?.saveData == null || mission == null || mission.missionState != RewardState.CompletedAndNotGetRewarded) return;
        missions.GetMissionReward(mission);
        if (mission.nextMissionKey == -1 || !missions.saveData.missionDatas.TryGetValue(mission.nextMissionKey, out var next))
        {
            // The chain ends here, by -1 or by a key the save does not hold. The row leaves the
            // list before it is destroyed, and the rest stay in order without a sort.
            missionItemWindows.Remove(window);
            window.gameObject.DestroyNow();
        }
        else
        {
            // The same row is filled with the next mission instead of being rebuilt. Its state may
            // differ from the one just collected, so the rows are sorted again.
            window.Init(next, GetIconSprite(next.missionKey), OnGetButtonClick, GetCurProgress(next.missionKey));
            SortMissionItemWindows();
        }
        GameScreen.PlayButtonSound();
    }
}

/// <summary>
/// One mission card. Create builds it empty, and Init fills it and can be called again to show
/// another mission.
/// </summary>
public sealed class MissionItemWindow : Component
{
    public Text? nameText;
    public Text? infoText;
    public Text? coinAmountText;
    public Text? progressText;
    public Image? iconImage;
    public ImageSwap? buttonImageSwap;
    public Button? getButton;
    public UIRect? coinHolder;
    public MissionData? missionData;
    public Action<MissionItemWindow>? getButtonClick;

    public void Init(MissionData mission, ImageAsset iconSprite, Action<MissionItemWindow> onGet, int curProgress)
    {
        missionData = mission;
        getButtonClick = onGet;
        if (nameText != null) nameText.text = LocalLocalization.GetString(mission.GetTitleKey());
        if (infoText != null) infoText.text = LocalLocalization.GetString(mission.GetInfoKey());
        if (coinAmountText != null) coinAmountText.text = mission.rewardCoinAmount.ToString(CultureInfo.InvariantCulture);
        if (progressText != null)
        {
            // A goal of 1 needs no counter. For a goal of 10 with 3 done the text reads "3/10".
            progressText.gameObject.SetActive(mission.progressMaxValue > 1);
            progressText.text = curProgress.ToString(CultureInfo.InvariantCulture) + "/" + mission.progressMaxValue.ToString(CultureInfo.InvariantCulture);
        }
        if (iconImage != null) iconImage.sprite = iconSprite;
        var ready = mission.missionState == RewardState.CompletedAndNotGetRewarded;
        // Moves only the height: the coins sit 4 units higher on a button that is ready, and X
        // stays as laid out.
        if (coinHolder != null) coinHolder.anchoredPosition = new Vector2(coinHolder.anchoredPosition.X, ready ? 12f : 8f);
        buttonImageSwap?.SetSprite(ready, false);
        if (getButton != null) getButton.interactable = ready;
    }

    /// <summary>
    /// Passes the row itself, so one controller method serves all rows and reads the mission the
    /// row holds at the moment of the tap.
    /// </summary>
    public void OnGetButtonClick() => getButtonClick?.Invoke(this);

    public static MissionItemWindow Create(Transform parent, string face)
    {
        var card = UIFactory.CreateImage("Mission", parent, Resources.LoadImage(face));
        card.type = ImageType.Sliced;
        card.sliceBorder = new UIBorder(24, 24, 24, 28);
        card.rect.size = new Vector2(496f, 112f);
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 112f;
        var w = card.gameObject.AddComponent<MissionItemWindow>();
        w.iconImage = MenuWidgets.Picture("Icon", card.transform, "Art/Icons/Mission", new Vector2(0, 0.5f), new Vector2(16f, 2f), new Vector2(72f, 72f));
        w.nameText = GameUI.Label("Name", card.transform, "", Palette.BodySize, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        w.nameText.wrap = false;
        w.nameText.truncate = true;
        // The label spans the card less 240, starting 100 from the left. On a card 496 wide that
        // is 256, from 100 to 356, clear of the reward button that begins at 496 - 14 - 112 = 370.
        w.nameText.rect.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(100f, 20f), new Vector2(-240f, 32f));
        // A long description takes a second line instead of running under the reward button.
        w.infoText = GameUI.Label("Info", card.transform, "", Palette.CaptionSize, Palette.InkSoft, alignment: TextAnchor.UpperLeft);
        w.infoText.rect.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 1f), new Vector2(100f, 2f), new Vector2(-240f, 48f));
        w.progressText = GameUI.Label("Progress", card.transform, "", Palette.CaptionSize, Palette.InkSoft, bold: true, TextAnchor.MiddleRight);
        w.progressText.wrap = false;
        w.progressText.rect.Place(new Vector2(1, 0.5f), new Vector2(-136f, -14f), new Vector2(70f, 28f));
        var get = GameUI.SpriteButton("Get Button", card.transform, "Art/UI/Button_Secondary", "Art/UI/Button_Secondary_Pressed", new Vector2(112f, 80f));
        // The face is needed as an Image for slicing and swapping; the cast throws if the button's
        // graphic is of another type.
        var face2 = (Image)get.targetGraphic!;
        face2.type = ImageType.Sliced;
        face2.sliceBorder = new UIBorder(30, 30, 30, 36);
        get.rect.Place(new Vector2(1, 0.5f), new Vector2(-14f, 2f), new Vector2(112f, 80f));
        var swap = get.gameObject.AddComponent<ImageSwap>();
        swap.image = face2;
        swap.activatedSprite = Resources.LoadImage("Art/UI/Button_Primary");
        swap.deadtivatedSprite = Resources.LoadImage("Art/UI/Button_Secondary");
        w.buttonImageSwap = swap;
        w.getButton = get;
        // Attached once, here, and not in Init. The handler looks up getButtonClick at the tap, so
        // repeated Init calls do not add listeners and pay out twice.
        get.onClick.AddListener(w.OnGetButtonClick);
        // A child of the button, so coin and amount are placed relative to it and move with it;
        // Init shifts this holder to suit the face.
        var holder = UIFactory.CreateRect("Coins", get.transform);
        holder.Place(new Vector2(0.5f, 0), new Vector2(0, 8f), new Vector2(96f, 56f));
        w.coinHolder = holder;
        MenuWidgets.Picture("Coin", holder.transform, "Art/UI/Coin", new Vector2(0, 0.5f), new Vector2(6f, 0), new Vector2(36f, 36f));
        w.coinAmountText = GameUI.Label("Amount", holder.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
        w.coinAmountText.wrap = false;
        w.coinAmountText.rect.Place(new Vector2(1, 0.5f), new Vector2(-8f, 0), new Vector2(52f, 40f));
        return w;
    }
}
