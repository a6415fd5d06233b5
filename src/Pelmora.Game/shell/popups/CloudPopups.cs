using System.Numerics;
using System.Text;
using Ferrowind;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>
/// Copies all progress to the cloud saved game or back: signs in, opens the saved game, writes or
/// reads the bundle of the five records. It stays up while it works (the back key does nothing)
/// and every way it ends is a toast and the popup closing.
/// </summary>
public class GameServiceLoadingPopup : Popup
{
    public const string SAVE = "save";
    public const string LOAD = "load";
    public static readonly Vector2 PANEL_SIZE = new(420f, 260f);

    public Action<bool>? openCallback;
    public Text? infoText;
    public Transform? spinner;

    /// <summary>Where the records come from and go to (the game manager's when not set).</summary>
    public Func<SaveMgr?> saves = () => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr : null;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        var saving = param is { Length: > 0 } && param[0] as string == SAVE;
        openCallback = saving ? SaveData : LoadData;
        if (infoText != null) infoText.text = UiLocalization.GetString(saving ? "ui_cloud_saving" : "ui_cloud_loading");
        // The work starts on the next frame, once the popup stands on the stack and shows.
        StartSequence(Begin());
    }

    private IEnumerator<Wait> Begin()
    {
        yield return Wait.Frame;
        var gpgs = GPGSMgr.Instance;
        if (gpgs.IsInitialized()) OpenSaveGame(true);
        else gpgs.Initialized(OpenSaveGame);
    }

    protected override void OnUpdate()
    {
        if (spinner != null) spinner.localRotation -= 360f * Time.unscaledDeltaTime;
    }

    public void OpenSaveGame(bool logoinSuccess)
    {
        if (!logoinSuccess)
        {
            Toast.Show(LocalLocalization.GetString("game_serviece_login_fail"));
            ClosePopup();
            return;
        }
        var gpgs = GPGSMgr.Instance;
        if (!gpgs.IsOpened) gpgs.OpenSavedGame(openCallback ?? LoadData);
        else (openCallback ?? LoadData)(true);
    }

    public void SaveData(bool openSuccess)
    {
        if (!openSuccess)
        {
            Toast.Show(LocalLocalization.GetString("save_fail"));
            ClosePopup();
            return;
        }
        var mgr = saves();
        if (mgr == null)
        {
            Log.Warning("Cloud save: there is no save data to copy.");
            OnSaved(false);
            return;
        }
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(new TotalSaveData(mgr).ToJson());
        GPGSMgr.Instance.WriteSavedGame(bytes, OnSaved);
    }

    public void LoadData(bool openSuccess)
    {
        if (!openSuccess)
        {
            Toast.Show(LocalLocalization.GetString("load_fail"));
            ClosePopup();
            return;
        }
        GPGSMgr.Instance.ReadSavedGame(OnLoaded);
    }

    public void OnSaved(bool success)
    {
        Toast.Show(LocalLocalization.GetString(success ? "save_success" : "save_fail"));
        ClosePopup();
    }

    public void OnLoaded(bool success, byte[]? bytes)
    {
        if (success && bytes is { Length: > 0 })
        {
            var bundle = Decode(bytes, out var error);
            var mgr = saves();
            if (bundle != null && mgr != null)
            {
                // Writes every file; a write that fails is logged by its controller, the rest still land.
                if (!mgr.Load(bundle)) Log.Warning("Cloud load: not every save file could be written.");
                ClosePopup();
                // With its grow-in: the restart popup is built animated, and unplayed it would stay at size 0.
                if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.RestartGame, true, null, Array.Empty<object>());
                return;
            }
            Log.Warning("Cloud load: the saved game holds no progress bundle: " + (bundle == null ? error : "there is no save data to replace"));
            Toast.Show(LocalLocalization.GetString("load_fail"));
        }
        else if (success)
        {
            Toast.Show(LocalLocalization.GetString("empty_save_data"));
        }
        else
        {
            Toast.Show(LocalLocalization.GetString("load_fail"));
        }
        ClosePopup();
    }

    /// <summary>The bundle in the saved game's bytes: UTF-8 JSON of the five records; null when it is anything else.</summary>
    public static TotalSaveData? Decode(byte[] bytes, out string error)
    {
        string json;
        try
        {
            json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "the content is not UTF-8 text";
            return null;
        }
        if (json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
        return TotalSaveData.FromJson(json, out error);
    }

    public void ClosePopup()
    {
        if (PopupMgr.HasInstance && PopupMgr.Instance!.IsShowing(id)) PopupMgr.Instance.Hide(id, true, null);
    }

    /// <summary>The back key: nothing, so the popup cannot be sent away while it works.</summary>
    public override void Close()
    {
    }

    public static GameServiceLoadingPopup Create(Transform parent)
    {
        var popup = PopupLayout.Build<GameServiceLoadingPopup>("GameServiceLoadingPopup", parent, PopupMgr.PopupId.GameServiceLoading, PANEL_SIZE,
            animated: false, (p, f) =>
            {
                PopupLayout.TopPicture(f.panel.transform, "Cloud", "Art/Icons/Cloud_Save", -28f, 88f);
                var ring = GameUI.Shape("Spinner", f.panel.transform, Color.Clear, 28f, Palette.Gold, 6f);
                ring.raycastTarget = false;
                ring.rect.Place(GameUI.TopCenter, new Vector2(0, -128f), new Vector2(56f, 56f));
                var dot = GameUI.Shape("Dot", ring.transform, Palette.Primary, 8f);
                dot.raycastTarget = false;
                dot.rect.Place(GameUI.TopCenter, new Vector2(0, 6f), new Vector2(16f, 16f));
                p.spinner = ring.transform;
                p.infoText = GameUI.Label("Info", f.panel.transform, "", Palette.BodySize, Palette.Ink, bold: true);
                p.infoText.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 28f), new Vector2(360f, 44f));
            });
        popup.gameObject.SetActive(false);
        return popup;
    }
}

