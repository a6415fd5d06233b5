using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// The "MainMenu" scene and the persistent screen manager it shows: the pages (built once, for the
/// whole run), the top bar, the slide controller and the keyboard focus.
/// </summary>
public static class MenuScene
{
    public const string Name = SceneNames.MainMenu;
    public const float TOP_BAR_HEIGHT = 112f;

    /// <summary>Registers the scene, every menu page and the menu popups (once; before the title starts).</summary>
    public static void Register(MenuPreview? preview = null)
    {
        // The look asked for on the command line is the first menu's only: coming back from a stage
        // must land where the game says (the room), not on the previewed page again.
        var pending = preview;
        SceneManager.Register(Name, scene =>
        {
            Build(scene, pending);
            pending = null;
        });
        MenuPages.Register(ScreenMgr.ScreenId.MainMenu, MainScreen.Create);
        MenuModules.RegisterPages();
    }

    /// <summary>The scene itself: a camera and the loader that opens the requested page.</summary>
    public static void Build(Scene scene) => Build(scene, null);

    private static void Build(Scene scene, MenuPreview? preview)
    {
        EnsureManagers();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Palette.NightDeep;
        // Made before the loader, so that it starts first and the loader opens the page it asks for.
        if (preview != null) new SceneObject("MenuPreview").AddComponent<MenuPreviewRunner>().preview = preview;
        new SceneObject("ScreenLoader").AddComponent<ScreenLoader>();
        KeyFocus.Use(FocusScopes);
    }

    /// <summary>A menu started on its own (a test, --scene MainMenu) makes the managers the title would have.</summary>
    public static void EnsureManagers()
    {
        PlayPopups.Register();
        if (!GameMgr.HasInstance && Objects.FindActive<GameMgr>() == null)
        {
            TitleScene.CreatePersistentManagers();
            return;
        }
        if (ScreenMgr.HasInstance) return;
        var mgr = CreateScreenMgr();
        if (GameMgr.HasInstance) GameMgr.Instance!.screenMgr = mgr;
    }

    /// <summary>The screen manager on its own canvas above the scene, with every registered page and the top bar.</summary>
    public static ScreenMgr CreateScreenMgr()
    {
        ScreenMgr mgr = null!;
        Objects.Build("ScreenMgr", null, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<CanvasScaler>();
            o.AddComponent<Canvas>().sortingOrder = CanvasOrder.Screens;
            var pages = UIFactory.CreateStretched("Pages", o.transform);
            var slide = pages.gameObject.AddComponent<GameScreenTransitionController>();
            mgr = o.AddComponent<ScreenMgr>();
            slide.screenMgr = mgr;
            mgr.screens = MenuPages.BuildAll(pages.transform);
            mgr.topUI = BuildTopBar(o.transform);
        });
        return mgr;
    }

    /// <summary>Keys go to the top popup when one is open, else to the shown page and the top bar.</summary>
    private static IEnumerable<Transform> FocusScopes()
    {
        if (PopupMgr.HasInstance && PopupMgr.Instance!.popupMachine is { } popups && popups.TryGetTopState(out var top))
        {
            yield return top.transform;
            yield break;
        }
        if (!ScreenMgr.HasInstance) yield break;
        var mgr = ScreenMgr.Instance!;
        if (!mgr.gameObject.activeInHierarchy) yield break;
        var page = mgr.TopScreen;
        if (page == null) yield break;
        if (page is MainScreen { childSelectWindow: { IsOpen: true } window })
        {
            yield return window.transform;
            yield break;
        }
        // One scope for the page and the bar together, so the arrows reach the settings button too.
        yield return mgr.transform;
    }

    private static TopUIController BuildTopBar(Transform parent)
    {
        TopUIController top = null!;
        Objects.Build("TopUI", parent, o =>
        {
            var rect = o.AddComponent<UIRect>();
            rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TOP_BAR_HEIGHT));
            var bar = UIFactory.CreateImage("Bar", o.transform, Resources.LoadImage("Art/UI/TopBar"));
            bar.type = ImageType.Sliced;
            bar.sliceBorder = new UIBorder(40, 40, 0, 40);
            bar.rect.Stretch();
            bar.raycastTarget = false;
            top = o.AddComponent<TopUIController>();
            top.coinText = GameUI.Counter("Coins", o.transform, "Art/UI/Coin", new Vector2(0, 0.5f), new Vector2(Palette.Margin, 4f), new Vector2(136f, 56f), out _);
            var title = GameUI.Label("Title", o.transform, "", Palette.TitleSize, Palette.InkOnDark, bold: true);
            title.wrap = false;
            title.truncate = true;
            // Between the coins and the settings button the box cannot grow: a long title draws smaller.
            title.minFitSize = Palette.HeadingSize;
            title.rect.Set(new Vector2(0, 0), new Vector2(1, 1), GameUI.Center, new Vector2(0, 4f), new Vector2(-2 * 176f, 0));
            top.titleText = title;
            var settings = GameUI.RoundButton("Setting Button", o.transform, "Art/Icons/Settings", primary: false, new Vector2(1, 0.5f), new Vector2(-Palette.Margin, 4f), 80f);
            settings.onClick.AddListener(top.OnSettingButtonClick);
        });
        return top;
    }
}
