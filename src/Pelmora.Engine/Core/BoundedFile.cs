using System.Runtime.InteropServices;
using System.Text;

namespace Pelmora.Engine;

/// <summary>
/// Reads small text files that come from outside the game (a stage named on the command line):
/// only regular files, and only up to a size limit, so a device, a pipe or a folder gives a clear
/// message instead of a hang or running out of memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole text of a regular file of at most <paramref name="maxBytes"/> bytes; false with what is wrong.</summary>
    public static bool TryReadText(string path, int maxBytes, out string text, out string problem)
    {
        text = "";
        if (string.IsNullOrEmpty(path))
        {
            problem = "no file was named";
            return false;
        }
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return false;
        }
        if (!File.Exists(path))
        {
            problem = "there is no such file";
            return false;
        }
        // Opening a pipe waits for a writer, so the kind of file is asked first where the system tells it.
        var kind = KindOf(path);
        if (kind != null)
        {
            problem = $"it is {kind}, not a regular file";
            return false;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            if (fs.CanSeek && fs.Length > maxBytes)
            {
                problem = $"it is {fs.Length} bytes long, more than the {maxBytes} bytes a file of this kind can be";
                return false;
            }
            // The stated length may be wrong (or the file may grow): read to the end, never past the limit.
            var content = new MemoryStream(fs.CanSeek ? (int)Math.Min(fs.Length, maxBytes) : 4096);
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (content.Length + n > maxBytes)
                {
                    problem = $"it is longer than the {maxBytes} bytes a file of this kind can be";
                    return false;
                }
                content.Write(chunk, 0, n);
            }
            content.Position = 0;
            // UTF-8 unless a byte-order mark says otherwise, as File.ReadAllText reads.
            using var reader = new StreamReader(content, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = ex is UnauthorizedAccessException ? "it may not be read (no permission)" : ex.Message;
            return false;
        }
    }

    // --- the kind of file ---------------------------------------------------------------------

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    private static bool _statxMissing;

    /// <summary>Null for a regular file (or when the system cannot tell), else what it is.</summary>
    internal static string? KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                return File.GetAttributes(path).HasFlag(FileAttributes.Device) ? "a device" : null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        if (!OperatingSystem.IsLinux() || _statxMissing) return null;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxMissing = true;
            return null;
        }
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0x1000 => "a pipe",
            0xC000 => "a socket",
            _ => "an unusual kind of file",
        };
    }
}
