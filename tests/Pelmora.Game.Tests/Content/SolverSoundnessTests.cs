using Korvane;
using Pelmora.Game.Authoring;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Content;

/// <summary>
/// The solver's exact count against brute force: every set of blocks within the budgets, each played
/// in a fresh headless run, on small boards that together hold every object kind.
/// </summary>
public class SolverSoundnessTests : GameTestBase
{
    // name -> (objects, grounds, limit, budget); top line is the top row
    public static readonly TheoryData<string> Boards = new() { "walls", "hazards", "gimmicks", "doors" };

    private static StageData Board(string name)
    {
        (string[] objects, string[]? ground, float limit, (BuildItem.ItemType, int)[] budget) b = name switch
        {
            // fixed, switching and crack walls, a gap: the route-length evaluator decides
            "walls" => (new[] { ".....", ".#.A.", "Xc...", ".##B.", "....S" }, new[] { ".....", ".._..", ".....", ".....", "....." }, 8.0f,
                new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.CrackWall, 1) }),
            // fire, oil, water, electricity, a hole, armour and the potions
            "hazards" => (new[] { "Xf.g.", "lo~.b", "e.a..", ".r..S" }, null, 7.1f,
                new[] { (BuildItem.ItemType.Wall, 2) }),
            // teleports, meat, a foothold with meat, thunder walls, fishing-rod meat on its floor
            "gimmicks" => (new[] { "X..t.", ".m...", "t.M..", "S.c.." }, new[] { ".....", "..o..", ".....", "...o." }, 8.2f,
                new[] { (BuildItem.ItemType.ThunderWall, 1), (BuildItem.ItemType.FishingRodMeat, 1), (BuildItem.ItemType.CrackWall, 1), (BuildItem.ItemType.Wall, 1) }),
            // a security door armed by a foothold, next to a plain exit
            "doors" => (new[] { "D...X", "..#..", ".h...", "S...." }, null, 3.0f,
                new[] { (BuildItem.ItemType.Wall, 2) }),
            _ => throw new ArgumentException(name),
        };
        return StageText.Build(b.objects, b.limit, b.budget, b.ground, key: name);
    }

    /// <summary>
    /// Every set of (cell, kind) within the budgets whose blocks the game accepts one at a time on the
    /// untouched board (a block refused alone is refused in any set, whatever the order).
    /// </summary>
    private static IEnumerable<List<Block>> EverySet(StageData s)
    {
        var kinds = s.buildItems.Select(b => (b.itemType, b.numberOfBuildable)).ToArray();
        var cells = s.width * s.height;
        var alone = new HashSet<Block>();
        for (var c = 0; c < cells; c++)
        foreach (var (kind, _) in kinds)
        {
            var sim = new StageSimulator { traceCells = false };
            Assert.True(sim.Load(s, out _));
            if (sim.Place(kind, c % s.width, c / s.width) == null) alone.Add(new Block(kind, c % s.width, c / s.width));
        }
        var chosen = new List<Block>();
        var left = kinds.ToDictionary(k => k.itemType, k => k.numberOfBuildable);
        IEnumerable<List<Block>> From(int cell)
        {
            if (cell == cells)
            {
                yield return new List<Block>(chosen);
                yield break;
            }
            foreach (var set in From(cell + 1)) yield return set;
            foreach (var (kind, _) in kinds)
            {
                var block = new Block(kind, cell % s.width, cell / s.width);
                if (left[kind] == 0 || !alone.Contains(block)) continue;
                left[kind]--;
                chosen.Add(block);
                foreach (var set in From(cell + 1)) yield return set;
                chosen.RemoveAt(chosen.Count - 1);
                left[kind]++;
            }
        }
        return From(0);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_exact_count_matches_brute_force(string name)
    {
        var stage = Board(name);
        long legal = 0, clearing = 0;
        var clears = new HashSet<Placement>();
        foreach (var set in EverySet(stage))
        {
            var sim = new StageSimulator { traceCells = false };
            Assert.True(sim.Load(stage, out var error), error);
            foreach (var b in set) sim.Place(b.item, b.x, b.y);
            var r = sim.Run();
            if (r.refused.Count > 0) continue; // a placing rule or the route test said no
            legal++;
            if (r.result != "Clear") continue;
            clearing++;
            clears.Add(new Placement(set));
        }

        var solved = StageSolver.Solve(stage, new SolveOptions { all = true, best = true }, out var why);
        Assert.NotNull(solved);
        Assert.True(solved!.complete, why);
        Assert.Equal((legal, clearing, 0L), (solved.legalPlacements, solved.clearingPlacements, solved.disagreements));
        Assert.InRange(clearing, 1, legal - 1); // the board separates good placements from bad ones
        Assert.Contains(solved.best!, clears);
        Assert.Equal(name == "walls" ? "route" : "simulator", solved.evaluator);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_first_answer_clears_when_played(string name)
    {
        var stage = Board(name);
        var solved = StageSolver.Solve(stage, new SolveOptions(), out _)!;
        Assert.NotNull(solved.first);
        var r = StageRuns.Outcome(stage, solved.first!);
        Assert.True(r!.Clears, $"{solved.first} played {r.result} {r.type}");
        Assert.False(solved.complete);
    }

    /// <summary>An open board of this size, the entrance and exit in opposite corners.</summary>
    private static StageData Open(int width, int height, params (BuildItem.ItemType, int)[] budget)
    {
        var rows = Enumerable.Range(0, height).Select(_ => new string('.', width).ToCharArray()).ToArray();
        rows[0][width - 1] = 'X';
        rows[height - 1][0] = 'S';
        return StageText.Build(rows.Select(r => new string(r)).ToArray(), 30f, budget);
    }

    [Fact]
    public void The_share_done_only_grows_and_counts_the_branches_it_drops()
    {
        // Walls near the corners cut the exit off often, so many branches are dropped whole.
        var shares = new List<double>();
        var solved = StageSolver.Solve(Open(8, 8, (BuildItem.ItemType.Wall, 4)), new SolveOptions { all = true, progress = shares.Add }, out _)!;
        Assert.True(solved.complete);
        Assert.True(solved.nodes > 8 * 0x10000, $"{solved.nodes} nodes is too small a search to report along the way");
        Assert.All(shares, s => Assert.InRange(s, 0, 1));
        Assert.Equal(shares.OrderBy(s => s), shares);
        Assert.Equal(1, shares[^1]);
        // Reported every 65536 nodes: the last share before the end is close to it, as every set was counted.
        Assert.InRange(shares[^2], 1 - 2.0 * 0x10000 / solved.nodes, 1);
    }

    [Fact]
    public void A_share_that_cannot_be_counted_is_reported_as_unknown()
    {
        // Four kinds of 99 blocks: too many budgets left to count every branch.
        var shares = new List<double>();
        var stage = Open(8, 8, (BuildItem.ItemType.Wall, 99), (BuildItem.ItemType.CrackWall, 99), (BuildItem.ItemType.ThunderWall, 99), (BuildItem.ItemType.FishingRodMeat, 99));
        var solved = StageSolver.Solve(stage, new SolveOptions { all = true, maxSeconds = 0.5, progress = shares.Add }, out _)!;
        Assert.False(solved.complete);
        Assert.Contains(shares, double.IsNaN);
        Assert.Equal(1, shares[^1]);
    }
}
