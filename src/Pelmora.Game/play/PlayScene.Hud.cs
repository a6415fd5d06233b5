using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The parts of a play screen, as the scene builder wired them (tests reach the controls through it).</summary>
public sealed class PlayScreen : Component
{
    public GameController? controller;
    public BuildController? build;
    public HintController? hints;
    public PlayUIController? hud;
    public UnableBuildAlarm? alarm;
    public Canvas? canvas;
    public PlayPointerChecker? pointer;
    public BuilderSelectPopup? selectPopup;
    public HintPopup? hintPopup;
    /// <summary>Where lent popups wait while closed.</summary>
    public Transform? popupParking;

    public Button? startButton, retryButton, speedButton, takeBackButton, hintButton, settingsButton, backButton, blockButton;
    public Button? undoButton, redoButton, skipButton;

    /// <summary>The game speed while the rest of a decided walk runs at once.</summary>
    public const float SKIP_SPEED = 32f;

    /// <summary>
    /// Skip is offered once the exits have closed: what remains of the walk is played out by the same
    /// rules, only fast, so it ends the way it would have ended.
    /// </summary>
    public bool SkipOffered => controller is { CurrentState: GameController.State.Play, isExitOpend: false } && Time.timeScale < SKIP_SPEED;

    public void Skip()
    {
        if (!SkipOffered) return;
        hud?.SetTimeScale(SKIP_SPEED);
        Sfx.PlayOneShot("uiButton");
    }
    public PlayKeys? keys;
    public RefusalNote? refusal;
    public RoutePreview? route;

    /// <summary>How long the start button waits for its second press when the player asked to confirm.</summary>
    public const float CONFIRM_SECONDS = 3f;
    private float _confirmUntil = -1f;

    /// <summary>Whether the start button is waiting for its second press.</summary>
    public bool StartArmed => _confirmUntil >= 0f;

    /// <summary>The start button and the start keys: with "Confirm before start" the first press only asks.</summary>
    public void RequestStart()
    {
        if (Assists.ConfirmStart && !StartArmed)
        {
            _confirmUntil = Time.unscaledTime + CONFIRM_SECONDS;
            startButton?.Localized("ui_hud_confirm_start");
            Sfx.PlayOneShot("uiButton");
            return;
        }
        Disarm();
        hud?.StartButtonClick();
    }

    private void Disarm()
    {
        if (!StartArmed) return;
        _confirmUntil = -1f;
        startButton?.Localized("ui_hud_start");
    }
    public CellCursor? cursor;
    /// <summary>The soft light on the cell under the pointer where a click would place or take back a block.</summary>
    public BoardHover? boardHover;

    /// <summary>Undo and redo are pressable exactly when there is something to undo or redo.</summary>
    public void RefreshHistoryButtons()
    {
        var history = build?.history;
        if (undoButton != null) undoButton.interactable = history?.CanUndo == true;
        if (redoButton != null) redoButton.interactable = history?.CanRedo == true;
    }
    public Image? blockImage;
    public Text? blockCounter;
    public SceneObject? otherBlocksMark;
    public SceneObject? choosePrompt;
    public Text? choosePromptText;
    public SceneObject? topBand, bottomBand, clockBoard;

    public SceneObject? messagePanel;
    public Text? messageTitle, messageText;
    public Button? messageBackButton;

    /// <summary>The stage could not be read or built: say so instead of the board and its controls.</summary>
    public void ShowStageMessage(string reason)
    {
        bottomBand?.SetActive(false);
        clockBoard?.SetActive(false);
        if (messagePanel == null) return;
        messagePanel.SetActive(true);
        if (messageTitle != null) messageTitle.text = UiLocalization.GetString("ui_stage_cannot_open");
        if (messageText != null) messageText.text = reason;
    }

    /// <summary>
    /// The hint button is greyed when there is nothing left to buy: a stage without a solution layer,
    /// every marker showing, or every area bought.
    /// </summary>
    public void RefreshHintButton()
    {
        if (hintButton == null || hints == null) return;
        var allShown = hints.ShownCount == hints.hintObjects.Count;
        hintButton.interactable = hints.HasHints && !allShown && !hints.AllAreasBought;
    }

