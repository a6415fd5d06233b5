/*
 * Times the engine's frame loop under two loads, many callbacks and many area contacts, without
 * drawing. Each setup silences the log, creates a host, fills the world and runs some steps before
 * measuring starts. The benchmark then advances that same host, so object state carries over
 * between invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.Engine;

/// <summary>One frame with 1,000 active objects, each with a per-frame and a fixed-step callback.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Busy : Component
    {
        public float acc;
        protected override void OnUpdate() => acc += Time.deltaTime;
        protected override void OnFixedStep() => acc -= Time.fixedDeltaTime;
    }

    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        _host = EngineHost.Create();
        for (var i = 0; i < 1000; i++) new SceneObject("o" + i).AddComponent<Busy>();
        _host.Step(10);
    }

    /// <summary>A 1/30 s frame: one or two fixed steps, as in the game.</summary>
    [Benchmark]
    public void Frame_1000_objects() => _host.Frame(1f / 30f);
}

/// <summary>10,000 fixed steps of one small area moving across 80 cell-sized areas.</summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    /// <summary>
    /// Sits on the mover and on every cell; the callbacks only bump a counter, so their own cost
    /// stays small.
    /// </summary>
    private sealed class Counter : Component
    {
        public int n;
        protected override void OnAreaEnter(BoxArea other) => n++;
        protected override void OnAreaStay(BoxArea other) => n++;
        protected override void OnAreaLeave(BoxArea other) => n++;
    }

    private EngineHost _host = null!;
    private SceneObject _mover = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        _host = EngineHost.Create();
        for (var y = 0; y < 10; y++)
        for (var x = 0; x < 8; x++)
        {
            var cell = new SceneObject($"cell{x},{y}");
            cell.transform.position = new Vector2(x, y);
            cell.AddComponent<BoxArea>().size = new Vector2(0.9f, 0.9f);
            cell.AddComponent<Counter>();
        }
        _mover = new SceneObject("zombie");
        _mover.AddComponent<BoxArea>().size = new Vector2(0.4f, 0.4f);
        _mover.AddComponent<Counter>();
        _host.Step(5, 0.02f);
    }

    /// <summary>
    /// Results are reported per step, not per call, so this figure and the loop count must change
    /// together.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public void FixedSteps_10000()
    {
        for (var i = 0; i < 10_000; i++)
        {
            _x += 0.05f;
            // At 0.05 a step, a sweep to 7.5 takes about 150 steps. Height wraps too: x = 7 gives
            // 9.1 % 9 = 0.1, back at the bottom row.
            if (_x > 7.5f) _x = 0;
            _mover.transform.position = new Vector2(_x, (_x * 1.3f) % 9f);
            _host.Frame(0.02f);
        }
    }
}
