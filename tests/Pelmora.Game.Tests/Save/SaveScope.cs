using System.Security.Cryptography;
using System.Text;
using Ferrowind;
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Tests;

namespace Pelmora.Game.Tests.Save;

/// <summary>
/// A fresh data folder (and, when asked, a content folder) for one test, a fixed clock and the
/// game's key, every class-wide field at its start value; all put back on dispose.
/// </summary>
public sealed class SaveScope : IDisposable
{
    public const string DefaultKey = "Qm4#zH9%wK2$rT6&";
    public static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly string _root;
    private readonly string _originalContent;
    private readonly bool _logConsole;
    private readonly bool _logFile;
    private string? _content;

    /// <param name="inside">Opened inside another fixture that started the game afresh: keeps what that one set up.</param>
    public SaveScope(bool inside = false)
    {
        _root = TestFolders.Create("save");
        DataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(DataDir);
        _logConsole = Log.WriteToConsole;
        _logFile = Log.WriteToFile;
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        PlayerData.SetFolder(DataDir);
        if (!inside) SharedState.ResetAll();
        Prefs.Reload();
        _originalContent = Resources.ContentRoot;
        EncryptUtils.EncryptionKey = DefaultKey;
        SaveTime.UtcNow = () => Now;
    }

    public string DataDir { get; }

    public string PathOf(string file) => Path.Combine(DataDir, file);

    /// <summary>Writes a content resource and points the game's content folder at this test's folder.</summary>
    public void WriteContent(string resourcePath, string text)
    {
        if (_content == null)
        {
            _content = Path.Combine(_root, "content");
            Directory.CreateDirectory(_content);
            Resources.ContentRoot = _content;
        }
        var full = Path.Combine(_content, resourcePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        Resources.ContentRoot = _content; // forget what was cached
    }

    /// <summary>Points the content folder at an empty folder of this test.</summary>
    public void UseEmptyContent() => WriteContent("empty.txt", "");

    /// <summary>Writes a save file enciphered with .NET's AES directly (not through the game's cipher).</summary>
    public void WriteRawSave(string file, string json, string key = DefaultKey) =>
        File.WriteAllText(PathOf(file), EncipherIndependently(json, key));

    public static string EncipherIndependently(string json, string key = DefaultKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        aes.GenerateIV();
        using var enc = aes.CreateEncryptor();
        var plain = Encoding.UTF8.GetBytes(json);
        var cipher = enc.TransformFinalBlock(plain, 0, plain.Length);
        return Convert.ToBase64String(aes.IV.Concat(cipher).ToArray());
    }

    public static string DecipherIndependently(string base64, string key = DefaultKey)
    {
        var all = Convert.FromBase64String(base64);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        aes.IV = all[..16];
        using var dec = aes.CreateDecryptor();
        return Encoding.UTF8.GetString(dec.TransformFinalBlock(all, 16, all.Length - 16));
    }

    public string ReadSaveJson(string file) => DecipherIndependently(File.ReadAllText(PathOf(file)));

    /// <summary>The files in the data folder, by name.</summary>
    public string[] Files() => Directory.GetFiles(DataDir).Select(Path.GetFileName).OfType<string>().OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // The clock, the key and the selections go back with the rest.
        SharedState.ResetAll();
        Resources.ContentRoot = _originalContent;
        PlayerData.SetFolder(null);
        Prefs.Reload();
        Log.WriteToConsole = _logConsole;
        Log.WriteToFile = _logFile;
        TestFolders.Delete(_root);
    }
}
