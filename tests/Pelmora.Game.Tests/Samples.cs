/*
 * Finds stages by name or in bulk for the tests, looking in the game's resources and in the
 * samples folder beside the test assembly. Reading goes through StageLoader.TryReadFile, whose
 * error text becomes the assertion message, so a broken stage fails the test with its reason.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests;

/// <summary>The sample stages (demo boards, simulation boards that are not puzzles) copied beside the tests.</summary>
internal static class Samples
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "samples");

    public static string File(string relative) => Path.Combine(Root, relative);

    /// <summary>A simulation stage: the shipped puzzles first, then the samples.</summary>
    public static StageData SimulationStage(string name)
    {
        // Null means there is no such resource, and only then is the sample file of that name
        // read.
        var text = Resources.LoadText("Stages/Sim/" + name);
        string error;
        StageData? stage;
        if (text != null) Assert.True(StageLoader.TryReadFile(text, out stage, out error), error);
        else Assert.True(StageLoader.TryReadFile(File($"Stages/Sim/{name}.json"), out stage, out error), error);
        return stage!;
    }

    /// <summary>
    /// A lazy iterator: stages are read, and broken ones fail, only as the caller enumerates. The
    /// order of the sample files is not guaranteed.
    /// </summary>
    public static IEnumerable<StageData> SimulationStages()
    {
        foreach (var asset in Resources.LoadAllText("Stages/Sim"))
        {
            Assert.True(StageLoader.TryReadFile(asset, out var stage, out var error), error);
            yield return stage!;
        }
        foreach (var f in Directory.GetFiles(File("Stages/Sim"), "*.json"))
        {
            Assert.True(StageLoader.TryReadFile(f, out var stage, out var error), error);
            yield return stage!;
        }
    }
}
