using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Ferrowind;
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Tool.Commands;

/// <summary>Reads, creates and converts the game's save files.</summary>
public sealed class SaveCommand : IToolCommand
{
    public string Name => "save";

    public string Usage =>
        "  save show [--dir <folder>] [--indent] print the five save records of a data folder as one JSON object\n" +
        "  save init [--dir <folder>]            load and write the save files as a start and a quit of the game do\n" +
        "  save decrypt <file>                   print a save file's JSON\n" +
        "  save encrypt <json-file> <save-file>  write a save file from JSON\n" +
        "  (the folder defaults to the player data folder; PELMORA_DATA_DIR overrides it)";

    /// <summary>The five files in the order the game loads them, with the record each holds.</summary>
    private static readonly (string File, Func<string, string?> Check)[] SaveFiles =
    {
        (BasicSaveController.FILE_NAME, Check<BasicSaveData>),
        (StorySaveController.FILE_NAME, Check<StoryProgressData>),
        (EpisodeSave.FILE_NAME, Check<EpisodeDataContainer>),
        (MissionSave.FILE_NAME, Check<MissionSaveData>),
        (PackSaveController.FILE_NAME, Check<PackSaveData>),
    };

    private static readonly JsonSerializerOptions Compact = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private static readonly JsonSerializerOptions Pretty = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var rest = args.ToList();
        try
        {
            var dir = CommandLine.TakeOption(rest, "--dir");
            var indent = rest.Remove("--indent");
            if (rest.Count == 0) return UsageError(errors, "save needs a sub-command");
            var sub = rest[0];
            rest.RemoveAt(0);
            switch (sub)
            {
                case "show" when rest.Count == 0:
                    return Show(FolderOf(dir), indent, output);
                case "init" when rest.Count == 0:
                    return Init(FolderOf(dir), output);
                case "decrypt" when rest.Count == 1 && dir == null:
                    return Decrypt(rest[0], output, errors);
                case "encrypt" when rest.Count == 2 && dir == null:
                    return Encrypt(rest[0], rest[1], output, errors);
                case "show" or "init" or "decrypt" or "encrypt":
                    return UsageError(errors, $"unexpected arguments for 'save {sub}'");
                default:
                    return UsageError(errors, $"unknown sub-command 'save {sub}'");
            }
        }
        catch (ArgumentException ex)
        {
            return UsageError(errors, ex.Message);
        }
    }

    private static int UsageError(TextWriter errors, string message)
    {
        errors.WriteLine($"error: {message}");
        errors.WriteLine(new SaveCommand().Usage);
        return CommandLine.BadUsage;
    }

    private static string FolderOf(string? dir)
    {
        if (dir != null) PlayerData.SetFolder(Path.GetFullPath(dir));
        return PlayerData.Folder;
    }

    private static int Show(string folder, bool indent, TextWriter output)
    {
        var result = new JsonObject();
        foreach (var (file, check) in SaveFiles)
        {
            var path = Path.Combine(folder, file);
            result[file] = File.Exists(path) ? ReadForShow(path, check) : null;
        }
        if (indent)
        {
            output.WriteLine(result.ToJsonString(Pretty));
            return CommandLine.Ok;
        }
        // One file per line: short enough to read, still one JSON object.
        output.WriteLine("{");
        var i = 0;
        foreach (var (file, node) in result)
        {
            var comma = ++i < result.Count ? "," : "";
            output.WriteLine($"  {JsonSerializer.Serialize(file, Compact)}: {node?.ToJsonString(Compact) ?? "null"}{comma}");
        }
        output.WriteLine("}");
        return CommandLine.Ok;
    }

    /// <summary>The file's record as JSON, or a text saying why it cannot be read. Never changes the file.</summary>
    private static JsonNode ReadForShow(string path, Func<string, string?> check)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return JsonValue.Create($"unreadable: {ex.Message}");
        }
        if (!EncryptUtils.TryDecrypt(text, out var json, out _, out var error))
            return JsonValue.Create($"unreadable: {error}");
        var problem = check(json);
        if (problem != null) return JsonValue.Create($"unreadable: {problem}");
        return JsonNode.Parse(json)!;
    }

    private static string? Check<T>(string json) where T : class
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject) return "the text is not a JSON object";
        }
        catch (JsonException ex)
        {
            return $"not JSON: {ex.Message}";
        }
        return SaveJson.TryDeserialize<T>(json, out _, out var error) ? null : error;
    }

    private static int Init(string folder, TextWriter output)
    {
        var mgr = new SaveMgr();
        mgr.Init();
        var ok = mgr.SaveAll();
        output.WriteLine(ok ? $"Save files written in {folder}" : $"Some save files could not be written in {folder}");
        return ok ? CommandLine.Ok : CommandLine.Failed;
    }

    private static int Decrypt(string file, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(file))
        {
            errors.WriteLine($"error: no file '{file}'");
            return CommandLine.Failed;
        }
        if (!EncryptUtils.TryDecrypt(File.ReadAllText(file), out var json, out _, out var error))
        {
            errors.WriteLine($"error: '{file}' cannot be deciphered: {error}");
            return CommandLine.Failed;
        }
        output.WriteLine(json);
        return CommandLine.Ok;
    }

    private static int Encrypt(string jsonFile, string saveFile, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(jsonFile))
        {
            errors.WriteLine($"error: no file '{jsonFile}'");
            return CommandLine.Failed;
        }
        var json = File.ReadAllText(jsonFile);
        // A file named like one of the game's must hold that file's record, or the game would set it aside.
        var known = SaveFiles.FirstOrDefault(f => f.File == Path.GetFileName(saveFile));
        var problem = known.Check != null ? known.Check(json) : CheckObject(json);
        if (problem != null)
        {
            errors.WriteLine($"error: '{jsonFile}' cannot be written as '{saveFile}': {problem}");
            return CommandLine.Failed;
        }
        if (!EncryptUtils.TryEncrypt(json.Trim(), out var cipherText, out var error))
        {
            errors.WriteLine($"error: {error}");
            return CommandLine.Failed;
        }
        AtomicFile.WriteAllText(saveFile, cipherText);
        output.WriteLine($"Wrote {Path.GetFullPath(saveFile)}");
        return CommandLine.Ok;
    }

    private static string? CheckObject(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject ? null : "the text is not a JSON object";
        }
        catch (JsonException ex)
        {
            return $"not JSON: {ex.Message}";
        }
    }
}
