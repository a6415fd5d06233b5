namespace Korvane;

/// <summary>
/// Drawing orders of the board. Floors and their edges lie under everything; flat floor objects
/// next; standing objects and the zombie are sorted by height on screen around <see cref="STANDING"/>
/// (between a lowered switching wall at 1 and a raised one at 1000).
/// </summary>
public static class BoardLayers
{
    public const int GROUND = -3000;
    public const int GROUND_FRONT = -3000;
    public const int OUTER_OUTLINE = -2990;
    public const int INNER_OUTLINE = -2980;
    public const int GRID_LINE = -2000;
    public const int FLOOR_OBJECT = -1000;
    /// <summary>Sorter offset of standing objects: with boards under 100 rows their orders stay within 250..750.</summary>
    public const int STANDING = 500;
}
