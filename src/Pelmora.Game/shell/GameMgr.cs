using Korvane.Ads;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>
/// The application manager: owns the save data, sets the frame rate, routes the back key (advertisement,
/// then top popup, then top menu page), plays each scene's music and writes everything on pause and quit.
/// </summary>
public sealed class GameMgr : MonoSingleton<GameMgr>
{
    public const int TARGET_FRAME_RATE = 30;

    /// <summary>The handlers of the on-screen back buttons (the menu pages add theirs while shown).</summary>
    public static event Action? backButtonClickEvent = SharedState.Start(() => backButtonClickEvent, null);

    /// <summary>The mode the next stage is played in; the story and pack rooms set it before they open "Play".</summary>
    public static Korvane.GameController.Mode CurrentMode
    {
        get => Korvane.GameController.startMode;
        set => Korvane.GameController.startMode = value;
    }

    /// <summary>The back key when no popup and no menu page takes it (the play screen's back button).</summary>
    public static event Action? backWithoutPages = SharedState.Start(() => backWithoutPages, null);

    /// <summary>The menu pages, when the scene has them.</summary>
    public IMenuScreens? screenMgr;
    public PopupMgr? popupMgr;

    private bool _saveLoaded;

    /// <summary>The save manager; every part of the game reaches the save data through it.</summary>
    public SaveMgr SaveMgr { get; private set; } = new();

    protected override void OnCreate()
    {
        if (!SetInstance()) return;
        // Nothing keeps the display awake: the desktop's own power settings decide when it dims.
        Application.targetFrameRate = TARGET_FRAME_RATE;
        SaveMgr = new SaveMgr();
        SaveMgr.Init();
        _saveLoaded = true;
        screenMgr?.Init();
        popupMgr?.Init();
        SceneChanger.OnSceneChanged += OnSceneChanged;
    }

    protected override void OnDestroy()
    {
        SceneChanger.OnSceneChanged -= OnSceneChanged;
    }

    protected override void OnUpdate()
    {
        if (!Input.backPressed) return;
        // An advertisement covers everything: the key is its close button.
        if (MobileAds.HandleBackKey()) return;
        var popups = popupMgr != null && !popupMgr.IsDestroyed ? popupMgr : PopupMgr.HasInstance ? PopupMgr.Instance : null;
        if (popups != null && popups.CloseTopPopup()) return;
        if (screenMgr == null || !screenMgr.EscapeTopScreen()) BackWithoutPages();
    }

    /// <summary>Hands the back key to the scene on screen (what no popup or page took).</summary>
    public static void BackWithoutPages() => backWithoutPages?.Invoke();

    /// <summary>The on-screen back button: the current page's handler, then the click.</summary>
    public static void BackButtonClick()
    {
        var handlers = backButtonClickEvent;
        if (handlers != null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)d)();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "A back button handler failed");
                }
            }
        }
        Korvane.Sfx.PlayOneShot("uiButton");
    }

    /// <summary>Scene music: the menu tune in the menu scenes, the story tune on stages, otherwise unchanged.</summary>
    public void OnSceneChanged(string prev, string cur, object? data)
    {
        if (!SoundMgr.HasInstance) return;
        var sound = SoundMgr.Instance!;
        switch (cur)
        {
            case SceneNames.MainMenu:
            case SceneNames.TutorialRoom:
            case SceneNames.Cartoon:
                sound.PlayMusic(sound.menuBgm, true);
                break;
            case SceneNames.Play:
            case SceneNames.TutorialPlay:
                sound.PlayMusic(sound.storyBgm, true);
                break;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused && _saveLoaded) SaveMgr.SaveAll();
    }

    protected override void OnQuit()
    {
        base.OnQuit();
        if (_saveLoaded) SaveMgr.SaveAll();
    }
}
