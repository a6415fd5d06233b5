using Pelmora.Engine;
using Pelmora.Tests;

namespace Pelmora.Game.Tests.Text;

/// <summary>A private data folder (preferences live there) and a fresh first start of the language setting.</summary>
internal sealed class TextTestScope : IDisposable
{
    private readonly string _folder = TestFolders.Create("text");

    public TextTestScope()
    {
        PlayerData.SetFolder(_folder);
        SharedState.ResetAll();
        Prefs.Reload();
    }

    public string Folder => _folder;

    public void Dispose()
    {
        SharedState.ResetAll();
        Prefs.Reload();
        PlayerData.SetFolder(null);
        TestFolders.Delete(_folder);
    }
}
