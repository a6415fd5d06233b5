using Ferrowind;
using Korvane;
using Korvane.Pack;
using Korvane.Shop;
using Pelmora.Engine;

/// <summary>
/// A look at one menu page or popup without clicking there (screenshots, checking a layout):
/// <c>--menu-page Shop</c>, <c>--menu-popup BuyBlock</c> (or <c>ChildSelect</c>), <c>--menu-lang ko|en</c>, <c>--menu-coins n</c>,
/// <c>--menu-slides</c> (the page slides to the level page and back, over and over: frame timing during slides).
/// The main-menu tour is taken as seen, so that it does not cover the page.
/// </summary>
public sealed record MenuPreview(string? Page, string? Popup, string? Language, int Coins, bool Slides = false)
{
    public const string ChildSelect = "ChildSelect";

    /// <summary>Before the page opens: the language, the coins, a selection for the pack pages, the page to open.</summary>
    public void Prepare()
    {
        if (Language == "ko") LocalizationSettings.CurrentLanguage = Korvane.Language.Korean;
        else if (Language == "en") LocalizationSettings.CurrentLanguage = Korvane.Language.English;
        var saves = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr : null;
        if (saves == null) return;
        if (saves.basicSaveController.saveData is { } basic) basic.showedMainTutorial = true;
        if (Coins >= 0) saves.basicSaveController.SetCoin(Coins);
        if (PackSaveController.activePacaData == null && saves.packSaveController.TryGetPack(PackDatabase.SPECIAL_PACK_KEY, out var special))
        {
            PackSaveController.activePacaData = special;
            PackSaveController.activeLevelProgressData = special!.packLevelProgressDatas[0];
        }
        if (Page != null && Enum.TryParse<ScreenMgr.ScreenId>(Page, out var id)) ScreenLoader.screenId = id;
    }

    /// <summary>Opens the popup asked for, with a sample of what it shows.</summary>
    public void ShowPopup()
    {
        if (Popup == null || Popup == ChildSelect || !PopupMgr.HasInstance || !Enum.TryParse<PopupMgr.PopupId>(Popup, out var id)) return;
        object[] param = id switch
        {
            PopupMgr.PopupId.BuyPack => new object[] { PackDatabase.PACK_TYPE_DATAS["03"] },
            PopupMgr.PopupId.ChapterNotClear => new object[] { 2 },
            PopupMgr.PopupId.BuyBlockQuestion => new object[] { BlockSkin.BlockSkinType.Helmet },
            _ => Array.Empty<object>(),
        };
        // With its grow-in, as the game opens it: a popup that has one and is shown without it stays at size 0.
        PopupMgr.Instance!.Show(id, true, null, param);
    }
}

/// <summary>Runs the preview's popup once the menu has opened.</summary>
public sealed class MenuPreviewRunner : Component
{
    public MenuPreview? preview;

    protected override void OnStart()
    {
        preview?.Prepare();
        preview?.ShowPopup();
    }

    private bool _back;
    private int _frames;

    protected override void OnUpdate()
    {
        // The child choice opens over the main page once that page has been entered.
        if (++_frames == 2 && preview?.Popup == MenuPreview.ChildSelect
            && ScreenMgr.HasInstance && ScreenMgr.Instance!.GetScreenById(ScreenMgr.ScreenId.MainMenu) is MainScreen main)
            main.childSelectWindow?.Show();
        if (preview is not { Slides: true } || !ScreenMgr.HasInstance) return;
        var top = ScreenMgr.Instance!.TopScreen;
        var slide = top?.transitionController;
        if (slide == null || slide.IsAnimating) return;
        _back = !_back;
        slide.TransitionAndSwitchScreen(_back ? ScreenMgr.ScreenId.StoryLevel : ScreenMgr.ScreenId.StoryStage,
            _back ? GameScreenTransitionController.XMoveDir.Left : GameScreenTransitionController.XMoveDir.Right,
            GameScreenTransitionController.YMoveDir.None, null, Array.Empty<object>());
    }
}
