using System.Numerics;
using Korvane.Save;

namespace Pelmora.Game.Authoring.Story;

/// <summary>One node of a room map: its icon position and the stages it unlocks.</summary>
public sealed record MapNode(float x, float y, int[] next, bool entry = false, bool exit = false, bool ex = false);

/// <summary>
/// The small maps a room's stages are joined into, and the checks every room layout must pass: one or
/// two entries, a branch, one exit that ends the main path, every stage reachable, extra stages off the
/// main path, icons inside the room view and no two links crossing.
/// </summary>
public static class RoomMap
{
    /// <summary>The room view the icons are placed on: its centre is (0, 0).</summary>
    public const float VIEW_WIDTH = 528f;
    public const float VIEW_HEIGHT = 680f;
    /// <summary>Half an icon with its marks: a centre keeps this far from the view's edge.</summary>
    public const float ICON_MARGIN = 64f;

    private static MapNode N(float x, float y, params int[] next) => new(x, y, next);

    /// <summary>
    /// Maps by name; the exit is the last main stage, extra stages come after it. Icons keep to the room
    /// picture's floor (below the wall band at the top of the view).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, MapNode[]> Templates = new Dictionary<string, MapNode[]>
    {
        // diamond: one entry, two ways to the exit
        ["T4"] = new[] { N(0, -261, 1, 2) with { entry = true }, N(-130, -47, 3), N(130, -47, 3), N(0, 167) with { exit = true } },
        ["T5"] = new[] { N(0, -270, 1) with { entry = true }, N(0, -142, 2, 3), N(-130, 4, 4), N(130, 4, 4), N(0, 167) with { exit = true } },
        ["T6"] = new[]
        {
            N(-140, -270, 2) with { entry = true }, N(140, -270, 2) with { entry = true }, N(0, -133, 3, 4), N(-130, 12, 5), N(130, 12, 5),
            N(0, 167) with { exit = true },
        },
        ["T7"] = new[]
        {
            N(0, -270, 1, 2) with { entry = true }, N(-130, -167, 3), N(130, -167, 4), N(-130, -39, 5), N(130, -39, 5), N(0, 55, 6),
            N(0, 175) with { exit = true },
        },
        // with an extra stage beside the main path
        ["T5x"] = new[]
        {
            N(-90, -270, 1) with { entry = true }, N(-90, -124, 2, 4), N(-90, 21, 3), N(-20, 167) with { exit = true }, N(130, -56) with { ex = true },
        },
        ["T6x"] = new[]
        {
            N(0, -270, 1, 2) with { entry = true }, N(-130, -159, 3), N(130, -159, 3), N(0, -30, 4, 5), N(-60, 167) with { exit = true },
            N(150, 98) with { ex = true },
        },
        ["T7x"] = new[]
        {
            N(-140, -270, 2) with { entry = true }, N(140, -270, 2) with { entry = true }, N(0, -150, 3, 4), N(-130, -13, 5), N(130, -13, 5, 6),
            N(-40, 167) with { exit = true }, N(165, 137) with { ex = true },
        },
    };

