using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// What the clear and fail popups share: a ribbon with the title, the ending animation shown a
/// second after opening, a caption saying what happened, and the retry and map buttons.
/// </summary>
public abstract class OutcomePopup : Popup
{
    public const float ENTRY_DELAY = 0.5f;
    public static readonly Vector2 PANEL_SIZE = new(500f, 640f);
    /// <summary>Below the centre: the ribbon and the clear's stars rise above the panel, clear of the clock board.</summary>
    public static readonly Vector2 PANEL_OFFSET = new(0f, -56f);

    /// <summary>The clear's title on the yellow ribbon: dark, as on a primary button (white would give 1.6:1).</summary>
    public static readonly Color ClearRibbonInk = Palette.Ink;
    /// <summary>The fail's title on the slate ribbon, whose band is deep enough for white.</summary>
    public static readonly Color FailRibbonInk = Palette.InkOnDark;
    /// <summary>The fail ribbon's band as its picture paints it (under the title).</summary>
    public static readonly Color FailRibbonBand = Color.Hex("#5E7185");

    /// <summary>Where the ending animation is placed.</summary>
    public Transform? animationPosTf;
    /// <summary>The ending animation created for this showing.</summary>
    public SceneObject? loadedAnimation;
    public Text? captionText;
    public Button? retryButton, selectMapButton;

    /// <summary>The ending's name (a clear or fail type), from the popup's parameter; null without one.</summary>
    protected abstract string? EndingName(object[]? param);

    protected abstract string Caption(string ending, object[]? param);

    protected abstract string SoundName { get; }

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        RefreshLabels();
        var ending = EndingName(param);
        if (captionText != null) captionText.text = ending == null ? "" : Caption(ending, param);
        StartSequence(DelayedEntry(param));
        Sfx.PlayOneShot(SoundName);
    }

    protected virtual void RefreshLabels()
    {
        if (retryButton != null) GameUI.SetButtonLabel(retryButton, UiLocalization.GetString("ui_outcome_retry"));
        if (selectMapButton != null) GameUI.SetButtonLabel(selectMapButton, UiLocalization.GetString("ui_outcome_map"));
    }

    private IEnumerator<Wait> DelayedEntry(object[]? param)
    {
        // The picture is there from the popup's first frame; the rest of the entry follows.
        ShowEnding(param);
        yield return Wait.Seconds(ENTRY_DELAY);
        if (param == null || param.Length == 0) yield break;
        OnEntryShown(param);
    }

    private void ShowEnding(object[]? param)
    {
        if (param == null || param.Length == 0) return;
        var ending = EndingName(param);
        var template = ending == null ? null : Resources.LoadTemplate(EndingAnimations.PATH + ending);
        if (template == null) return;
        if (loadedAnimation != null && !loadedAnimation.IsDestroyed) loadedAnimation.DestroyNow();
        loadedAnimation = template.Instantiate(animationPosTf ?? transform);
    }

    /// <summary>Half a second after opening.</summary>
    protected virtual void OnEntryShown(object[] param)
    {
    }

    public override void Exit(MonoState? to, object[]? param)
    {
        // A closing before the ending appeared must not leave the ending to appear at the next opening.
        StopAllSequences();
        base.Exit(to, param);
        if (loadedAnimation != null && !loadedAnimation.IsDestroyed) loadedAnimation.Destroy();
        loadedAnimation = null;
    }

    public void OnRetryButtonClick() => Choose(PopupResult.Retry);

    public void OnSelectMapButtonClick() => Choose(PopupResult.SelectMap);

    /// <summary>The back key: as the map button.</summary>
    public override void Close() => OnSelectMapButtonClick();

    private void Choose(string word)
    {
        Sfx.PlayOneShot("uiButton");
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(word));
    }

    /// <summary>The common layout: panel, ribbon with a title area, animation frame, caption and buttons.</summary>
    protected static UIRect BuildFrame(PopupLayout.Frame f, OutcomePopup popup, string ribbonArt, out UIRect ribbon)
    {
        var panel = f.panel.rect;

        var ribbonImage = UIFactory.CreateImage("Ribbon", panel.transform, Resources.LoadImage(ribbonArt));
        ribbonImage.raycastTarget = false;
        ribbonImage.rect.Place(GameUI.TopCenter, new Vector2(0, 58f), new Vector2(480f, 128f));
        ribbon = ribbonImage.rect;

        var frame = UIFactory.CreateImage("AnimationFrame", panel.transform, Resources.LoadImage("Art/UI/PageFrame"));
        frame.type = ImageType.Sliced;
        frame.sliceBorder = UIBorder.All(32);
        frame.raycastTarget = false;
        frame.rect.Place(GameUI.TopCenter, new Vector2(0, -96f), new Vector2(364f, 280f));
        var pos = UIFactory.CreateRect("AnimationPos", frame.transform);
        pos.Place(GameUI.Center, Vector2.Zero, EndingAnimations.SIZE);
        popup.animationPosTf = pos.transform;

        popup.captionText = GameUI.Label("Caption", panel.transform, "", Palette.BodySize, Palette.Ink, bold: true);
        popup.captionText.lineSpacing = 1.1f;
        popup.captionText.rect.Place(GameUI.TopCenter, new Vector2(0, -392f), new Vector2(440f, 64f));

        (popup.retryButton, popup.selectMapButton) = PopupLayout.IconButtonPair(panel.transform,
            ("Retry", GameUI.ButtonStyle.Secondary, "Art/Icons/Retry", popup.OnRetryButtonClick),
            ("SelectMap", GameUI.ButtonStyle.Primary, "Art/Icons/Home", popup.OnSelectMapButtonClick));
        // Enter with nothing ringed presses the yellow button, as it looks; R retries.
        popup.selectMapButton.gameObject.AddComponent<DefaultKeyButton>();
        return panel;
    }

    /// <summary>A title written over the ribbon, popping in each time it is shown.</summary>
    protected static Text RibbonTitle(string name, Transform ribbon, string text, Color ink)
    {
        var t = GameUI.Label(name, ribbon, text, Palette.TitleSize, ink, bold: true);
        t.wrap = false;
        // The ribbon's band is its upper three quarters; the tails hang below.
        t.rect.Place(GameUI.Center, new Vector2(0, 14f), new Vector2(400f, 60f));
        t.gameObject.AddComponent<PopIn>();
        return t;
    }
}

