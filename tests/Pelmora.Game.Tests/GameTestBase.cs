using Pelmora.Engine;

namespace Pelmora.Game.Tests;

/// <summary>A fresh world, fresh singletons and a private data folder for each test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly EngineHost host;
    protected readonly string dataDir;
    protected readonly LogCapture log;

    protected GameTestBase()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "pelmora-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        PlayerData.SetFolder(dataDir);
        Log.WriteToConsole = false;
        Prefs.Reload();
        Korvane.LocalizationSettings.Reload();
        Singletons.ResetAll();
        host = EngineHost.Create();
        log = Log.Capture();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        EngineHost.Create();
        Singletons.ResetAll();
        Prefs.Reload();
        Korvane.LocalizationSettings.Reload();
        PlayerData.SetFolder(null);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
