using System.Text;

namespace Pelmora.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: console, a log file in the player data folder, and captures for tests.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? _file;
    private static bool _fileTried;

    /// <summary>Set false to keep the console quiet (tests, tools that print JSON).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Set false to keep the log file closed (tools that must not touch the data folder).</summary>
    public static bool WriteToFile { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            foreach (var c in Captures) c.Add(new LogEntry(level, message));
            if (WriteToConsole)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
            }
            if (WriteToFile) WriteFile(level, message);
        }
    }

    /// <summary>Starts collecting every message until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate) Captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (Gate) Captures.Remove(c);
    }

    /// <summary>Closes the log file so the next message reopens it (the data folder may have moved).</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _fileTried = false;
        }
    }

    private static void WriteFile(LogLevel level, string message)
    {
        if (_file == null && !_fileTried)
        {
            _fileTried = true;
            try
            {
                var dir = PlayerData.Folder;
                Directory.CreateDirectory(dir);
                _file = new StreamWriter(Path.Combine(dir, "pelmora.log"), append: true, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception)
            {
                _file = null; // no log file is no reason to stop the game
            }
        }
        try
        {
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
        }
        catch (Exception)
        {
            _file = null;
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    internal void Add(LogEntry e)
    {
        lock (_entries) _entries.Add(e);
    }

    public bool Has(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);
    public bool Contains(LogLevel level, string fragment) => Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);
    public void Clear() { lock (_entries) _entries.Clear(); }

    public void Dispose() => Log.Release(this);
}
