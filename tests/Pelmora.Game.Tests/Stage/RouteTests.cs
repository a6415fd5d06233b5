/*
 * Tests AstarPathFinder, which finds a route between two cells, and ExitFinder, which uses it to
 * choose a goal. RouteTests begins with boards small enough to follow by eye, then moves to random
 * and odd ones, where PlainRouteSearch must agree on result, lists and node values. Searches write
 * into the nodes, so the two sides work on separate copies of a grid. GoalChoiceTests does the
 * same for the choice by distance and tie rule. The random boards come from fixed seeds, so a
 * failure repeats on the next run.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Stage;

public class RouteTests
{
    /// <summary>
    /// Each case holds the drawing with its top row first, then start, end and the expected cells
    /// as (x, y) with y counted upwards. Several routes are often equally short; the expected one
    /// follows from going straight on first and then trying up, right, left, down.
    /// </summary>
    public static IEnumerable<object[]> Examples()
    {
        // open 3 x 3: up the left column first, then along the top row
        yield return new object[] { new[] { "...", "...", "..." }, (0, 0), (2, 2), new[] { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2) } };
        yield return new object[] { new[] { "...", "...", "..." }, (0, 0), (2, 0), new[] { (0, 0), (1, 0), (2, 0) } };
        // 3 x 2 with (1, 0) blocked: over the top
        yield return new object[] { new[] { "...", ".#." }, (0, 0), (2, 0), new[] { (0, 0), (0, 1), (1, 1), (2, 1), (2, 0) } };
        // start equals target
        yield return new object[] { new[] { "..", ".." }, (1, 1), (1, 1), new[] { (1, 1) } };
        // once going right it keeps going right before turning up
        yield return new object[] { new[] { "....", "#...", "...." }, (0, 0), (3, 2), new[] { (0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (3, 2) } };
        // from the top-right corner down to the bottom-left: up is off the board, then right, then left
        yield return new object[] { new[] { "...", "...", "..." }, (2, 2), (0, 0), new[] { (2, 2), (1, 2), (0, 2), (0, 1), (0, 0) } };
    }

    /// <summary>
    /// HasPath with arguments searches; without arguments it reports on the search just made. The
    /// route includes both ends, so its first and last entries must be the very nodes the finder
    /// holds as start and target.
    /// </summary>
    [Theory]
    [MemberData(nameof(Examples))]
    public void Finds_the_route_the_neighbour_order_decides(string[] rows, (int, int) start, (int, int) end, (int, int)[] expected)
    {
        var finder = new AstarPathFinder();
        Assert.True(finder.HasPath(start, end, Grids.Parse(rows)));
        Assert.True(finder.HasPath());
        Assert.Equal(expected, Grids.Cells(finder.FinalNodeList));
        Assert.Same(finder.StartNode, finder.FinalNodeList[0]);
        Assert.Same(finder.TargetNode, finder.FinalNodeList[^1]);
    }

    [Theory]
    [InlineData(new[] { "#..", "...", "..." }, 0, 0, 0, 2)] // target blocks
    [InlineData(new[] { "...", "...", "#.." }, 0, 0, 2, 2)] // start blocks
    [InlineData(new[] { "..#", ".#.", "#.." }, 0, 0, 2, 2)] // walled off
    [InlineData(new[] { ".#.", ".#.", ".#." }, 0, 0, 2, 0)]
    public void No_route_leaves_an_empty_route(string[] rows, int sx, int sy, int ex, int ey)
    {
        var finder = new AstarPathFinder();
        finder.HasPath((0, 0), (0, 0), Grids.Open(2, 2)); // a route from before must not linger
        // In the third case the free cells touch only at corners, and there is no diagonal step,
        // so the two ends stay apart.
        Assert.False(finder.HasPath((sx, sy), (ex, ey), Grids.Parse(rows)));
        Assert.Empty(finder.FinalNodeList);
        Assert.False(finder.HasPath());
    }

    [Fact]
    public void PathFinding_logs_only_when_there_is_no_route()
    {
        using var log = Log.Capture();
        var finder = new AstarPathFinder();
        finder.PathFinding((0, 0), (2, 0), Grids.Parse("...", "..."));
        Assert.False(log.Has(LogLevel.Warning, "길이 없다"));
        finder.PathFinding((0, 0), (2, 0), Grids.Parse(".#.", ".#."));
        Assert.True(log.Has(LogLevel.Warning, "길이 없다"));
        // HasPath fails on the same walls as PathFinding did but logs nothing, so the count stays
        // at the one warning from before.
        Assert.False(finder.HasPath((0, 0), (2, 0), Grids.Parse(".#.", ".#.")));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Cells_off_the_board_are_refused_without_throwing()
    {
        using var log = Log.Capture();
        var finder = new AstarPathFinder();
        Assert.False(finder.HasPath((0, 0), (5, 0), Grids.Open(3, 3)));
        Assert.False(finder.HasPath((-1, 0), (1, 0), Grids.Open(3, 3)));
        Assert.Empty(finder.FinalNodeList);
        // Each of the two refused searches has to log at least one warning; the exact number is
        // left open.
        Assert.True(log.Count(LogLevel.Warning) >= 2);
    }

    [Fact]
    public void The_search_leaves_costs_directions_and_parents_in_the_nodes()
    {
        var nodes = Grids.Open(3, 3);
        var finder = new AstarPathFinder();
        finder.HasPath((0, 0), (2, 2), nodes);
        // Arrays are indexed [y, x], so this is cell (1, 0), one step right of the start. G is 10
        // for the step, H is (1 + 2) × 10 = 30 for the distance still to go, and F is their sum.
        // Direction 1 is right.
        var right = nodes[0, 1];
        Assert.Equal(10, right.G);
        Assert.Equal(30, right.H);
        Assert.Equal(40, right.F);
        Assert.Equal(1, right.prevDirIndex);
        Assert.Same(nodes[0, 0], right.ParentNode);
        // The corner is four steps from the start, at 10 each.
        Assert.Equal(40, nodes[2, 2].G);
        Assert.Equal(3, finder.sizeX);
        Assert.Same(nodes, finder.NodeArray);
        // The search stops when it takes the target from the open list, so the target is the
        // current node and already closed.
        Assert.Same(nodes[2, 2], finder.CurNode);
        Assert.Contains(nodes[2, 2], finder.ClosedList);
    }

    /// <summary>
    /// Runs both searches on the same random boards and compares everything they leave behind. The
    /// lists are compared in order, so the fast search must visit cells in the same sequence, not
    /// merely find a route of the same length.
    /// </summary>
    [Fact]
    public void Agrees_with_the_plain_search_on_random_boards()
    {
        var rng = new Random(20261223);
        var fast = new AstarPathFinder();
        var plain = new PlainRouteSearch();
        var found = 0;
        for (var round = 0; round < 5000; round++)
        {
            // The upper bound of Next is exclusive: boards are 1 to 12 cells wide and high, single
            // cells and narrow strips included.
            var w = rng.Next(1, 13);
            var h = rng.Next(1, 13);
            var grid = Grids.Random(rng, w, h, rng.NextDouble() * 0.55);
            // One copy for each search, since both write costs and parents into their nodes and
            // would otherwise read each other's.
            var a = Grids.CopyWalls(grid);
            var b = Grids.CopyWalls(grid);
            // A few searches on the same grid: what one search leaves in the nodes must not change the next.
            var searches = rng.Next(1, 4);
            for (var s = 0; s < searches; s++)
            {
                // Start and end may be walls or the same cell; those cases are wanted here too.
                var start = (rng.Next(w), rng.Next(h));
                var end = (rng.Next(w), rng.Next(h));
                var expected = plain.HasPath(start, end, a);
                Assert.Equal(expected, fast.HasPath(start, end, b));
                Assert.Equal(Grids.Cells(plain.FinalNodeList), Grids.Cells(fast.FinalNodeList));
                Assert.Equal(Grids.Cells(plain.ClosedList), Grids.Cells(fast.ClosedList));
                Assert.Equal(Grids.Cells(plain.OpenList), Grids.Cells(fast.OpenList));
                if (expected) found++;
            }
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                Assert.Equal(a[y, x].G, b[y, x].G);
                Assert.Equal(a[y, x].H, b[y, x].H);
                Assert.Equal(a[y, x].prevDirIndex, b[y, x].prevDirIndex);
                // The two grids hold different node objects, so parents are compared by
                // coordinates. A missing parent matches only a missing one.
                Assert.Equal(a[y, x].ParentNode is { } pa ? (pa.x, pa.y) : ((int, int)?)null, b[y, x].ParentNode is { } pb ? (pb.x, pb.y) : ((int, int)?)null);
            }
        }
        // Two searches that fail on every board would agree as well, so a fair number of routes
        // has to have been found.
        Assert.True(found > 1000, $"only {found} searches found a route; the boards are too closed to test much");
    }
    [Fact]
    public void Agrees_with_the_plain_search_when_the_grid_is_changed_between_searches()
    {
        // The fast search keeps node values in arrays of its own: walls raised or lowered, values set
        // by hand and cells given another node must all read and count as they would in the nodes.
        var rng = new Random(424242);
        var fast = new AstarPathFinder();
        var plain = new PlainRouteSearch();
        for (var round = 0; round < 1500; round++)
        {
            // Small boards of 1 to 9 cells a side make it likelier that a single changed cell
            // matters to the next search.
            var w = rng.Next(1, 10);
            var h = rng.Next(1, 10);
            var grid = Grids.Random(rng, w, h, rng.NextDouble() * 0.4);
            var a = Grids.CopyWalls(grid);
            var b = Grids.CopyWalls(grid);
            for (var s = 0; s < 4; s++)
            {
                var start = (rng.Next(w), rng.Next(h));
                var end = (rng.Next(w), rng.Next(h));
                Assert.Equal(plain.HasPath(start, end, a), fast.HasPath(start, end, b));
                Assert.Equal(Grids.Cells(plain.FinalNodeList), Grids.Cells(fast.FinalNodeList));
                Assert.Equal(Grids.Cells(plain.ClosedList), Grids.Cells(fast.ClosedList));
                Assert.Equal(Grids.Cells(plain.OpenList), Grids.Cells(fast.OpenList));
                // One random change follows each search: (x, y) is the cell to change and (px, py)
                // the one that may become its parent. All are drawn whether used or not.
                var (x, y) = (rng.Next(w), rng.Next(h));
                var (px, py) = (rng.Next(w), rng.Next(h));
                // From -3 to 59, so costs can also be negative or lower than any the search would
                // have written.
                var value = rng.Next(-3, 60);
                switch (rng.Next(6))
                {
                    case 0: a[y, x].isWall = b[y, x].isWall = !a[y, x].isWall; break;
                    case 1: a[y, x].G = b[y, x].G = value; break;
                    case 2: a[y, x].H = b[y, x].H = value; break;
                    // The chained assignment calls Next once and gives both grids the same
                    // direction. It stays within 0 to 3 because the plain search uses it as an
                    // index.
                    case 3: a[y, x].prevDirIndex = b[y, x].prevDirIndex = rng.Next(4); break;
                    // Each grid takes the parent from its own nodes; a link across would let one
                    // search reach into the other's grid.
                    case 4: (a[y, x].ParentNode, b[y, x].ParentNode) = (a[py, px], b[py, px]); break;
                    default:
                        // One replacement in four is a wall. Each grid gets its own new node,
                        // whose costs and parent start fresh.
                        var wall = rng.Next(4) == 0;
                        (a[y, x], b[y, x]) = (new Node(wall, x, y), new Node(wall, x, y));
                        break;
                }
                // Reads the nodes back after the change, so a value set by hand must show at once
                // and not only after the next search.
                AssertSameNodes(a, b);
            }
        }
    }

    public static IEnumerable<object[]> OddGrids()
    {
        // One node in two cells: once reached it counts as reached in both.
        var shared = Grids.Open(4, 3);
        // The array is indexed [y, x], so cell (3, 2) now holds the node of (0, 0). Going from (0,
        // 0) to (3, 2), start and target are the same object and the route is that one node.
        shared[2, 3] = shared[0, 0];
        yield return new object[] { "one node in two cells", shared };
        // A node whose coordinates are not its cell steps on from where it says it is.
        var moved = Grids.Open(4, 3);
        // Cell (1, 1) holds a node that calls itself (3, 0), so a search that takes it tries (3,
        // 1) as the cell above.
        moved[1, 1] = new Node(false, 3, 0);
        yield return new object[] { "a node away from its cell", moved };
    }

    [Theory]
    [MemberData(nameof(OddGrids))]
    public void Odd_grids_are_searched_as_the_plain_search_does(string what, Node[,] grid)
    {
        // Keeps what makes these grids odd: a node found in two cells is copied once and put in
        // both, and x and y are taken from the node. Grids.CopyWalls would make a node per cell
        // with the coordinates of that cell and so lose both.
        static Node[,] Copy(Node[,] g)
        {
            var copies = new Dictionary<Node, Node>();
            var c = new Node[g.GetLength(0), g.GetLength(1)];
            for (var y = 0; y < g.GetLength(0); y++)
            for (var x = 0; x < g.GetLength(1); x++)
            {
                var n = g[y, x];
                if (!copies.TryGetValue(n, out var copy)) copies[n] = copy = new Node(n.isWall, n.x, n.y);
                c[y, x] = copy;
            }
            return c;
        }
        var a = Copy(grid);
        var b = Copy(grid);
        var fast = new AstarPathFinder();
        var plain = new PlainRouteSearch();
        // The searches share one pair of grids, so the second and third also start from the values
        // left by those before them.
        foreach (var (start, end) in new[] { ((0, 0), (3, 2)), ((3, 0), (0, 2)), ((1, 1), (2, 2)) })
        {
            Assert.True(plain.HasPath(start, end, a) == fast.HasPath(start, end, b), what);
            Assert.Equal(Grids.Cells(plain.FinalNodeList), Grids.Cells(fast.FinalNodeList));
            Assert.Equal(Grids.Cells(plain.ClosedList), Grids.Cells(fast.ClosedList));
            AssertSameNodes(a, b);
        }
    }

    /// <summary>
    /// Puts one node object into two grids and searches them in turn with one finder. Anything the
    /// finder remembers about a grid must give way to what the shared node says now.
    /// </summary>
    [Fact]
    public void A_node_taken_into_a_second_grid_keeps_both_grids_right()
    {
        var first = Grids.Open(3, 3);
        var second = Grids.Open(3, 3);
        var finder = new AstarPathFinder();
        Assert.True(finder.HasPath((1, 0), (1, 2), first));
        Assert.Equal(new[] { (1, 0), (1, 1), (1, 2) }, Grids.Cells(finder.FinalNodeList));
        var moved = first[1, 1];
        second[1, 1] = moved;
        // From (2, 2) the search goes left to (1, 2) and from there down to the shared node at (1,
        // 1), which gets G = 20 and (1, 2) as its parent.
        Assert.True(finder.HasPath((2, 2), (0, 0), second));
        moved.isWall = true;
        // The first grid sees the wall raised through the second, and the values the second search left.
        Assert.True(finder.HasPath((1, 0), (1, 2), first));
        // With (1, 1) now a wall, the way up from (1, 0) is closed, and right is tried next: the
        // route goes round by the right column.
        Assert.Equal(new[] { (1, 0), (2, 0), (2, 1), (2, 2), (1, 2) }, Grids.Cells(finder.FinalNodeList));
        // (2, 2) is three steps along that route, so G is 30. [2, 2] is a cell of its own, while
        // [1, 2] below means x = 2, y = 1.
        Assert.Equal(30, first[2, 2].G);
        Assert.Same(first[1, 2], first[2, 2].ParentNode);
        // The last search passed over the wall without writing to it, so the node still has its
        // values from the second grid.
        Assert.Same(second[2, 1], moved.ParentNode);
        Assert.Equal(20, moved.G);
    }

    /// <summary>
    /// Compares the node values cell by cell. The size is taken from a, so b must be at least as
    /// large; parents are compared by coordinates, because the grids have separate nodes.
    /// </summary>
    private static void AssertSameNodes(Node[,] a, Node[,] b)
    {
        for (var y = 0; y < a.GetLength(0); y++)
        for (var x = 0; x < a.GetLength(1); x++)
        {
            Assert.Equal(a[y, x].isWall, b[y, x].isWall);
            Assert.Equal(a[y, x].G, b[y, x].G);
            Assert.Equal(a[y, x].H, b[y, x].H);
            Assert.Equal(a[y, x].prevDirIndex, b[y, x].prevDirIndex);
            Assert.Equal(a[y, x].ParentNode is { } pa ? (pa.x, pa.y) : ((int, int)?)null, b[y, x].ParentNode is { } pb ? (pb.x, pb.y) : ((int, int)?)null);
        }
    }
}

/// <summary>
/// Checks which goal ExitFinder picks: the one with the shortest route, and on a tie an exit before
/// a bait. The order of the candidates matters in ties, so the cases try both orders.
/// </summary>
public class GoalChoiceTests
{
    private static GoalCandidate Exit(int x, int y) => new(x, y, false);
    private static GoalCandidate Bait(int x, int y) => new(x, y, true);

    public static IEnumerable<object[]> Cases()
    {
        // A 7 x 1 corridor from (0, 0): a cell at x is x + 1 nodes away.
        yield return new object[] { "meat nearer than the exit wins", new[] { Exit(6, 0), Bait(4, 0) }, true, (4, 0) };
        // Both goals are in the same cell, so the result shows the cell but not which of the two
        // was taken.
        yield return new object[] { "exit kept over a bait as near, bait later", new[] { Exit(6, 0), Bait(6, 0) }, true, (6, 0) };
        yield return new object[] { "bait replaced by a later exit as near", new[] { Bait(5, 0), Exit(5, 0) }, true, (5, 0) };
        yield return new object[] { "the first of two tied exits stays", new[] { Exit(3, 0), Exit(3, 0) }, true, (3, 0) };
        yield return new object[] { "the nearer of two exits", new[] { Exit(5, 0), Exit(2, 0) }, true, (2, 0) };
        yield return new object[] { "nothing to head for", Array.Empty<GoalCandidate>(), false, (0, 0) };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_by_distance_then_by_the_tie_rules(string what, GoalCandidate[] candidates, bool expected, (int, int) goal)
    {
        var finder = new AstarPathFinder();
        (int x, int y) shot = (9, 9);
        // shot starts at (9, 9), a value no case expects, so the empty list shows that (0, 0) is
        // written and not just left over.
        Assert.True(expected == ExitFinder.FindShotExit(finder, Grids.Open(7, 1), (0, 0), candidates, ref shot), what);
        Assert.Equal(goal, shot);
    }

    [Fact]
    public void Between_tied_baits_the_last_wins()
    {
        // From the middle of a corridor both ends are 3 nodes away.
        var finder = new AstarPathFinder();
        (int x, int y) shot = default;
        // A tied bait gives way to the candidate after it, even to another bait, so the answer
        // follows the order of the list.
        Assert.True(ExitFinder.FindShotExit(finder, Grids.Open(5, 1), (2, 0), new[] { Bait(0, 0), Bait(4, 0) }, ref shot));
        Assert.Equal((4, 0), shot);
    }

    [Fact]
    public void Unreachable_goals_give_false_and_zero()
    {
        var finder = new AstarPathFinder();
        (int x, int y) shot = (3, 3);
        // Column 2 is a wall in both rows and cuts the right side off from the start.
        var nodes = Grids.Parse("..#..", "..#..");
        Assert.False(ExitFinder.FindShotExit(finder, nodes, (0, 0), new[] { Exit(4, 0), Bait(3, 1) }, ref shot));
        Assert.Equal((0, 0), shot);
    }

    [Fact]
    public void Seven_versus_five_nodes_and_seven_versus_seven()
    {
        // An exit 7 nodes away and a meat 5 nodes away, on a bent board.
        var nodes = Grids.Parse(
            "....",
            "###.",
            "....");
        var finder = new AstarPathFinder();
        (int x, int y) shot = default;
        // The way round is (0, 0) to (3, 0), then up to (3, 1): 5 nodes. The exit needs two more,
        // (3, 2) and (2, 2), which makes 7, so the bait wins.
        Assert.True(ExitFinder.FindShotExit(finder, nodes, (0, 0), new[] { Exit(2, 2), Bait(3, 1) }, ref shot));
        Assert.Equal((3, 1), shot);
        Assert.True(ExitFinder.FindShotExit(finder, nodes, (0, 0), new[] { Exit(2, 2), Bait(2, 2) }, ref shot));
        Assert.Equal((2, 2), shot);
    }

    [Fact]
    public void Leaves_the_finder_holding_the_search_of_the_last_candidate()
    {
        var finder = new AstarPathFinder();
        (int x, int y) shot = default;
        ExitFinder.FindShotExit(finder, Grids.Open(7, 1), (0, 0), new[] { Bait(2, 0), Exit(6, 0) }, ref shot);
        Assert.Equal((2, 0), shot);
        // The bait won with 3 nodes, yet the finder holds the 7 nodes of the exit tried last. Code
        // that needs the route to the chosen goal has to search for it again.
        Assert.Equal(7, finder.FinalNodeList.Count);
        Assert.Equal((6, 0), (finder.TargetNode!.x, finder.TargetNode.y));
    }

    /// <summary>
    /// Compares the choice with the plain one on random boards. The plain side gets a new grid for
    /// each candidate, ExitFinder one grid for all, so traces of one candidate's search must not
    /// sway the next.
    /// </summary>
    [Fact]
    public void Agrees_with_one_search_per_candidate_on_random_boards()
    {
        var rng = new Random(7);
        var finder = new AstarPathFinder();
        for (var round = 0; round < 3000; round++)
        {
            var w = rng.Next(1, 10);
            var h = rng.Next(1, 12);
            var grid = Grids.Random(rng, w, h, rng.NextDouble() * 0.4);
            // Zero to six candidates, which may lie on walls, on the start or on each other.
            // ToArray draws them once; without it each pass over the sequence would draw new ones.
            var candidates = Enumerable.Range(0, rng.Next(0, 7))
                .Select(_ => new GoalCandidate(rng.Next(w), rng.Next(h), rng.Next(2) == 0)).ToArray();
            var start = (rng.Next(w), rng.Next(h));
            var expected = PlainRouteSearch.FindShotExit(() => Grids.CopyWalls(grid), start, candidates, out var expectedShot);
            (int x, int y) shot = (-1, -1);
            // shot starts off the board, so it must be written in every round, also when no goal
            // can be reached.
            Assert.Equal(expected, ExitFinder.FindShotExit(finder, Grids.CopyWalls(grid), start, candidates, ref shot));
            Assert.Equal(expectedShot, shot);
        }
    }
}
