/*
 * Builds the main menu page and handles its clicks. Create lays out the widgets, wires them to the
 * click methods and stores in the page the objects that Enter later updates. On entry the page
 * closes the child choice, refreshes the "new" marks from the save data and may start the tour.
 * Menu picks go through Click to the inherited MoveTo, which hands the slide to the transition
 * controller. There is no parent page to go back to, so both back paths are overridden to lead to
 * the quit question.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;
using X = Ferrowind.GameScreenTransitionController.XMoveDir;
using Y = Ferrowind.GameScreenTransitionController.YMoveDir;

/// <summary>
/// The main page: story, bonus packs, inventory, episodes, missions and the shop, with "new" marks on
/// episodes and missions, and the random stage. The back key asks whether to quit.
/// </summary>
public sealed class MainScreen : GameScreen
{
    /// <summary>The container whose children the main-menu tour finds by name.</summary>
    public const string BUTTONS_NAME = "Buttons";
    /// <summary>
    /// The order matters: Create takes index 0 for story, 1 for the pack, and 2 + i for the tile at
    /// position i.
    /// </summary>
    public static readonly string[] BUTTON_NAMES =
        { "Story Button", "Pack Button", "Inventory Button", "Episode Button", "Mission Button", "Shop Button" };

    /// <summary>
    /// Both marks start out null and are set by Create; Enter skips a mark that is null.
    /// </summary>
    public SceneObject? episodeNewMark;
    public SceneObject? missionNewMark;
    public UIRect? buttons;
    public Korvane.ChildSelectWindow? childSelectWindow;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        childSelectWindow?.Hide();
        var saves = Saves;
        var episodes = saves?.episodeSave;
        episodeNewMark?.SetActive(episodes != null && (episodes.HaveNewCartoon() || episodes.HaveNewEpisode()));
        // Without save data the whole chain yields null, so the mark is hidden. Marks change only
        // on entry, not while the page stays open.
        missionNewMark?.SetActive(saves?.missionSave.HaveNewMission() ?? false);
        ShowMainTutorialOnce(saves);
    }

    /// <summary>
    /// Returns without touching the flag when there is no save data or no popup manager, so a later
    /// visit tries again.
    /// </summary>
    private static void ShowMainTutorialOnce(Korvane.Save.SaveMgr? saves)
    {
        var basic = saves?.basicSaveController.saveData;
        if (basic == null || basic.showedMainTutorial || !PopupMgr.HasInstance) return;
        var popups = PopupMgr.Instance!;
        // The tour is a module of its own; until it is there, the first visit stays unspent.
        if (popups.GetPopupById(PopupMgr.PopupId.MainTutorial) == null)
        {
            Log.Info("The main-menu tour is not available; it will be shown once it is.");
            return;
        }
        popups.Show(PopupMgr.PopupId.MainTutorial, false, null, Array.Empty<object>());
        // Set only once the tour is known to be registered; setting it before that check would use
        // up the first visit with nothing shown.
        basic.showedMainTutorial = true;
    }

    /// <summary>
    /// The base handler would do nothing here, because BackTo is null for this page. Unlike Escape,
    /// this path plays no sound and does not look at the child choice.
    /// </summary>
    protected override void BackButtonHandler() => OpenGameOutPopup();

    /// <summary>
    /// An open child choice takes the back key first, so the quit question needs a second press.
    /// The sound plays in both cases.
    /// </summary>
    public override void Escape()
    {
        if (childSelectWindow != null && childSelectWindow.IsOpen) childSelectWindow.Hide();
        else OpenGameOutPopup();
        PlayButtonSound();
    }

    /// <summary>
    /// If the question is already on the popup stack, Show logs a warning and opens no second one.
    /// </summary>
    public void OpenGameOutPopup()
    {
        // With its grow-in: shown without it, the question would stay at size 0, unseen, its dimming taking every tap.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.GameOut, true, null, Array.Empty<object>());
    }

    /// <summary>
    /// The sound comes first and plays even when the move is dropped because a slide is still
    /// running.
    /// </summary>
    private void Click(ScreenMgr.ScreenId to, X x, Y y)
    {
        PlayButtonSound();
        MoveTo(to, x, y);
    }

    public void StoryButtonClick() => Click(ScreenMgr.ScreenId.StoryChapter, X.Right, Y.None);
    /// <summary>
    /// With Y.Bottom the new page starts one screen height below and rises, while this one leaves
    /// upwards; the X.Right moves start one screen width to the right.
    /// </summary>
    public void BonusPackButtonClick() => Click(ScreenMgr.ScreenId.PuzzlePack, X.None, Y.Bottom);
    public void InventoryButtonClick() => Click(ScreenMgr.ScreenId.Inventory, X.Right, Y.None);
    public void EpisodeButtonClick() => Click(ScreenMgr.ScreenId.Episode, X.Right, Y.None);
    public void MissionButtonClick() => Click(ScreenMgr.ScreenId.Mission, X.Right, Y.None);
    public void ShopButtonClick() => Click(ScreenMgr.ScreenId.Shop, X.Right, Y.None);

    /// <summary>Opens the child choice that starts a random stage.</summary>
    public void RandomStageButtonClick()
    {
        PlayButtonSound();
        childSelectWindow?.Show();
    }

    public static GameScreen Create(Transform parent)
    {
        MainScreen page = null!;
        // The callback assigns page before Build returns, which is what makes the return below
        // valid.
        Objects.Build("MainScreen", parent, o =>
        {
            o.AddComponent<UIRect>().Stretch();
            page = o.AddComponent<MainScreen>();
            page.id = ScreenMgr.ScreenId.MainMenu;
            MenuWidgets.Backdrop(o.transform, Korvane.MenuArt.MainBackdrop);
            MenuWidgets.Picture("Logo", o.transform, "Art/Title/Logo", GameUI.TopCenter, new Vector2(0, -MenuScene.TOP_BAR_HEIGHT - 16f), new Vector2(420f, 150f));

            var buttons = UIFactory.CreateStretched(BUTTONS_NAME, o.transform);
            page.buttons = buttons;
            var b = buttons.transform;

            var story = GameUI.IconTextButton(BUTTON_NAMES[0], b, GameUI.ButtonStyle.Primary, "Art/Icons/Story", "", new Vector2(400f, 112f));
            story.rect.Place(GameUI.TopCenter, new Vector2(0, -330f), new Vector2(400f, 112f));
            story.Localized("ui_menu_story");
            story.onClick.AddListener(page.StoryButtonClick);

            var pack = GameUI.IconTextButton(BUTTON_NAMES[1], b, GameUI.ButtonStyle.Secondary, "Art/Icons/PuzzlePack", "", new Vector2(400f, 96f));
            pack.rect.Place(GameUI.TopCenter, new Vector2(0, -462f), new Vector2(400f, 96f));
            TableLabel.On(pack, TableLabel.Local("PuzzlePack"));
            pack.onClick.AddListener(page.BonusPackButtonClick);

            var tiles = new (string icon, string key, Action click)[]
            {
                ("Art/Icons/Inventory", "Inventory", page.InventoryButtonClick),
                ("Art/Icons/Episode", "Episode", page.EpisodeButtonClick),
                ("Art/Icons/Mission", "Mission", page.MissionButtonClick),
                ("Art/Icons/Shop", "Shop", page.ShopButtonClick),
            };
            const float tile = 118f, gap = 14f;
            // Centre of the first tile, so that the row sits centred: four tiles and three gaps
            // are 4 * 118 + 3 * 14 = 514 wide, giving -257 + 59 = -198. With a step of 132 the
            // centres are -198, -66, 66 and 198.
            var left = -(tiles.Length * tile + (tiles.Length - 1) * gap) / 2f + tile / 2f;
            for (var i = 0; i < tiles.Length; i++)
            {
                // Skips the story and pack names, so tiles must keep the order of BUTTON_NAMES: i
                // = 0 gives "Inventory Button", i = 3 "Shop Button".
                var t = MenuWidgets.TileButton(BUTTON_NAMES[2 + i], b, tiles[i].icon, new Vector2(tile, 132f), out var label);
                t.rect.Place(GameUI.TopCenter, new Vector2(left + i * (tile + gap), -590f), new Vector2(tile, 132f));
                TableLabel.On(label, TableLabel.Local(tiles[i].key));
                t.onClick.AddListener(tiles[i].click);
                // Positions 1 and 2 are episodes and missions; reordering the tiles means changing
                // these indices too. The object toggled is the parent of what NewBadge returns.
                if (i == 1) page.episodeNewMark = GameUI.NewBadge(t.transform).transform.parent!.gameObject;
                if (i == 2) page.missionNewMark = GameUI.NewBadge(t.transform).transform.parent!.gameObject;
            }

            // The random stage sits outside the tour's container: the tour walks exactly those six.
            var random = GameUI.IconTextButton("Random Stage Button", o.transform, GameUI.ButtonStyle.Secondary, "Art/Icons/Play", "", new Vector2(320f, 88f));
            random.rect.Place(GameUI.TopCenter, new Vector2(0, -790f), new Vector2(320f, 88f));
            random.Localized("ui_menu_random_stage");
            random.onClick.AddListener(page.RandomStageButtonClick);
            // Created last, so it comes after the buttons among the page's children.
            page.childSelectWindow = Korvane.ChildSelectWindow.Create(o.transform);
        });
        return page;
    }
}