    protected override void OnUpdate()
    {
        var offered = SkipOffered;
        if (skipButton != null && skipButton.gameObject.activeSelf != offered) skipButton.gameObject.SetActive(offered);
        if (StartArmed && (Time.unscaledTime > _confirmUntil || controller?.CurrentState != GameController.State.Build)) Disarm();
        if (choosePromptText != null && choosePrompt != null && choosePrompt.activeSelf)
            choosePromptText.text = UiLocalization.GetString("ui_hint_choose_area");
    }

    /// <summary>While the player picks a hint area the prompt takes the start button's place.</summary>
    public void OnAreaChoice(bool choosing)
    {
        choosePrompt?.SetActive(choosing);
        startButton?.gameObject.SetActive(!choosing);
    }
}

public static partial class PlayScene
{
    private const float Round = 88f;
    private const float BlockSize = 128f;

    private static void BuildHud(SceneObject o, PlayScreen s, Type hudType)
    {
        o.AddComponent<UIRect>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(Renderer.ReferenceWidth, Renderer.ReferenceHeight);
        s.canvas = o.AddComponent<Canvas>();
        s.canvas.sortingOrder = CanvasOrder.Scene;
        var root = o.transform;

        // Taps on the board: a see-through layer under every control.
        var touch = UIFactory.CreateImage("PlayPointerChecker", root, null, Color.Clear);
        touch.rect.Stretch();
        s.pointer = touch.gameObject.AddComponent<PlayPointerChecker>();

        var hud = (PlayUIController)o.AddComponent(hudType);
        s.hud = hud;
        hud.gameController = s.controller;
        hud.buildController = s.build;

        BuildTopBand(root, s, hud);
        BuildBottomBand(root, s, hud);
        BuildPrompt(root, s);
        BuildMessage(root, s);
        s.refusal = RefusalNote.Create(root);
        s.keys = o.AddComponent<PlayKeys>();
        s.keys.screen = s;
        s.keys.keysPanel = PlayKeys.BuildKeysPanel(root);

        var parking = UIFactory.CreateStretched("Popups", root);
        s.popupParking = parking.transform;
        s.selectPopup = BuilderSelectPopup.Create(parking.transform, 4f);
        s.hintPopup = HintPopup.Create(parking.transform);
        s.hintPopup.hintController = s.hints;
    }

    private static void BuildTopBand(Transform root, PlayScreen s, PlayUIController hud)
    {
        var top = UIFactory.CreateStretched("Top", root);
        s.topBand = top.gameObject;

        s.backButton = GameUI.RoundButton("Back", top.transform, "Art/Icons/Back", false, GameUI.TopLeft, new Vector2(24f, -28f), 72f);
        s.settingsButton = GameUI.RoundButton("Settings", top.transform, "Art/Icons/Settings", false, GameUI.TopLeft, new Vector2(108f, -28f), 72f);

        // The clock board: the limit on the left, the running clock on the right.
        var board = GameUI.Panel("Clock", top.transform, new Vector2(212f, 100f));
        board.raycastTarget = false;
        board.rect.Place(GameUI.TopCenter, new Vector2(0, -16f), new Vector2(212f, 100f));
        s.clockBoard = board.gameObject;
        var divider = GameUI.Shape("Divider", board.transform, Palette.PanelOutline.WithAlpha(0.25f));
        divider.raycastTarget = false;
        divider.rect.Place(GameUI.Center, new Vector2(0, -2f), new Vector2(2f, 60f));
        hud.destTimeText = ClockColumn(board.transform, "Limit", -53f, "ui_clock_limit", Palette.Ink);
        hud.elapsedTimeText = ClockColumn(board.transform, "Elapsed", 53f, "ui_clock_time", Palette.Clock);

        // The speed badge under the clock, shown only while the game runs faster.
        hud.timeScaleText = GameUI.Badge("Speed", board.transform, Palette.Gold, new Vector2(0.5f, 0f), new Vector2(0, -18f), new Vector2(60f, 32f),
            ink: Palette.Ink, outline: Palette.GoldShade);

        var coins = GameUI.Counter("Coins", top.transform, "Art/UI/Coin", GameUI.TopRight, new Vector2(-24f, -36f), new Vector2(136f, 56f), out _);
        hud.coinText = coins;

        var mark = UIFactory.CreateImage("PuzzleMark", top.transform, Resources.LoadImage("Art/UI/PuzzlePiece_Empty"));
        mark.raycastTarget = false;
        mark.rect.Place(GameUI.TopRight, new Vector2(-24f, -100f), new Vector2(44f, 44f));
        var swap = mark.gameObject.AddComponent<ImageSwap>();
        swap.image = mark;
        swap.activatedSprite = Resources.LoadImage("Art/UI/PuzzlePiece");
        swap.deadtivatedSprite = Resources.LoadImage("Art/UI/PuzzlePiece_Empty");
        mark.gameObject.SetActive(false);
        hud.puzzleMarkImageSwap = swap;
    }

