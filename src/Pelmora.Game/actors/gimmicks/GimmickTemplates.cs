using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>What the zombie's rules add to the board's object templates: trigger areas and the thunder wall's side areas.</summary>
public static partial class BoardTemplates
{
    /// <summary>Every acting gimmick's trigger area: 0.9 x 0.9 on its cell's centre.</summary>
    public static readonly Vector2 TRIGGER_SIZE = new(0.9f, 0.9f);

    /// <summary>Where a thunder wall's side areas sit: the four neighbouring cells.</summary>
    public static readonly IReadOnlyList<(string name, Vector2 offset)> ThunderSides = new[]
    {
        ("Side up", new Vector2(0, 1)),
        ("Side right", new Vector2(1, 0)),
        ("Side left", new Vector2(-1, 0)),
        ("Side down", new Vector2(0, -1)),
    };

    static partial void ExtendObjectTemplate(TileObject.TileObjectType type, SceneObject obj)
    {
        switch (type)
        {
            case TileObject.TileObjectType.Entrance:
            case TileObject.TileObjectType.Crack:
                break; // markers never act
            case TileObject.TileObjectType.FootholdMeat:
                foreach (var carried in obj.GetComponentsInChildren<Gimmick>(includeInactive: true))
                    if (carried.gameObject != obj) Area(carried.gameObject);
                break;
            case TileObject.TileObjectType.FishingRodMeat:
                Area(obj);
                var rod = obj.GetComponent<GimmickFishingRodMeat>()!;
                rod.meatLook = obj.transform.Find("Baited")?.gameObject;
                rod.emptyLook = obj.transform.Find("Empty")?.gameObject;
                break;
            case TileObject.TileObjectType.ThunderWall:
                ThunderSideAreas(obj);
                break;
            default:
                if (obj.GetComponent<Gimmick>() != null) Area(obj);
                break;
        }
    }

    private static void Area(SceneObject obj)
    {
        var area = obj.AddComponent<BoxArea>();
        area.size = TRIGGER_SIZE;
        area.isTrigger = true;
    }

    private static void ThunderSideAreas(SceneObject obj)
    {
        var wall = obj.GetComponent<ThunderWall>()!;
        var sides = new List<SceneObject>();
        foreach (var (name, offset) in ThunderSides)
        {
            var side = new SceneObject(name, obj.transform);
            side.transform.localPosition = offset;
            var g = side.AddComponent<ThunderEffectGimmick>();
            g.type = TileObject.TileObjectType.ThunderWall;
            Area(side);
            side.SetActive(false); // on only while the zombie walks
            sides.Add(side);
        }
        wall.thunderGimmicks = sides.ToArray();
    }
}

/// <summary>Triggers on whichever animation controller an object carries.</summary>
public static class AnimationTriggers
{
    /// <summary>The first animation controller on the object or below it.</summary>
    public static Component? Find(Component owner) =>
        (Component?)owner.GetComponentInChildren<Animator>(includeInactive: true) ?? owner.GetComponentInChildren<FrameAnimator>(includeInactive: true);

    public static void SetTrigger(Component? animator, string trigger)
    {
        switch (animator)
        {
            case Animator a:
                a.SetTrigger(trigger);
                break;
            case FrameAnimator f:
                f.SetTrigger(trigger);
                break;
        }
    }
}
