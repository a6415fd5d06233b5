using Korvane;

namespace Pelmora.Game.Authoring.Story;

/// <summary>
/// Draws story boards in the board notation: a layout (an open hall with pillars, rooms joined by
/// doorways, a ring around a core, or a switchback maze), the entrance at the bottom and the exits at
/// the top, then the room's objects where the zombie meets them. The stage that comes out has no
/// limit and no hints yet; the tuner sets both.
/// </summary>
public static class BoardDesigner
{
    private sealed class Grid
    {
        public readonly int w, h;
        public readonly char[] o;
        public readonly char[] g;
        public Grid(int w, int h)
        {
            this.w = w;
            this.h = h;
            o = Enumerable.Repeat('.', w * h).ToArray();
            g = Enumerable.Repeat('.', w * h).ToArray();
        }
        public int I(int x, int y) => x + y * w;
        public bool In(int x, int y) => x >= 0 && y >= 0 && x < w && y < h;
        public bool Open(int i) => o[i] != '#' && g[i] != '_';
        public IEnumerable<int> Around(int i)
        {
            int x = i % w, y = i / w;
            if (x > 0) yield return i - 1;
            if (x < w - 1) yield return i + 1;
            if (y > 0) yield return i - w;
            if (y < h - 1) yield return i + w;
        }
        public int[] Dist(int from)
        {
            var d = Enumerable.Repeat(-1, w * h).ToArray();
            var q = new Queue<int>();
            d[from] = 0;
            q.Enqueue(from);
            while (q.Count > 0)
            {
                var c = q.Dequeue();
                foreach (var n in Around(c))
                    if (d[n] < 0 && Open(n)) { d[n] = d[c] + 1; q.Enqueue(n); }
            }
            return d;
        }
    }

    public static StageData? Design(StagePlan plan, Random rng)
    {
        var grid = new Grid(plan.width, plan.height);
        switch (plan.layout)
        {
            case "hall": Hall(grid, rng); break;
            case "ring": Ring(grid, rng); break;
            case "switchback": Switchback(grid, rng); break;
            case "serpent": Serpent(grid, rng, plan.blocks.Sum(b => b.count)); break;
            default: Rooms(grid, rng, 0, 0, grid.w, grid.h, 0); break;
        }
        if (!PlaceEnds(grid, plan, rng, out var entrance, out var exits)) return null;
        if (!PlaceObjects(grid, plan, rng, entrance, exits)) return null;
        // every open cell must be reachable: no sealed pockets that look like mistakes
        var d = grid.Dist(entrance);
        for (var i = 0; i < d.Length; i++)
            if (grid.Open(i) && d[i] < 0) grid.o[i] = '#';
        return ToStage(grid, plan);
    }

    public static StageData ToStage(IReadOnlyList<string> objectRows, IReadOnlyList<string> groundRows, StagePlan plan)
    {
        var w = objectRows[0].Length;
        var h = objectRows.Count;
        return new StageData
        {
            key = plan.key,
            successTime = 1e6f,
            width = w,
            height = h,
            buildItems = plan.blocks.Select(b => new BuildItem { itemType = b.item, numberOfBuildable = b.count }).ToList(),
            zombieType = plan.zombie,
            objectTiles = BoardText.ObjectLayer(objectRows),
            groundTiles = BoardText.GroundLayer(groundRows),
            hintTiles = new byte[w * h],
        };
    }

    private static StageData ToStage(Grid grid, StagePlan plan)
    {
        string[] Rows(char[] a) => Enumerable.Range(0, grid.h).Select(r => new string(a, (grid.h - 1 - r) * grid.w, grid.w)).ToArray();
        return ToStage(Rows(grid.o), Rows(grid.g), plan);
    }

    // --- layouts ---------------------------------------------------------------------------------

