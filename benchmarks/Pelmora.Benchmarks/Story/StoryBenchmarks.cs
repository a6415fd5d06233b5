using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ferrowind;
using Korvane.Episode;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.Story;

/// <summary>
/// The story viewers, headless. LoadCartoon: the cartoon scene from nothing (page files read, page
/// objects built, first panel shown, one frame) with the resource caches emptied first; budget 300 ms.
/// NextEntry: one tap on a conversation that already shows 150 entries, laid out and scrolled, plus
/// the frame after it; budget 8 ms for the slowest (P100 covers p99).
/// dotnet run -c Release --project benchmarks/Pelmora.Benchmarks -- --filter '*Story*'
/// </summary>
[Config(typeof(PercentilesConfig))]
[MemoryDiagnoser]
public class StoryBenchmarks
{
    private EngineHost _host = null!;
    private string _dataDir = "";
    private EpisodeScreen _page = null!;
    private ChatData _script = null!;

    [Params(1, 10)]
    public int cartoon = 1;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = BenchData.Open();
        _host = GameStart.Fresh();
        var save = new EpisodeSave();
        save.Load();
        var canvas = UIFactory.CreateCanvas("Bench");
        _page = EpisodeScreen.Build(canvas.transform, save);
        _page.Init(null);
        _page.Enter(null, Array.Empty<object>());
        _page.SetScreen(EpisodeScreen.ScreenType.EpisodeTalk);
        // The longest episode twice over: chats, pictures, narrations and messages in the story's mix.
        var ep17 = ChatData.Load("ep_17")!.chatObjects;
        _script = new ChatData { chatObjects = ep17.Concat(ep17).ToArray() };
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchData.Close(_dataDir);
    }

    [IterationSetup(Target = nameof(NextEntry))]
    public void Show150()
    {
        var chat = _page.chatController!;
        chat.ClearAll();
        chat.SetUp(_script, "ep_17_message_");
        for (var i = 0; i < 150; i++) chat.OnClick();
        _host.Step();
    }

    [Benchmark]
    [InvocationCount(1)]
    public void NextEntry()
    {
        _page.chatController!.OnClick();
        _host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
    }

    [IterationSetup(Target = nameof(LoadCartoon))]
    public void Cold() => Resources.ClearCaches();

    [Benchmark]
    [InvocationCount(1)]
    public void LoadCartoon()
    {
        EpisodeSave.ACTIVE_CARTOON_INDEX = cartoon - 1;
        SceneManager.Register("CartoonBench", _ => CartoonScene.Build());
        _host.Start("CartoonBench");
        _host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
    }
}
