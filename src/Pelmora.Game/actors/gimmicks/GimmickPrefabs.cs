/*
 * Builds the scene objects for board pieces and registers a template for each under a path made
 * from its type. Register is the entry point: flat and standing pieces come from two generic
 * factories, while doors, the foothold, the meat, the fishing rod and the thunder wall have
 * builders that add child objects and wire them to the gimmick's fields. Trigger areas, clip
 * lengths and component links are set up whether or not StageArt is enabled; only sprites, sorters
 * and frames drop out when it is off.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The board objects that react to the zombie, registered as "Prefabs/TileObject/" followed by the
/// object code's name. Each carries a 0.9 x 0.9 trigger area on its cell's centre.
/// </summary>
public static class GimmickPrefabs
{
    public const string PATH = "Prefabs/TileObject/";
    /// <summary>
    /// Thunder wall sides sit one unit away in the neighbouring cells, so areas on adjacent cells
    /// leave a gap of 0.1 (1 - 0.45 - 0.45) and a point between them lies in neither.
    /// BoardTemplates declares an equal size of its own, which does not follow a change here.
    /// </summary>
    public static readonly Vector2 TRIGGER_SIZE = new(0.9f, 0.9f);
    public const string ART = "Art/Board/";

    /// <summary>Where a thunder wall's side areas sit: the four neighbouring cells.</summary>
    public static readonly IReadOnlyList<(string name, Vector2 offset)> ThunderSides = new[]
    {
        ("Side up", new Vector2(0, 1)),
        ("Side right", new Vector2(1, 0)),
        ("Side left", new Vector2(-1, 0)),
        ("Side down", new Vector2(0, -1)),
    };

    /// <summary>
    /// The enum member's name becomes part of the key, so Fire gives "Prefabs/TileObject/Fire".
    /// Renaming a member changes this path and also the picture path wherever ART is joined with
    /// the type.
    /// </summary>
    public static string PathOf(TileObject.TileObjectType type) => PATH + type;

    public static void Register()
    {
        // Entrance and Crack get no trigger area, so the zombie's collider has nothing to enter
        // there and their area callbacks stay silent.
        Set(TileObject.TileObjectType.Entrance, Floor<GimmickEntrance>(TileObject.TileObjectType.Entrance, area: false));
        Set(TileObject.TileObjectType.Crack, Floor<GimmickCrack>(TileObject.TileObjectType.Crack, area: false));
        Set(TileObject.TileObjectType.Water, Floor<GimmickWater>(TileObject.TileObjectType.Water));
        Set(TileObject.TileObjectType.Electricity, Floor<GimmickElectric>(TileObject.TileObjectType.Electricity));
        Set(TileObject.TileObjectType.Fire, Standing<GimmickFire>(TileObject.TileObjectType.Fire));
        Set(TileObject.TileObjectType.Hole, Floor<GimmickHole>(TileObject.TileObjectType.Hole));
        Set(TileObject.TileObjectType.Oil, Floor<GimmickOil>(TileObject.TileObjectType.Oil));
        Set(TileObject.TileObjectType.RedPotion, Standing<GimmickRedPotion>(TileObject.TileObjectType.RedPotion));
        Set(TileObject.TileObjectType.GreenPotion, Standing<GimmickGreenPotion>(TileObject.TileObjectType.GreenPotion));
        Set(TileObject.TileObjectType.BluePotion, Standing<GimmickBluePotion>(TileObject.TileObjectType.BluePotion));
        Set(TileObject.TileObjectType.Armor, Standing<GimmickArmor>(TileObject.TileObjectType.Armor));
        Set(TileObject.TileObjectType.Teleport, Floor<GimmickTeleport>(TileObject.TileObjectType.Teleport));
        Set(TileObject.TileObjectType.Foothold, new Template("Foothold", obj => BuildFoothold(obj)));
        Set(TileObject.TileObjectType.Meat, new Template("Meat", obj => BuildMeat(obj)));
        Set(TileObject.TileObjectType.Exit, new Template("Exit", obj => BuildDoor<GimmickExit>(obj, TileObject.TileObjectType.Exit)));
        Set(TileObject.TileObjectType.SecurityDoor, new Template("SecurityDoor", obj =>
        {
            var door = BuildDoor<GimmickSecurityDoor>(obj, TileObject.TileObjectType.SecurityDoor);
            // One sorting step above the door's own look, so the lamp is drawn over it rather than
            // competing at the same order.
            door.lamp = Switch(obj, "Lamp", ART + "SecurityDoor_LampOff", ART + "SecurityDoor_LampOn", BoardLayers.STANDING + 1, standing: true);
        }));
        Set(TileObject.TileObjectType.FootholdMeat, new Template("FootholdMeat", obj =>
        {
            // The coupler's object gets no area of its own. Foothold and meat are separate
            // children, each with its own gimmick and area, so one can switch off or be taken
            // while the other goes on working.
            var coupler = obj.AddComponent<GimmickMultipleCoupler>();
            coupler.type = TileObject.TileObjectType.FootholdMeat;
            BuildFoothold(new SceneObject("Foothold", obj.transform));
            BuildMeat(new SceneObject("Meat", obj.transform));
        }));
        Set(TileObject.TileObjectType.FishingRodMeat, new Template("FishingRodMeat", obj =>
        {
            var rod = obj.AddComponent<GimmickFishingRodMeat>();
            rod.type = TileObject.TileObjectType.FishingRodMeat;
            // The area sits on the root, not on either look, so swapping the baited look for the
            // empty one leaves the trigger untouched.
            Area(obj);
            rod.meatLook = new SceneObject("Baited", obj.transform);
            StageArt.AddSprite(rod.meatLook, ART + "FishingRodMeat", BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
            StageArt.AddSorter(rod.meatLook, BoardLayers.STANDING, once: true);
            rod.emptyLook = new SceneObject("Empty", obj.transform);
            StageArt.AddSprite(rod.emptyLook, ART + "FishingRodMeat_Empty", BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
            StageArt.AddSorter(rod.emptyLook, BoardLayers.STANDING, once: true);
            // A fresh rod shows its bait; exactly one of the two looks is active at the start.
            rod.emptyLook.SetActive(false);
        }));
        Set(TileObject.TileObjectType.ThunderWall, new Template("ThunderWall", BuildThunderWall));
    }

    private static void Set(TileObject.TileObjectType type, Template template) => Resources.SetTemplate(PathOf(type), template);

    private static void Area(SceneObject obj)
    {
        var area = obj.AddComponent<BoxArea>();
        area.size = TRIGGER_SIZE;
        area.isTrigger = true;
    }

    /// <summary>A flat object lying on the floor.</summary>
    private static Template Floor<T>(TileObject.TileObjectType type, bool area = true) where T : Gimmick, new() =>
        new(type.ToString(), obj =>
        {
            var g = obj.AddComponent<T>();
            g.type = type;
            // The gimmick and its area share one object, because the area callbacks measure reach
            // from the gimmick's own transform.
            if (area) Area(obj);
            StageArt.AddSprite(obj, ART + type, BoardLayers.FLOOR_OBJECT);
        });

    /// <summary>An object that stands up from its cell and is drawn in height order.</summary>
    private static Template Standing<T>(TileObject.TileObjectType type) where T : Gimmick, new() =>
        new(type.ToString(), obj =>
        {
            var g = obj.AddComponent<T>();
            g.type = type;
            Area(obj);
            StageArt.AddSprite(obj, ART + type, BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
            // Sorting once is enough because a board object stands still after it is placed.
            StageArt.AddSorter(obj, BoardLayers.STANDING, once: true);
        });

    /// <summary>
    /// Builds a holder with two child looks, of which the switcher shows one. Both looks exist even
    /// without pictures, so switching works the same in headless runs.
    /// </summary>
    private static SpriteSwitcher Switch(SceneObject parent, string name, string offArt, string onArt, int order, bool standing)
    {
        var holder = new SceneObject(name, parent.transform);
        var sw = holder.AddComponent<SpriteSwitcher>();
        sw.offLook = new SceneObject("Off", holder.transform);
        sw.onLook = new SceneObject("On", holder.transform);
        foreach (var (look, art) in new[] { (sw.offLook, offArt), (sw.onLook, onArt) })
        {
            // A null pivot leaves the renderer's own default in place, which is what flat looks
            // use.
            StageArt.AddSprite(look, art, order, standing ? ActorPrefabs.STANDING_PIVOT : null);
            if (standing) StageArt.AddSorter(look, order, once: true);
        }
        // Comes after both looks are assigned, since it puts them into the off state.
        sw.SetSwitch(false);
        return sw;
    }

    private static GimmickFoothold BuildFoothold(SceneObject obj)
    {
        var g = obj.AddComponent<GimmickFoothold>();
        g.type = TileObject.TileObjectType.Foothold;
        Area(obj);
        g.look = Switch(obj, "Look", ART + "Foothold", ART + "Foothold_On", BoardLayers.FLOOR_OBJECT, standing: false);
        return g;
    }

    private static GimmickMeat BuildMeat(SceneObject obj)
    {
        var g = obj.AddComponent<GimmickMeat>();
        g.type = TileObject.TileObjectType.Meat;
        Area(obj);
        StageArt.AddSprite(obj, ART + "Meat", BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
        StageArt.AddSorter(obj, BoardLayers.STANDING, once: true);
        return g;
    }

    /// <summary>
    /// Shared by the exit and the security door, which derives from GimmickExit; the caller may add
    /// more to the returned door. The trigger area stays on the root while the animated picture
    /// lives in a child.
    /// </summary>
    private static T BuildDoor<T>(SceneObject obj, TileObject.TileObjectType type) where T : GimmickExit, new()
    {
        var door = obj.AddComponent<T>();
        door.type = type;
        Area(obj);
        var look = new SceneObject("Door", obj.transform);
        // No path is given because the animator supplies the frames. The result is null when
        // pictures are off, and the animator then runs without a renderer.
        var sprite = StageArt.AddSprite(look, null, BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
        StageArt.AddSorter(look, BoardLayers.STANDING, once: true);
        var c = new AnimatorController(type + " door");
        c.AddTrigger(GimmickExit.OPEN_TRIGGER_KEY);
        c.AddTrigger(GimmickExit.CLOSE_TRIGGER_KEY);
        c.AddState("Opened", StageArt.Clip("Opened", ART + type + "_Open", 1, 0.1f, loop: true));
        // Two frames spread over 0.4 seconds play at 5 frames per second. Without pictures the
        // clip is empty but still lasts 0.4 seconds, so door timing is unchanged.
        c.AddState("Closing", StageArt.Clip("Closing", ART + type + "_Closing", 2, 0.4f, loop: false));
        c.AddState("Closed", StageArt.Clip("Closed", ART + type + "_Closed", 1, 0.1f, loop: true));
        c.AddState("Opening", StageArt.Clip("Opening", ART + type + "_Opening", 2, 0.4f, loop: false));
        // Starting from any state lets a door caught halfway through opening be told to close, and
        // the reverse, without a transition for each pair.
        c.AddAnyStateTransition("Closing").WhenTrigger(GimmickExit.CLOSE_TRIGGER_KEY);
        c.AddAnyStateTransition("Opening").WhenTrigger(GimmickExit.OPEN_TRIGGER_KEY);
        // The moving clips do not loop; each passes on to its resting state by exit time, with no
        // further trigger.
        c.AddTransition("Closing", "Closed").AfterExitTime(1f);
        c.AddTransition("Opening", "Opened").AfterExitTime(1f);
        var animator = look.AddComponent<Animator>();
        animator.spriteRenderer = sprite;
        animator.controller = c;
        door.animator = animator;
        return door;
    }

    /// <summary>
    /// The root carries the wall and no trigger area; the shocks come from four side objects, each
    /// with its own gimmick and area in a neighbouring cell.
    /// </summary>
    private static void BuildThunderWall(SceneObject obj)
    {
        var wall = obj.AddComponent<ThunderWall>();
        wall.type = TileObject.TileObjectType.ThunderWall;
        var look = new SceneObject("Look", obj.transform);
        var sprite = StageArt.AddSprite(look, null, BoardLayers.STANDING, ActorPrefabs.STANDING_PIVOT);
        StageArt.AddSorter(look, BoardLayers.STANDING, once: true);
        var c = new AnimatorController("Thunder wall");
        c.AddTrigger(ThunderWall.EFFECT_TRIGGER);
        c.AddState("Idle", StageArt.Clip("Idle", ART + "ThunderWall", 2, 0.6f, loop: true));
        c.AddState("Effect", StageArt.Clip("Effect", ART + "ThunderWall_Effect", 3, 0.5f, loop: false));
        // Allowing a transition to itself lets a second shock during the 0.5 second effect start
        // it again instead of being ignored.
        c.AddAnyStateTransition("Effect").WhenTrigger(ThunderWall.EFFECT_TRIGGER).canTransitionToSelf = true;
        c.AddTransition("Effect", "Idle").AfterExitTime(1f);
        var animator = look.AddComponent<Animator>();
        animator.spriteRenderer = sprite;
        animator.controller = c;
        wall.animator = animator;

        var sides = new List<SceneObject>();
        foreach (var (name, offset) in ThunderSides)
        {
            var side = new SceneObject(name, obj.transform);
            // The offset is relative to the wall, so the sides follow wherever the wall is placed.
            side.transform.localPosition = offset;
            var g = side.AddComponent<ThunderEffectGimmick>();
            g.type = TileObject.TileObjectType.ThunderWall;
            Area(side);
            side.SetActive(false); // on only while the zombie walks
            sides.Add(side);
        }
        // The wall holds its sides in the order of ThunderSides: up, right, left, down. They start
        // inactive, so this array is the wall's handle for switching them on.
        wall.thunderGimmicks = sides.ToArray();
    }
}
