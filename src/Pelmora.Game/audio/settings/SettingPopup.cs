/*
 * Builds the settings popup and carries out its buttons, passing each choice to the manager or
 * preference that owns it. Create lays out the controls and wires them to the click handlers;
 * Enter redraws the three switches at each opening, while the language marks follow the locale
 * event from OnCreate until OnDestroy. Cloud save and load are handed to a loading popup, and a
 * load first goes through a caution popup whose answer comes back to OnDataLoadCautionClosed.
 * SettingPopups.Register must run before these popups can be shown by their ids.
 */
using System.Numerics;
using Ferrowind;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>
/// The settings: music, sound effects and vibration switches, the language, the tutorial again,
/// cloud save and load (and the folder the cloud copy lives in), the terms of service in Korean, and
/// the way to more options (volumes and assists).
/// It stores nothing itself: every opening reads the switches again.
/// </summary>
public class SettingPopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(520f, 940f);

    /// <summary>
    /// Pictures laid over the switch icons by Switch; ShowOff shows one and hides the icon beneath
    /// it, or the reverse.
    /// </summary>
    public SceneObject? bgmOffMark, efxOffMark, vibrationOffMark;
    public SceneObject? englishToggle, koreanToggle;
    public SceneObject? teamsAndConditionsButton;

    public Button? bgmButton, efxButton, vibrationButton, englishButton, koreanButton;
    public Button? tutorialButton, saveButton, loadButton, folderButton, closeButton, moreButton;
    public Text? folderText;

    /// <summary>
    /// True while the locale handler is attached, so OnDestroy removes just what OnCreate added.
    /// </summary>
    private bool _subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The event tells of later changes, so the handler is called once by hand to set the marks
        // for the language already in use.
        OnLanuageChanged(null, new LocaleChangedEventArgs(LocalizationSettings.CurrentLanguage, LocalizationSettings.CurrentLanguage));
        LocalizationSettings.OnLocaleChanged += OnLanuageChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep this popup reachable and go on calling it
        // after it is destroyed.
        if (_subscribed) LocalizationSettings.OnLocaleChanged -= OnLanuageChanged;
        _subscribed = false;
    }

    /// <summary>
    /// The one place that moves the language marks. The terms button appears in Korean alone, and
    /// the folder line is formatted again because its wording depends on the language.
    /// </summary>
    public void OnLanuageChanged(object? sender, LocaleChangedEventArgs e)
    {
        englishToggle?.SetActive(e.Language == Language.English);
        koreanToggle?.SetActive(e.Language == Language.Korean);
        teamsAndConditionsButton?.SetActive(e.Language == Language.Korean);
        RefreshFolder();
    }

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // Read again at each opening, since the values may have changed while the popup was
        // hidden.
        ShowOff(bgmOffMark, !IsMusicOn);
        ShowOff(efxOffMark, !IsSoundOn);
        ShowOff(vibrationOffMark, !SaveMgr.UseVibration);
        RefreshFolder();
    }

    // The "off" picture takes the place of the "on" one (their shapes differ, so one would show through).
    private static void ShowOff(SceneObject? mark, bool off)
    {
        if (mark == null) return;
        mark.SetActive(off);
        // The mark and its "Icon" are children of the same button, so the icon is looked up
        // through the parent by name. Renaming that child would leave both pictures showing.
        var on = mark.transform.parent != null ? GameUI.FindChild(mark.transform.parent, "Icon") : null;
        on?.gameObject.SetActive(!off);
    }

    /// <summary>
    /// Null when no sound manager exists; the music and effects code then works on the stored
    /// preference directly.
    /// </summary>
    private static SoundMgr? Sound => SoundMgr.HasInstance ? SoundMgr.Instance : null;

    /// <summary>
    /// The comparison binds tighter than ??, so it applies to the preference alone; the manager's
    /// answer is used as it is. A preference that was never written counts as on.
    /// </summary>
    private static bool IsMusicOn => Sound?.IsMusicON() ?? Prefs.GetInt(SoundMgr.MUSIC_PREF_KEY, SoundMgr.MUSIC_ON) == SoundMgr.MUSIC_ON;

    private static bool IsSoundOn => Sound?.IsSoundOn() ?? Prefs.GetInt(SoundMgr.SOUND_PREF_KEY, SoundMgr.SOUND_ON) == SoundMgr.SOUND_ON;

    public void OnBgmButtonClick()
    {
        var on = !IsMusicOn;
        // With a manager the change goes through it; without one the preference is written, which
        // is where IsMusicOn then looks.
        if (Sound != null) Sound.SetMusicOn(on);
        else Prefs.SetInt(SoundMgr.MUSIC_PREF_KEY, on ? SoundMgr.MUSIC_ON : SoundMgr.MUSIC_OFF);
        // Asks for the state again instead of using the local value, so the mark shows what
        // actually took effect.
        ShowOff(bgmOffMark, !IsMusicOn);
        Click();
    }

    public void OnEfxButtonClick()
    {
        var on = !IsSoundOn;
        // Same two ways as for the music, with the effects' own preference key.
        if (Sound != null) Sound.SetSoundOn(on);
        else Prefs.SetInt(SoundMgr.SOUND_PREF_KEY, on ? SoundMgr.SOUND_ON : SoundMgr.SOUND_OFF);
        ShowOff(efxOffMark, !IsSoundOn);
        // After the switch: turning effects off is silent, turning them on is heard.
        Click();
    }

    public void OnVibrationButtonClick()
    {
        SaveMgr.UseVibration = !SaveMgr.UseVibration;
        ShowOff(vibrationOffMark, !SaveMgr.UseVibration);
        Click();
    }

    public void OnEnglishToggleClick()
    {
        // Sets the language and nothing else; the check marks follow through OnLanuageChanged.
        LocalizationSettings.CurrentLanguage = Language.English;
        Click();
    }

    public void OnKoreanToggleClick()
    {
        LocalizationSettings.CurrentLanguage = Language.Korean;
        Click();
    }

    public void OnTutorialButtonClick()
    {
        // The Tutorial result lets whoever receives it tell this from an ordinary close. The
        // tutorial is reset before the scene change is requested.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Tutorial));
        TutorialController.Reset();
        SceneChanger.FadeChangeScene(SceneNames.TutorialRoom, null);
        Click();
    }

    /// <summary>The volumes and the assists, in a popup over this one.</summary>
    public void OnMoreButtonClick()
    {
        // This popup is not hidden, so the player comes back to it when the options close.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.Assist, true, null, null);
        Click();
    }

    public void OnCloseButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Close));
        Click();
    }

    public override void Close() => OnCloseButtonClick();

    public void OnSaveButtonClick()
    {
        // One loading popup serves both directions; the SAVE or LOAD argument tells it which. No
        // callback is passed, so no result comes back here.
        if (PopupMgr.HasInstance)
            PopupMgr.Instance!.Show(PopupMgr.PopupId.GameServiceLoading, false, null, new object[] { GameServiceLoadingPopup.SAVE });
        Click();
    }

    public void OnLoadButtonClick()
    {
        // Nothing is loaded yet: the load starts from the callback, once the player has agreed.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.DataLoadCaution, false, OnDataLoadCautionClosed, Array.Empty<object>());
        Click();
    }

    public void OnDataLoadCautionClosed(object[]? datas)
    {
        // Null, an empty array, a first item that is not a string, or any answer other than Yes
        // all end here without loading.
        if (datas is not { Length: > 0 } || datas[0] as string != PopupResult.Yes) return;
        if (PopupMgr.HasInstance)
            PopupMgr.Instance!.Show(PopupMgr.PopupId.GameServiceLoading, false, null, new object[] { GameServiceLoadingPopup.LOAD });
    }

    public void OnTeamsAndConditionButtonClick()
    {
        Application.OpenURL(AppInfo.TermsOfServiceUrl);
        Click();
    }

    /// <summary>
    /// The cloud folder from the clipboard: the player copies the path of their synchronised folder
    /// and pastes it here. Only an existing folder given by its full path is taken.
    /// </summary>
    public void OnCloudFolderButtonClick()
    {
        var pasted = Application.GetClipboardText();
        if (CloudFolder.TryChoose(pasted, out var full, out var reason))
        {
            // Signing out belongs to a folder that was accepted; a refused one leaves the current
            // session as it was.
            GPGSMgr.Instance.SignOut();
            Toast.Show(UiLocalization.Format("ui_cloud_folder_set", full));
        }
        else
        {
            // The exact reason goes to the log, while the player gets one general message.
            Log.Info($"Cloud folder not taken: {reason}");
            Toast.Show(UiLocalization.GetString("ui_cloud_folder_refused"));
        }
        // Runs in both cases and shows the folder in use, which after a refusal need not be the
        // pasted one.
        RefreshFolder();
        Click();
    }

    private void RefreshFolder()
    {
        if (folderText != null) folderText.text = UiLocalization.Format("ui_cloud_folder", CloudFolder.Current());
    }

    private static void Click() => Sfx.PlayOneShot("uiButton");

    /// <summary>
    /// The callback receives the new popup and its frame, and fills the fields the handlers use.
    /// Captions are created empty and get their text from the key given to Localized.
    /// </summary>
    public static SettingPopup Create(Transform parent) =>
        PopupLayout.BuildHidden<SettingPopup>("SettingPopup", parent, PopupMgr.PopupId.Setting, PANEL_SIZE, (p, f) =>
        {
            var panel = f.panel.transform;
            PopupLayout.Title(f, "").Localized("ui_settings_title");

            // The three switches stand 150 apart around the centre; each call also hands back the
            // "off" mark that Enter and the click handler need.
            p.bgmButton = Switch(panel, "Music", "Art/Icons/Music_On", "Art/Icons/Music_Off", -150f, "ui_settings_music", out p.bgmOffMark);
            p.bgmButton.onClick.AddListener(p.OnBgmButtonClick);
            p.efxButton = Switch(panel, "Sound", "Art/Icons/Sound_On", "Art/Icons/Sound_Off", 0f, "ui_settings_sound", out p.efxOffMark);
            p.efxButton.onClick.AddListener(p.OnEfxButtonClick);
            p.vibrationButton = Switch(panel, "Vibration", "Art/Icons/Vibration_On", "Art/Icons/Vibration_Off", 150f, "ui_settings_vibration", out p.vibrationOffMark);
            p.vibrationButton.onClick.AddListener(p.OnVibrationButtonClick);

            // Centres 240 apart and a width of 224 leave a gap of 16 between the two languages.
            var size = new Vector2(224f, 80f);
            p.koreanButton = LanguageButton(panel, "Korean", -120f, "ui_settings_korean", size, out p.koreanToggle);
            p.koreanButton.onClick.AddListener(p.OnKoreanToggleClick);
            p.englishButton = LanguageButton(panel, "English", 120f, "ui_settings_english", size, out p.englishToggle);
            p.englishButton.onClick.AddListener(p.OnEnglishToggleClick);

            var wide = new Vector2(472f, 84f);
            p.tutorialButton = GameUI.IconTextButton("Tutorial", panel, GameUI.ButtonStyle.Primary, "Art/Icons/Play", "", wide);
            p.tutorialButton.rect.Place(GameUI.TopCenter, new Vector2(0, -436f), wide);
            p.tutorialButton.Localized("ui_settings_tutorial");
            p.tutorialButton.onClick.AddListener(p.OnTutorialButtonClick);
            p.moreButton = GameUI.IconTextButton("More", panel, GameUI.ButtonStyle.Secondary, "Art/Icons/Settings", "", wide);
            p.moreButton.rect.Place(GameUI.TopCenter, new Vector2(0, -532f), wide);
            p.moreButton.Localized("ui_settings_more");
            p.moreButton.onClick.AddListener(p.OnMoreButtonClick);

            // Two halves at -122 and 122 reach from -236 to 236 with a gap of 16, matching the 472
            // of the wide buttons above.
            var half = new Vector2(228f, 84f);
            p.saveButton = GameUI.IconTextButton("CloudSave", panel, GameUI.ButtonStyle.Secondary, "Art/Icons/Cloud_Save", "", half);
            p.saveButton.rect.Place(GameUI.TopCenter, new Vector2(-122f, -632f), half);
            p.saveButton.Localized("ui_settings_cloud_save");
            p.saveButton.onClick.AddListener(p.OnSaveButtonClick);
            p.loadButton = GameUI.IconTextButton("CloudLoad", panel, GameUI.ButtonStyle.Secondary, "Art/Icons/Cloud_Load", "", half);
            p.loadButton.rect.Place(GameUI.TopCenter, new Vector2(122f, -632f), half);
            p.loadButton.Localized("ui_settings_cloud_load");
            p.loadButton.onClick.AddListener(p.OnLoadButtonClick);

            p.folderText = GameUI.Label("CloudFolder", panel, "", Palette.CaptionSize, Palette.InkSoft);
            p.folderText.rect.Place(GameUI.TopCenter, new Vector2(0, -724f), new Vector2(472f, 48f));
            // A folder path can be longer than the label, so it is cut off and does not run over
            // the button below.
            p.folderText.truncate = true;
            var small = new Vector2(300f, 64f);
            p.folderButton = GameUI.TextButton("CloudFolderPaste", panel, GameUI.ButtonStyle.Secondary, "", small);
            p.folderButton.rect.Place(GameUI.TopCenter, new Vector2(0, -780f), small);
            p.folderButton.Localized("ui_settings_cloud_folder_paste");
            p.folderButton.onClick.AddListener(p.OnCloudFolderButtonClick);

            var terms = GameUI.TextButton("Terms", panel, GameUI.ButtonStyle.Secondary, "", small);
            // Hung from the panel's bottom edge, unlike the rows above, so hiding it outside
            // Korean leaves no hole between them.
            terms.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, Palette.Margin), small);
            terms.Localized("ui_settings_terms");
            terms.onClick.AddListener(p.OnTeamsAndConditionButtonClick);
            // The whole object is kept, not the button, because OnLanuageChanged switches it on
            // and off.
            p.teamsAndConditionsButton = terms.gameObject;

            p.closeButton = GameUI.CloseButton(panel);
            p.closeButton.onClick.AddListener(p.OnCloseButtonClick);
        });

    private static Button Switch(Transform panel, string name, string onIcon, string offIcon, float x, string captionKey, out SceneObject offMark)
    {
        var b = GameUI.IconButton(name, panel, onIcon, primary: true, 104f);
        b.rect.Place(GameUI.TopCenter, new Vector2(x, -104f), new Vector2(104f, 104f));
        // Relies on IconButton making a child named "Icon" with an Image; without it, building the
        // popup fails here.
        var icon = GameUI.FindChild(b.transform, "Icon")!.gameObject.GetComponent<Image>()!;
        // The mark lies over the "on" picture, in the same place.
        var mark = UIFactory.CreateImage("OffMark", b.transform, Resources.LoadImage(offIcon));
        // Taps on the mark should reach the button beneath it.
        mark.raycastTarget = false;
        mark.preserveAspect = true;
        // Copies the icon's place and size, so a change to the icon button's layout carries over
        // to the mark.
        mark.rect.Place(GameUI.Center, icon.rect.anchoredPosition, icon.rect.size);
        offMark = mark.gameObject;
        var caption = GameUI.Label("Caption", b.transform, "", Palette.CaptionSize, Palette.Ink, bold: true).Localized(captionKey);
        caption.wrap = false;
        // Offset 30 down from the button's bottom edge, which puts the caption under the picture.
        caption.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, -30f), new Vector2(150f, 24f));
        return b;
    }

    /// <summary>
    /// Fixes the row and the mark's name and inset, so the two languages differ in position and key
    /// alone.
    /// </summary>
    private static Button LanguageButton(Transform panel, string name, float x, string key, Vector2 size, out SceneObject toggle) =>
        CheckButton(panel, name, new Vector2(x, -300f), size, key, "Chosen", 10f, out toggle);

    /// <summary>
    /// A secondary text button placed from the panel's top centre, with a check mark <paramref name="markX"/> in from
    /// its left edge; the mark shows while the choice is on.
    /// </summary>
    internal static Button CheckButton(Transform panel, string name, Vector2 at, Vector2 size, string key, string markName, float markX, out SceneObject mark)
    {
        // Also builds the option buttons of AssistPopup, so a change here shows in both popups.
        var b = GameUI.TextButton(name, panel, GameUI.ButtonStyle.Secondary, "", size);
        b.rect.Place(GameUI.TopCenter, at, size);
        b.Localized(key);
        var check = UIFactory.CreateImage(markName, b.transform, Resources.LoadImage("Art/UI/Check"));
        check.raycastTarget = false;
        check.preserveAspect = true;
        check.rect.Place(new Vector2(0f, 0.5f), new Vector2(markX, 3f), new Vector2(40f, 40f));
        // The mark is not hidden here; the popup has to set it to the real state, in OnCreate for
        // the languages and in Enter for the assists.
        mark = check.gameObject;
        return b;
    }
}

/// <summary>The popups of the settings and the cloud copy, registered with the popup manager's set.</summary>
public static class SettingPopups
{
    public static void Register()
    {
        // The Create method is handed over, not called, so registering builds no popup at this
        // point.
        PersistentPopups.Register(PopupMgr.PopupId.Setting, SettingPopup.Create);
        // Opened from the settings, so it draws above them whatever the order of registration.
        PersistentPopups.Register(PopupMgr.PopupId.Assist, AssistPopup.Create, layer: 1);
        // These two are what the cloud load and save buttons show by id.
        PersistentPopups.Register(PopupMgr.PopupId.DataLoadCaution, DataLoadCautionPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.GameServiceLoading, GameServiceLoadingPopup.Create);
        DataCautionPopup.RegisterTemplate();
    }
}
