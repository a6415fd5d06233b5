using Pelmora.Engine;

namespace Korvane;

/// <summary>One painted layer of the stage editor: a tile name per cell (x from the left, y from the bottom).</summary>
public sealed class Tilemap
{
    private readonly Dictionary<(int x, int y), string> _tiles = new();

    public bool rendererEnabled = true;

    public string? GetTile(int x, int y) => _tiles.TryGetValue((x, y), out var n) ? n : null;

    public void SetTile(int x, int y, string? name)
    {
        if (name == null) _tiles.Remove((x, y));
        else _tiles[(x, y)] = name;
    }

    public void ClearAllTiles() => _tiles.Clear();

    public IEnumerable<((int x, int y) cell, string name)> Tiles => _tiles.Select(p => (p.Key, p.Value));

    public int Count => _tiles.Count;
}

/// <summary>
/// Converts between a stage record and the editor's three painted tilemaps. Tiles are known by
/// name: each paintable tile is named exactly like the code it stands for.
/// </summary>
public sealed class TilemapController : Component
{
    public const string HINT_WARNING = "힌트 블록을 추가하세요";

    public Tilemap groundTilemap = new();
    public Tilemap objectTilemap = new();
    public Tilemap hintTilemap = new();
    public string basicGroundTileBase = nameof(Ground.GroundType.GroundBasic);
    public string[] tileBases = AllTileNames();

    private readonly HashSet<string> _names = new();

    /// <summary>Every name the palette may paint: each ground code and each object code but None.</summary>
    public static string[] AllTileNames() =>
        Enum.GetNames<Ground.GroundType>().Where(n => n != "None")
            .Concat(Enum.GetNames<TileObject.TileObjectType>().Where(n => n != "None")).ToArray();

    public void Init()
    {
        _names.Clear();
        foreach (var n in tileBases) _names.Add(n);
    }

    public bool Knows(string name) => (_names.Count == 0 ? tileBases.Contains(name) : _names.Contains(name));

    public void SetStageData(ref StageData stageData) => Fill(stageData, warn: true);

    /// <summary>The record with the painted layers, for undo and the live read-out (no warning).</summary>
    internal StageData Snapshot(StageData fields)
    {
        var copy = fields.Copy();
        Fill(copy, warn: false);
        return copy;
    }

    private void Fill(StageData stageData, bool warn)
    {
        var w = stageData.width;
        var h = stageData.height;
        stageData.groundTiles = new byte[w * h];
        stageData.objectTiles = new byte[w * h];
        stageData.hintTiles = new byte[w * h];
        var anyHint = false;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = x + y * w;
            if (GetTileName(groundTilemap, x, y) is { } g && Enum.TryParse<Ground.GroundType>(g, out var gt) && Enum.IsDefined(gt))
                stageData.groundTiles[i] = (byte)gt;
            if (GetTileName(objectTilemap, x, y) is { } o && Enum.TryParse<TileObject.TileObjectType>(o, out var ot) && Enum.IsDefined(ot))
                stageData.objectTiles[i] = (byte)ot;
            if (GetTileName(hintTilemap, x, y) is { } hn && Enum.TryParse<TileObject.TileObjectType>(hn, out var ht) && Enum.IsDefined(ht))
            {
                stageData.hintTiles[i] = (byte)ht;
                anyHint = true;
            }
        }
        if (!anyHint && warn) Log.Warning(HINT_WARNING);
    }

    public void LoadStageData(StageData stageData)
    {
        ClearAll();
        var w = stageData.width;
        for (var y = 0; y < stageData.height; y++)
        for (var x = 0; x < w; x++)
        {
            var i = x + y * w;
            Paint(groundTilemap, stageData.groundTiles, i, x, y, b => ((Ground.GroundType)b).ToString());
            Paint(objectTilemap, stageData.objectTiles, i, x, y, b => ((TileObject.TileObjectType)b).ToString());
            Paint(hintTilemap, stageData.hintTiles, i, x, y, b => ((TileObject.TileObjectType)b).ToString());
        }
    }

    private void Paint(Tilemap map, byte[]? layer, int i, int x, int y, Func<byte, string> name)
    {
        if (layer == null || i >= layer.Length || layer[i] == 0) return;
        var n = name(layer[i]);
        // A code with no tile of its name cannot be painted; it is dropped with a word in the log.
        if (!Knows(n)) Log.Warning($"No tile is named '{n}' ({layer[i]}) at {x},{y}; the cell is left empty.");
        else map.SetTile(x, y, n);
    }

    public void ClearAll()
    {
        groundTilemap.ClearAllTiles();
        objectTilemap.ClearAllTiles();
        hintTilemap.ClearAllTiles();
    }

    public string? GetTileName(Tilemap tilemap, int x, int y) => tilemap.GetTile(x, y);

    public void SetActiveRenderer(bool active)
    {
        groundTilemap.rendererEnabled = active;
        objectTilemap.rendererEnabled = active;
        hintTilemap.rendererEnabled = active;
    }
}
