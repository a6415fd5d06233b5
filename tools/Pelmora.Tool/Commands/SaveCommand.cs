/*
 * Defines the "save" command with its subcommands show, init, decrypt and encrypt. SaveFiles pairs
 * a file name with a check that its JSON fits the matching record; show uses it to report
 * unreadable files and encrypt uses it to refuse wrong content. Show and init first go through
 * FolderOf, which sets the data folder for the whole process, whereas decrypt and encrypt work on
 * the paths they are given. Problems with the content are returned as texts, with null meaning
 * that the content passed.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Ferrowind;
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using System.CommandLine;
using Pelmora.Engine;

namespace Pelmora.Tool.Commands;

/// <summary>Reads, creates and converts the game's save files.</summary>
public sealed class SaveCommand : IToolCommand
{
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

    /// <summary>
    /// Show and init share one --dir option object, so its meaning and help text are the same in
    /// both.
    /// </summary>
    public Command Build(ToolContext tool)
    {
        var save = new Command("save", "Read, create and convert the game's save files (the data folder defaults to the player's; PELMORA_DATA_DIR overrides it).");
        var dir = new Option<string?>("--dir") { Description = "The data folder to use.", HelpName = "folder" };
        var indent = new Option<bool>("--indent") { Description = "Indent the JSON." };
        var show = new Command("show", "Print the five save records of a data folder as one JSON object.") { dir, indent };
        show.SetAction(r => Show(FolderOf(r.GetValue(dir)), r.GetValue(indent), tool.Output));
        var init = new Command("init", "Load and write the save files as a start and a quit of the game do.") { dir };
        init.SetAction(r => Init(FolderOf(r.GetValue(dir)), tool.Output));
        var file = new Argument<string>("file") { Description = "A save file." };
        var decrypt = new Command("decrypt", "Print a save file's JSON.") { file };
        decrypt.SetAction(r => Decrypt(r.GetValue(file)!, tool.Output, tool.Errors));
        var json = new Argument<string>("json-file") { Description = "The JSON to write." };
        var target = new Argument<string>("save-file") { Description = "The save file to write." };
        var encrypt = new Command("encrypt", "Write a save file from JSON.") { json, target };
        encrypt.SetAction(r => Encrypt(r.GetValue(json)!, r.GetValue(target)!, tool.Output, tool.Errors));
        save.Add(show);
        save.Add(init);
        save.Add(decrypt);
        save.Add(encrypt);
        return save;
    }

    /// <summary>
    /// Redirects PlayerData when a folder is given and then reads the folder back, so the returned
    /// path is the one in effect. Without --dir the current setting is left alone.
    /// </summary>
    private static string FolderOf(string? dir)
    {
        if (dir != null) PlayerData.SetFolder(Path.GetFullPath(dir));
        return PlayerData.Folder;
    }

    /// <summary>
    /// Prints one property per save file, in the order of SaveFiles. A missing file is shown as
    /// null and an unreadable one as a text, and the exit code is Ok in both cases.
    /// </summary>
    private static int Show(string folder, bool indent, TextWriter output)
    {
        var result = new JsonObject();
        foreach (var (file, check) in SaveFiles)
        {
            var path = Path.Combine(folder, file);
            // Null is kept for a file that does not exist, which tells it apart from a file that
            // exists but cannot be read.
            result[file] = File.Exists(path) ? ReadForShow(path, check) : null;
        }
        if (indent)
        {
            output.WriteLine(result.ToJsonString(Pretty));
            return ToolApp.Ok;
        }
        // One file per line: short enough to read, still one JSON object.
        output.WriteLine("{");
        var i = 0;
        foreach (var (file, node) in result)
        {
            // The counter is raised before the test, so with five entries the first four get a
            // comma and the fifth gets none, as JSON requires.
            var comma = ++i < result.Count ? "," : "";
            output.WriteLine($"  {JsonSerializer.Serialize(file, Compact)}: {node?.ToJsonString(Compact) ?? "null"}{comma}");
        }
        output.WriteLine("}");
        return ToolApp.Ok;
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
        // The steps run in order of dependence: read, decrypt, check the record, parse. The first
        // to fail supplies the "unreadable" text, so one bad file does not stop the others from
        // being shown.
        if (!EncryptUtils.TryDecrypt(text, out var json, out _, out var error))
            return JsonValue.Create($"unreadable: {error}");
        var problem = check(json);
        if (problem != null) return JsonValue.Create($"unreadable: {problem}");
        // Not null here, because the check has already refused anything but a JSON object,
        // including the literal null.
        return JsonNode.Parse(json)!;
    }

    /// <summary>
    /// Returns null if the text deserializes as T, otherwise the reason. The object test comes
    /// first to give a clear message for valid JSON of another kind, such as an array.
    /// </summary>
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
        // The deserialized record is thrown away; only whether it could be made matters.
        return SaveJson.TryDeserialize<T>(json, out _, out var error) ? null : error;
    }

    /// <summary>
    /// Loads through SaveMgr and saves at once. SaveMgr is not told the folder, so FolderOf must
    /// have run before; the parameter is used only in the messages.
    /// </summary>
    private static int Init(string folder, TextWriter output)
    {
        var mgr = new SaveMgr();
        mgr.Init();
        var ok = mgr.SaveAll();
        output.WriteLine(ok ? $"Save files written in {folder}" : $"Some save files could not be written in {folder}");
        return ok ? ToolApp.Ok : ToolApp.Failed;
    }

    /// <summary>
    /// Prints the decrypted text as it is, without checking it against a record, so it can be used
    /// to look at content that show reports as unreadable.
    /// </summary>
    private static int Decrypt(string file, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(file))
        {
            errors.WriteLine($"error: no file '{file}'");
            return ToolApp.Failed;
        }
        if (!EncryptUtils.TryDecrypt(File.ReadAllText(file), out var json, out _, out var error))
        {
            errors.WriteLine($"error: '{file}' cannot be deciphered: {error}");
            return ToolApp.Failed;
        }
        output.WriteLine(json);
        return ToolApp.Ok;
    }

    /// <summary>
    /// Checks and encrypts in memory and writes last, so refused input leaves an existing target
    /// file untouched.
    /// </summary>
    private static int Encrypt(string jsonFile, string saveFile, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(jsonFile))
        {
            errors.WriteLine($"error: no file '{jsonFile}'");
            return ToolApp.Failed;
        }
        var json = File.ReadAllText(jsonFile);
        // A file named like one of the game's must hold that file's record, or the game would set it aside.
        var known = SaveFiles.FirstOrDefault(f => f.File == Path.GetFileName(saveFile));
        // For other file names the lookup gives a default tuple with a null Check, and then the
        // text only has to be a JSON object.
        var problem = known.Check != null ? known.Check(json) : CheckObject(json);
        if (problem != null)
        {
            errors.WriteLine($"error: '{jsonFile}' cannot be written as '{saveFile}': {problem}");
            return ToolApp.Failed;
        }
        // Trimming drops blanks and line breaks around the JSON, such as the final newline an
        // editor adds, before the text is encrypted.
        if (!EncryptUtils.TryEncrypt(json.Trim(), out var cipherText, out var error))
        {
            errors.WriteLine($"error: {error}");
            return ToolApp.Failed;
        }
        AtomicFile.WriteAllText(saveFile, cipherText);
        output.WriteLine($"Wrote {Path.GetFullPath(saveFile)}");
        return ToolApp.Ok;
    }

    /// <summary>
    /// The looser check for files without a known record. The literal null parses to a null node
    /// and is refused like an array or a number.
    /// </summary>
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
