namespace Korvane;

/// <summary>
/// One stage: the board's size and layers, the blocks the player may place, the zombie kind and the
/// time limit. Fields are written to the stage file in declaration order.
/// </summary>
public sealed class StageData
{
    public string? key;
    public float successTime;
    public int width;
    public int height;
    public List<BuildItem> buildItems = new();
    public CharacterModel.ZombieType zombieType;
    /// <summary>One <see cref="TileObject.TileObjectType"/> code per cell, cell (x, y) at x + y * width.</summary>
    public byte[]? objectTiles;
    /// <summary>One <see cref="Ground.GroundType"/> code per cell.</summary>
    public byte[]? groundTiles;
    /// <summary>The code of the block the solution places on each cell, 0 where it places none.</summary>
    public byte[]? hintTiles;

    /// <summary>Where the record was read from (file or resource path). Not part of the stage file.</summary>
    public string? source { get; set; }

    /// <summary>How messages name this stage: where it came from, else its key.</summary>
    public string DisplayName =>
        !string.IsNullOrEmpty(source) ? source! : !string.IsNullOrEmpty(key) ? key! : "(unnamed stage)";

    /// <summary>Resets the record for a new stage in the map editor; key, limit, size and zombie stay.</summary>
    public void Clear()
    {
        buildItems = new List<BuildItem> { new() { itemType = BuildItem.ItemType.Wall, numberOfBuildable = 0 } };
        objectTiles = null;
        groundTiles = null;
        hintTiles = null;
    }

    /// <summary>Layer index of cell (x, y).</summary>
    public int IndexOf(int x, int y) => x + y * width;

    public TileObject.TileObjectType GetObject(int x, int y) => (TileObject.TileObjectType)objectTiles![IndexOf(x, y)];

    public Ground.GroundType GetGround(int x, int y) => (Ground.GroundType)groundTiles![IndexOf(x, y)];

    /// <summary>A deep copy (layers and block list included).</summary>
    public StageData Copy() => new()
    {
        key = key,
        successTime = successTime,
        width = width,
        height = height,
        buildItems = buildItems.Select(b => new BuildItem { itemType = b.itemType, numberOfBuildable = b.numberOfBuildable }).ToList(),
        zombieType = zombieType,
        objectTiles = (byte[]?)objectTiles?.Clone(),
        groundTiles = (byte[]?)groundTiles?.Clone(),
        hintTiles = (byte[]?)hintTiles?.Clone(),
        source = source,
    };
}

/// <summary>One kind of block the player may place, and how many.</summary>
public sealed class BuildItem
{
    public enum ItemType : byte
    {
        Wall = 0,
        CrackWall = 1,
        FishingRodMeat = 2,
        ThunderWall = 3,
    }

    public ItemType itemType;
    public int numberOfBuildable;
}
