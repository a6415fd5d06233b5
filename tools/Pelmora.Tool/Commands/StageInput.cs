using Korvane;
using Pelmora.Game.Authoring;

namespace Pelmora.Tool.Commands;

/// <summary>Reading the stage a command names; every refusal is a one-line <see cref="BadInputException"/>.</summary>
internal static class StageInput
{
    public static StageData Read(string file)
    {
        if (!File.Exists(file)) throw new BadInputException(Directory.Exists(file) ? $"'{file}' is a folder, not a stage file" : $"'{file}' is not a file");
        if (!StageLoader.TryReadFile(file, out var stage, out var error)) throw new BadInputException(SimulationBatch.OneLine(error));
        return stage;
    }

    /// <summary>Stage files named by files and folders; a name that is neither is refused.</summary>
    public static List<string> Files(IEnumerable<string> paths)
    {
        var list = paths.ToList();
        foreach (var p in list)
            if (!File.Exists(p) && !Directory.Exists(p)) throw new BadInputException($"'{p}' is neither a file nor a folder");
        return StageVerifier.ExpandPaths(list).ToList();
    }
}
