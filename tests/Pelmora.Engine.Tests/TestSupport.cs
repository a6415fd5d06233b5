/*
 * Gives engine tests a clean world around each test and a component that records its callbacks.
 * The test framework builds a new instance per test, so the constructor and Dispose bracket every
 * test body. The settings they change are static, which is why Dispose has to run even for
 * overriding classes.
 */
using Pelmora.Engine;
using Pelmora.Tests;

namespace Pelmora.Engine.Tests;

/// <summary>A fresh world and a private data folder for each test.</summary>
[Collection(EngineWorld.Collection)]
public abstract class EngineTest : IDisposable
{
    protected readonly EngineHost host;
    protected readonly string dataDir;
    protected readonly LogCapture log;

    protected EngineTest()
    {
        dataDir = TestFolders.Create("engine-test");
        // The folder must be set before Prefs.Reload, or preferences would be read from another
        // place.
        PlayerData.SetFolder(dataDir);
        Log.WriteToConsole = false;
        Prefs.Reload();
        host = EngineHost.CreateClean();
        // Capture starts last, so messages from the setup do not enter a test's warning counts.
        log = Log.Capture();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        EngineHost.Create();
        Prefs.Reload();
        PlayerData.SetFolder(null);
        TestFolders.Delete(dataDir);
    }
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string>? journal;
    public string tag = "";

    private void Note(string what) => journal?.Add(tag + ":" + what);

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnFixedStep() => Note("fixed");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnPause(bool paused) => Note("pause " + paused);
    protected override void OnQuit() => Note("quit");
}
