using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>
/// Which folder the cloud saved game lives in: PELMORA_CLOUD_DIR, else the folder the player chose
/// in the settings (kept in the preferences), else "Pelmora Cloud" in the home folder.
/// </summary>
public static class CloudFolder
{
    public const string ENVIRONMENT_VARIABLE = "PELMORA_CLOUD_DIR";
    public const string PREF_KEY = "CloudFolder";
    public const string DEFAULT_NAME = "Pelmora Cloud";
    /// <summary>Longer input is not a path anyone typed or copied on purpose.</summary>
    public const int MAX_PATH_LENGTH = 1024;

    /// <summary>The folder in use now, as a full path.</summary>
    public static string Current()
    {
        var env = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE);
        if (!string.IsNullOrWhiteSpace(env) && TryResolve(env, out var fromEnv, out _)) return fromEnv;
        var chosen = Prefs.GetString(PREF_KEY, "");
        if (chosen.Length > 0 && TryResolve(chosen, out var fromPrefs, out _)) return fromPrefs;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), DEFAULT_NAME);
    }

    /// <summary>Whether the environment decides the folder (the player's choice then waits).</summary>
    public static bool SetByEnvironment => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE));

    /// <summary>
    /// Takes a folder the player gave (pasted text): it must be an absolute path of an existing
    /// folder. Stored as its full path; false, with the reason, for anything else.
    /// </summary>
    public static bool TryChoose(string? input, out string full, out string reason)
    {
        if (!TryResolve(input, out full, out reason)) return false;
        if (!Directory.Exists(full))
        {
            reason = File.Exists(full) ? "it is a file, not a folder" : "there is no such folder";
            return false;
        }
        Prefs.SetString(PREF_KEY, full);
        Log.Info($"Cloud folder chosen: {full}");
        return true;
    }

    /// <summary>The full path of an absolute folder path; quotes around it and blanks at its ends are dropped.</summary>
    public static bool TryResolve(string? input, out string full, out string reason)
    {
        full = "";
        reason = "";
        var p = (input ?? "").Trim().Trim('"', '\'').Trim();
        if (p.Length == 0)
        {
            reason = "no folder was given";
            return false;
        }
        if (p.Length > MAX_PATH_LENGTH || p.Any(char.IsControl))
        {
            reason = "this is not a folder path";
            return false;
        }
        if (p.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(p, UriKind.Absolute, out var uri) && uri.IsFile)
            p = uri.LocalPath;
        if (!Path.IsPathFullyQualified(p))
        {
            reason = "the path is not absolute";
            return false;
        }
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = ex.Message;
            return false;
        }
    }
}