    private static Text ClockColumn(Transform board, string name, float x, string captionKey, Color valueColor)
    {
        var caption = GameUI.Label(name + "Caption", board, "", Palette.CaptionSize, Palette.InkSoft, bold: true);
        caption.wrap = false;
        caption.rect.Place(GameUI.Center, new Vector2(x, 24f), new Vector2(100f, 22f));
        caption.Localized(captionKey);
        var value = GameUI.Label(name, board, "00", PlayUIController.CLOCK_FONT_SIZE, valueColor, bold: true);
        value.wrap = false;
        value.rect.Place(GameUI.Center, new Vector2(x, -10f), new Vector2(100f, 44f));
        return value;
    }

    private static void BuildBottomBand(Transform root, PlayScreen s, PlayUIController hud)
    {
        var bottom = UIFactory.CreateStretched("Bottom", root);
        s.bottomBand = bottom.gameObject;
        var left = new Vector2(0f, 0f);
        const float rowY = 164f;

        s.speedButton = GameUI.RoundButton("Speed", bottom.transform, "Art/Icons/Speed_x2", false, left, new Vector2(24f, rowY), Round);
        hud.speedButtonImage = s.speedButton.transform.gameObject.GetComponentsInChildren<Image>().FirstOrDefault(i => i.gameObject.name == "Icon");
        Caption(s.speedButton.transform, "ui_hud_speed");

        var answer = UIFactory.CreateStretched("AnswerViewer", bottom.transform);
        hud.answerViwer = answer.gameObject;
        s.hintButton = GameUI.RoundButton("Hint", answer.transform, "Art/Icons/Hint", true, left, new Vector2(128f, rowY), Round);
        Caption(s.hintButton.transform, "ui_hud_hint");

        var building = UIFactory.CreateStretched("BuildObjects", bottom.transform);
        hud.buildObjects = building.gameObject;
        s.takeBackButton = GameUI.RoundButton("TakeBackAll", building.transform, "Art/Icons/TakeBackAll", false, left, new Vector2(232f, rowY), Round);
        Caption(s.takeBackButton.transform, "ui_hud_take_back");
        // Undo and redo share the gap before the block button, smaller, without captions of their own.
        const float small = 48f;
        var smallY = rowY + (Round - small) / 2f;
        s.undoButton = GameUI.RoundButton("Undo", building.transform, "Art/Icons/Undo", false, left, new Vector2(326f, smallY), small);
        s.redoButton = GameUI.RoundButton("Redo", building.transform, "Art/Icons/Redo", false, left, new Vector2(376f, smallY), small);
        s.undoButton.interactable = s.redoButton.interactable = false;
        s.startButton = GameUI.IconTextButton("Start", building.transform, GameUI.ButtonStyle.Primary, "Art/Icons/Play", "", new Vector2(528f, 100f));
        s.startButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 32f), new Vector2(528f, 100f));
        s.startButton.Localized("ui_hud_start");
        BuildBlockButton(building.transform, s);

        var playing = UIFactory.CreateStretched("PlayObjects", bottom.transform);
        hud.playObjects = playing.gameObject;
        s.retryButton = GameUI.IconTextButton("Retry", playing.transform, GameUI.ButtonStyle.Secondary, "Art/Icons/Retry", "", new Vector2(528f, 100f));
        s.retryButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 32f), new Vector2(528f, 100f));
        s.retryButton.Localized("ui_hud_retry");
        var skipSize = new Vector2(260f, 80f);
        s.skipButton = GameUI.IconTextButton("Skip", playing.transform, GameUI.ButtonStyle.Primary, "Art/Icons/Speed_x4", "", skipSize);
        s.skipButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 148f), skipSize);
        s.skipButton.Localized("ui_hud_skip");
        s.skipButton.gameObject.SetActive(false);
        playing.gameObject.SetActive(false);

        // The skill button: the HUD sets it up at its start with no helper (Jimmy's skill, taking every
        // block back), but it stays hidden here, since the take-back-all button does the same.
        var skill = UIFactory.CreateImage("SkillButton", bottom.transform);
        skill.rect.Place(left, new Vector2(336f, rowY), new Vector2(Round, Round));
        skill.preserveAspect = true;
        var skillButton = skill.gameObject.AddComponent<SkillButton>();
        skillButton.image = skill;
        skillButton.button = skill.gameObject.AddComponent<Button>();
        skill.gameObject.SetActive(false);
        hud.skillButton = skillButton;
    }

    private static void BuildBlockButton(Transform parent, PlayScreen s)
    {
        var face = UIFactory.CreateImage("BlockButton", parent, Resources.LoadImage("Art/UI/BlockButton"));
        face.rect.Place(new Vector2(1f, 0f), new Vector2(-24f, 148f), new Vector2(BlockSize, BlockSize));
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        s.blockButton = button;

        var picture = UIFactory.CreateImage("Block", face.transform);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rect.Place(GameUI.Center, new Vector2(0, 4f), new Vector2(88f, 88f));
        s.blockImage = picture;

        var counter = UIFactory.CreateImage("Counter", face.transform, Resources.LoadImage("Art/UI/BlockButton_Counter"));
        counter.raycastTarget = false;
        counter.rect.Place(GameUI.TopRight, new Vector2(12f, 12f), new Vector2(52f, 52f));
        var count = GameUI.Label("Count", counter.transform, "", Palette.BodySize, Palette.InkOnDark, bold: true);
        count.wrap = false;
        count.rect.Stretch(0, 0, 0, 2f);
        s.blockCounter = count;

        var more = UIFactory.CreateImage("OtherBlocks", face.transform, Resources.LoadImage("Art/UI/BlockButton_More"));
        more.raycastTarget = false;
        more.rect.Place(GameUI.TopLeft, new Vector2(-8f, 8f), new Vector2(40f, 40f));
        more.gameObject.SetActive(false);
        s.otherBlocksMark = more.gameObject;
    }

    private static void Caption(Transform button, string key)
    {
        var t = GameUI.Caption("Caption", button, "");
        t.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, -26f), new Vector2(120f, 22f));
        t.Localized(key);
    }

    private static void BuildPrompt(Transform root, PlayScreen s)
    {
        // Stands where the start button is while the player picks an area: the run waits for the choice.
        var prompt = GameUI.Shape("ChooseArea", root, Palette.NightDeep.WithAlpha(0.85f), 50f, Palette.Gold, 4f);
        prompt.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 32f), new Vector2(528f, 100f));
        var text = GameUI.Label("Text", prompt.transform, "", Palette.HeadingSize, Palette.InkOnDark, bold: true);
        text.wrap = false;
        text.rect.Stretch(16f, 0, 16f, 2f);
        s.choosePromptText = text;
        s.choosePrompt = prompt.gameObject;
        prompt.gameObject.SetActive(false);
    }

    private static void BuildMessage(Transform root, PlayScreen s)
    {
        var panel = GameUI.Panel("StageMessage", root, new Vector2(500f, 360f));
        panel.rect.Place(GameUI.Center, new Vector2(0, 40f), new Vector2(500f, 360f));
        s.messageTitle = GameUI.Label("Title", panel.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
        s.messageTitle.wrap = false;
        s.messageTitle.rect.Place(GameUI.TopCenter, new Vector2(0, -32f), new Vector2(440f, 40f));
        s.messageText = GameUI.Label("Reason", panel.transform, "", 20f, Palette.InkSoft);
        s.messageText.rect.Place(GameUI.TopCenter, new Vector2(0, -88f), new Vector2(440f, 140f));
        s.messageText.truncate = true;
        var size = new Vector2(240f, 88f);
        s.messageBackButton = GameUI.IconTextButton("Back", panel.transform, GameUI.ButtonStyle.Primary, "Art/Icons/Back", "", size);
        s.messageBackButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 32f), size);
        s.messageBackButton.Localized("ui_back");
        s.messagePanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }
}
