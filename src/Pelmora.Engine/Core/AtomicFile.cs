using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Pelmora.Engine;

/// <summary>
/// Writes a file so that a crash or a full disk at any moment leaves either the old
/// content or the new one: temporary file in the same folder, flushed, then renamed over.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // ".<name>.<pid>.<guid>.tmp", as written above.
    private static readonly Regex TemporaryName = new(@"^\.(?<name>.+)\.(?<pid>[0-9]{1,10})\.(?<guid>[0-9a-f]{32})\.tmp$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Deletes the temporary files a killed write left in <paramref name="folder"/>: only names of this
    /// class's own form, and only those whose writing process is gone. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        var self = Environment.ProcessId;
        DateTime started;
        try { started = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception) { started = DateTime.UtcNow; }
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(folder, ".*.tmp").ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in files)
        {
            var m = TemporaryName.Match(Path.GetFileName(file));
            if (!m.Success || !int.TryParse(m.Groups["pid"].Value, out var pid)) continue;
            try
            {
                // Another running copy of the game may be writing this one; ours are never left behind mid-write
                // except by an earlier process that had the same number.
                var stale = pid == self ? File.GetLastWriteTimeUtc(file) < started : !IsRunning(pid);
                if (!stale) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Leftover temporary file '{file}' could not be removed: {ex.Message}");
            }
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left in '{folder}' by an interrupted write.");
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a file that could not be read out of the way under a new, time-stamped name,
    /// so the player's data stays on disk. Returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
            var target = $"{path}.damaged-{stamp}";
            for (var i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
            File.Move(path, target);
            return target;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
