namespace Pelmora.Engine;

/// <summary>The per-user folder where progress, preferences and the log live.</summary>
public static class PlayerData
{
    public const string EnvironmentVariable = "PELMORA_DATA_DIR";
    public const string GameFolderName = "Pelmora";

    private static string? _override;
    private static string? _default;

    /// <summary>The folder; created on first write by whoever writes. The default is worked out once (it is asked every frame).</summary>
    public static string Folder => _override ?? (_default ??= DefaultFolder());

    /// <summary>Points the game at another folder (tests, tools); null goes back to the default.</summary>
    public static void SetFolder(string? folder)
    {
        _override = folder;
        Log.CloseFile();
    }

    public static string DefaultFolder()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var baseDir = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
            return Path.Combine(baseDir, GameFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, GameFolderName);
    }

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);
}