    /// <summary>An open hall with a mirrored pattern of pillars and a cut corner or two.</summary>
    private static void Hall(Grid g, Random rng)
    {
        var pillars = 1 + g.w * g.h / 14;
        for (var k = 0; k < pillars; k++)
        {
            var x = 1 + rng.Next(Math.Max(1, g.w / 2));
            var y = 1 + rng.Next(g.h - 2);
            g.o[g.I(x, y)] = '#';
            g.o[g.I(g.w - 1 - x, y)] = '#'; // mirrored: halls read as built, not scattered
        }
        if (rng.Next(2) == 0) g.g[g.I(0, g.h - 1)] = g.g[g.I(g.w - 1, g.h - 1)] = '_';
        if (rng.Next(2) == 0) g.g[g.I(0, 0)] = '_';
    }

    /// <summary>A corridor around a walled core, with a gap through the core on one side.</summary>
    private static void Ring(Grid g, Random rng)
    {
        var x0 = 1 + rng.Next(2) % Math.Max(1, g.w - 4);
        var y0 = 2;
        var x1 = g.w - 2 - rng.Next(2) % Math.Max(1, g.w - 4);
        var y1 = g.h - 3;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
            g.o[g.I(x, y)] = '#';
        // a room inside the core opens to one side
        if (x1 - x0 >= 2 && y1 - y0 >= 2)
        {
            var cy = y0 + 1 + rng.Next(y1 - y0 - 1);
            for (var x = x0 + 1; x < x1; x++) g.o[g.I(x, cy)] = '.';
            g.o[g.I(rng.Next(2) == 0 ? x0 : x1, cy)] = '.';
        }
        if (rng.Next(2) == 0) g.g[g.I(g.w - 1, g.h - 1)] = '_';
    }

    /// <summary>Bars from alternating sides, two cells of passage at their ends: a long winding maze.</summary>
    private static void Switchback(Grid g, Random rng)
    {
        var left = rng.Next(2) == 0;
        for (var y = 2; y < g.h - 1; y += 2)
        {
            var gap = 1 + rng.Next(2);
            for (var x = 0; x < g.w; x++)
            {
                var inGap = left ? x < gap : x >= g.w - gap;
                if (!inGap) g.o[g.I(x, y)] = '#';
            }
            // a doorway in the middle of some bars gives a short cut to close
            if (rng.Next(3) == 0) g.o[g.I(g.w / 2 + rng.Next(-1, 2), y)] = '.';
            left = !left;
        }
    }

    /// <summary>
    /// A one-lane serpent: bars on every other row with the way through at alternate ends, and as many
    /// short cuts through the bars as there are blocks. Closing the short cuts makes the long walk.
    /// </summary>
    private static void Serpent(Grid g, Random rng, int shortcuts)
    {
        var left = rng.Next(2) == 0;
        var bars = Enumerable.Range(0, g.h).Where(y => y % 2 == 1 && y < g.h - 1).ToList();
        var cut = bars.OrderBy(_ => rng.Next()).Take(shortcuts).ToHashSet();
        foreach (var y in bars)
        {
            for (var x = 0; x < g.w; x++) g.o[g.I(x, y)] = '#';
            g.o[g.I(left ? 0 : g.w - 1, y)] = '.';
            if (cut.Contains(y)) g.o[g.I(2 + rng.Next(g.w - 4), y)] = '.';
            left = !left;
        }
    }

