using Korvane;

namespace Pelmora.Game.Authoring;

public sealed class GenerateOptions
{
    public int width = 7;
    public int height = 11;
    public List<(BuildItem.ItemType item, int count)> blocks = new() { (BuildItem.ItemType.Wall, 3) };
    /// <summary>Board objects to add (Fire, Water, Teleport, ...; a security door brings its foothold).</summary>
    public List<TileObject.TileObjectType> objects = new();
    public CharacterModel.ZombieType zombie = CharacterModel.ZombieType.BasicZombie;
    public double minDifficulty = 1;
    public double maxDifficulty = 8;
    public int count = 1;
    public int seed = 1;
    /// <summary>File name and key of stage n (1-based): "{n}" and "{seed}" are replaced; "{n:000}" pads.</summary>
    public string namePattern = "gen-{seed}-{n:000}";
    /// <summary>Layouts tried per stage before giving up.</summary>
    public int attempts = 40;
    /// <summary>Search time allowed per layout (boards with gimmicks play every placement in full).</summary>
    public double maxSecondsPerLayout = 30;
}

/// <summary>A generated stage, verified and graded.</summary>
public sealed record GeneratedStage(string name, StageData stage, StageGrade grade);

/// <summary>
/// Makes stages that look drawn by hand: the board is split into rooms by wall lines with doorways
/// (recursive division), the entrance and the exit sit far apart, the asked objects go on the way
/// between them. The limit is set between two arrival times so that only the placements that make
/// the zombie arrive late enough clear, and the grade must fall in the asked range. The same seed
/// gives the same stages.
/// </summary>
public static class StageGenerator
{
    public static IEnumerable<GeneratedStage> Generate(GenerateOptions o, Action<double>? progress = null)
    {
        for (var n = 1; n <= o.count; n++)
        {
            // HashCode differs between processes; the same seed must give the same stages everywhere.
            var rng = new Random(unchecked(o.seed * 1_000_003 + n * 7919) & 0x7fffffff);
            var name = Name(o.namePattern, o.seed, n);
            GeneratedStage? made = null;
            for (var attempt = 0; attempt < o.attempts && made == null; attempt++)
            {
                progress?.Invoke((n - 1 + (double)attempt / o.attempts) / o.count);
                var stage = Layout(o, rng, name);
                if (stage == null) continue;
                made = Tune(stage, o, name);
            }
            progress?.Invoke((double)n / o.count);
            if (made != null) yield return made;
        }
    }

