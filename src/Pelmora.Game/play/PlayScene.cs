using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The "Play" scene, built in code: the stage world framed in the view area between the HUD's top
/// and bottom bands, the HUD, the hints, the block selection popup and the refusal marker.
/// "StageFile" is the same screen playing a stage file with the editor's controller.
/// </summary>
public static partial class PlayScene
{
    public const string NAME = "Play";
    public const string STAGE_FILE_NAME = "StageFile";

    /// <summary>Where the board is fitted, in logical screen pixels: between the top and bottom bands.</summary>
    public static readonly Rect VIEW_AREA = new(12f, 130f, 552f, 614f);

    /// <summary>A script of steps run on every play screen built from now on (see <see cref="PlaySceneDebug"/>).</summary>
    public static string? DebugScript = SharedState.Start(() => DebugScript, null);

    public static void Register() => SceneManager.Register(NAME, _ => Build());

    /// <summary>Registers the stage-file scene for a file path (the executable's --stage option).</summary>
    public static void RegisterStageFile(string path) => SceneManager.Register(STAGE_FILE_NAME, _ => BuildStageFile(path));

    /// <summary>The play scene for the stage handed over in <see cref="GameController.activeStageTextAsset"/>.</summary>
    public static PlayScreen Build() => Build<GameController, PlayUIController>();

    /// <summary>The same screen run by controllers of other kinds (the tutorial's stage controller and HUD).</summary>
    public static PlayScreen Build<TController, THud>()
        where TController : GameController, new()
        where THud : PlayUIController, new()
    {
        PrepareManagers();
        var controller = PlayStage.Build<TController>(loadOnStart: true);
        return Assemble(controller, typeof(THud));
    }

    private static void PrepareManagers()
    {
        EnsureManagers();
        GameController.SaveMgrProvider ??= () => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr : null;
    }

    /// <summary>The play scene for a stage file: progress and the player's files are never touched.</summary>
    public static PlayScreen BuildStageFile(string path) => BuildStageFile(path, null, null);

    /// <summary>The same screen for a record in memory; back calls <paramref name="back"/> (the editor).</summary>
    public static PlayScreen BuildStage(StageData stage, Action back) => BuildStageFile("", stage, back);

    private static PlayScreen BuildStageFile(string path, StageData? stage, Action? backTo)
    {
        EnsureManagers(withSaves: false);
        var controller = PlayStage.Build<GameControllerForEditor>();
        controller.saveMgr = PracticeSaves.Get();
        var screen = Assemble(controller);
        controller.hudObject = screen.hud!.gameObject;
        var player = controller.gameObject.AddComponent<StageFilePlayer>();
        player.path = path;
        player.stage = stage;
        player.controller = controller;
        // There is no menu to go back to: back starts the stage file afresh (read again from disk).
        foreach (var back in new[] { screen.backButton!, screen.messageBackButton! })
        {
            back.onClick.RemoveAllListeners();
            back.onClick.AddListener(() =>
            {
                Sfx.PlayOneShot("uiButton");
                if (backTo != null) backTo();
                else SceneManager.ReloadActiveScene();
            });
        }
        return screen;
    }

