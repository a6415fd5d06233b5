using BenchmarkDotNet.Attributes;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Authoring;

namespace Pelmora.Benchmarks.Authoring;

/// <summary>
/// The content tools on 7 x 11 sample stages: the route-length evaluator's placements per second,
/// solve to the first solution and over every placement, and verify of 500 stages in one process.
/// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*Authoring*' --job short
/// </summary>
[MemoryDiagnoser]
public class AuthoringBenchmarks
{
    private const int PLACEMENTS = 100_000;

    private static StageData Sample(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "samples", "Stages", name);
        if (!StageLoader.TryReadFile(file, out var stage, out var error)) throw new InvalidOperationException(error);
        return stage;
    }

    private StageData _walls3 = null!, _walls5 = null!, _objects3 = null!;
    private RouteEvaluator _eval = null!;
    private int[][] _placements = null!;
    private List<StageData> _five = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        _walls3 = Sample("Authoring/walls3-7x11.json");
        _walls5 = Sample("Authoring/walls5-7x11.json");
        _objects3 = Sample("Authoring/objects3-7x11.json");
        var board = StageBoard.Create(_walls3, out var error) ?? throw new InvalidOperationException(error);
        _eval = new RouteEvaluator(board);
        var cells = board.CandidateCells[BuildItem.ItemType.Wall];
        var rng = new Random(5);
        _placements = Enumerable.Range(0, PLACEMENTS).Select(_ => Enumerable.Range(0, 3).Select(_ => cells[rng.Next(cells.Length)]).Distinct().ToArray()).ToArray();
        _five = Enumerable.Range(0, 500).Select(i => (i % 3) switch { 0 => _walls3, 1 => _walls5, _ => _objects3 }).ToList();
    }

    /// <summary>Placements of 3 walls judged by the route-length evaluator (divide the time by 100,000).</summary>
    [Benchmark(OperationsPerInvoke = PLACEMENTS)]
    public int Evaluator_placement()
    {
        var sum = 0;
        foreach (var p in _placements)
        {
            foreach (var c in p) _eval.Add(c);
            sum += _eval.Evaluate();
            foreach (var c in p) _eval.Remove(c);
        }
        return sum;
    }

    [Benchmark]
    public long Solve_3_walls_first() => StageSolver.Solve(_walls3, new SolveOptions(), out _)!.nodes;

    [Benchmark]
    public long Solve_3_walls_all() => StageSolver.Solve(_walls3, new SolveOptions { all = true }, out _)!.clearingPlacements;

    [Benchmark]
    public long Solve_5_walls_first() => StageSolver.Solve(_walls5, new SolveOptions(), out _)!.nodes;

    [Benchmark]
    public long Solve_5_walls_all() => StageSolver.Solve(_walls5, new SolveOptions { all = true }, out _)!.clearingPlacements;

    /// <summary>As the editor asks: the share done counted along the way.</summary>
    [Benchmark]
    public long Solve_5_walls_all_with_progress() => StageSolver.Solve(_walls5, new SolveOptions { all = true, progress = _ => { } }, out _)!.clearingPlacements;

    /// <summary>3 walls on a board with fire, water, electricity, armour and teleports: every placement is played in full.</summary>
    [Benchmark]
    public long Solve_3_walls_with_objects_first() => StageSolver.Solve(_objects3, new SolveOptions(), out _)!.nodes;

    [Benchmark]
    public long Solve_3_walls_with_objects_all() => StageSolver.Solve(_objects3, new SolveOptions { all = true }, out _)!.clearingPlacements;

    [Benchmark]
    public int Verify_500_stages() => _five.Sum(s => StageVerifier.Verify(s).Count);
}