/// <summary>The clear popup: the title in the player's language, the ending of the clear, the puzzle piece when one was won.</summary>
public partial class StageClearPopup : OutcomePopup
{
    /// <summary>The effect shown when a puzzle piece was won; a tap hides it.</summary>
    public SceneObject? getPuzzleEffect;
    public SceneObject? clearAniEn;
    public SceneObject? clearAniKo;

    protected override string SoundName => "stageClear";

    public override void Enter(MonoState? from, object[]? param)
    {
        var korean = LocalizationSettings.IsKorean;
        clearAniKo?.SetActive(korean);
        clearAniEn?.SetActive(!korean);
        getPuzzleEffect?.SetActive(false);
        base.Enter(from, param);
    }

    public static PopupOption? OptionOf(object[]? param) => param is { Length: > 0 } ? param[0] as PopupOption : null;

    protected override string? EndingName(object[]? param) => OptionOf(param)?.clearType.ToString();

    protected override void OnEntryShown(object[] param) => getPuzzleEffect?.SetActive(OptionOf(param)?.getPuzzle == true);

    protected override string Caption(string ending, object[]? param) => ending switch
    {
        nameof(GameController.ClearType.Die) => UiLocalization.GetString("ui_clear_die"),
        nameof(GameController.ClearType.ArmorFall) => UiLocalization.GetString("ui_clear_armor_fall"),
        _ => UiLocalization.GetString("ui_clear_exits_shut"),
    };

    public void OnGetPuzzleEffectClick()
    {
        getPuzzleEffect?.SetActive(false);
        Sfx.PlayOneShot("uiButton");
    }

    public override void Exit(MonoState? to, object[]? param)
    {
        base.Exit(to, param);
        getPuzzleEffect?.SetActive(false);
    }

