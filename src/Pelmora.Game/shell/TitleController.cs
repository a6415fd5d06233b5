using Korvane;
using Korvane.Episode;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>
/// The title screen: its tune, the recent-play shortcut for players past the play tutorial, the
/// weekly reminder about the data, and where the start button leads.
/// </summary>
public sealed class TitleController : Component
{
    public static readonly TimeSpan DATA_CAUTION_INTERVAL = TimeSpan.FromHours(168);
    public const string POPUP_TEMPLATE_FOLDER = "Prefabs/Popup/";

    /// <summary>Whether this run has shown the save notices (a second title keeps quiet).</summary>
    private static bool s_saveNoticesShown = SharedState.Start(() => s_saveNoticesShown, false);

    /// <summary>The recent-play button's label; the button is its parent object.</summary>
    public Text? recentPlayText;
    public UIRect? logo;
    public Button? startButton;

    private static BasicSaveController? BasicSave =>
        GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController : null;

    private static bool ShowedPlayTutorial => BasicSave?.saveData?.showedPlayTutorial ?? false;

    /// <summary>The title's messages stand below its buttons, not over the start button.</summary>
    public const float TOAST_BOTTOM = 20f;

    protected override void OnEnable() => Toast.bottom = TOAST_BOTTOM;

    protected override void OnDisable() => Toast.bottom = Toast.DefaultBottom;

    protected override void OnStart()
    {
        if (SoundMgr.HasInstance) SoundMgr.Instance!.PlayMusic(SoundMgr.Instance.titleBgm, true);
        SetUpRecentPlay();
        ShowDataCautionWhenDue();
        ShowSaveNotices();
        // A little life on the title: the logo floats, the start button breathes; not with reduced motion.
        if (Assists.ReduceMotion) return;
        logo?.TweenAnchorPosY(logo.anchoredPosition.Y - 8f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        startButton?.transform.TweenScale(1.05f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void SetUpRecentPlay()
    {
        if (recentPlayText == null) return;
        var button = recentPlayText.transform.parent?.gameObject;
        var chapter = StorySaveController.activeChapterProgressData;
        var level = StorySaveController.activeChapterLevelProgressData;
        var show = ShowedPlayTutorial && chapter != null && level != null;
        button?.SetActive(show);
        if (show) recentPlayText.text = $"{chapter!.index + 1}-{level!.index + 1}";
    }

    private static void ShowDataCautionWhenDue()
    {
        var basic = BasicSave;
        if (basic?.saveData == null || !PopupMgr.HasInstance) return;
        if (basic.TimeElapsedFromLastConnection() < DATA_CAUTION_INTERVAL) return;
        var name = PopupMgr.PopupId.DataCaution.ToString();
        var template = Resources.LoadTemplate(POPUP_TEMPLATE_FOLDER + name);
        if (template == null) return; // the resource layer has said so; the reminder waits for the next start
        var manager = PopupMgr.Instance!;
        var obj = template.Instantiate(manager.transform);
        var popup = obj.GetComponent<Popup>();
        if (popup == null)
        {
            Log.Error($"Template '{POPUP_TEMPLATE_FOLDER + name}' holds no popup.");
            obj.Destroy();
            return;
        }
        manager.ShowNewPopup(popup, false, null, Array.Empty<object>());
        basic.SetLastShowedDataCapution();
    }

    /// <summary>
    /// Once per run: what the save layer found at start (a file kept aside, saves that cannot be
    /// written), over any other popup.
    /// </summary>
    private static void ShowSaveNotices()
    {
        if (s_saveNoticesShown || !GameMgr.HasInstance || !PopupMgr.HasInstance) return;
        var notices = SaveNotice.Find(GameMgr.Instance!.SaveMgr);
        if (notices.Count == 0) return;
        s_saveNoticesShown = true;
        foreach (var n in notices) Log.Info($"Save notice shown: {n.kind} {n.file} {n.where}");
        var manager = PopupMgr.Instance!;
        var popup = SaveNoticePopup.Create(manager.transform, notices);
        manager.ShowNewPopup(popup, true, null, Array.Empty<object>());
    }

    /// <summary>Start: the main menu for a returning player; the opening cartoon and then the tutorial for a new one.</summary>
    public void StartButtonClick()
    {
        if (ShowedPlayTutorial)
        {
            SceneChanger.FadeChangeScene(SceneNames.MainMenu, null);
        }
        else
        {
            if (GameMgr.HasInstance) GameMgr.Instance!.SaveMgr.episodeSave.UnlockCartoon(0, false);
            EpisodeSave.ACTIVE_CARTOON_INDEX = 0;
            TutorialController.Reset();
            SceneChanger.FadeChangeSceneOr(SceneNames.Cartoon, SceneNames.TutorialRoom, SceneNames.TutorialRoom);
        }
        PlayClick();
    }

    /// <summary>Straight to the stage page of the story level played last.</summary>
    public void OnRecentPlayButtonClick()
    {
        ScreenLoader.screenId = ScreenMgr.ScreenId.StoryStage;
        SceneChanger.FadeChangeScene(SceneNames.MainMenu, null);
        PlayClick();
    }

    private static void PlayClick()
    {
        if (SoundMgr.HasInstance) SoundMgr.Instance!.PlayOneShot(SoundMgr.Instance.uiButton);
    }
}
