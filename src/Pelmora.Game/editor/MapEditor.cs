using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The stage editor's model: the record being authored, its three painted layers, the history of
/// changes and the file it belongs to. The scene's view and controls drive it; tests drive it directly.
/// </summary>
public sealed class MapEditor : Component
{
    public enum Layer
    {
        Ground,
        Objects,
        Hints,
    }

    public const int MIN_SIZE = 2;
    public const int MAX_SIZE = 16;
    private const int HISTORY_LIMIT = 200;

    public TileGenerator? tileGenerator;
    public GameController? gameController;
    private TilemapController? _tilemaps;

    /// <summary>The painted layers; the one on the editor's object, made there when missing.</summary>
    public TilemapController tilemapController
    {
        get
        {
            if (_tilemaps != null) return _tilemaps;
            _tilemaps = gameObject.GetComponent<TilemapController>() ?? gameObject.AddComponent<TilemapController>();
            _tilemaps.Init();
            return _tilemaps;
        }
        set => _tilemaps = value;
    }
    public StageData stageData = NewRecord(6, 8);

    /// <summary>The file that save writes and load reads.</summary>
    public string? path;

    /// <summary>Changes made since the last save or load.</summary>
    public bool dirty { get; private set; }

    /// <summary>Raised after every change of the board or the fields (the view refreshes its read-outs).</summary>
    public event Action? Changed;

    private readonly List<StageData> _undo = new();
    private readonly List<StageData> _redo = new();
    private bool _inStroke;

    /// <summary>The four blocks a solution may place, as painted on the hint layer.</summary>
    public static readonly TileObject.TileObjectType[] HintBlocks =
    {
        TileObject.TileObjectType.WallCreate, TileObject.TileObjectType.WallCrack,
        TileObject.TileObjectType.FishingRodMeat, TileObject.TileObjectType.ThunderWall,
    };

    public static StageData NewRecord(int width, int height)
    {
        var s = new StageData { key = "", successTime = 10f, width = width, height = height };
        s.Clear();
        return s;
    }

    public Tilemap MapOf(Layer layer) => layer switch
    {
        Layer.Ground => tilemapController.groundTilemap,
        Layer.Objects => tilemapController.objectTilemap,
        _ => tilemapController.hintTilemap,
    };

    /// <summary>A blank stage of plain ground, an entrance at the bottom left and an exit at the top right.</summary>
    public void NewStage(int width, int height)
    {
        stageData = NewRecord(width, height);
        tilemapController.ClearAll();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            tilemapController.groundTilemap.SetTile(x, y, tilemapController.basicGroundTileBase);
        tilemapController.objectTilemap.SetTile(0, 0, nameof(TileObject.TileObjectType.Entrance));
        tilemapController.objectTilemap.SetTile(width - 1, height - 1, nameof(TileObject.TileObjectType.Exit));
        _undo.Clear();
        _redo.Clear();
        dirty = false;
        Changed?.Invoke();
    }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < stageData.width && y < stageData.height;

    // --- painting ----------------------------------------------------------------------------

    /// <summary>A drag paints many cells as one change.</summary>
    public void BeginStroke()
    {
        Remember();
        _inStroke = true;
    }

    public void EndStroke() => _inStroke = false;

    /// <summary>Paints one cell of a layer (null erases). Returns whether the cell changed.</summary>
    public bool Paint(Layer layer, int x, int y, string? name)
    {
        if (!Inside(x, y)) return false;
        if (name != null && !tilemapController.Knows(name)) return false;
        var map = MapOf(layer);
        if (map.GetTile(x, y) == name) return false;
        if (!_inStroke) Remember();
        map.SetTile(x, y, name);
        Touched();
        return true;
    }

    public bool Erase(Layer layer, int x, int y) => Paint(layer, x, y, null);

