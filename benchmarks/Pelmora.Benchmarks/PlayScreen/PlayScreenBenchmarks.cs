using BenchmarkDotNet.Attributes;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.PlayScreen;

/// <summary>
/// One frame of the whole play screen (stage world, HUD, hints and popup manager) on the 7 x 11 stage
/// with every object code, headless: the frame's work and a draw into a backend that draws nothing,
/// so the figure is the game's own share of a frame. States: building, and the zombie walking at x2.
/// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*PlayScreen*'
/// </summary>
[MemoryDiagnoser]
public class PlayScreenBenchmarks
{
    [Params("build", "walk")]
    public string state = "walk";

    private EngineHost _host = null!;
    private Korvane.PlayScreen _screen = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = BenchData.Open();
        GameController.TIME_SCALE = 2;
        var path = Path.Combine(AppContext.BaseDirectory, "samples", "Stages", "every-code-7x11.json");
        _host = EngineHost.Create();
        SceneManager.Register("PlayBench", _ => _screen = PlayScene.BuildStageFile(path));
        _host.Start("PlayBench");
        _host.Step(3);
        if (_screen.controller?.CurrentState != GameController.State.Build) throw new InvalidOperationException("the bench stage did not open");
        if (state == "walk") _screen.hud!.StartButtonClick();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchData.Close(_dataDir);
    }

    [Benchmark]
    public void Frame()
    {
        var c = _screen.controller!;
        if (state == "walk" && c.CurrentState != GameController.State.Play)
        {
            // The run ended: go again (without its popup), so every frame measured is a walking one.
            c.StopAllSequences();
            c.ResetStage();
            _screen.hud!.StartButtonClick();
        }
        _host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
    }
}
