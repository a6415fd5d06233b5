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
    public readonly string command;
    public readonly string stageFile;
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly DateTime _started = DateTime.UtcNow;

    private AuthoringJob(string command, string stageFile, Process process)
    {
        this.command = command;
        this.stageFile = stageFile;
        _process = process;
        _output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
    }

    public bool Done => _output.IsCompleted && _process.HasExited;
    public string Output => Done ? _output.Result : "";
    public double Seconds => (DateTime.UtcNow - _started).TotalSeconds;

    /// <summary>The tool next to the game, else in the source tree's build output; PELMORA_TOOL overrides both.</summary>
    public static string? FindTool()
    {
        var set = Environment.GetEnvironmentVariable("PELMORA_TOOL");
        if (!string.IsNullOrEmpty(set)) return File.Exists(set) ? Path.GetFullPath(set) : null;
        var here = Path.Combine(AppContext.BaseDirectory, "Pelmora.Tool.dll");
        if (File.Exists(here)) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "tools", "Pelmora.Tool", "bin", config, "net10.0", "Pelmora.Tool.dll");
                if (File.Exists(dll)) return dll;
            }
        return null;
    }

    /// <summary>Writes the record to a file of its own and starts the tool on it; null when the tool is not found.</summary>
    public static AuthoringJob? Start(string command, StageData stage, params string[] options)
    {
        var tool = FindTool();
        if (tool == null) return null;
        var file = Path.Combine(Path.GetTempPath(), $"pelmora-editor-{Environment.ProcessId}-{command}.json");
        if (!StageLoader.TrySaveFile(file, stage, out var error))
        {
            Log.Error(error);
            return null;
        }
        // Arguments go one by one, never through a shell.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(tool);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(file);
        foreach (var o in options) info.ArgumentList.Add(o);
        var process = Process.Start(info);
        return process == null ? null : new AuthoringJob(command, file, process);
    }

    public void Cancel()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        Forget();
    }

    /// <summary>Removes the board's copy once its answer has been read.</summary>
    public void Forget()
    {
        try
        {
            File.Delete(stageFile);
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
        if (!TryParse(json, out var root)) return list;
        if (root.TryGetProperty("problems", out var problems) && problems.ValueKind == JsonValueKind.Array)
            foreach (var p in problems.EnumerateArray())
            {
                var text = p.GetString() ?? "";
                var m = Cell.Match(text);
                list.Add((text, m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : null));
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

    public static bool Solved(string json) => TryParse(json, out var root) && root.TryGetProperty("solved", out var s) && s.ValueKind == JsonValueKind.True;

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
