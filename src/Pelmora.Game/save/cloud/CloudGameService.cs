using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>An opened saved game of a cloud game service.</summary>
public interface ISavedGame
{
    string Name { get; }
    bool IsOpen { get; }
}

/// <summary>
/// What the game needs of a cloud game service: signing in, and one saved game opened by name, read
/// and written whole. Answers come through the callbacks (and the sign-in events) on the main thread.
/// </summary>
public interface ICloudGameService
{
    /// <summary>Signed in and ready.</summary>
    bool IsAuthenticated { get; }

    event Action? SignInSucceeded;
    event Action? SignInFailed;

    /// <summary>Starts a sign-in; the result comes through <see cref="SignInSucceeded"/> or <see cref="SignInFailed"/>.</summary>
    void Authenticate();

    /// <summary>Opens (or creates) the saved game; error is null on success.</summary>
    void OpenWithAutomaticConflictResolution(string name, Action<ISavedGame?, string?> done);

    /// <summary>Replaces the saved game's whole content; the answer is the error, or null.</summary>
    void CommitUpdate(ISavedGame game, byte[] data, Action<string?> done);

    /// <summary>The saved game's content (empty when it was never written); error is null on success.</summary>
    void ReadBinaryData(ISavedGame game, Action<string?, byte[]?> done);
}

/// <summary>
/// The desktop's cloud: the saved game is a file in a folder the player keeps synchronised (a
/// OneDrive, Dropbox, iCloud Drive or Syncthing folder). Signing in means the folder exists (or can
/// be made) and takes a file; every write goes to a temporary file first and is renamed over the
/// saved game, so a sync client never sees half a file.
/// </summary>
public sealed class FolderCloudService : ICloudGameService
{
    /// <summary>A saved game larger than this is not read (ours are a few kilobytes).</summary>
    public const long MAX_BYTES = 4 * 1024 * 1024;
    public const string TEMP_SUFFIX = ".writing";

    private readonly Func<string> _folder;
    private string? _signedInFolder;

    /// <param name="folder">Where the saved games live; asked again at every sign-in (the player may change it).</param>
    public FolderCloudService(Func<string>? folder = null) => _folder = folder ?? CloudFolder.Current;

    public bool IsAuthenticated => _signedInFolder != null && Directory.Exists(_signedInFolder);

    public event Action? SignInSucceeded;
    public event Action? SignInFailed;

    /// <summary>The folder signed in to, or null.</summary>
    public string? Folder => _signedInFolder;

    /// <summary>Forgets the sign-in (the player chose another folder).</summary>
    public void SignOut() => _signedInFolder = null;

    public void Authenticate()
    {
        var folder = _folder();
        if (CanUse(folder, out var reason))
        {
            _signedInFolder = folder;
            Log.Info($"Cloud folder in use: {folder}");
            SignInSucceeded?.Invoke();
        }
        else
        {
            _signedInFolder = null;
            Log.Warning($"Cloud folder '{folder}' cannot be used: {reason}");
            SignInFailed?.Invoke();
        }
    }

    /// <summary>The folder exists or can be made, and a file can be written to it and removed.</summary>
    public static bool CanUse(string folder, out string reason)
    {
        reason = "";
        try
        {
            if (File.Exists(folder))
            {
                reason = "it is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".pelmora-probe-" + Guid.NewGuid().ToString("N") + TEMP_SUFFIX);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = ex.Message;
            return false;
        }
    }

    public void OpenWithAutomaticConflictResolution(string name, Action<ISavedGame?, string?> done)
    {
        if (!IsAuthenticated)
        {
            done(null, "not signed in");
            return;
        }
        if (!IsPlainName(name))
        {
            done(null, $"'{name}' is not a saved game name");
            return;
        }
        var path = Path.Combine(_signedInFolder!, name);
        if (Directory.Exists(path))
        {
            done(null, $"{path} is a folder");
            return;
        }
        done(new FileSavedGame(name, path, this), null);
    }

    public void CommitUpdate(ISavedGame game, byte[] data, Action<string?> done)
    {
        if (game is not FileSavedGame file || !ReferenceEquals(file.service, this) || !file.IsOpen)
        {
            done("the saved game is not open");
            return;
        }
        var temp = file.path + "." + Guid.NewGuid().ToString("N") + TEMP_SUFFIX;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data, 0, data.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file.path, overwrite: true);
            done(null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            done(ex.Message);
        }
    }

    public void ReadBinaryData(ISavedGame game, Action<string?, byte[]?> done)
    {
        if (game is not FileSavedGame file || !ReferenceEquals(file.service, this) || !file.IsOpen)
        {
            done("the saved game is not open", null);
            return;
        }
        try
        {
            var info = new FileInfo(file.path);
            // Never written: an empty saved game, as a service answers for a new one.
            if (!info.Exists)
            {
                done(null, Array.Empty<byte>());
                return;
            }
            if (info.Length > MAX_BYTES)
            {
                done($"{file.path} is {info.Length} bytes, more than a saved game can be", null);
                return;
            }
            done(null, File.ReadAllBytes(file.path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            done(ex.Message, null);
        }
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." &&
        !name.Contains('/') && !name.Contains('\\');

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Temporary cloud file '{path}' could not be removed: {ex.Message}");
        }
    }

    private sealed class FileSavedGame : ISavedGame
    {
        public readonly string path;
        public readonly FolderCloudService service;

        public FileSavedGame(string name, string path, FolderCloudService service)
        {
            Name = name;
            this.path = path;
            this.service = service;
        }

        public string Name { get; }

        public bool IsOpen => service.IsAuthenticated && Directory.Exists(Path.GetDirectoryName(path));
    }
}
