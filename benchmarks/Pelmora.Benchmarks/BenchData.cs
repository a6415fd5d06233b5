using Pelmora.Engine;
using Pelmora.Tests;

namespace Pelmora.Benchmarks;

/// <summary>A benchmark's own data folder, with the log quiet: a run never touches the player's data.</summary>
internal static class BenchData
{
    public static string Open()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        var dir = TestFolders.Create("bench");
        PlayerData.SetFolder(dir);
        return dir;
    }

    public static void Close(string dir)
    {
        PlayerData.SetFolder(null);
        TestFolders.Delete(dir);
    }
}
