using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>The measured difficulty of one stage.</summary>
public sealed class StageGrade
{
    public string file = "";
    public int width;
    public int height;
    public Dictionary<string, int> budget = new();
    /// <summary>Object kinds on the board other than floor, fixed walls, entrance and exits.</summary>
    public List<string> objects = new();
    public RunOutcome? noBlocks;
    public long clearingPlacements;
    public long legalPlacements;
    /// <summary>The chance that a legal placement drawn at random clears.</summary>
    public double clearChance;
    public double? bestSlack;
    public Placement? best;
    public long nodes;
    public double seconds;
    public bool complete;
    /// <summary>log2(legal / clearing): each point halves the chance of clearing by luck. Null when nothing clears.</summary>
    public double? difficulty;
    /// <summary>Why the stage could not be graded (it does not load or build).</summary>
    public string? error;
}

public static class StageGrader
{
    /// <summary>What every board has: not counted among the objects a stage uses.</summary>
    private static bool IsPlain(TileObject.TileObjectType o) => o is TileObject.TileObjectType.None or TileObject.TileObjectType.WallBasic
        or TileObject.TileObjectType.Entrance or TileObject.TileObjectType.Exit;

    public static StageGrade GradeFile(string file, double maxSeconds = double.PositiveInfinity, Action<double>? progress = null)
    {
        if (!StageLoader.TryReadFile(file, out var stage, out var error)) return new StageGrade { file = file, error = error };
        var grade = Grade(stage, maxSeconds, progress);
        grade.file = file;
        return grade;
    }

    public static StageGrade Grade(StageData stage, double maxSeconds = double.PositiveInfinity, Action<double>? progress = null)
    {
        var g = new StageGrade { file = stage.DisplayName, width = stage.width, height = stage.height };
        foreach (var b in stage.buildItems.Where(b => Enum.IsDefined(b.itemType)))
            g.budget.TryAdd(b.itemType.ToString(), b.numberOfBuildable);
        if (stage.objectTiles != null)
            g.objects = stage.objectTiles.Select(c => (TileObject.TileObjectType)c).Where(o => TileObject.IsObjectCode((byte)o) && !IsPlain(o))
                .Distinct().OrderBy(o => o).Select(o => o.ToString()).ToList();
        var result = StageSolver.Solve(stage, new SolveOptions { all = true, best = true, maxSeconds = maxSeconds, progress = progress }, out var error);
        if (result == null)
        {
            g.error = error;
            return g;
        }
        g.noBlocks = result.noBlocks;
        g.clearingPlacements = result.clearingPlacements;
        g.legalPlacements = result.legalPlacements;
        g.clearChance = result.legalPlacements == 0 ? 0 : (double)result.clearingPlacements / result.legalPlacements;
        g.best = result.best;
        if (result.bestOutcome != null)
        {
            var slack = result.bestOutcome.Slack(stage.successTime);
            g.bestSlack = double.IsInfinity(slack) ? null : Math.Round(slack, 3);
        }
        g.nodes = result.nodes;
        g.seconds = result.seconds;
        g.complete = result.complete;
        if (result.clearingPlacements > 0)
            g.difficulty = Math.Round(Math.Log2((double)result.legalPlacements / result.clearingPlacements), 2);
        return g;
    }
}
