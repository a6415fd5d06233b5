namespace Korvane;

/// <summary>
/// What the board needs from a stage before it builds anything: a positive size, both layers of
/// width x height bytes (the hint layer too when present), known codes, and an entrance.
/// </summary>
public static class StageCheck
{
    /// <summary>
    /// Largest board side accepted: a 64 x 64 board still draws within the frame budget and its walk
    /// simulates in well under a second; real stages are about a tenth of it.
    /// </summary>
    public const int MAX_SIDE = 64;

    /// <summary>Null when the board can be built, else what is wrong, naming the stage.</summary>
    public static string? FindBoardProblem(StageData? stageData)
    {
        if (stageData == null) return "No stage was given.";
        var problem = Problem(stageData);
        return problem == null ? null : $"Stage '{stageData.DisplayName}': {problem}.";
    }

    public static bool IsBuildable(StageData? stageData, out string error)
    {
        error = FindBoardProblem(stageData) ?? "";
        return error.Length == 0;
    }

    /// <summary>
    /// Values no stage can mean: a time limit that is not a number or not above zero, a negative block
    /// count, more than one entrance, or an object layer without one. Null when there is none of these.
    /// Checked when a stage is read from a file or resource; the board itself tolerates a second entrance.
    /// </summary>
    public static string? ValueProblem(StageData s)
    {
        if (s.objectTiles != null)
        {
            var entrances = CountEntrances(s.objectTiles);
            if (entrances == 0) return "it has no entrance";
            if (entrances > 1) return $"it has {entrances} entrances, and a stage has exactly one";
        }
        if (!float.IsFinite(s.successTime)) return $"the time limit {s.successTime} is not a number of seconds";
        if (s.successTime <= 0f) return $"the time limit {s.successTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} s is not above zero";
        if (s.buildItems != null)
            for (var i = 0; i < s.buildItems.Count; i++)
                if (s.buildItems[i] is { numberOfBuildable: < 0 } item)
                    return $"block {i + 1} ({item.itemType}) has a negative count, {item.numberOfBuildable}";
        return null;
    }

    private static int CountEntrances(byte[] objects)
    {
        var n = 0;
        foreach (var o in objects)
            if (o == (byte)TileObject.TileObjectType.Entrance) n++;
        return n;
    }

    private static string? Problem(StageData s)
    {
        if (s.width <= 0 || s.height <= 0) return $"the board size {s.width} x {s.height} is not positive";
        if (s.width > MAX_SIDE || s.height > MAX_SIDE) return $"the board size {s.width} x {s.height} is larger than {MAX_SIDE} x {MAX_SIDE}, the largest the game plays smoothly";
        var cells = s.width * s.height;
        if (s.objectTiles == null) return "the object layer (\"objectTiles\") is missing";
        if (s.groundTiles == null) return "the ground layer (\"groundTiles\") is missing";
        if (s.objectTiles.Length != cells) return LengthProblem("object layer", s.objectTiles.Length, s);
        if (s.groundTiles.Length != cells) return LengthProblem("ground layer", s.groundTiles.Length, s);
        if (s.hintTiles != null && s.hintTiles.Length != cells) return LengthProblem("hint layer", s.hintTiles.Length, s);
        var entrances = 0;
        for (var i = 0; i < cells; i++)
        {
            var o = s.objectTiles[i];
            if (!TileObject.IsObjectCode(o)) return $"cell ({i % s.width}, {i / s.width}) holds object code {o}, which is not an object";
            if (o == (byte)TileObject.TileObjectType.Entrance) entrances++;
            var g = s.groundTiles[i];
            if (!Ground.IsGroundCode(g)) return $"cell ({i % s.width}, {i / s.width}) holds ground code {g}, which is not a ground";
            if (s.hintTiles != null && !TileObject.IsObjectCode(s.hintTiles[i]))
                return $"cell ({i % s.width}, {i / s.width}) holds hint code {s.hintTiles[i]}, which is not an object";
        }
        if (entrances == 0) return "it has no entrance";
        return null;
    }

    private static string LengthProblem(string layer, int length, StageData s) =>
        $"the {layer} holds {length} cells but the board has {s.width} x {s.height} = {s.width * s.height}";
}