/// <summary>Asks before progress is replaced by the cloud copy: "yes" goes on, "no" (or the back key) stops.</summary>
public class DataLoadCautionPopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(480f, 400f);

    public void OnYesButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, false, PopupResult.Of(PopupResult.Yes));
        Sfx.PlayOneShot("uiButton");
    }

    public void OnNoButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, false, PopupResult.Of(PopupResult.No));
        Sfx.PlayOneShot("uiButton");
    }

    public override void Close() => OnNoButtonClick();

    public Button? yesButton, noButton;

    public static DataLoadCautionPopup Create(Transform parent)
    {
        var popup = PopupLayout.Build<DataLoadCautionPopup>("DataLoadCautionPopup", parent, PopupMgr.PopupId.DataLoadCaution, PANEL_SIZE,
            animated: false, (p, f) =>
            {
                PopupLayout.TopPicture(f.panel.transform, "Cloud", "Art/Icons/Cloud_Load", -24f, 80f);
                var (title, info) = PopupLayout.Heading(f.panel.transform, -112f, -170f, 90f, 420f);
                title.Localized("ui_cloud_load_caution_title");
                info.Localized("ui_cloud_load_caution_info");
                var row = PopupLayout.ButtonRow(f,
                    (GameUI.ButtonStyle.Secondary, "", p.OnNoButtonClick),
                    (GameUI.ButtonStyle.Danger, "", p.OnYesButtonClick));
                p.noButton = row[0].Localized("ui_no");
                p.yesButton = row[1].Localized("ui_cloud_load_yes");
            });
        popup.gameObject.SetActive(false);
        return popup;
    }
}

/// <summary>
/// The weekly reminder, shown by the title: a picture (one per language) telling the player to keep
/// a copy of their progress. Made from its template for each showing and destroyed when it leaves.
/// </summary>
public class DataCautionPopup : Popup
{
    public const string PICTURE_PREFIX = "Art/Textures/Popup/data_caution_popup_";
    public const string TEMPLATE_PATH = TitleController.POPUP_TEMPLATE_FOLDER + nameof(PopupMgr.PopupId.DataCaution);
    /// <summary>The picture is drawn at its own size, but never larger than this.</summary>
    public static readonly Vector2 MAX_SIZE = new(540f, 860f);

    public Image? window;
    public Button? closeButton;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (window == null) return;
        window.sprite = Resources.LoadImage(PICTURE_PREFIX + LocalizationSettings.LanguageCode);
        window.SetNativeSize();
        var size = window.rect.size;
        var scale = MathF.Min(1f, MathF.Min(MAX_SIZE.X / MathF.Max(1f, size.X), MAX_SIZE.Y / MathF.Max(1f, size.Y)));
        window.rect.size = size * scale;
    }

    public void OnCloseButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, null);
    }

    public override void Close()
    {
        OnCloseButtonClick();
        Sfx.PlayOneShot("uiButton");
    }

    public override void Exit(MonoState? to, object[]? param)
    {
        base.Exit(to, param);
        gameObject.Destroy();
    }

    /// <summary>The template the title makes each showing from (replacing any other under that path).</summary>
    public static void RegisterTemplate() =>
        Resources.SetTemplate(TEMPLATE_PATH, new Template("DataCautionPopup", root => Fill(root)));

    /// <summary>Builds the reminder on an empty object (the template's copy).</summary>
    public static DataCautionPopup Fill(SceneObject root)
    {
        DataCautionPopup popup;
        {
            root.AddComponent<UIRect>().Stretch();
            popup = root.AddComponent<DataCautionPopup>();
            popup.id = PopupMgr.PopupId.DataCaution;
            var dim = UIFactory.CreateImage("Background", root.transform, null, Palette.Dim.WithAlpha(Palette.DimAlpha));
            dim.rect.Stretch();
            popup.window = UIFactory.CreateImage("Window", root.transform);
            popup.window.rect.Place(GameUI.Center, new Vector2(0, 20f), new Vector2(480f, 720f));
            popup.window.raycastTarget = false;
            popup.closeButton = GameUI.CloseButton(popup.window.transform);
            popup.closeButton.onClick.AddListener(() =>
            {
                popup.OnCloseButtonClick();
                Sfx.PlayOneShot("uiButton");
            });
        }
        return popup;
    }
}
