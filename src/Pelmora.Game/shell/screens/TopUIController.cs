using Ferrowind;
using Korvane;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>The bar above the menu pages: the page's title, the coin count and the settings button.</summary>
public sealed class TopUIController : Component
{
    public Text? coinText;
    public Text? titleText;
    /// <summary>The page whose title is shown.</summary>
    public ScreenMgr.ScreenId activeScreenID = ScreenMgr.ScreenId.MainMenu;

    private ScreenMgr? _screens;
    private BasicSaveController? _basic;

    // The bar lives on the persistent manager and pages may be pushed while it is hidden: it listens
    // from its creation, and takes the coins from the save as soon as it is first shown.
    protected override void OnCreate()
    {
        _screens = gameObject.GetComponentInParent<ScreenMgr>();
        if (_screens != null) _screens.OnScreenPushed += OnScreenPushed;
        LocalizationSettings.OnLocaleChanged += OnLocaleChanged;
    }

    protected override void OnEnable()
    {
        Follow(CurrentSave);
        OnCoinChanged(_basic?.GetCoin() ?? 0);
        SetTitle(activeScreenID);
    }

    // A save loaded after the bar was shown (a game manager made after it, a fresh load) brings a new
    // coin keeper: the bar moves over to it instead of showing the old one's count for good.
    protected override void OnUpdate()
    {
        var basic = CurrentSave;
        if (ReferenceEquals(basic, _basic)) return;
        Follow(basic);
        OnCoinChanged(_basic?.GetCoin() ?? 0);
    }

    private static BasicSaveController? CurrentSave => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController : null;

    private void Follow(BasicSaveController? basic)
    {
        if (ReferenceEquals(basic, _basic)) return;
        if (_basic != null) _basic.onCoinChanged -= OnCoinChanged;
        _basic = basic;
        if (_basic != null) _basic.onCoinChanged += OnCoinChanged;
    }

    protected override void OnDestroy()
    {
        if (_screens != null) _screens.OnScreenPushed -= OnScreenPushed;
        if (_basic != null) _basic.onCoinChanged -= OnCoinChanged;
        LocalizationSettings.OnLocaleChanged -= OnLocaleChanged;
    }

    public void OnScreenPushed(ScreenMgr.ScreenId screenId)
    {
        SetTitle(screenId);
        activeScreenID = screenId;
    }

    public void OnCoinChanged(int coin)
    {
        if (coinText != null) coinText.text = coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnLocaleChanged(object? sender, LocaleChangedEventArgs e) => SetTitle(activeScreenID);

    public void OnSettingButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.Setting, true, null, Array.Empty<object>());
        GameScreen.PlayButtonSound();
    }

    private void SetTitle(ScreenMgr.ScreenId id)
    {
        if (titleText != null) titleText.text = TitleOf(id);
    }

    /// <summary>The title of a page, from the text table and the current story and pack selection.</summary>
    public static string TitleOf(ScreenMgr.ScreenId id)
    {
        var chapter = StorySaveController.activeChapterProgressData;
        var level = StorySaveController.activeChapterLevelProgressData;
        return id switch
        {
            ScreenMgr.ScreenId.MainMenu => "",
            ScreenMgr.ScreenId.StoryStage => $"{(chapter?.index ?? 0) + 1}-{(level?.index ?? 0) + 1}",
            ScreenMgr.ScreenId.StoryLevel => LocalLocalization.GetString("StoryChapter") + "-" + ((chapter?.index ?? 0) + 1),
            ScreenMgr.ScreenId.PackLevel => LocalLocalization.GetString("pack") + "-" + PackSaveController.GetActivePackName(),
            ScreenMgr.ScreenId.PackStage => PackSaveController.GetActivePackName() + "-" + ((PackSaveController.activeLevelProgressData?.index ?? 0) + 1),
            _ => LocalLocalization.GetString(id.ToString()),
        };
    }
}
