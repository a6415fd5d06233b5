namespace Korvane;

/// <summary>A blocking object: fixed walls, walls and crack walls the player places.</summary>
public class Wall : TileObject
{
    public override bool IsMoveable() => false;
}
