using Pelmora.Engine;

namespace Korvane;

/// <summary>One cell of the board: at most one ground and at most one standing object.</summary>
public class Tile : Component
{
    public int x;
    public int y;
    public TileObject? groundObject;
    public TileObject? tileObject;
    /// <summary>The board it belongs to, told of every change here.</summary>
    public TileGenerator? board;

    public (int x, int y) Index => (x, y);
    public bool HasGround => Alive(groundObject);
    public Ground? GetGround => HasGround ? groundObject as Ground : null;
    /// <summary>An object stands here (one destroyed by other means, like eaten meat, no longer counts).</summary>
    public bool HasObject => Alive(tileObject);
    public TileObject? GetTileObject => HasObject ? tileObject : null;

    private static bool Alive(TileObject? o) => o != null && !o.IsDestroyed;

    public void SetUp(int _x, int _y)
    {
        x = _x;
        y = _y;
        transform.localPosition = new System.Numerics.Vector2(_x * TileGenerator.TILE_SIZE, _y * TileGenerator.TILE_SIZE);
    }

    /// <summary>Destroys the tile with its ground and its object.</summary>
    public void Dispose()
    {
        DisposeTileObject();
        if (groundObject != null)
        {
            groundObject.Dispose();
            groundObject = null;
            board?.MarkChanged();
        }
        if (!IsDestroyed) gameObject.Destroy();
    }

    public void DisposeTileObject()
    {
        if (tileObject == null) return;
        tileObject.Dispose();
        tileObject = null;
        board?.MarkChanged();
    }

    public void AssignmentGroundObject(TileObject ground)
    {
        if (groundObject != null && !ReferenceEquals(groundObject, ground)) groundObject.Dispose();
        Place(ground);
        groundObject = ground;
        board?.MarkChanged();
    }

    public void AssignmentTileObject(TileObject obj)
    {
        if (tileObject != null && !ReferenceEquals(tileObject, obj)) tileObject.Dispose();
        Place(obj);
        tileObject = obj;
        board?.MarkChanged();
    }

    private void Place(TileObject obj)
    {
        obj.SetUp(x, y, this);
        // Keeps the template's placement relative to the cell centre.
        obj.transform.SetParent(transform, keepWorld: false);
    }

    /// <summary>Blocks when there is no ground, or when what stands here cannot be walked through.</summary>
    public Node ToNode() => new(IsBlocking(), x, y);

    public bool IsBlocking() => !HasGround || (HasObject && !tileObject!.IsMoveable());
}