    /// <summary>
    /// The managers the title scene normally leaves running. A play scene started on its own makes
    /// the missing ones itself: all of them, or, for a stage file, all but the game manager, so
    /// that the player's save files are neither read nor written.
    /// </summary>
    public static void EnsureManagers(bool withSaves = true)
    {
        PlayPopups.Register();
        EndingAnimations.EnsureRegistered();
        HintMarkers.EnsureRegistered();
        if (PopupMgr.HasInstance || Objects.FindActive<PopupMgr>() != null) return;
        if (withSaves && !GameMgr.HasInstance)
        {
            TitleScene.CreatePersistentManagers();
            return;
        }
        Objects.Build("PopupMgr", null, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<CanvasScaler>();
            o.AddComponent<Canvas>().sortingOrder = CanvasOrder.Popups;
            o.AddComponent<PopupMgr>().popups = PersistentPopups.BuildAll(o.transform);
        });
        if (!SoundMgr.HasInstance) Objects.Build("SoundMgr", null, o => o.AddComponent<SoundMgr>());
        if (!AdsMgr.HasInstance) Objects.Build("AdsMgr", null, o => o.AddComponent<AdsMgr>());
        if (!GameMgr.HasInstance) Objects.Build("BackKey", null, o => o.AddComponent<BackKeyRouter>());
        // Without the menus the popups still take the keyboard's focus.
        KeyFocus.Use(TopPopup);
    }

    private static IEnumerable<Transform> TopPopup()
    {
        if (PopupMgr.HasInstance && PopupMgr.Instance!.popupMachine is { } popups && popups.TryGetTopState(out var top))
            yield return top.transform;
    }

    private static PlayScreen Assemble(GameController controller, Type? hudType = null)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        // The backdrop paints the whole screen, so the camera need not clear it first.
        cam.backgroundColor = Color.Clear;
        cam.gameObject.AddComponent<Backdrop>();
        if (controller.viewAreaSetter != null) controller.viewAreaSetter.viewArea = VIEW_AREA;

        var build = controller.BuildController!;
        var world = controller.worldObjectTf!;
        var alarm = UnableBuildAlarm.Create(world);
        var cursor = new SceneObject("CellCursor", world).AddComponent<CellCursor>();
        cursor.controller = controller;
        var hover = new SceneObject("BoardHover", world).AddComponent<BoardHover>();
        hover.controller = controller;
        var route = new SceneObject("RoutePreview", world).AddComponent<RoutePreview>();
        route.controller = controller;
        var hints = BuildHints(controller, world);

        PlayScreen screen = null!;
        Objects.Build("HUD", null, o =>
        {
            screen = o.AddComponent<PlayScreen>();
            screen.controller = controller;
            screen.build = build;
            screen.hints = hints;
            screen.alarm = alarm;
            screen.cursor = cursor;
            screen.boardHover = hover;
            screen.route = route;
            BuildHud(o, screen, hudType ?? typeof(PlayUIController));
            screen.keys!.cursor = cursor;
        });
        Wire(screen);
        if (!string.IsNullOrWhiteSpace(DebugScript))
        {
            var debug = screen.gameObject.AddComponent<PlaySceneDebug>();
            debug.screen = screen;
            debug.script = DebugScript;
        }
        return screen;
    }

    private static HintController BuildHints(GameController controller, Transform world)
    {
        HintController hints = null!;
        Objects.Build("Hints", world, o =>
        {
            hints = o.AddComponent<HintController>();
            hints.gameController = controller;
            hints.tileGenerator = controller.tileGenerator;
            hints.hintTemplates = HintMarkers.Templates();
            var frame = StageArt.Enabled ? Resources.LoadImage("Art/UI/HintArea") : null;
            var areas = new HintArea[4];
            for (var i = 0; i < areas.Length; i++)
            {
                var a = new SceneObject("HintArea " + i, o.transform);
                var area = a.AddComponent<HintArea>();
                area.boxCollider = a.AddComponent<BoxArea>();
                area.view = a.AddComponent<HintAreaView>();
                area.view.frame = frame;
                a.SetActive(false);
                areas[i] = area;
            }
            hints.hintAreas = areas;
            // Until a stage says otherwise, the quarters of a 5 x 6 board.
            var defaults = HintController.AreasFor(5, 6);
            for (var i = 0; i < areas.Length; i++)
                hints.SetLocalPosAndLocalScale(areas[i].transform, defaults[i].pos.X, defaults[i].pos.Y, defaults[i].size.X, defaults[i].size.Y);
        });
        controller.hintController = hints;
        controller.BuildController!.hintController = hints;
        hints.buildBoxCollider = controller.BuildController.boxCollider2D;
        return hints;
    }

    /// <summary>The text table keys of a block kind's name and one-line rule.</summary>
    public static (string name, string rule) BlockTexts(BuildItem.ItemType kind) => kind switch
    {
        BuildItem.ItemType.CrackWall => ("ui_block_crackwall", "ui_block_crackwall_rule"),
        BuildItem.ItemType.FishingRodMeat => ("ui_block_fishingrodmeat", "ui_block_fishingrodmeat_rule"),
        BuildItem.ItemType.ThunderWall => ("ui_block_thunderwall", "ui_block_thunderwall_rule"),
        _ => ("ui_block_wall", "ui_block_wall_rule"),
    };

    private static void Wire(PlayScreen s)
    {
        var controller = s.controller!;
        var build = s.build!;
        var hints = s.hints!;
        var hud = s.hud!;

        controller.playUIController = hud;
        build.isPopupOpen = () => PopupMgr.HasInstance && PopupMgr.Instance!.GetOpenPopupCount() > 0;
        build.numberOfToBuildableText = new UITextView(s.blockCounter!);
        build.buttonImage = new UIImageView(s.blockImage!);
        build.hasOtherBlockMark = s.otherBlocksMark;
        s.pointer!.onClick = e => build.OnClick(e.position);
        if (s.boardHover is { } hover)
        {
            hover.hints = hints;
            hover.pointer = s.pointer;
            s.pointer.wouldPress = hover.WouldPress;
        }

        var select = s.selectPopup!;
        build.BuilderAdded += builder =>
        {
            if (build.builders.Count == 1) select.ClearItems();
            var name = builder.GetName();
            var (nameKey, ruleKey) = BlockTexts(builder.itemType);
            select.AddItem(builder.buttonSprite,
                () => UiLocalization.Format("ui_block_name_count", UiLocalization.GetString(nameKey), builder.NumberOfBuildable),
                () => UiLocalization.GetString(ruleKey),
                () =>
                {
                    Sfx.PlayOneShot("uiButton");
                    build.BuilderChange(name);
                });
            builder.OnNumberOfWallsToBuildChanged += (_, _) => select.RefreshLabels();
        };
        build.SelectPopupRequested += () =>
        {
            if (!PopupMgr.HasInstance) return;
            PopupMgr.Instance!.ShowNewPopup(select, true, _ =>
            {
                if (select.originParent != null && !select.IsDestroyed) select.transform.SetParent(select.originParent, keepWorld: true);
            }, null);
        };
        build.SelectPopupCloseRequested += () =>
        {
            if (PopupMgr.HasInstance && PopupMgr.Instance!.IsShowing(PopupMgr.PopupId.BuilderSelect))
                PopupMgr.Instance.Hide(PopupMgr.PopupId.BuilderSelect, true, PopupResult.Of(PopupResult.Close));
        };
        build.BuildRefused += (builder, _, pos, result) =>
        {
            s.alarm?.Show(pos);
            if (Camera.main is { } cam)
            {
                var cellSize = MathF.Abs(cam.WorldToScreen(pos + Vector2.UnitX).X - cam.WorldToScreen(pos).X);
                s.refusal?.Show(builder, result, cam.WorldToScreen(pos), cellSize);
            }
        };

        hints.hintPopup = s.hintPopup;
        hints.hintPopupParent = s.popupParking;
        hints.AreaChoiceChanged += s.OnAreaChoice;
        hints.HintsChanged += s.RefreshHintButton;

        controller.OnStageUnavailable += s.ShowStageMessage;

        s.startButton!.onClick.AddListener(s.RequestStart);
        s.retryButton!.onClick.AddListener(hud.ResetButtonClick);
        s.skipButton!.onClick.AddListener(s.Skip);
        s.speedButton!.onClick.AddListener(hud.DoubleSpeedButtonClick);
        s.takeBackButton!.onClick.AddListener(hud.WallResetButtonClick);
        s.undoButton!.onClick.AddListener(() =>
        {
            if (build.Undo()) Sfx.PlayOneShot("uiButton");
        });
        s.redoButton!.onClick.AddListener(() =>
        {
            if (build.Redo()) Sfx.PlayOneShot("uiButton");
        });
        build.history.Changed += s.RefreshHistoryButtons;
        s.settingsButton!.onClick.AddListener(hud.OnSettingButtonClick);
        s.backButton!.onClick.AddListener(hud.BackButtonClick);
        s.hintButton!.onClick.AddListener(hints.OnHintButtonClick);
        s.blockButton!.onClick.AddListener(() =>
        {
            if (!build.IsBuildable()) return;
            Sfx.PlayOneShot("uiButton");
            build.OnBlockButtonClick();
        });
        s.messageBackButton!.onClick.AddListener(hud.BackButtonClick);
    }
}