    /// <summary>Rooms by recursive division, one or two doorways in each dividing wall.</summary>
    private static void Rooms(Grid g, Random rng, int x0, int y0, int rw, int rh, int depth)
    {
        if (rw < 3 && rh < 3) return;
        if (depth >= 2 && rw * rh <= 12 && rng.Next(3) == 0) return;
        var horizontal = rh > rw || (rh == rw && rng.Next(2) == 0);
        if (horizontal && rh < 3) horizontal = false;
        if (!horizontal && rw < 3) horizontal = true;
        if (horizontal)
        {
            var y = y0 + 1 + rng.Next(rh - 2);
            var doors = Doors(rw, rng);
            for (var x = 0; x < rw; x++) if (!doors.Contains(x)) g.o[g.I(x0 + x, y)] = '#';
            Rooms(g, rng, x0, y0, rw, y - y0, depth + 1);
            Rooms(g, rng, x0, y + 1, rw, y0 + rh - y - 1, depth + 1);
        }
        else
        {
            var x = x0 + 1 + rng.Next(rw - 2);
            var doors = Doors(rh, rng);
            for (var y = 0; y < rh; y++) if (!doors.Contains(y)) g.o[g.I(x, y0 + y)] = '#';
            Rooms(g, rng, x0, y0, x - x0, rh, depth + 1);
            Rooms(g, rng, x + 1, y0, x0 + rw - x - 1, rh, depth + 1);
        }
    }

    private static HashSet<int> Doors(int length, Random rng)
    {
        var doors = new HashSet<int> { rng.Next(length) };
        if (length >= 4 && rng.Next(3) > 0) doors.Add(rng.Next(length));
        return doors;
    }

    // --- entrance, exits, objects ----------------------------------------------------------------

    private static bool PlaceEnds(Grid g, StagePlan plan, Random rng, out int entrance, out List<int> exits)
    {
        exits = new List<int>();
        entrance = -1;
        var bottom = Enumerable.Range(0, g.w).Select(x => g.I(x, 0)).Where(g.Open).ToList();
        if (bottom.Count == 0) return false;
        entrance = bottom[rng.Next(bottom.Count)];
        g.o[entrance] = 'S';
        var d = g.Dist(entrance);
        var top = Enumerable.Range(0, g.w).Select(x => g.I(x, g.h - 1)).Where(i => g.Open(i) && d[i] > 0).ToList();
        if (top.Count == 0) return false;
        if (plan.exits == 1)
        {
            var far = top.OrderByDescending(i => d[i]).Take(2).ToList();
            exits.Add(far[rng.Next(far.Count)]);
        }
        else
        {
            // two doors on either side of the top row: the zombie picks the nearer one
            var l = top.Where(i => i % g.w <= g.w / 2 - 1).ToList();
            var r = top.Where(i => i % g.w >= g.w / 2 + 1).ToList();
            if (l.Count == 0 || r.Count == 0) return false;
            exits.Add(l[rng.Next(l.Count)]);
            exits.Add(r[rng.Next(r.Count)]);
        }
        foreach (var e in exits) g.o[e] = 'X';
        return exits.All(e => d[e] >= (g.w + g.h) / 2);
    }

    /// <summary>The cells of the shortest route from the entrance to the nearest exit, entrance first.</summary>
    private static List<int> Route(Grid g, int entrance, List<int> exits)
    {
        var d = g.Dist(entrance);
        var end = exits.Where(e => d[e] > 0).OrderBy(e => d[e]).FirstOrDefault(-1);
        if (end < 0) return new List<int>();
        var route = new List<int> { end };
        var c = end;
        while (d[c] > 0)
        {
            c = g.Around(c).First(n => d[n] == d[c] - 1);
            route.Add(c);
        }
        route.Reverse();
        return route;
    }

