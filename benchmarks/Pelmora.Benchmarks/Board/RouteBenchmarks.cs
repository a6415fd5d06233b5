using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korvane;
using Pelmora.Game.Tests.Stage;

namespace Pelmora.Benchmarks.Board;

/// <summary>
/// Route search and goal choice on a 7 x 11 board with walls, next to the plain list-based search.
/// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*Route*'
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RouteBenchmarks
{
    // Top line is the top row. "maze": the exit at the top left, the entrance at the bottom right,
    // walls make the zombie wind through most of the board. "open": a stage-like board with a few
    // blocks and gaps, the same entrance and exit.
    private static readonly string[] Maze =
    {
        ".......",
        ".#####.",
        ".......",
        "######.",
        ".......",
        ".######",
        ".......",
        "#####..",
        ".......",
        "..#.##.",
        ".......",
    };

    private static readonly string[] Open =
    {
        ".......",
        "..#....",
        ".....#.",
        "#......",
        "...##..",
        ".......",
        ".#...#.",
        "...#...",
        "##.....",
        "....#..",
        ".......",
    };

    [Params("maze", "open")]
    public string board = "maze";

    private static readonly (int x, int y) Entrance = (6, 0);
    private static readonly (int x, int y) FarExit = (0, 10);

    private static readonly GoalCandidate[] Goals =
    {
        new(0, 10, false), new(6, 10, false), new(0, 6, false),
        new(3, 8, true), new(2, 4, true), new(5, 2, true),
    };

    private Node[,] _grid = null!;
    // The plain search gets a grid of its own: nodes the fast search has taken in read their values
    // through its cell arrays, which is not what the plain search is measured on.
    private Node[,] _plainGrid = null!;
    private AstarPathFinder _fast = null!;
    private PlainRouteSearch _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rows = board == "open" ? Open : Maze;
        _grid = Grids.Parse(rows);
        _plainGrid = Grids.Parse(rows);
        _fast = new AstarPathFinder();
        _plain = new PlainRouteSearch();
        if (!_fast.HasPath(Entrance, FarExit, _grid) || !_plain.HasPath(Entrance, FarExit, _plainGrid))
            throw new InvalidOperationException("the benchmark board has no route");
        if (_fast.FinalNodeList.Count != _plain.FinalNodeList.Count)
            throw new InvalidOperationException("the two searches disagree");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Search")]
    public int PlainSearch() => _plain.HasPath(Entrance, FarExit, _plainGrid) ? _plain.FinalNodeList.Count : 0;

    [Benchmark, BenchmarkCategory("Search")]
    public int FastSearch() => _fast.HasPath(Entrance, FarExit, _grid) ? _fast.FinalNodeList.Count : 0;

    [Benchmark(Baseline = true), BenchmarkCategory("Goal")]
    public (int, int) PlainGoalChoice()
    {
        PlainRouteSearch.FindShotExit(() => _plainGrid, Entrance, Goals, out var shot);
        return shot;
    }

    [Benchmark, BenchmarkCategory("Goal")]
    public (int, int) FastGoalChoice()
    {
        (int x, int y) shot = default;
        ExitFinder.FindShotExit(_fast, _grid, Entrance, Goals, ref shot);
        return shot;
    }
}
