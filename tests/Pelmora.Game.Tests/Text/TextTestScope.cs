using System.Globalization;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Text;

/// <summary>A private data folder (preferences live there) and a fresh first start of the language setting.</summary>
internal sealed class TextTestScope : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelmora-text-" + Guid.NewGuid().ToString("N"));

    public TextTestScope()
    {
        Directory.CreateDirectory(_folder);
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
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
