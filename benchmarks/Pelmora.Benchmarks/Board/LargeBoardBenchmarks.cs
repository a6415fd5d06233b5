using BenchmarkDotNet.Attributes;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.Board;

/// <summary>
/// Square boards up to the side limit: one frame of the play screen while building (headless, drawn
/// into a backend that draws nothing) and a whole simulated walk from corner to corner. The limit is
/// set where these stay within a 30-frames-a-second budget.
/// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*LargeBoard*'
/// </summary>
[MemoryDiagnoser]
public class LargeBoardBenchmarks
{
    [Params(16, 32, StageCheck.MAX_SIDE)]
    public int side = StageCheck.MAX_SIDE;

    private EngineHost _host = null!;
    private string _dataDir = "";
    private StageData _stage = null!;

    /// <summary>An open board: the entrance in one corner, the exit in the opposite one.</summary>
    public static StageData Square(int n)
    {
        var objects = new byte[n * n];
        objects[0] = (byte)TileObject.TileObjectType.Entrance;
        objects[n * n - 1] = (byte)TileObject.TileObjectType.Exit;
        var stage = new StageData
        {
            key = $"square-{n}", successTime = 30f, width = n, height = n,
            objectTiles = objects, groundTiles = Enumerable.Repeat((byte)1, n * n).ToArray(),
        };
        stage.buildItems.Add(new BuildItem { itemType = BuildItem.ItemType.Wall, numberOfBuildable = 3 });
        return stage;
    }

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = BenchData.Open();
        GameController.TIME_SCALE = 2;
        _stage = Square(side);
        var path = Path.Combine(_dataDir, "square.json");
        if (!StageLoader.TrySaveFile(path, _stage, out var error)) throw new InvalidOperationException(error);
        _host = EngineHost.Create();
        SceneManager.Register("LargeBoardBench", _ => PlayScene.BuildStageFile(path));
        _host.Start("LargeBoardBench");
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchData.Close(_dataDir);
    }

    [Benchmark]
    public void Frame_while_building()
    {
        _host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
    }

    [Benchmark]
    public string Simulated_walk()
    {
        var sim = new StageSimulator { traceCells = false };
        if (!sim.Load(_stage, out var error)) throw new InvalidOperationException(error);
        return sim.Run().result;
    }
}
