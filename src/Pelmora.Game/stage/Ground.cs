namespace Korvane;

/// <summary>The floor of a cell. Grounds are a tile's ground object, never its standing object.</summary>
public class Ground : TileObject
{
    public enum GroundType : byte
    {
        None = 0,
        GroundBasic = 1,
        ObjectBuildableGround = 2,
    }

    public const int GROUND_TYPE_COUNT = 3;

    /// <summary>A template setting.</summary>
    public GroundType groundType;

    public static bool IsGroundCode(byte code) => code < GROUND_TYPE_COUNT;
}

/// <summary>The ground templates' class.</summary>
public class BasicGround : Ground
{
}
