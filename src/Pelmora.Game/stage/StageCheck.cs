namespace Korvane;

/// <summary>
/// What the board needs from a stage before it builds anything: a positive size, both layers of
/// width x height bytes (the hint layer too when present), known codes, and an entrance.
/// </summary>
public static class StageCheck
{
    /// <summary>Largest board side accepted; real stages are well below it.</summary>
    public const int MAX_SIDE = 256;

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

    private static string? Problem(StageData s)
    {
        if (s.width <= 0 || s.height <= 0) return $"the board size {s.width} x {s.height} is not positive";
        if (s.width > MAX_SIDE || s.height > MAX_SIDE) return $"the board size {s.width} x {s.height} is larger than {MAX_SIDE} x {MAX_SIDE}";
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
