using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The board: one tile per cell with its ground and object, built from a stage. Answers cell and
/// position queries and makes the passability grid for route finding.
/// </summary>
public class TileGenerator : Component
{
    public const float TILE_SIZE = 1.0f;

    public Template? tileTemplate;
    public GroundContainer? groundContainer;
    public TileObjectContainer? tileObjectContainer;
    public GroundGenerator? groundGenerator;

    public (int x, int y) size;
    /// <summary>The cells [row, column]; null before the first board.</summary>
    public Tile[,]? tiles;
    public StageData? stageData;
    /// <summary>Objects made from the stage's object layer, by code, each list in creation order.</summary>
    public readonly Dictionary<TileObject.TileObjectType, List<TileObject>> stageTileObjects = new();

    /// <summary>
    /// Goes up whenever the board changes: a cell's ground or object, or whether what stands on a cell
    /// blocks. Answers worked out from the board (what a tap would do, the route) are kept until it moves.
    /// </summary>
    public int version { get; private set; }

    /// <summary>Something on the board changed (the tiles call this themselves).</summary>
    public void MarkChanged() => version++;

    public void InitContainer()
    {
        groundContainer?.Init();
        tileObjectContainer?.Init();
    }

    /// <summary>Builds the board, or logs why the stage cannot be built and leaves everything as it was.</summary>
    public void GenerateMap(StageData stageData)
    {
        if (!TryGenerateMap(stageData, out var error)) Log.Error(error);
    }

    /// <summary>
    /// Builds the board after checking the stage; a stage that cannot be built changes nothing
    /// (the board from before stays) and the answer says why.
    /// </summary>
    public bool TryGenerateMap(StageData? stageData, out string error)
    {
        if (!StageCheck.IsBuildable(stageData, out error)) return false;
        if (tileTemplate == null)
        {
            error = $"Stage '{stageData!.DisplayName}': the board has no tile template.";
            return false;
        }
        this.stageData = stageData!;
        MarkChanged();
        stageTileObjects.Clear();
        size = (stageData!.width, stageData.height);
        transform.localPosition = new Vector2(-stageData.width * 0.5f + 0.5f, -stageData.height * 0.5f + 0.5f) * TILE_SIZE;
        if (tiles != null) DisposeTile();

        var grid = new Tile[stageData.height, stageData.width];
        for (var y = 0; y < stageData.height; y++)
        {
            for (var x = 0; x < stageData.width; x++)
            {
                var obj = tileTemplate.Instantiate(transform);
                var tile = obj.GetComponent<Tile>() ?? obj.AddComponent<Tile>();
                obj.name = $"Tile {x},{y}";
                tile.SetUp(x, y);
                tile.board = this;
                grid[y, x] = tile;
            }
        }
        tiles = grid;
        GenerateGrounds(stageData);
        GenerateObjects(stageData);
        return true;
    }

    public void GenerateGrounds(StageData stageData)
    {
        if (tiles == null || groundGenerator == null) return;
        var grounds = groundGenerator.GenerateGrounds(stageData);
        var h = Math.Min(grounds.GetLength(0), tiles.GetLength(0));
        var w = Math.Min(grounds.GetLength(1), tiles.GetLength(1));
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var g = grounds[y, x];
            if (g != null) tiles[y, x].AssignmentGroundObject(g);
        }
    }

    public void GenerateObjects(StageData stageData)
    {
        if (tiles == null || tileObjectContainer == null || stageData.objectTiles == null) return;
        var h = Math.Min(stageData.height, tiles.GetLength(0));
        var w = Math.Min(stageData.width, tiles.GetLength(1));
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var code = stageData.objectTiles[x + y * stageData.width];
            if (code == 0) continue;
            var type = ByteToObjectType(code);
            var obj = tileObjectContainer.CreateTileObject(type);
            if (obj == null) continue; // no template: the cell stays empty (logged by the container)
            tiles[y, x].AssignmentTileObject(obj);
            if (!stageTileObjects.TryGetValue(type, out var list))
            {
                list = new List<TileObject>();
                stageTileObjects[type] = list;
                // The entrance only marks where the zombie starts.
                if (type == TileObject.TileObjectType.Entrance)
                {
                    var sprite = obj.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
                    if (sprite != null) sprite.enabled = false;
                }
            }
            list.Add(obj);
        }
    }

    /// <summary>Removes the stage's own objects; what stands on cells the stage leaves empty stays.</summary>
    public void ClearObjects(StageData stageData)
    {
        if (tiles != null && stageData.objectTiles != null)
        {
            var h = Math.Min(stageData.height, tiles.GetLength(0));
            var w = Math.Min(stageData.width, tiles.GetLength(1));
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (stageData.objectTiles[x + y * stageData.width] == 0) continue;
                var tile = tiles[y, x];
                if (tile.tileObject != null) tile.DisposeTileObject();
            }
        }
        stageTileObjects.Clear();
    }

    public void DisposeTile()
    {
        MarkChanged();
        if (tiles != null)
            foreach (var t in tiles)
                t?.Dispose();
        tiles = null;
    }

    public Tile? GetTile(int x, int y)
    {
        if (tiles == null || (uint)x >= (uint)tiles.GetLength(1) || (uint)y >= (uint)tiles.GetLength(0)) return null;
        return tiles[y, x];
    }

    /// <summary>World position of the cell's centre; zero when there is no board or no such cell.</summary>
    public Vector2 GetPosition(int x, int y) => GetTile(x, y)?.transform.position ?? Vector2.Zero;

    /// <summary>The cell's square on the screen, in the camera's logical pixels.</summary>
    public Rect ScreenRectOf((int x, int y) cell, Camera camera)
    {
        var centre = GetPosition(cell.x, cell.y);
        var a = camera.WorldToScreen(centre + new Vector2(-0.5f, 0.5f) * TILE_SIZE);
        var b = camera.WorldToScreen(centre + new Vector2(0.5f, -0.5f) * TILE_SIZE);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public (int x, int y) GetEntranceIndex()
    {
        if (stageTileObjects.TryGetValue(TileObject.TileObjectType.Entrance, out var list) && list.Count > 0)
            return (list[0].x, list[0].y);
        Log.Error("The board has no entrance.");
        return (0, 0);
    }

    /// <summary>A new passability grid [row, column]; every call makes new nodes.</summary>
    public Node[,] GetNodes()
    {
        if (tiles == null) return new Node[0, 0];
        var h = tiles.GetLength(0);
        var w = tiles.GetLength(1);
        var nodes = new Node[h, w];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            nodes[y, x] = tiles[y, x].ToNode();
        return nodes;
    }

    public List<Vector2> IndexToPositions(List<Node> nodes)
    {
        var list = new List<Vector2>(nodes.Count);
        foreach (var n in nodes) list.Add(GetPosition(n.x, n.y));
        return list;
    }

    public TileObject.TileObjectType ByteToObjectType(byte b) => (TileObject.TileObjectType)b;

    /// <summary>The stage's objects of a code (empty when there are none).</summary>
    public IReadOnlyList<TileObject> GetStageObjects(TileObject.TileObjectType type) =>
        stageTileObjects.TryGetValue(type, out var list) ? list : Array.Empty<TileObject>();
}
