using BenchmarkDotNet.Attributes;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.Play;

/// <summary>
/// A whole run of the 7 x 11 simulation stage with a dozen gimmicks (47 s of game time, cleared at a
/// 45 s limit), headless, at the game's default speed and 30 frames a second: what a solver repeats.
/// </summary>
[MemoryDiagnoser]
public class StageRunBenchmarks
{
    private StageData _stage = null!;
    private StageSimulator _sim = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        GameController.TIME_SCALE = 2;
        var file = Path.Combine(AppContext.BaseDirectory, "samples", "Stages", "Sim", "Bench7x11.json");
        if (!StageLoader.TryReadFile(file, out var stage, out var error)) throw new InvalidOperationException(error);
        _stage = stage;
        _sim = new StageSimulator { traceCells = false };
        if (!_sim.Load(_stage, out error)) throw new InvalidOperationException(error);
        var first = _sim.Run();
        if (first.result != "Clear" || first.elapsed < 45f) throw new InvalidOperationException($"unexpected run: {first.result} {first.type} {first.elapsed}");
    }

    /// <summary>Retry (the stage's objects rebuilt, the zombie renewed), start, and play to the outcome.</summary>
    [Benchmark]
    public string Retry_and_run_to_outcome()
    {
        _sim.Retry();
        return _sim.Run().result;
    }

    /// <summary>A fresh engine world, the board built from the stage, then the whole run.</summary>
    [Benchmark]
    public string Load_and_run_to_outcome()
    {
        var sim = new StageSimulator { traceCells = false };
        sim.Load(_stage, out _);
        return sim.Run().result;
    }
}