    /// <summary>Every problem of a room layout; empty when it is sound.</summary>
    public static List<string> Check(RoomData room)
    {
        var problems = new List<string>();
        var list = room.roomObjectDatas;
        var byIndex = new Dictionary<int, RoomObjectData>();
        foreach (var e in list)
            if (!byIndex.TryAdd(e.index, e)) problems.Add($"index {e.index} is used twice");
        if (list.Count is < 4 or > 7) problems.Add($"it has {list.Count} stages, not 4 to 7");
        var entries = list.Where(e => e.isEntry).ToList();
        if (entries.Count is < 1 or > 2) problems.Add($"it has {entries.Count} entry stages, not one or two");
        var exits = list.Where(e => e.isExit).ToList();
        if (exits.Count != 1) problems.Add($"it has {exits.Count} exit stages, not one");
        foreach (var e in list)
        foreach (var n in e.nextMaps)
            if (!byIndex.ContainsKey(n)) problems.Add($"stage {e.index} unlocks stage {n}, which the room lacks");
        if (problems.Count > 0) return problems;
        if (!list.Any(e => e.nextMaps.Distinct().Count() >= 2) && entries.Count < 2) problems.Add("the map has no branch");

        var reached = new HashSet<int>();
        var queue = new Queue<int>(entries.Select(e => e.index));
        foreach (var e in entries) reached.Add(e.index);
        while (queue.Count > 0)
            foreach (var n in byIndex[queue.Dequeue()].nextMaps)
                if (reached.Add(n)) queue.Enqueue(n);
        foreach (var e in list.Where(e => !reached.Contains(e.index))) problems.Add($"stage {e.index} cannot be reached from an entry");

        var exit = exits[0];
        if (exit.nextMaps.Count > 0) problems.Add($"the exit stage {exit.index} unlocks further stages: it must end the main path");
        if (exit.isExMap) problems.Add($"the exit stage {exit.index} is an extra stage");
        // the main path: stages on some way from an entry to the exit; extra stages stay off it
        var leadsToExit = new HashSet<int> { exit.index };
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var e in list)
                if (!leadsToExit.Contains(e.index) && e.nextMaps.Any(leadsToExit.Contains)) changed = leadsToExit.Add(e.index);
        }
        foreach (var e in list.Where(e => e.isExMap && leadsToExit.Contains(e.index)))
            problems.Add($"the extra stage {e.index} lies on the way to the exit");
        foreach (var e in entries.Where(e => !leadsToExit.Contains(e.index))) problems.Add($"entry stage {e.index} does not lead to the exit");

        float maxX = VIEW_WIDTH / 2 - ICON_MARGIN, maxY = VIEW_HEIGHT / 2 - ICON_MARGIN;
        foreach (var e in list.Where(e => Math.Abs(e.posX) > maxX || Math.Abs(e.posY) > maxY))
            problems.Add($"stage {e.index}'s icon at ({e.posX}, {e.posY}) leaves the room view");
        foreach (var a in list)
        foreach (var b in list.Where(b => b.index > a.index))
            if (Vector2.Distance(new Vector2(a.posX, a.posY), new Vector2(b.posX, b.posY)) < 110f)
                problems.Add($"the icons of stages {a.index} and {b.index} overlap");
        var links = list.SelectMany(e => e.nextMaps.Select(n => (a: e, b: byIndex[n]))).ToList();
        for (var i = 0; i < links.Count; i++)
        for (var j = i + 1; j < links.Count; j++)
        {
            var (p, q) = (links[i], links[j]);
            if (new[] { p.a.index, p.b.index }.Intersect(new[] { q.a.index, q.b.index }).Any()) continue;
            if (Cross(Pos(p.a), Pos(p.b), Pos(q.a), Pos(q.b)))
                problems.Add($"the links {p.a.index}-{p.b.index} and {q.a.index}-{q.b.index} cross");
        }
        return problems;
    }

    private static Vector2 Pos(RoomObjectData e) => new(e.posX, e.posY);

    private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        var (d1, d2, d3, d4) = (Side(c, d, a), Side(c, d, b), Side(a, b, c), Side(a, b, d));
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>The stages on a way from an entry to the exit, in the order a player meets them.</summary>
    public static List<RoomObjectData> MainPath(RoomData room)
    {
        var exit = room.roomObjectDatas.FirstOrDefault(e => e.isExit);
        if (exit == null) return new List<RoomObjectData>();
        var leads = new HashSet<int> { exit.index };
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var e in room.roomObjectDatas)
                if (!leads.Contains(e.index) && e.nextMaps.Any(leads.Contains)) changed = leads.Add(e.index);
        }
        return room.roomObjectDatas.Where(e => leads.Contains(e.index)).OrderBy(e => e.index).ToList();
    }
}