    public static string Name(string pattern, int seed, int n)
    {
        var s = pattern.Replace("{seed}", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var at = s.IndexOf("{n", StringComparison.Ordinal);
        while (at >= 0)
        {
            var end = s.IndexOf('}', at);
            if (end < 0) break;
            var format = s[(at + 2)..end].TrimStart(':');
            s = s[..at] + n.ToString(format.Length == 0 ? "0" : format, System.Globalization.CultureInfo.InvariantCulture) + s[(end + 1)..];
            at = s.IndexOf("{n", StringComparison.Ordinal);
        }
        return s;
    }

    // --- layout ------------------------------------------------------------------------------

    private static StageData? Layout(GenerateOptions o, Random rng, string name)
    {
        int w = o.width, h = o.height, cells = w * h;
        var wall = new bool[cells];
        Divide(wall, w, 0, 0, w, h, rng, depth: 0);

        var open = Enumerable.Range(0, cells).Where(i => !wall[i]).ToList();
        if (open.Count < cells / 3) return null;
        // Entrance on the bottom rows, exit as far from it as the corridors go.
        var bottom = open.Where(i => i / w <= 1).ToList();
        if (bottom.Count == 0) return null;
        var entrance = bottom[rng.Next(bottom.Count)];
        var dist = Distances(wall, w, h, entrance);
        var far = open.Where(i => dist[i] > 0).OrderByDescending(i => dist[i]).ToList();
        if (far.Count == 0) return null;
        var exit = far[rng.Next(Math.Min(3, far.Count))];
        if (dist[exit] < (w + h) / 2) return null;

        var objects = new byte[cells];
        var ground = Enumerable.Repeat((byte)Ground.GroundType.GroundBasic, cells).ToArray();
        for (var i = 0; i < cells; i++) if (wall[i]) objects[i] = (byte)TileObject.TileObjectType.WallBasic;
        objects[entrance] = (byte)TileObject.TileObjectType.Entrance;
        objects[exit] = (byte)TileObject.TileObjectType.Exit;

        // The objects go on the shortest way, where the zombie meets them.
        var route = Route(dist, wall, w, h, exit).Where(i => i != entrance && i != exit).ToList();
        var free = open.Where(i => objects[i] == 0).ToList();
        byte Take(List<int> from, TileObject.TileObjectType type)
        {
            var pool = from.Where(i => objects[i] == 0).ToList();
            if (pool.Count == 0) pool = free.Where(i => objects[i] == 0).ToList();
            if (pool.Count == 0) return 0;
            var c = pool[rng.Next(pool.Count)];
            objects[c] = (byte)type;
            return 1;
        }
        foreach (var type in o.objects)
        {
            switch (type)
            {
                case TileObject.TileObjectType.Teleport:
                    Take(route, type);
                    Take(free, type);
                    break;
                case TileObject.TileObjectType.SecurityDoor:
                    objects[exit] = (byte)TileObject.TileObjectType.SecurityDoor;
                    Take(route, TileObject.TileObjectType.Foothold);
                    break;
                default:
                    Take(route, type);
                    break;
            }
        }
        foreach (var (item, count) in o.blocks)
        {
            if (item == BuildItem.ItemType.CrackWall)
                for (var k = 0; k < count + 1; k++) Take(route, TileObject.TileObjectType.Crack);
            if (item == BuildItem.ItemType.FishingRodMeat)
            {
                var pool = free.Where(i => objects[i] == 0 && ground[i] == (byte)Ground.GroundType.GroundBasic).ToList();
                for (var k = 0; k < count + 2 && pool.Count > 0; k++)
                {
                    var c = pool[rng.Next(pool.Count)];
                    pool.Remove(c);
                    ground[c] = (byte)Ground.GroundType.ObjectBuildableGround;
                }
            }
        }
        return new StageData
        {
            key = name,
            successTime = 1e6f,
            width = w,
            height = h,
            buildItems = o.blocks.Select(b => new BuildItem { itemType = b.item, numberOfBuildable = b.count }).ToList(),
            zombieType = o.zombie,
            objectTiles = objects,
            groundTiles = ground,
            hintTiles = new byte[cells],
        };
    }

    /// <summary>Splits the area by a wall line with one or two doorways, until the rooms are small.</summary>
    private static void Divide(bool[] wall, int w, int x0, int y0, int rw, int rh, Random rng, int depth)
    {
        if (rw < 3 && rh < 3) return;
        if (depth >= 2 && rw * rh <= 12 && rng.Next(3) == 0) return; // a room left open
        var horizontal = rh > rw || (rh == rw && rng.Next(2) == 0);
        if (horizontal && rh < 3) horizontal = false;
        if (!horizontal && rw < 3) horizontal = true;
        if (horizontal)
        {
            var y = y0 + 1 + rng.Next(rh - 2);
            var doors = DoorCells(rw, rng);
            for (var x = 0; x < rw; x++) if (!doors.Contains(x)) wall[x0 + x + y * w] = true;
            Divide(wall, w, x0, y0, rw, y - y0, rng, depth + 1);
            Divide(wall, w, x0, y + 1, rw, y0 + rh - y - 1, rng, depth + 1);
        }
        else
        {
            var x = x0 + 1 + rng.Next(rw - 2);
            var doors = DoorCells(rh, rng);
            for (var y = 0; y < rh; y++) if (!doors.Contains(y)) wall[x + (y0 + y) * w] = true;
            Divide(wall, w, x0, y0, x - x0, rh, rng, depth + 1);
            Divide(wall, w, x + 1, y0, x0 + rw - x - 1, rh, rng, depth + 1);
        }
    }

    private static HashSet<int> DoorCells(int length, Random rng)
    {
        var doors = new HashSet<int> { rng.Next(length) };
        if (length >= 5 && rng.Next(2) == 0) doors.Add(rng.Next(length));
        return doors;
    }

    private static int[] Distances(bool[] wall, int w, int h, int start)
    {
        var dist = Enumerable.Repeat(-1, w * h).ToArray();
        var q = new Queue<int>();
        dist[start] = 0;
        q.Enqueue(start);
        while (q.Count > 0)
        {
            var c = q.Dequeue();
            int x = c % w, y = c / w;
            foreach (var n in new[] { x > 0 ? c - 1 : -1, x < w - 1 ? c + 1 : -1, y > 0 ? c - w : -1, y < h - 1 ? c + w : -1 })
            {
                if (n < 0 || wall[n] || dist[n] >= 0) continue;
                dist[n] = dist[c] + 1;
                q.Enqueue(n);
            }
        }
        return dist;
    }

    private static List<int> Route(int[] dist, bool[] wall, int w, int h, int end)
    {
        var route = new List<int> { end };
        var c = end;
        while (dist[c] > 0)
        {
            int x = c % w, y = c / w;
            c = new[] { x > 0 ? c - 1 : -1, x < w - 1 ? c + 1 : -1, y > 0 ? c - w : -1, y < h - 1 ? c + w : -1 }
                .First(n => n >= 0 && !wall[n] && dist[n] == dist[c] - 1);
            route.Add(c);
        }
        return route;
    }

    // --- the limit ---------------------------------------------------------------------------

    /// <summary>Plays every legal placement with the exits never closing, then puts the limit where the grade fits.</summary>
    private static GeneratedStage? Tune(StageData stage, GenerateOptions o, string name)
    {
        var probe = StageSolver.Solve(stage, new SolveOptions { all = true, collect = true, maxSeconds = o.maxSecondsPerLayout }, out _);
        if (probe == null || !probe.complete || probe.noBlocks == null || probe.noBlocks.Clears) return null;
        // arrival time -> placements arriving then; outright clears and sure fails counted apart
        var arrivals = new SortedDictionary<float, long>();
        long outright = 0;
        if (probe.evaluator == "route")
        {
            foreach (var (_, (count, sample)) in probe.lengths)
            {
                var r = StageRuns.Outcome(stage, sample);
                if (r == null || r.refusals > 0) return null;
                arrivals[r.elapsed] = arrivals.GetValueOrDefault(r.elapsed) + count;
            }
        }
        else
        {
            foreach (var (_, r) in probe.outcomes)
            {
                if (r.ClearsOutright) outright++;
                else if (r.type == "ChaseAfter") arrivals[r.elapsed] = arrivals.GetValueOrDefault(r.elapsed) + 1;
            }
        }
        var total = probe.legalPlacements;
        var times = arrivals.Keys.ToList();
        var noBlock = probe.noBlocks.elapsed;
        // Highest limit first: the fewest placements clear; take the first whose grade fits.
        for (var j = times.Count - 1; j >= 1; j--)
        {
            var lo = times[j - 1];
            var hi = times[j];
            if (lo < noBlock) break; // the no-block run would clear
            var clearing = outright + times.Skip(j).Sum(t => arrivals[t]);
            var difficulty = Math.Log2((double)total / clearing);
            if (difficulty > o.maxDifficulty) continue;
            if (difficulty < o.minDifficulty) break;
            var limit = Between(lo, hi);
            var tuned = stage.Copy();
            tuned.successTime = limit;
            var best = StageSolver.Solve(tuned, new SolveOptions { all = true, best = true, maxSeconds = o.maxSecondsPerLayout }, out _);
            if (best?.best == null) return null;
            tuned.hintTiles = best.best.ToHintLayer(tuned.width, tuned.height);
            if (StageVerifier.Verify(tuned).Count > 0) return null;
            var grade = StageGrader.Grade(tuned, o.maxSecondsPerLayout);
            if (grade.difficulty is not { } d || d < o.minDifficulty || d > o.maxDifficulty) return null;
            return new GeneratedStage(name, tuned, grade);
        }
        return null;
    }

    /// <summary>A round number strictly between two arrival times (tenths if one fits, else hundredths, else the middle).</summary>
    private static float Between(float lo, float hi)
    {
        foreach (var step in new[] { 1f, 0.5f, 0.1f, 0.01f })
        {
            var v = MathF.Floor(hi / step) * step;
            if (v >= hi) v -= step;
            v = MathF.Round(v / step) * step;
            if (v > lo && v < hi) return v;
        }
        return lo + (hi - lo) / 2;
    }
}