    private static bool PlaceObjects(Grid g, StagePlan plan, Random rng, int entrance, List<int> exits)
    {
        var route = Route(g, entrance, exits);
        if (route.Count < 4) return false;
        // inner route cells, in walking order
        var way = route.Skip(1).Take(route.Count - 2).ToList();
        var onRoute = new HashSet<int>(route);
        bool Free(int i) => g.o[i] == '.' && g.g[i] == '.';
        // a cell on the way at about the given share of the walk
        int At(double share)
        {
            var want = (int)Math.Round(share * (way.Count - 1));
            for (var k = 0; k < way.Count; k++)
            {
                foreach (var s in new[] { want + k, want - k })
                    if (s >= 0 && s < way.Count && Free(way[s])) return way[s];
            }
            return -1;
        }
        bool Put(char c, double share)
        {
            var i = At(share);
            if (i < 0) return false;
            g.o[i] = c;
            return true;
        }
        // a cell beside the way: reached when the blocks push the zombie aside
        int Beside(double share)
        {
            var want = (int)Math.Round(share * (way.Count - 1));
            var order = Enumerable.Range(0, way.Count).OrderBy(k => Math.Abs(k - want)).ToList();
            foreach (var k in order)
            {
                var opts = g.Around(way[k]).Where(n => Free(n) && !onRoute.Contains(n)).ToList();
                if (opts.Count > 0) return opts[rng.Next(opts.Count)];
            }
            return -1;
        }
        bool PutBeside(char c, double share)
        {
            var i = Beside(share);
            if (i < 0) return false;
            g.o[i] = c;
            return true;
        }
        double R(double a, double b) => a + rng.NextDouble() * (b - a);
        var ok = true;
        foreach (var what in plan.objects)
        {
            switch (what)
            {
                case "walls": break;
                case "water": ok &= Put('~', R(0.2, 0.5)); break;
                case "fire": ok &= Put('f', R(0.4, 0.8)); break;
                case "firekill":
                    ok &= Put('f', R(0.3, 0.5)) && PutBeside('f', R(0.5, 0.8)) && PutBeside('f', R(0.2, 0.9));
                    break;
                case "meat": ok &= PutBeside('m', R(0.3, 0.7)); break;
                case "oil": ok &= Put('l', R(0.15, 0.4)) && (plan.objects.Contains("fire") || plan.objects.Contains("hole") || Put('f', R(0.6, 0.9))); break;
                case "elec": ok &= Put('e', R(0.5, 0.8)) && (plan.objects.Contains("water") || Put('~', R(0.1, 0.35))); break;
                case "hole": ok &= Put('o', R(0.5, 0.85)) && (plan.objects.Contains("oil") || Put('l', R(0.1, 0.35))); break;
                case "crack":
                    for (var k = 0; k < 3; k++) ok &= Put('c', R(0.2, 0.9));
                    break;
                case "potion": ok &= Put(rng.Next(2) == 0 ? 'r' : 'b', R(0.2, 0.6)); break;
                case "green": ok &= Put('g', R(0.2, 0.5)) && PutBeside('g', R(0.5, 0.9)); break;
                case "hulk": ok &= Put('g', R(0.15, 0.35)) && Put('g', R(0.6, 0.85)); break;
                case "armour": ok &= Put('a', R(0.1, 0.3)) && Put('f', R(0.5, 0.9)); break;
                case "armourfall": ok &= Put('a', R(0.05, 0.25)) && Put('l', R(0.3, 0.5)) && PutBeside('o', R(0.55, 0.9)); break;
                case "teleport":
                    {
                        var far = Enumerable.Range(0, g.w * g.h).Where(i => Free(i) && !onRoute.Contains(i)).ToList();
                        if (far.Count == 0) { ok = false; break; }
                        ok &= Put('t', R(0.3, 0.6));
                        g.o[far[rng.Next(far.Count)]] = 't';
                        break;
                    }
                case "door":
                    foreach (var e in exits) g.o[e] = 'D';
                    ok &= PutBeside('h', R(0.2, 0.7));
                    break;
                case "switch":
                    ok &= Put(rng.Next(2) == 0 ? 'A' : 'B', R(0.3, 0.7));
                    if (rng.Next(2) == 0) ok &= PutBeside('A', R(0.2, 0.8));
                    break;
                case "rod":
                    for (var k = 0; k < 3; k++)
                    {
                        var i = Beside(R(0.1, 0.9));
                        if (i >= 0) g.g[i] = 'o';
                    }
                    break;
                case "thunder": break;
                case "fat": break;
            }
        }
        return ok;
    }
}
