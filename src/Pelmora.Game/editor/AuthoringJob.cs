using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// One run of the authoring tool in a child process (verify, solve, grade on a copy of the board):
/// a full run replaces the engine's world, so it never runs inside the window's process. The
/// window polls <see cref="Done"/> each frame and keeps drawing meanwhile.
/// </summary>
public sealed class AuthoringJob
{
    /// <summary>What the tool's <c>--progress</c> lines start with on standard error.</summary>
    public const string PROGRESS_PREFIX = "progress ";

    public readonly string command;
    public readonly string stageFile;
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task _errors;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _errorLines = new();
    private double _share = double.NaN;
    private int _progressLines;
    private Task? _cancelled;

    private AuthoringJob(string command, string stageFile, Process process)
    {
        this.command = command;
        this.stageFile = stageFile;
        _process = process;
        ProcessId = process.Id;
        // Both pipes are read off the frame: a full pipe would stall the tool, a blocking read the window.
        _output = process.StandardOutput.ReadToEndAsync();
        _errors = ReadErrors(process.StandardError);
    }

    private async Task ReadErrors(StreamReader reader)
    {
        while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            if (line.StartsWith(PROGRESS_PREFIX, StringComparison.Ordinal))
            {
                if (ParseProgress(line) is { } share)
                {
                    Volatile.Write(ref _share, share);
                    Interlocked.Increment(ref _progressLines);
                }
                continue;
            }
            lock (_errorLines) _errorLines.Add(line);
        }
    }

    public int ProcessId { get; }

    public bool Done => _output.IsCompleted && _errors.IsCompleted && _process.HasExited;
    public string Output => Done ? _output.Result : "";
    public double Seconds => _clock.Elapsed.TotalSeconds;

    /// <summary>The share of the work the tool last reported (0 to 1); NaN before the first report or while it cannot tell.</summary>
    public double Share => Volatile.Read(ref _share);

    /// <summary>How many progress lines the tool has written.</summary>
    public int ProgressReports => Volatile.Read(ref _progressLines);

    /// <summary>What the tool wrote on standard error besides its progress (its reasons for refusing, its warnings).</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errorLines) return _errorLines.ToList();
        }
    }

    /// <summary>The share of a <c>progress</c> line: NaN for "-" (the tool cannot tell), null for a line that is not one.</summary>
    public static double? ParseProgress(string line)
    {
        if (!line.StartsWith(PROGRESS_PREFIX, StringComparison.Ordinal)) return null;
        var value = line[PROGRESS_PREFIX.Length..].Trim();
        if (value == "-") return double.NaN;
        return double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var share)
               && share is >= 0 and <= 1 ? share : null;
    }

    /// <summary>
    /// Why a finished run gave no answer (the tool refused, crashed or printed nothing that reads),
    /// or null when it answered.
    /// </summary>
    public string? Failure
    {
        get
        {
            if (!Done || TryParse(Output, out _)) return null;
            var said = Errors.Where(e => e.Trim().Length > 0).ToList();
            var reason = said.FirstOrDefault(e => !e.StartsWith('[')) ?? said.FirstOrDefault();
            return reason ?? UiLocalization.Format("ui_editor_tool_exit_code", _process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The tool next to the game, else the newest build in the source tree; PELMORA_TOOL overrides both.</summary>
    public static string? FindTool()
    {
        var set = Environment.GetEnvironmentVariable("PELMORA_TOOL");
        if (!string.IsNullOrEmpty(set)) return File.Exists(set) ? Path.GetFullPath(set) : null;
        return FindTool(AppContext.BaseDirectory);
    }

    /// <summary>
    /// The tool beside <paramref name="start"/>, else a build inside the source tree that holds it. Only the
    /// tree's own folder is looked in (the first one up with the solution file): a program found in any
    /// folder above it could have been laid there by someone else, and it would be run.
    /// </summary>
    internal static string? FindTool(string start)
    {
        var here = Path.Combine(start, "Pelmora.Tool.dll");
        if (File.Exists(here)) return here;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) continue;
            // A Release build left from long ago must not win over today's Debug build.
            return new[] { "Release", "Debug" }
                .Select(config => new FileInfo(Path.Combine(dir.FullName, "tools", "Pelmora.Tool", "bin", config, "net10.0", "Pelmora.Tool.dll")))
                .Where(f => f.Exists).OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()?.FullName;
        }
        return null;
    }

    /// <summary>The .NET host to run the tool with: the one running the game when it is dotnet, else dotnet on the path.</summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self : "dotnet";
    }

    /// <summary>Writes the record to a file of its own and starts the tool on it; null when the tool is not found or does not start.</summary>
    public static AuthoringJob? Start(string command, StageData stage, params string[] options)
    {
        var tool = FindTool();
        if (tool == null) return null;
        // A fresh name in the temporary folder: another user cannot guess it and lay a link there first.
        var file = Path.Combine(Path.GetTempPath(), $"pelmora-editor-{Environment.ProcessId}-{command}-{Guid.NewGuid():N}.json");
        if (!StageLoader.TrySaveFile(file, stage, out var error))
        {
            Log.Error(error);
            return null;
        }
        // Arguments go one by one, never through a shell.
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No debugger or diagnostics pipes: a cancelled run is killed, and a killed runtime leaves them in the temporary folder.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        info.ArgumentList.Add(tool);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(file);
        foreach (var o in options) info.ArgumentList.Add(o);
        try
        {
            var process = Process.Start(info);
            if (process != null) return new AuthoringJob(command, file, process);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"The authoring tool did not start: {ex.Message}");
        }
        Delete(file);
        return null;
    }

    /// <summary>
    /// Stops the tool at once; the returned task ends once the process is gone and the board's copy
    /// removed (the window does not wait for it).
    /// </summary>
    public Task Cancel() => _cancelled ??= CancelAsync();

    private async Task CancelAsync()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await _process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidOperationException or OperationCanceledException or System.ComponentModel.Win32Exception)
        {
        }
        Forget();
    }

    /// <summary>Whether the tool's process has ended.</summary>
    public bool HasExited
    {
        get
        {
            try
            {
                return _process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>Removes the board's copy once its answer has been read.</summary>
    public void Forget() => Delete(stageFile);

    private static void Delete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // --- reading the answers -----------------------------------------------------------------

    private static readonly Regex Cell = new(@"\((\d+), (\d+)\)");

    /// <summary>The problems of a verify answer, each with the cell it names when it names one.</summary>
    public static List<(string text, (int x, int y)? cell)> Problems(string json)
    {
        var list = new List<(string, (int, int)?)>();
        if (!TryParse(json, out var root) || root.ValueKind != JsonValueKind.Object) return list;
        if (root.TryGetProperty("problems", out var problems) && problems.ValueKind == JsonValueKind.Array)
            foreach (var p in problems.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.String) continue;
                var text = p.GetString()!;
                var m = Cell.Match(text);
                var named = m.Success && int.TryParse(m.Groups[1].Value, out var x) && int.TryParse(m.Groups[2].Value, out var y) ? (x, y) : ((int, int)?)null;
                list.Add((text, named));
            }
        return list;
    }

    /// <summary>The difficulty of a grade answer, or null.</summary>
    public static double? Difficulty(string json)
    {
        if (!TryParse(json, out var root)) return null;
        if (root.ValueKind == JsonValueKind.Array && root.GetArrayLength() > 0) root = root[0];
        return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("difficulty", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetDouble() : null;
    }

    /// <summary>Whether the text holds an answer at all (a JSON line).</summary>
    public static bool Answered(string json) => TryParse(json, out _);

    public static bool Solved(string json) =>
        TryParse(json, out var root) && root.ValueKind == JsonValueKind.Object && root.TryGetProperty("solved", out var s) && s.ValueKind == JsonValueKind.True;

    private static bool TryParse(string json, out JsonElement root)
    {
        root = default;
        // The tool answers one JSON value a line (a summary may follow); the first that reads is the answer.
        foreach (var line in json.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length == 0 || (t[0] != '{' && t[0] != '[')) continue;
            try
            {
                using var doc = JsonDocument.Parse(t);
                root = doc.RootElement.Clone();
                return true;
            }
            catch (JsonException)
            {
            }
        }
        return false;
    }
}
