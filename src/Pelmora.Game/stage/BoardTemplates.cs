/*
 * Assembles the board's cells, grounds, edge pieces, objects and grid lines in code, and puts a
 * whole board together from them. Templates are made on first request and kept in static fields or
 * dictionaries, so later boards get the same instances. For an object code, ObjectTemplate wraps
 * BuildObject, which attaches the rule component through Code and the picture through Flat,
 * Standing or a more special helper; ExtendObjectTemplate then adds to the result. CreateBoard
 * hands the templates to the containers and generators, wires those to one another and returns the
 * main parts as a BoardRig.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The board's templates: a cell, the grounds and their edge pieces, one object per code, and the
/// grid line; and the board itself as the play scene holds it.
/// </summary>
public static partial class BoardTemplates
{
    /// <summary>
    /// Art puts this in front of a name, so "Objects/fire-1" is loaded as
    /// "Art/Board/Objects/fire-1".
    /// </summary>
    public const string ART = "Art/Board/";

    /// <summary>Where a standing picture's cell centre lies: 50 px up from the bottom of 150.</summary>
    private static readonly Vector2 StandingPivot = new(0.5f, 50f / 150f);

    /// <summary>
    /// These names tie clips to the transitions and Play calls that refer to them, so a clip and
    /// its users must take the same constant. A STATE is a resting look; a CLIP is a movement that
    /// ends in a STATE through its next argument.
    /// </summary>
    public const string SWITCH_UP_STATE = "Up";
    public const string SWITCH_DOWN_STATE = "Down";
    public const string SWITCH_LOWER_CLIP = "Lower";
    public const string SWITCH_RAISE_CLIP = "Raise";
    public const string DOOR_OPENED_STATE = "Opened";
    public const string DOOR_CLOSED_STATE = "Closed";
    public const string DOOR_OPEN_CLIP = "Open";
    public const string DOOR_CLOSE_CLIP = "Close";
    public const string THUNDER_IDLE_STATE = "Idle";
    public const string THUNDER_EFFECT_CLIP = "Effect";

    private static Template? _tile;
    private static Template? _outer;
    private static Template? _inner;
    private static Template? _front;
    private static Template? _line;
    /// <summary>
    /// Filled on first request by GroundTemplate and ObjectTemplate. The code is the key, so two
    /// requests for WallBasic return one and the same template.
    /// </summary>
    private static readonly Dictionary<Ground.GroundType, Template> GroundTemplates = new();
    private static readonly Dictionary<TileObject.TileObjectType, Template> ObjectTemplates = new();

    /// <summary>Adds to an object template what the zombie's rules need (trigger areas and the like).</summary>
    static partial void ExtendObjectTemplate(TileObject.TileObjectType type, SceneObject obj);

    public static ImageAsset Art(string name) => Resources.LoadImage(ART + name);

    public static Template Tile => _tile ??= new Template("Tile", o => o.AddComponent<Tile>());

    public static Template OuterOutline => _outer ??= new Template("Outer outline", o => Sprite(o, "Ground/outline-outer", BoardLayers.OUTER_OUTLINE));
    public static Template InnerOutline => _inner ??= new Template("Inner outline", o => Sprite(o, "Ground/outline-inner", BoardLayers.INNER_OUTLINE));
    public static Template FrontFace => _front ??= new Template("Front face", o => Sprite(o, "Ground/ground-front", BoardLayers.GROUND_FRONT));

    public static Template GridLine => _line ??= new Template("Grid line", o =>
    {
        var line = o.AddComponent<LineRenderer>();
        line.width = 0.02f;
        line.color = new Color(1f, 1f, 1f, 0.28f);
        line.sortingOrder = BoardLayers.GRID_LINE;
        // Points are relative to the line's own object, so a line follows the grid when that is
        // moved.
        line.useWorldSpace = false;
    });

    /// <summary>
    /// CreateBoard fills the GroundContainer from this list, so a new ground code has to be added
    /// here to reach the board.
    /// </summary>
    public static IReadOnlyList<Ground.GroundType> GroundTypes { get; } =
        new[] { Ground.GroundType.GroundBasic, Ground.GroundType.ObjectBuildableGround };

    /// <summary>Every object code that stands on a cell (all but None).</summary>
    public static IReadOnlyList<TileObject.TileObjectType> ObjectTypes { get; } =
        Enum.GetValues<TileObject.TileObjectType>().Where(t => t != TileObject.TileObjectType.None).ToArray();

    public static Template GroundTemplate(Ground.GroundType type)
    {
        if (GroundTemplates.TryGetValue(type, out var t)) return t;
        // ObjectBuildableGround has its own picture; any other code falls back to the basic one.
        var art = type == Ground.GroundType.ObjectBuildableGround ? "Ground/ground-object" : "Ground/ground-basic";
        t = new Template(type.ToString(), o =>
        {
            var g = o.AddComponent<BasicGround>();
            // GroundContainer keys the template by this value, so it must be the code the template
            // was asked for.
            g.groundType = type;
            Sprite(o, art, BoardLayers.GROUND);
        });
        GroundTemplates[type] = t;
        return t;
    }

    /// <summary>
    /// A code without a case in BuildObject still gets a template that is kept; building from it
    /// logs an error and leaves only what ExtendObjectTemplate adds.
    /// </summary>
    public static Template ObjectTemplate(TileObject.TileObjectType type)
    {
        if (ObjectTemplates.TryGetValue(type, out var t)) return t;
        t = new Template(type.ToString(), o =>
        {
            BuildObject(type, o);
            // Runs after BuildObject so that it can reach the components and children made there.
            ExtendObjectTemplate(type, o);
        });
        ObjectTemplates[type] = t;
        return t;
    }

    /// <summary>
    /// The board as the play scene holds it: a root at <paramref name="parent"/>'s origin with the
    /// containers, the ground generator, the board generator (which centres itself) and the grid lines.
    /// </summary>
    public static BoardRig CreateBoard(Transform? parent = null)
    {
        // The generator, lines and finder are assigned inside the callback but read after Build
        // returns, so this relies on Build running the callback before it returns.
        SceneObject root = null!;
        TileGenerator generator = null!;
        LineController lines = null!;
        AstarPathFinder finder = null!;
        root = Objects.Build("Board", parent, board =>
        {
            var grounds = board.AddComponent<GroundContainer>();
            // The containers read their template lists once, at their first Init. Both lists
            // therefore have to be filled before either container is initialised.
            grounds.groundTemplates.AddRange(GroundTypes.Select(GroundTemplate));
            var objects = board.AddComponent<TileObjectContainer>();
            objects.tileObjectTemplates.AddRange(ObjectTypes.Select(ObjectTemplate));
            var shaper = board.AddComponent<GroundGenerator>();
            shaper.groundContainer = grounds;
            shaper.outterOutLineTemplate = OuterOutline;
            shaper.innerOutLineTemplate = InnerOutline;
            shaper.bottomGroundAttachedTemplate = FrontFace;
            finder = board.AddComponent<AstarPathFinder>();

            // The generator gets a child of its own because it centres itself: the shift then
            // applies to Tiles and leaves the root at its parent's origin.
            var tiles = new SceneObject("Tiles", board.transform);
            generator = tiles.AddComponent<TileGenerator>();
            generator.tileTemplate = Tile;
            generator.groundContainer = grounds;
            generator.tileObjectContainer = objects;
            generator.groundGenerator = shaper;
            tiles.AddComponent<BoardSeeThrough>().tileGenerator = generator;

            var grid = new SceneObject("Grid lines", board.transform);
            lines = grid.AddComponent<LineController>();
            lines.lineTemplate = GridLine;
        });
        return new BoardRig(root, generator, lines, finder);
    }

    // --- object templates ----------------------------------------------------------------------

    private static void BuildObject(TileObject.TileObjectType type, SceneObject o)
    {
        // C# evaluates arguments first, so in Standing(o, Code<Wall>(o, type), ...) the rule
        // component is on the object before its picture child is made. The helper ignores that
        // argument and returns the renderer, which SeeThrough or Looping then takes.
        switch (type)
        {
            case TileObject.TileObjectType.WallBasic:
                // WallBasic, WallCreate and WallCrack share the Wall class; the picture and the
                // type stored by Code tell them apart.
                SeeThrough(Standing(o, Code<Wall>(o, type), "Objects/wall-basic"));
                break;
            case TileObject.TileObjectType.WallCreate:
                SeeThrough(Standing(o, Code<Wall>(o, type), "Objects/wall-player-basic"));
                break;
            case TileObject.TileObjectType.WallCrack:
                SeeThrough(Standing(o, Code<Wall>(o, type), "Objects/wall-crack"));
                break;
            case TileObject.TileObjectType.WallAUpDown:
            case TileObject.TileObjectType.WallBUpDown:
                SwitchingWall(o, type);
                break;
            case TileObject.TileObjectType.ThunderWall:
                ThunderWallLook(o, Code<ThunderWall>(o, type));
                break;
            case TileObject.TileObjectType.Water:
                Flat(o, Code<GimmickWater>(o, type), "Objects/water");
                break;
            case TileObject.TileObjectType.Oil:
                Flat(o, Code<GimmickOil>(o, type), "Objects/oil");
                break;
            case TileObject.TileObjectType.Hole:
                Flat(o, Code<GimmickHole>(o, type), "Objects/hole");
                break;
            case TileObject.TileObjectType.Electricity:
                // Three frames of 0.09 give a cycle of 0.27. The still picture is frame 1, the
                // same one the loop begins with.
                Looping(Flat(o, Code<GimmickElectric>(o, type), "Objects/electricity-1"), "Objects/electricity-", 3, 0.09f);
                break;
            case TileObject.TileObjectType.Fire:
                Looping(Standing(o, Code<GimmickFire>(o, type), "Objects/fire-1"), "Objects/fire-", 4, 0.11f);
                break;
            case TileObject.TileObjectType.Teleport:
                Looping(Flat(o, Code<GimmickTeleport>(o, type), "Objects/teleport-1"), "Objects/teleport-", 3, 0.16f);
                o.AddComponent<TeleportRipple>();
                break;
            case TileObject.TileObjectType.RedPotion:
                Standing(o, Code<GimmickRedPotion>(o, type), "Objects/potion-red");
                break;
            case TileObject.TileObjectType.GreenPotion:
                Standing(o, Code<GimmickGreenPotion>(o, type), "Objects/potion-green");
                break;
            case TileObject.TileObjectType.BluePotion:
                Standing(o, Code<GimmickBluePotion>(o, type), "Objects/potion-blue");
                break;
            case TileObject.TileObjectType.Armor:
                Standing(o, Code<GimmickArmor>(o, type), "Objects/armor");
                break;
            case TileObject.TileObjectType.Foothold:
                Foothold(o, Code<GimmickFoothold>(o, type));
                break;
            case TileObject.TileObjectType.Exit:
                Door(o, Code<GimmickExit>(o, type), "Objects/exit-");
                break;
            case TileObject.TileObjectType.SecurityDoor:
                Door(o, Code<GimmickSecurityDoor>(o, type), "Objects/security-door-");
                // The lock is a separate child, drawn with offset 1 so that it comes out one order
                // above the door at the same height. The swap sits on the Switch object, not on
                // its Sprite child, and its deactivated picture matches the one the panel starts
                // with.
                var lockPanel = new SceneObject("Switch", o.transform);
                var panel = Standing(lockPanel, null, "Objects/security-lock-unswitched", offset: 1);
                var swap = lockPanel.AddComponent<SpriteSwap>();
                swap.spriteRenderer = panel;
                swap.deadtivatedSprite = Art("Objects/security-lock-unswitched");
                swap.activatedSprite = Art("Objects/security-lock-switched");
                break;
            case TileObject.TileObjectType.Entrance:
                Flat(o, Code<GimmickEntrance>(o, type), "Objects/entrance");
                break;
            case TileObject.TileObjectType.Crack:
                Flat(o, Code<GimmickCrack>(o, type), "Objects/crack");
                break;
            case TileObject.TileObjectType.Meat:
                Standing(o, Code<GimmickMeat>(o, type), "Objects/meat");
                break;
            case TileObject.TileObjectType.FootholdMeat:
                // A foothold and a meat on one cell, each acting by itself.
                Code<GimmickMultipleCoupler>(o, type);
                // The parts are children with their own codes: Code is given the child and
                // Foothold or Meat, while the parent keeps FootholdMeat. ExitFinder depends on
                // this, since it searches for GimmickMeat components and tests the type of the one
                // it finds.
                var foothold = new SceneObject("Foothold", o.transform);
                Foothold(foothold, Code<GimmickFoothold>(foothold, TileObject.TileObjectType.Foothold));
                var meat = new SceneObject("Meat", o.transform);
                Standing(meat, Code<GimmickMeat>(meat, TileObject.TileObjectType.Meat), "Objects/foothold-meat");
                break;
            case TileObject.TileObjectType.FishingRodMeat:
                Code<GimmickFishingRodMeat>(o, type);
                Standing(new SceneObject("Baited", o.transform), null, "Objects/fishing-rod-meat-baited");
                // Both pictures lie on the same spot, so the empty one starts inactive and the
                // baited one shows first.
                var empty = new SceneObject("Empty", o.transform);
                Standing(empty, null, "Objects/fishing-rod-meat-empty");
                empty.SetActive(false);
                break;
            default:
                Log.Error($"No template is drawn for the object code {type}.");
                break;
        }
    }

    /// <summary>
    /// TileObjectContainer keys the template by the type stored here, and it separates codes that
    /// share a class, such as WallAUpDown and WallBUpDown. A mismatched type would file the
    /// template under another code.
    /// </summary>
    private static T Code<T>(SceneObject o, TileObject.TileObjectType type) where T : TileObject, new()
    {
        var c = o.AddComponent<T>();
        c.type = type;
        return c;
    }

    /// <summary>
    /// Puts the renderer on the given object itself; Flat and Standing pass a child, which keeps
    /// the picture apart from the rule component.
    /// </summary>
    private static SpriteRenderer Sprite(SceneObject o, string art, int order)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Art(art);
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A flat picture lying on the cell.</summary>
    private static SpriteRenderer Flat(SceneObject o, TileObject? _, string art)
    {
        // No LayerSorter is added: flat objects share the order -1000 wherever they lie, below the
        // standing ones.
        var child = new SceneObject("Sprite", o.transform);
        return Sprite(child, art, BoardLayers.FLOOR_OBJECT);
    }

    /// <summary>A picture standing on the cell, sorted by its height on screen.</summary>
    private static SpriteRenderer Standing(SceneObject o, TileObject? _, string art, int offset = 0)
    {
        var child = new SceneObject("Sprite", o.transform);
        // The renderer and its sorter get the same base. With offset 1 that is 501 against 500,
        // which lifts a lock or a spark just over the object it belongs to.
        var r = Sprite(child, art, BoardLayers.STANDING + offset);
        // A pivot a third of the way up places the drawn cell centre, not the middle of the
        // picture, on the object's position.
        r.pivot = StandingPivot;
        var sorter = child.AddComponent<LayerSorter>();
        sorter._renderer = r;
        sorter._offset = BoardLayers.STANDING + offset;
        sorter._runOnlyOnce = true;
        return r;
    }

    /// <summary>A tall block's picture: its top turns see-through while something stands behind it.</summary>
    public static SpriteRenderer SeeThrough(SpriteRenderer r)
    {
        // The component goes on the renderer's own object, the Sprite child, and the renderer is
        // returned so that calls can be chained.
        r.gameObject.AddComponent<SeeThroughWall>().spriteRenderer = r;
        return r;
    }

    /// <summary>
    /// Numbering starts at 1: the prefix "Objects/fire-" with a count of 4 gives fire-1 to fire-4.
    /// ToArray loads the images once, here, instead of on each pass over the sequence.
    /// </summary>
    private static IReadOnlyList<ImageAsset> Frames(string prefix, int count) =>
        Enumerable.Range(1, count).Select(i => Art(prefix + i)).ToArray();

    /// <summary>
    /// The animator comes back without clips; the caller adds them and then plays one by name.
    /// </summary>
    private static FrameAnimator Animator(SpriteRenderer r)
    {
        var a = r.gameObject.AddComponent<FrameAnimator>();
        a.target = r;
        return a;
    }

    private static void Looping(SpriteRenderer r, string prefix, int count, float frameTime)
    {
        var a = Animator(r);
        a.AddClip(new FrameClip("Loop", Frames(prefix, count), frameTime, loop: true));
        a.Play("Loop");
    }

    private static void SwitchingWall(SceneObject o, TileObject.TileObjectType type)
    {
        var wall = Code<WallUpDown>(o, type);
        // Phase A starts raised, phase B lowered, so the two kinds take turns.
        wall.isUp = type == TileObject.TileObjectType.WallAUpDown;
        // The picture, the sorting order and the starting state below all follow isUp, so it has
        // to be set by now. For WallBUpDown it is false, which gives the down picture,
        // DOWN_SORTING_ODRER and the Down state. Standing is not used because its LayerSorter
        // orders by height, while this wall switches between two fixed orders.
        var child = new SceneObject("Sprite", o.transform);
        var r = Sprite(child, wall.isUp ? "Objects/wall-updown-up" : "Objects/wall-updown-down",
            wall.isUp ? WallUpDown.UP_SORTING_ORDER : WallUpDown.DOWN_SORTING_ODRER);
        r.pivot = StandingPivot;
        SeeThrough(r);
        wall.spriteRenderer = r;
        var up = Art("Objects/wall-updown-up");
        var down = Art("Objects/wall-updown-down");
        // Each moving clip has five frames, 0 to 4, lasting 5 x 0.06 = 0.3. Lowering shows up, 1,
        // 2, 3, down, so its callback at 4 comes with the down picture; raising shows down, 3, 2,
        // 1, up, with its callback at 0.
        var moving = Frames("Objects/wall-updown-move-", 3);
        var a = Animator(r);
        a.AddClip(new FrameClip(SWITCH_UP_STATE, new[] { up }, 1f));
        a.AddClip(new FrameClip(SWITCH_DOWN_STATE, new[] { down }, 1f));
        // Sinking, it covers the zombie until it is down; rising, it covers it from the start.
        a.AddClip(new FrameClip(SWITCH_LOWER_CLIP, new[] { up }.Concat(moving).Append(down).ToArray(), 0.06f, next: SWITCH_DOWN_STATE)
            .On(4, wall.ChangeSortingOrder));
        a.AddClip(new FrameClip(SWITCH_RAISE_CLIP, new[] { down }.Concat(moving.Reverse()).Append(up).ToArray(), 0.06f, next: SWITCH_UP_STATE)
            .On(0, wall.ChangeSortingOrder));
        // One trigger serves both directions, and the resting state decides which clip follows. No
        // transition leaves the two moving clips; they end through next.
        a.AddTransition(SWITCH_UP_STATE, WallUpDown.SWITCH_TRIGGER, SWITCH_LOWER_CLIP);
        a.AddTransition(SWITCH_DOWN_STATE, WallUpDown.SWITCH_TRIGGER, SWITCH_RAISE_CLIP);
        a.Play(wall.isUp ? SWITCH_UP_STATE : SWITCH_DOWN_STATE);
    }

    /// <summary>
    /// Serves the exit and the security door, which differ here in their prefix: "Objects/exit-"
    /// leads to exit-open, exit-closed and exit-move-1 to exit-move-3. A door starts opened.
    /// </summary>
    private static void Door(SceneObject o, TileObject door, string prefix)
    {
        var r = SeeThrough(Standing(o, door, prefix + "open"));
        var open = Art(prefix + "open");
        var closed = Art(prefix + "closed");
        var moving = Frames(prefix + "move-", 3);
        var a = Animator(r);
        a.AddClip(new FrameClip(DOOR_OPENED_STATE, new[] { open }, 1f));
        a.AddClip(new FrameClip(DOOR_CLOSED_STATE, new[] { closed }, 1f));
        // Closing shows 1, 2, 3, closed, and opening shows 3, 2, 1, open: four frames of 0.07, or
        // 0.28 either way.
        a.AddClip(new FrameClip(DOOR_CLOSE_CLIP, moving.Append(closed).ToArray(), 0.07f, next: DOOR_CLOSED_STATE));
        a.AddClip(new FrameClip(DOOR_OPEN_CLIP, moving.Reverse().Append(open).ToArray(), 0.07f, next: DOOR_OPENED_STATE));
        // No source state is named, so these triggers are not tied to a resting state as the
        // switching wall's are. Whoever fires them must use these exact strings.
        a.AddTransition(null, "close", DOOR_CLOSE_CLIP);
        a.AddTransition(null, "open", DOOR_OPEN_CLIP);
        a.Play(DOOR_OPENED_STATE);
    }

    /// <summary>
    /// Works on whichever object it is given, because it builds both the plain foothold and the
    /// child inside FootholdMeat.
    /// </summary>
    private static void Foothold(SceneObject o, TileObject foothold)
    {
        var r = Flat(o, foothold, "Objects/foothold-ready");
        var swap = r.gameObject.AddComponent<SpriteSwap>();
        swap.spriteRenderer = r;
        swap.deadtivatedSprite = Art("Objects/foothold-ready");
        swap.activatedSprite = Art("Objects/foothold-pressed");
    }

    private static void ThunderWallLook(SceneObject o, ThunderWall wall)
    {
        SeeThrough(Standing(o, wall, "Objects/thunder-wall"));
        var spark = new SceneObject("Spark", o.transform);
        var r = Standing(spark, null, "Objects/thunder-wall-spark-1", offset: 1);
        // Standing needs a picture to build with, so spark 1 is passed and then cleared; otherwise
        // a spark would show before the effect is triggered.
        r.sprite = null;
        var a = Animator(r);
        // The resting state has no frames: it gives the effect somewhere to return to without
        // drawing anything.
        a.AddClip(new FrameClip(THUNDER_IDLE_STATE, Array.Empty<ImageAsset>(), 1f));
        var sparks = Frames("Objects/thunder-wall-spark-", 2);
        // The two sparks are repeated three times as 1, 2, 1, 2, 1, 2: six frames of 0.06, or 0.36
        // in all, before Idle follows.
        a.AddClip(new FrameClip(THUNDER_EFFECT_CLIP, sparks.Concat(sparks).Concat(sparks).ToArray(), 0.06f, next: THUNDER_IDLE_STATE));
        a.AddTransition(null, "effect", THUNDER_EFFECT_CLIP);
        a.Play(THUNDER_IDLE_STATE);
    }
}

/// <summary>The board's scene objects as <see cref="BoardTemplates.CreateBoard"/> makes them.</summary>
public sealed record BoardRig(SceneObject root, TileGenerator tileGenerator, LineController lineController, AstarPathFinder pathFinder);
