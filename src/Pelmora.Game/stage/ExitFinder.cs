using Pelmora.Engine;

namespace Korvane;

/// <summary>A goal the zombie may head for: an exit (security doors included) or a meat bait.</summary>
public readonly record struct GoalCandidate(int x, int y, bool isBait);

/// <summary>
/// Chooses the zombie's goal: the nearest exit or bait. On a tie an exit found earlier stays chosen,
/// and a bait gives way to any later candidate as near as it.
/// </summary>
public static class ExitFinder
{
    [ThreadStatic] private static List<GoalCandidate>? _candidates;

    /// <summary>
    /// Picks the goal for a zombie standing at <paramref name="startIndex"/>: true with the goal's cell
    /// in <paramref name="shotIndex"/>, or false with (0, 0). The route finder is left holding the
    /// search of the last candidate tried; search the chosen route again before walking it.
    /// </summary>
    public static bool FindShotExit(TileGenerator tileGenerator, AstarPathFinder astarPathFinder, (int x, int y) startIndex, ref (int x, int y) shotIndex)
    {
        var candidates = _candidates ??= new List<GoalCandidate>(8);
        candidates.Clear();
        foreach (var exit in Objects.FindAll<GimmickExit>()) Collect(candidates, exit);
        foreach (var meat in Objects.FindAll<GimmickMeat>()) Collect(candidates, meat);
        if (candidates.Count == 0)
        {
            shotIndex = (0, 0);
            return false;
        }
        return FindShotExit(astarPathFinder, tileGenerator.GetNodes(), startIndex, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates), ref shotIndex);
    }

    private static void Collect(List<GoalCandidate> list, TileObject o)
    {
        if (o.IsDestroyed || !o.enabled || !o.gameObject.activeInHierarchy) return;
        // A gimmick carried by a composite learns its cell late; the tile it stands on always knows.
        var tile = o.GetComponentInParent<Tile>();
        var cell = tile != null ? tile.Index : (o.x, o.y);
        list.Add(new GoalCandidate(cell.x, cell.y, TileObject.IsBait(o.type)));
    }

    /// <summary>The choice over given candidates, in the order they are tried.</summary>
    public static bool FindShotExit(AstarPathFinder astarPathFinder, Node[,] nodes, (int x, int y) startIndex, ReadOnlySpan<GoalCandidate> candidates, ref (int x, int y) shotIndex)
    {
        // One sweep gives the length of the shortest route to every candidate; a route of n steps
        // has n + 1 nodes, which is what the tie rules compare.
        astarPathFinder.Flood(startIndex, nodes);
        var best = int.MaxValue;
        var found = false;
        var bestIsBait = false;
        (int x, int y) choice = (0, 0);
        foreach (var c in candidates)
        {
            var steps = astarPathFinder.StepsTo(c.x, c.y);
            if (steps < 0) continue;
            var n = steps + 1;
            if (n < best || (n == best && bestIsBait))
            {
                best = n;
                choice = (c.x, c.y);
                bestIsBait = c.isBait;
                found = true;
            }
        }
        if (candidates.Length > 0)
        {
            var last = candidates[^1];
            astarPathFinder.HasPath(startIndex, (last.x, last.y), nodes);
        }
        shotIndex = found ? choice : (0, 0);
        return found;
    }
}
