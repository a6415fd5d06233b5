using Pelmora.Engine;

namespace Korvane;

/// <summary>Anything that stands on a cell: base of grounds, walls and gimmicks.</summary>
public class TileObject : Component
{
    public enum TileObjectType : byte
    {
        None = 0,
        WallBasic = 1,
        WallCreate = 2,
        WallAUpDown = 3,
        WallBUpDown = 4,
        WallCrack = 5,
        Water = 6,
        Electricity = 7,
        Fire = 8,
        Hole = 9,
        Oil = 10,
        RedPotion = 11,
        GreenPotion = 12,
        BluePotion = 13,
        Armor = 14,
        Teleport = 15,
        Foothold = 16,
        Exit = 17,
        SecurityDoor = 18,
        Entrance = 19,
        Crack = 20,
        Meat = 21,
        FootholdMeat = 22,
        FishingRodMeat = 23,
        ThunderWall = 24,
    }

    /// <summary>Number of object codes; every byte from 0 to COUNT - 1 names one.</summary>
    public const int OBJECT_TYPE_COUNT = 25;

    /// <summary>The object's code; a template setting.</summary>
    public TileObjectType type;
    public int x;
    public int y;
    private Tile? _tile;

    /// <summary>The tile it stands on.</summary>
    public Tile? GetTile => _tile;

    public TileObjectType GetTileObjectType => type;

    public virtual void SetUp(int _x, int _y, Tile tile)
    {
        x = _x;
        y = _y;
        _tile = tile;
    }

    public virtual void Dispose()
    {
        if (!IsDestroyed) gameObject.Destroy();
    }

    /// <summary>Whether the zombie may walk through the cell this object stands on.</summary>
    public virtual bool IsMoveable() => true;

    public static bool IsObjectCode(byte code) => code < OBJECT_TYPE_COUNT;

    /// <summary>Bait codes: the goal chooser lets a later candidate of the same distance replace these.</summary>
    public static bool IsBait(TileObjectType t) =>
        t is TileObjectType.Meat or TileObjectType.FootholdMeat or TileObjectType.FishingRodMeat;
}