    /// <summary>Fills the rectangle between two corner cells (either order), as one change.</summary>
    public void FillRect(Layer layer, int x0, int y0, int x1, int y1, string? name)
    {
        var stroke = _inStroke;
        if (!stroke) BeginStroke();
        for (var y = Math.Max(0, Math.Min(y0, y1)); y <= Math.Min(stageData.height - 1, Math.Max(y0, y1)); y++)
        for (var x = Math.Max(0, Math.Min(x0, x1)); x <= Math.Min(stageData.width - 1, Math.Max(x0, x1)); x++)
            Paint(layer, x, y, name);
        if (!stroke) EndStroke();
    }

    // --- fields ------------------------------------------------------------------------------

    public void SetKey(string key) => Edit(() => stageData.key = key);

    public void SetTimeLimit(float seconds)
    {
        if (!float.IsFinite(seconds)) return;
        Edit(() => stageData.successTime = Math.Clamp(MathF.Round(seconds * 10f) / 10f, 0.5f, 999f));
    }

    public void SetZombieType(CharacterModel.ZombieType type) => Edit(() => stageData.zombieType = type);

    /// <summary>Sets how many blocks of a kind the player gets; 0 removes the kind (the wall row stays).</summary>
    public void SetBuildCount(BuildItem.ItemType item, int count)
    {
        count = Math.Clamp(count, 0, 99);
        Edit(() =>
        {
            var entry = stageData.buildItems.FirstOrDefault(b => b.itemType == item);
            if (entry == null)
            {
                if (count > 0) stageData.buildItems.Add(new BuildItem { itemType = item, numberOfBuildable = count });
            }
            else if (count == 0 && item != BuildItem.ItemType.Wall) stageData.buildItems.Remove(entry);
            else entry.numberOfBuildable = count;
        });
    }

    public int BuildCount(BuildItem.ItemType item) => stageData.buildItems.FirstOrDefault(b => b.itemType == item)?.numberOfBuildable ?? 0;

