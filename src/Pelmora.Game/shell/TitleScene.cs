using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

/// <summary>
/// The first scene: the title screen, and the managers that live through every scene after it
/// (a second load of the title leaves the first managers in charge).
/// </summary>
public static class TitleScene
{
    public const string Name = SceneNames.Title;

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Palette.NightTeal;
        CreatePersistentManagers();
        BuildTitleScreen();
    }

    /// <summary>
    /// The game manager (with the save data), the scene changer and its fader, the popup manager and its
    /// popups, the sound manager and the advertisement manager. Each keeps itself across scenes.
    /// </summary>
    public static void CreatePersistentManagers()
    {
        // Each is built with its callbacks held back, so it wakes up with its references set.
        Objects.Build("SceneChanger", null, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<CanvasScaler>();
            o.AddComponent<Canvas>().sortingOrder = CanvasOrder.Fader;
            var fader = UIFactory.CreateImage("Fader", o.transform, null, Palette.Fader);
            fader.rect.Stretch();
            o.AddComponent<SceneChanger>().fader = fader;
        });
        PopupMgr popupMgr = null!;
        Objects.Build("PopupMgr", null, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<CanvasScaler>();
            o.AddComponent<Canvas>().sortingOrder = CanvasOrder.Popups;
            popupMgr = o.AddComponent<PopupMgr>();
            popupMgr.popups = PersistentPopups.BuildAll(o.transform);
        });
        var screenMgr = MenuScene.CreateScreenMgr();
        Objects.Build("SoundMgr", null, o => o.AddComponent<SoundMgr>());
        Objects.Build("AdsMgr", null, o => o.AddComponent<AdsMgr>());
        Objects.Build("GameMgr", null, o =>
        {
            var game = o.AddComponent<GameMgr>();
            game.popupMgr = popupMgr;
            game.screenMgr = screenMgr;
        });
    }

    private static void BuildTitleScreen()
    {
        var canvas = UIFactory.CreateCanvas("Title", CanvasOrder.Scene);
        var root = canvas.transform;
        var title = canvas.gameObject.AddComponent<TitleController>();

        var bg = UIFactory.CreateImage("Background", root, Resources.LoadImage("Art/Title/TitleBackground"));
        bg.rect.Stretch();
        bg.raycastTarget = false;

        var logo = UIFactory.CreateImage("Logo", root, Resources.LoadImage("Art/Title/Logo"));
        logo.rect.Place(GameUI.TopCenter, new Vector2(0, -92), new Vector2(562, 200));
        logo.raycastTarget = false;
        title.logo = logo.rect;

        var start = GameUI.SpriteButton("StartButton", root, "Art/Title/StartButton", null, new Vector2(320, 112));
        start.rect.Set(GameUI.TopCenter, GameUI.TopCenter, GameUI.Center, new Vector2(0, -756), new Vector2(320, 112));
        start.onClick.AddListener(title.StartButtonClick);
        title.startButton = start;
        start.gameObject.AddComponent<DefaultKeyButton>();

        var recent = GameUI.SpriteButton("RecentPlayButton", root, "Art/Title/RecentPlayButton", null, new Vector2(240, 88));
        recent.rect.Set(GameUI.TopCenter, GameUI.TopCenter, GameUI.Center, new Vector2(0, -888), new Vector2(240, 88));
        recent.onClick.AddListener(title.OnRecentPlayButtonClick);
        // The clock takes the left third; the chapter and level go right of it.
        var label = GameUI.Label("Label", recent.transform, "", Palette.TitleSize, Palette.Ink, bold: true);
        label.rect.Stretch(72, 0, 16, 8);
        label.wrap = false;
        title.recentPlayText = label;

        // The build's version in small type in the lower right corner (a bare number: no text table needed).
        var version = GameUI.Label("Version", root, Application.version, Palette.SmallPrintSize, Palette.InkOnDark.WithAlpha(0.7f),
            alignment: TextAnchor.LowerRight);
        version.rect.Place(GameUI.BottomRight, new Vector2(-12, 10), new Vector2(200, 24));
        version.wrap = false;

        KeyFocus.Use(KeyFocus.PopupOr(root));
        // Esc on the title asks whether to leave the game, as it does on the main page.
        BackKeyAction.Add(canvas.gameObject, () =>
        {
            if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.GameOut, true, null, Array.Empty<object>());
        });
    }
}
