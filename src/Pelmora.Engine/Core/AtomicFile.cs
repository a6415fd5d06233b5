using System.Text;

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
