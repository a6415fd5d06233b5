using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Ferrowind;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.Menus;

/// <summary>
/// The menus, headless, over the shipped content. EnterRoomPage: the room page of chapter 1, level 1
/// entered afresh (its layout read and parsed, one entry made per stage with its marks) plus the frame
/// after it; budget 50 ms. SlideFrame: one frame while a page slides; budget 8 ms.
/// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*Menu*'
/// </summary>
[Config(typeof(Percentiles))]
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P95, StatisticColumn.Max);
    }

    private EngineHost _host = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        PlayerData.SetFolder(_dataDir);
        _host = GameStart.Fresh();
        PlayPopups.Register();
        MenuScene.Register();
        ScreenLoader.screenId = ScreenMgr.ScreenId.StoryLevel;
        _host.Start(SceneNames.MainMenu);
        _host.Step(3);
        GameMgr.Instance!.SaveMgr.basicSaveController.saveData!.showedMainTutorial = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerData.SetFolder(null);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [IterationSetup(Target = nameof(EnterRoomPage))]
    public void ToLevelPage()
    {
        Resources.ClearCaches();
        ScreenMgr.Instance!.SwitchScreen(ScreenMgr.ScreenId.StoryLevel, null, null);
        _host.Step();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void EnterRoomPage()
    {
        ScreenMgr.Instance!.SwitchScreen(ScreenMgr.ScreenId.StoryStage, null, null);
        _host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
    }

    private bool _back;

    [IterationSetup(Target = nameof(SlideFrame))]
    public void StartSlide()
    {
        var mgr = ScreenMgr.Instance!;
        _host.Step(12); // the last slide has ended
        var page = mgr.TopScreen!;
        var to = _back ? ScreenMgr.ScreenId.StoryLevel : ScreenMgr.ScreenId.StoryStage;
        _back = !_back;
        page.transitionController!.TransitionAndSwitchScreen(to, _back ? GameScreenTransitionController.XMoveDir.Right : GameScreenTransitionController.XMoveDir.Left,
            GameScreenTransitionController.YMoveDir.None, null, Array.Empty<object>());
        _host.Step(2);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void SlideFrame()
    {
        _host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
    }
}