    /// <summary>The clear popup, hidden, under <paramref name="parent"/>.</summary>
    public static StageClearPopup Create(Transform parent) =>
        PopupLayout.BuildHidden<StageClearPopup>("StageClearPopup", parent, PopupMgr.PopupId.StageClear, PANEL_SIZE, (popup, f) =>
        {
            var panel = BuildFrame(f, popup, "Art/UI/Ribbon_Clear", out var ribbon);
            var stars = UIFactory.CreateImage("Stars", panel.transform, Resources.LoadImage("Art/UI/ClearStars"));
            stars.raycastTarget = false;
            stars.rect.Place(GameUI.TopCenter, new Vector2(0, 128f), new Vector2(480f, 128f));
            stars.transform.SetSiblingIndex(ribbon.transform.GetSiblingIndex());
            stars.gameObject.AddComponent<PopIn>().delay = 0.3f;
            // One title per language, as the two pictures of a clear are made.
            popup.clearAniKo = RibbonTitle("ClearTitleKo", ribbon.transform, UiLocalization.GetString("ui_stage_clear", Language.Korean), ClearRibbonInk).gameObject;
            popup.clearAniEn = RibbonTitle("ClearTitleEn", ribbon.transform, UiLocalization.GetString("ui_stage_clear", Language.English), ClearRibbonInk).gameObject;
            popup.getPuzzleEffect = BuildPuzzleEffect(panel.transform, popup);
        }, OutcomePopup.PANEL_OFFSET);

    private static SceneObject BuildPuzzleEffect(Transform panel, StageClearPopup popup)
    {
        var effect = UIFactory.CreateImage("GetPuzzleEffect", panel, null, Palette.Cream.WithAlpha(0.94f));
        effect.cornerRadius = 24f;
        effect.rect.Place(GameUI.TopCenter, new Vector2(0, -96f), new Vector2(364f, 280f));
        var button = effect.gameObject.AddComponent<Button>();
        button.transition = SelectionTransition.None;
        button.onClick.AddListener(popup.OnGetPuzzleEffectClick);
        var glow = UIFactory.CreateImage("Glow", effect.transform, null, Palette.Gold.WithAlpha(0.45f));
        glow.cornerRadius = 80f;
        glow.raycastTarget = false;
        glow.rect.Place(GameUI.Center, new Vector2(0, 24f), new Vector2(160f, 160f));
        glow.gameObject.AddComponent<Pulse>();
        var piece = UIFactory.CreateImage("Piece", effect.transform, Resources.LoadImage("Art/UI/PuzzlePiece"));
        piece.raycastTarget = false;
        piece.rect.Place(GameUI.Center, new Vector2(0, 24f), new Vector2(128f, 128f));
        piece.gameObject.AddComponent<PopIn>().delay = 0f;
        var text = GameUI.Label("Text", effect.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
        text.wrap = false;
        text.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 22f), new Vector2(340f, 40f));
        effect.gameObject.AddComponent<LanguageLabel>().Set(text, "ui_puzzle_found");
        effect.gameObject.SetActive(false);
        return effect.gameObject;
    }
}

/// <summary>The fail popup: the ending of the fail and what went wrong.</summary>
public class StageFailPopup : OutcomePopup
{
    public Text? titleText;

    protected override string SoundName => "stageFail";

    public static GameController.FailType? FailTypeOf(object[]? param) =>
        param is { Length: > 0 } && param[0] is GameController.FailType t ? t : null;

    protected override string? EndingName(object[]? param) => FailTypeOf(param)?.ToString();

    protected override void RefreshLabels()
    {
        base.RefreshLabels();
        if (titleText != null) titleText.text = UiLocalization.GetString("ui_fail_title");
    }

    protected override string Caption(string ending, object[]? param) => ending switch
    {
        nameof(GameController.FailType.Hulk) => UiLocalization.GetString("ui_fail_hulk"),
        nameof(GameController.FailType.NoPath) => UiLocalization.GetString("ui_fail_no_path"),
        _ when DetailOf(param) == OPEN_DOOR => UiLocalization.GetString("ui_fail_open_door"),
        _ => UiLocalization.GetString("ui_fail_too_early"),
    };

    /// <summary>The detail after the fail type: the zombie left by a security door no foothold had switched.</summary>
    public const string OPEN_DOOR = "openDoor";

    public static string? DetailOf(object[]? param) => param is { Length: > 1 } && param[1] is string d ? d : null;

    /// <summary>The fail popup, hidden, under <paramref name="parent"/>.</summary>
    public static StageFailPopup Create(Transform parent) =>
        PopupLayout.BuildHidden<StageFailPopup>("StageFailPopup", parent, PopupMgr.PopupId.StageFail, PANEL_SIZE, (popup, f) =>
        {
            BuildFrame(f, popup, "Art/UI/Ribbon_Fail", out var ribbon);
            popup.titleText = RibbonTitle("FailTitle", ribbon.transform, "", FailRibbonInk);
        }, PANEL_OFFSET);
}
