using Pelmora.Engine;
using Pelmora.Tests;

namespace Pelmora.Game.Tests;

/// <summary>A fresh start of the game in a private data folder for each test; every class-wide field is put back after it.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly EngineHost host;
    protected readonly string dataDir;
    protected readonly LogCapture log;

    protected GameTestBase()
    {
        dataDir = TestFolders.Create("game-test");
        PlayerData.SetFolder(dataDir);
        Log.WriteToConsole = false;
        host = GameStart.Fresh();
        log = Log.Capture();
    }

    public virtual void Dispose()
    {
        log.Dispose();
        GameStart.Fresh();
        PlayerData.SetFolder(null);
        TestFolders.Delete(dataDir);
    }
}
