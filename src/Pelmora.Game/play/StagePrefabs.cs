using Korvane.Shop;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Every template the play scene builds from: the board's tile, grounds and their edge pieces, the
/// walls, the player's wall skins and the builders, with the zombie and gimmick templates.
/// </summary>
public static class StagePrefabs
{
    public const string TILE_PATH = "Prefabs/Board/Tile";
    public const string GROUND_PATH = "Prefabs/Ground/";
    public const string OUTER_LINE_PATH = "Prefabs/Ground/OuterLine";
    public const string INNER_LINE_PATH = "Prefabs/Ground/InnerLine";
    public const string FRONT_FACE_PATH = "Prefabs/Ground/FrontFace";
    public const string GRID_LINE_PATH = "Prefabs/Board/GridLine";
    public const string BUILDER_PATH = "Prefabs/Builder/";
    private const string ART = GimmickPrefabs.ART;

    private static bool _registered;

    /// <summary>The game's one start-up registration of play templates (safe to call again).</summary>
    public static void RegisterAll()
    {
        ActorPrefabs.Register();
        GimmickPrefabs.Register();
        RegisterBoard();
        RegisterWalls();
        RegisterBuilders();
        _registered = true;
    }

    /// <summary>Registers once per process unless asked again.</summary>
    public static void EnsureRegistered()
    {
        if (!_registered || !Resources.HasTemplate(TILE_PATH)) RegisterAll();
    }

    private static void RegisterBoard()
    {
        Resources.SetTemplate(TILE_PATH, new Template("Tile", obj => obj.AddComponent<Tile>()));
        Resources.SetTemplate(GROUND_PATH + Ground.GroundType.GroundBasic, GroundTemplate(Korvane.Ground.GroundType.GroundBasic, ART + "Ground_Basic"));
        Resources.SetTemplate(GROUND_PATH + Ground.GroundType.ObjectBuildableGround, GroundTemplate(Korvane.Ground.GroundType.ObjectBuildableGround, ART + "Ground_Object"));
        Resources.SetTemplate(OUTER_LINE_PATH, Piece("Outer line", ART + "Ground_OuterLine", BoardLayers.OUTER_OUTLINE));
        Resources.SetTemplate(INNER_LINE_PATH, Piece("Inner line", ART + "Ground_InnerLine", BoardLayers.INNER_OUTLINE));
        Resources.SetTemplate(FRONT_FACE_PATH, Piece("Front face", ART + "Ground_Front", BoardLayers.GROUND_FRONT));
        Resources.SetTemplate(GRID_LINE_PATH, new Template("Grid line", obj =>
        {
            var line = obj.AddComponent<LineRenderer>();
            line.width = 0.02f;
            line.color = new Color(1f, 1f, 1f, 0.35f);
            line.sortingOrder = BoardLayers.GRID_LINE;
        }));
    }

    private static Template GroundTemplate(Ground.GroundType type, string art) => new(type.ToString(), obj =>
    {
        var g = obj.AddComponent<BasicGround>();
        g.groundType = type;
        StageArt.AddSprite(obj, art, BoardLayers.GROUND);
    });

    private static Template Piece(string name, string art, int order) => new(name, obj => StageArt.AddSprite(obj, art, order));

    private static void RegisterWalls()
    {
        Resources.SetTemplate(GimmickPrefabs.PathOf(TileObject.TileObjectType.WallBasic),
            StandingWall(TileObject.TileObjectType.WallBasic, ART + "Wall_Basic"));
        Resources.SetTemplate(GimmickPrefabs.PathOf(TileObject.TileObjectType.WallCrack),
            StandingWall(TileObject.TileObjectType.WallCrack, ART + "Wall_Crack"));
        Resources.SetTemplate(GimmickPrefabs.PathOf(TileObject.TileObjectType.WallCreate),
            StandingWall(TileObject.TileObjectType.WallCreate, "Art/Skins/" + BlockSkin.BlockSkinType.Basic));
        foreach (var skin in Enum.GetValues<BlockSkin.BlockSkinType>())
            Resources.SetTemplate(CreateWallBuilder.TEMPLATE_PATH_PREFIX + skin, StandingWall(TileObject.TileObjectType.WallCreate, "Art/Skins/" + skin));
        Resources.SetTemplate(GimmickPrefabs.PathOf(TileObject.TileObjectType.WallAUpDown), SwitchingWall(TileObject.TileObjectType.WallAUpDown, isUp: true));
        Resources.SetTemplate(GimmickPrefabs.PathOf(TileObject.TileObjectType.WallBUpDown), SwitchingWall(TileObject.TileObjectType.WallBUpDown, isUp: false));
    }

