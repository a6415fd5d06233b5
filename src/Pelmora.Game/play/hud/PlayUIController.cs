using Ferrowind;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>
/// The play screen's HUD: time limit and running clock, coins, game speed and the puzzle-piece mark;
/// the building and playing layouts; the start, retry, speed, take-back-all, settings and back
/// buttons. It also sets the game speed whenever the stage controller changes state.
/// </summary>
public class PlayUIController : Component, IPlayUI
{
    public GameController? gameController;
    public BuildController? buildController;
    public SceneObject? buildObjects;
    public SceneObject? playObjects;
    public Text? destTimeText;
    public Text? elapsedTimeText;
    public Text? timeScaleText;
    public SkillButton? skillButton;
    public Text? coinText;
    /// <summary>The hint controls, shown while building.</summary>
    public SceneObject? answerViwer;
    public ImageSwap? puzzleMarkImageSwap;
    public GameController.State prevState;

    /// <summary>The speed button's picture: the speed the next run will go at.</summary>
    public Image? speedButtonImage;

    private BasicSaveController? _coins;
    private bool _subscribed;

    protected override void OnStart() => StartHud();

    /// <summary>The start step: skill button, state changes, coins, puzzle mark.</summary>
    protected virtual void StartHud()
    {
        skillButton?.SetUp(null);
        if (gameController != null)
        {
            gameController.OnStateChanged -= OnGameControllerStateChanged;
            gameController.OnStateChanged += OnGameControllerStateChanged;
        }
        Subscribe();
        OnCoinChanged(_coins?.GetCoin() ?? 0);
        RefreshSpeedButton();
        RewindPuzzleMark();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (Application.isQuitting) return;
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (gameController != null) gameController.OnStateChanged -= OnGameControllerStateChanged;
        StageClock.SetGameSpeed(1f);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _coins = gameController?.Saves?.basicSaveController;
        if (_coins == null) return;
        _coins.onCoinChanged += OnCoinChanged;
        _subscribed = true;
        OnCoinChanged(_coins.GetCoin());
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _coins == null) return;
        _coins.onCoinChanged -= OnCoinChanged;
        _subscribed = false;
    }

    public virtual void OnCoinChanged(int coin)
    {
        if (coinText != null) coinText.text = coin.ToString();
    }

    public void OnGameControllerStateChanged(GameController.State state) =>
        SetTimeScale(state == GameController.State.Play ? GameController.TIME_SCALE : 1f);

    // ---- layouts and texts ----

    public void SetPlayUI()
    {
        buildObjects?.SetActive(false);
        answerViwer?.SetActive(false);
        playObjects?.SetActive(true);
    }

    public void SetBuildUI()
    {
        buildObjects?.SetActive(true);
        answerViwer?.SetActive(true);
        playObjects?.SetActive(false);
        RewindPuzzleMark();
    }

    /// <summary>Sets the engine's game speed; the label reads "x2" or "x4", and nothing at normal speed.</summary>
    public void SetTimeScale(float timeScale)
    {
        StageClock.SetGameSpeed(timeScale);
        if (timeScaleText != null) timeScaleText.text = SpeedLabel(timeScale);
    }

    void IPlayUI.SetTimeScale(int timeScale) => SetTimeScale(timeScale);

    public static string SpeedLabel(float timeScale) => timeScale <= 1f ? "" : "x" + timeScale.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The size the clock's figures are drawn at when they fit their box.</summary>
    public const float CLOCK_FONT_SIZE = 36f;

    public void SetDestTimeText(string str) => SetClockText(destTimeText, str);

    public void SetElapsedTimeTimeText(string str) => SetClockText(elapsedTimeText, str);

    /// <summary>Figures wider than their box are drawn smaller so they stay inside it.</summary>
    internal static void SetClockText(Text? label, string str)
    {
        if (label == null) return;
        label.text = str;
        var box = label.rect.size.X;
        var wide = TextMetrics.Width(str, CLOCK_FONT_SIZE, label.bold);
        label.fontSize = box > 0f && wide > box ? CLOCK_FONT_SIZE * box / wide : CLOCK_FONT_SIZE;
    }

    /// <summary>Shows the puzzle mark exactly when the active story stage holds a piece; its look says whether it was won.</summary>
    public void RewindPuzzleMark()
    {
        if (puzzleMarkImageSwap == null) return;
        var room = StorySaveController.activeRoomObjectData;
        var has = room != null && room.hasPuzzlePiece;
        puzzleMarkImageSwap.gameObject.SetActive(has);
        if (!has) return;
        var won = StorySaveController.activeChapterLevelProgressData?.getPuzzlePieceStages.Contains(room!.index) == true;
        puzzleMarkImageSwap.SetSprite(won, false);
    }

    // ---- buttons ----

    public void StartButtonClick()
    {
        gameController?.Play();
        SetPlayUI();
        Sfx.PlayOneShot("uiButton");
    }

    /// <summary>Retry: back to building, except while an outcome popup is on its way (it handles retry).</summary>
    public void ResetButtonClick()
    {
        var state = gameController?.CurrentState;
        if (state is GameController.State.Fail or GameController.State.Clear) return;
        gameController?.ResetStage();
        Sfx.PlayOneShot("uiButton");
    }

    /// <summary>Cycles the walking speed 1 → 2 → 4 → 1; it also holds for later stages of this run of the game.</summary>
    public void DoubleSpeedButtonClick()
    {
        var t = GameController.TIME_SCALE;
        if (t is 1 or 2 or 4)
        {
            GameController.TIME_SCALE = t == 1 ? 2 : t == 2 ? 4 : 1;
            // Outside the walk the game stays at normal speed; the new speed waits for the start.
            if (gameController == null || gameController.CurrentState == GameController.State.Play)
                SetTimeScale(GameController.TIME_SCALE);
            RefreshSpeedButton();
        }
        Sfx.PlayOneShot("uiButton");
    }

    private void RefreshSpeedButton()
    {
        if (speedButtonImage == null) return;
        var t = GameController.TIME_SCALE;
        speedButtonImage.sprite = Resources.LoadImage(t is 1 or 2 or 4 ? $"Art/Icons/Speed_x{t}" : "Art/Icons/Speed");
    }

    public void WallResetButtonClick()
    {
        buildController?.DestroyAllWalls();
        Sfx.PlayOneShot("uiButton");
    }

    public void OnSettingButtonClick()
    {
        Sfx.PlayOneShot("uiButton");
        if (!PopupMgr.HasInstance)
        {
            Log.Warning("The settings cannot be opened: there is no popup manager.");
            return;
        }
        var popups = PopupMgr.Instance!;
        popups.Show(PopupMgr.PopupId.Setting, true, SettingPopupClosed, null);
        // Only pause when the settings really opened; otherwise nothing would ever resume the stage.
        if (!popups.IsShowing(PopupMgr.PopupId.Setting) || gameController == null) return;
        // Only building and the walk pause; a decided run keeps its outcome (its popup may still retry it).
        var state = gameController.CurrentState;
        _pausedBySettings = state is GameController.State.Build or GameController.State.Play;
        if (!_pausedBySettings) return;
        prevState = state;
        gameController.SetState(GameController.State.Pause);
    }

    private bool _pausedBySettings;

    public void SettingPopupClosed(object[]? datas)
    {
        if (Popup.ResultOf(datas) == PopupResult.Tutorial) return;
        if (!_pausedBySettings) return;
        _pausedBySettings = false;
        // Something else may have moved the stage on meanwhile; only a pause is undone.
        if (gameController?.CurrentState == GameController.State.Pause) gameController.SetState(prevState);
    }

    public void BackButtonClick()
    {
        gameController?.SetState(GameController.State.Pause);
        gameController?.LoadSceneMainMenu();
        Sfx.PlayOneShot("uiButton");
    }
}