/// <summary>Reads a stage file when the scene starts and hands it to the stage controller.</summary>
public sealed class StageFilePlayer : Component
{
    public string path = "";
    public GameController? controller;

    /// <summary>A record held in memory (the editor's board); when set, no file is read.</summary>
    public StageData? stage;

    protected override void OnStart()
    {
        if (controller == null) return;
        if (this.stage != null)
        {
            controller.SetUp(this.stage.Copy());
            return;
        }
        if (!StageLoader.TryReadFile(path, out var stage, out var error))
        {
            Log.Warning(error);
            Objects.FindActive<PlayScreen>()?.ShowStageMessage(error);
            return;
        }
        controller.SetUp(stage);
    }
}

/// <summary>The night-teal backdrop behind the board: a soft vertical gradient over the whole screen.</summary>
public sealed class Backdrop : Component, IWorldDrawable
{
    private const int Bands = 24;
    private static readonly Color Top = Palette.NightTeal;
    private static readonly Color Bottom = Palette.NightTealLight;

    public int sortingOrder => int.MinValue;
    public long creationOrder => 0;
    public bool visible => true;

    public void Draw(IGraphics g, Camera camera)
    {
        var h = Renderer.ReferenceHeight / Bands;
        for (var i = 0; i < Bands; i++)
            g.FillRect(new Rect(0, i * h, Renderer.ReferenceWidth, h + 1f), Color.Lerp(Top, Bottom, i / (float)(Bands - 1)));
    }
}

/// <summary>The back key where no game manager routes it: the advertisement, then the top popup.</summary>
public sealed class BackKeyRouter : Component
{
    protected override void OnCreate() => gameObject.KeepAcrossScenes();

    protected override void OnUpdate()
    {
        if (!Input.backPressed || GameMgr.HasInstance) return;
        if (Korvane.Ads.MobileAds.HandleBackKey()) return;
        if (PopupMgr.HasInstance && PopupMgr.Instance!.CloseTopPopup()) return;
        GameMgr.BackWithoutPages();
    }
}