    /// <summary>Changes the board's size; cells beyond the new edges are dropped, new cells get plain ground.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Clamp(width, MIN_SIZE, MAX_SIZE);
        height = Math.Clamp(height, MIN_SIZE, MAX_SIZE);
        if (width == stageData.width && height == stageData.height) return;
        Remember();
        var oldW = stageData.width;
        var oldH = stageData.height;
        foreach (var layer in Enum.GetValues<Layer>())
        {
            var map = MapOf(layer);
            foreach (var (cell, _) in map.Tiles.ToList())
                if (cell.x >= width || cell.y >= height) map.SetTile(cell.x, cell.y, null);
        }
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            if (x >= oldW || y >= oldH) tilemapController.groundTilemap.SetTile(x, y, tilemapController.basicGroundTileBase);
        stageData.width = width;
        stageData.height = height;
        Touched();
    }

    private void Edit(Action change)
    {
        Remember();
        change();
        Touched();
    }

    // --- history -----------------------------------------------------------------------------

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    private void Remember()
    {
        _undo.Add(Current());
        if (_undo.Count > HISTORY_LIMIT) _undo.RemoveAt(0);
        _redo.Clear();
    }

    /// <summary>The record as painted now (layers included), without the missing-hint warning.</summary>
    public StageData Current() => tilemapController.Snapshot(stageData);

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<StageData> from, List<StageData> to)
    {
        if (from.Count == 0) return false;
        to.Add(Current());
        var state = from[^1];
        from.RemoveAt(from.Count - 1);
        Restore(state);
        Touched();
        return true;
    }

    private void Restore(StageData state)
    {
        tilemapController.LoadStageData(state);
        stageData = state.Copy();
        stageData.objectTiles = stageData.groundTiles = stageData.hintTiles = null;
    }

    /// <summary>The board came back from a run with changes not yet saved.</summary>
    public void MarkDirty() => dirty = true;

    private void Touched()
    {
        dirty = true;
        Changed?.Invoke();
    }

    // --- files -------------------------------------------------------------------------------

    /// <summary>The record with the painted layers, as the editor starts a run or saves (warns without hints).</summary>
    public StageData Convert()
    {
        var record = stageData.Copy();
        tilemapController.SetStageData(ref record);
        return record;
    }

    public bool SaveFile(string path)
    {
        var record = Convert();
        if (!StageLoader.TrySaveFile(path, record, out var error))
        {
            Log.Error(error);
            return false;
        }
        this.path = path;
        dirty = false;
        Log.Info(string.Format("Save the file to: {0}", path));
        Changed?.Invoke();
        return true;
    }

    public bool LoadFile(string path)
    {
        if (!StageLoader.TryReadFile(path, out var record, out var error))
        {
            // The board being edited stays as it was.
            Log.Error(error);
            return false;
        }
        tilemapController.Init();
        tilemapController.LoadStageData(record);
        stageData = record.Copy();
        stageData.objectTiles = stageData.groundTiles = stageData.hintTiles = null;
        this.path = path;
        _undo.Clear();
        _redo.Clear();
        dirty = false;
        Log.Info(string.Format("Load the file to: {0}", path));
        Changed?.Invoke();
        return true;
    }

    // --- live read-out -----------------------------------------------------------------------

    /// <summary>
    /// The zombie's shortest route from the entrance to the nearest exit or meat, with the hint
    /// layer's blocks in place when <paramref name="withHints"/>; null when there is none.
    /// Gimmicks along the way (doors, water, potions) are not simulated: this is the quick estimate.
    /// </summary>
    public RouteEstimate? EstimateRoute(bool withHints)
    {
        var s = Current();
        var w = s.width;
        var n = w * s.height;
        var start = Array.IndexOf(s.objectTiles!, (byte)TileObject.TileObjectType.Entrance);
        if (start < 0) return null;
        bool Blocked(int i)
        {
            if (s.groundTiles![i] == 0) return true;
            var o = (TileObject.TileObjectType)s.objectTiles![i];
            if (o is TileObject.TileObjectType.WallBasic or TileObject.TileObjectType.WallCreate or TileObject.TileObjectType.WallCrack
                or TileObject.TileObjectType.ThunderWall or TileObject.TileObjectType.WallAUpDown) return true;
            var h = (TileObject.TileObjectType)s.hintTiles![i];
            return withHints && h is TileObject.TileObjectType.WallCreate or TileObject.TileObjectType.WallCrack or TileObject.TileObjectType.ThunderWall;
        }
        bool Goal(int i) => (TileObject.TileObjectType)s.objectTiles![i] is TileObject.TileObjectType.Exit or TileObject.TileObjectType.Meat
                            || (withHints && (TileObject.TileObjectType)s.hintTiles![i] == TileObject.TileObjectType.FishingRodMeat);
        var prev = new int[n];
        Array.Fill(prev, -2);
        prev[start] = -1;
        var queue = new Queue<int>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (Goal(c))
            {
                var route = new List<(int x, int y)>();
                for (var i = c; i >= 0; i = prev[i]) route.Add((i % w, i / w));
                route.Reverse();
                var speed = CharacterModel.For(s.zombieType).moveSpeed;
                return new RouteEstimate(route, (route.Count - 1) * TileGenerator.TILE_SIZE / speed, s.successTime);
            }
            var (x, y) = (c % w, c / w);
            foreach (var (dx, dy) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
            {
                var (nx, ny) = (x + dx, y + dy);
                if (nx < 0 || ny < 0 || nx >= w || ny >= s.height) continue;
                var ni = nx + ny * w;
                if (prev[ni] != -2 || Blocked(ni)) continue;
                prev[ni] = c;
                queue.Enqueue(ni);
            }
        }
        return null;
    }
}

/// <summary>A route estimate: the cells walked, the arrival time and the stage's limit.</summary>
public sealed record RouteEstimate(IReadOnlyList<(int x, int y)> cells, float seconds, float limit)
{
    /// <summary>Arriving strictly after the limit clears the stage.</summary>
    public bool Clears => seconds > limit;
}
