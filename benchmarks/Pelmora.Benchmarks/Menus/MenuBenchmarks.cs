using BenchmarkDotNet.Attributes;
using Ferrowind;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.Menus;

/// <summary>
/// The menus, headless, over the shipped content. EnterRoomPage: the room page of chapter 1, level 1
/// entered afresh (its layout read and parsed, one entry made per stage with its marks) plus the frame
/// after it; budget 50 ms. SlideFrame: one frame while a page slides; budget 8 ms. SlideThereAndBack:
/// the level page to the room page and back, every frame of both slides, the pages built on the way
/// included (what a player's slide costs the game in all, and what it allocates).
/// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*Menu*'
/// </summary>
[Config(typeof(PercentilesConfig))]
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private EngineHost _host = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = BenchData.Open();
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
        BenchData.Close(_dataDir);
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

    [IterationSetup(Target = nameof(SlideThereAndBack))]
    public void OnLevelPage()
    {
        var mgr = ScreenMgr.Instance!;
        if (mgr.TopScreen?.ID != ScreenMgr.ScreenId.StoryLevel) mgr.SwitchScreen(ScreenMgr.ScreenId.StoryLevel, null, null);
        _host.Step(12);
    }

    [Benchmark]
    [InvocationCount(1)]
    public int SlideThereAndBack() =>
        SlideTo(ScreenMgr.ScreenId.StoryStage, GameScreenTransitionController.XMoveDir.Right)
        + SlideTo(ScreenMgr.ScreenId.StoryLevel, GameScreenTransitionController.XMoveDir.Left);

    private int SlideTo(ScreenMgr.ScreenId to, GameScreenTransitionController.XMoveDir dir)
    {
        var slide = ScreenMgr.Instance!.TopScreen!.transitionController!;
        slide.TransitionAndSwitchScreen(to, dir, GameScreenTransitionController.YMoveDir.None, null, Array.Empty<object>());
        var frames = 0;
        do
        {
            _host.Frame(1f / 30f);
            Renderer.DrawFrame(NullGraphics.Instance);
            frames++;
        } while (slide.IsAnimating && frames < 60);
        return frames;
    }
}