    private static Template StandingWall(TileObject.TileObjectType type, string art) => new(type.ToString(), obj =>
    {
        var wall = obj.AddComponent<Wall>();
        wall.type = type;
        var look = new SceneObject("Look", obj.transform);
        StageArt.AddSprite(look, art, BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
        StageArt.AddSorter(look, BoardLayers.STANDING, once: true);
    });

    private static Template SwitchingWall(TileObject.TileObjectType type, bool isUp) => new(type.ToString(), obj =>
    {
        var wall = obj.AddComponent<WallUpDown>();
        wall.type = type;
        wall.isUp = isUp;
        if (!StageArt.Enabled) return;
        var look = new SceneObject("Look", obj.transform);
        var sprite = StageArt.AddSprite(look, null, isUp ? WallUpDown.UP_SORTING_ORDER : WallUpDown.DOWN_SORTING_ODRER, ActorPrefabs.STANDING_PIVOT)!;
        wall.spriteRenderer = sprite;
        var animator = look.AddComponent<FrameAnimator>();
        animator.target = sprite;
        var raised = Resources.LoadImage(ART + "WallUpDown_Up");
        var lowered = Resources.LoadImage(ART + "WallUpDown_Down");
        var between = Resources.LoadImage(ART + "WallUpDown_Half");
        animator.AddClip(new FrameClip("Raised", new[] { raised }, 1f, loop: true));
        animator.AddClip(new FrameClip("Lowered", new[] { lowered }, 1f, loop: true));
        // The order changes half-way, when the wall passes the zombie's height.
        animator.AddClip(new FrameClip("Rise", new[] { lowered, between, raised }, 0.1f, next: "Raised").On(1, wall.ChangeSortingOrder));
        animator.AddClip(new FrameClip("Sink", new[] { raised, between, lowered }, 0.1f, next: "Lowered").On(1, wall.ChangeSortingOrder));
        animator.AddTransition("Raised", WallUpDown.SWITCH_TRIGGER, "Sink");
        animator.AddTransition("Lowered", WallUpDown.SWITCH_TRIGGER, "Rise");
        animator.Play(isUp ? "Raised" : "Lowered");
    });

    private static void RegisterBuilders()
    {
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.Wall, Builder<CreateWallBuilder>(BuildItem.ItemType.Wall, TileObject.TileObjectType.WallCreate));
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.CrackWall, Builder<CrackWallBuilder>(BuildItem.ItemType.CrackWall, TileObject.TileObjectType.WallCrack,
            b => ((CrackWallBuilder)b).crackTemplate = Load(GimmickPrefabs.PathOf(TileObject.TileObjectType.Crack))));
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.FishingRodMeat, Builder<ObjectBuilder>(BuildItem.ItemType.FishingRodMeat, TileObject.TileObjectType.FishingRodMeat));
        Resources.SetTemplate(BUILDER_PATH + BuildItem.ItemType.ThunderWall, Builder<ThunderWallBuilder>(BuildItem.ItemType.ThunderWall, TileObject.TileObjectType.ThunderWall));
    }

    private static Template Builder<T>(BuildItem.ItemType item, TileObject.TileObjectType block, Action<Builder>? more = null) where T : Builder, new() =>
        new("Builder " + item, obj =>
        {
            var b = obj.AddComponent<T>();
            b.itemType = item;
            b.tileObjectType = block;
            b.buttonSprite = StageArt.Image("Art/UI/BuildItem_" + item);
            b.tileObjectTemplate = Load(GimmickPrefabs.PathOf(block));
            more?.Invoke(b);
        });

    private static Template? Load(string path) => Resources.HasTemplate(path) ? Resources.LoadTemplate(path) : null;

    /// <summary>The object templates of every code, in code order (codes without one are left out).</summary>
    public static List<Template> ObjectTemplates()
    {
        var list = new List<Template>();
        for (var code = 1; code < TileObject.OBJECT_TYPE_COUNT; code++)
        {
            var t = Load(GimmickPrefabs.PathOf((TileObject.TileObjectType)code));
            if (t != null) list.Add(t);
        }
        return list;
    }

    public static List<Template> GroundTemplates() =>
        new[] { Ground.GroundType.GroundBasic, Ground.GroundType.ObjectBuildableGround }
            .Select(g => Load(GROUND_PATH + g)).Where(t => t != null).Select(t => t!).ToList();

    public static List<Template> BuilderTemplates() =>
        Enum.GetValues<BuildItem.ItemType>().Select(i => Load(BUILDER_PATH + i)).Where(t => t != null).Select(t => t!).ToList();

    public static Template? TileTemplate => Load(TILE_PATH);
    public static Template? OuterLine => Load(OUTER_LINE_PATH);
    public static Template? InnerLine => Load(INNER_LINE_PATH);
    public static Template? FrontFace => Load(FRONT_FACE_PATH);
    public static Template? GridLine => Load(GRID_LINE_PATH);
}
