/*
 * Keeps the budget of one block kind and puts its blocks on board tiles or takes them off.
 * CreateWall asks Check for a verdict and goes on to Place only on Create; any other result passes
 * through NoteRefusal and is returned. Subclasses change the outcome through Accepts and
 * blocksRoute, while the budget logic stays in the base class. Init has to run first: it supplies
 * the controller through which every tile lookup goes, and the starting budget.
 */
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>One kind of block the player places: its budget, its placing rule and its block template.</summary>
public class Builder : MonoState
{
    /// <summary>
    /// Lack means the budget is spent, BlockRoad that the route test failed. AlreadyBlockOrNoLand
    /// also covers a cell with no tile and a block that could not be made from its template.
    /// </summary>
    public enum BuildResult
    {
        Create = 0,
        Lack = 1,
        BlockRoad = 2,
        AlreadyBlockOrNoLand = 3,
    }

    public BuildItem.ItemType itemType;
    public TileObject.TileObjectType tileObjectType;
    public ImageAsset? buttonSprite;
    public Template? tileObjectTemplate;
    public event Action<Builder>? OnCreateWall;
    public event Action<Builder>? OnDestroyWall;
    public int NumberOfBuildable { get; private set; }
    public event Action<Builder, int>? OnNumberOfWallsToBuildChanged;
    public BuildController? buildController;

    public override string GetName() => tileObjectType.ToString();

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (param == null) return;
        // The slots are positional: an image view first, a text view second. A missing slot or one
        // of another type is skipped.
        if (param.Length > 0 && param[0] is ISpriteView image) image.sprite = buttonSprite;
        if (param.Length > 1 && param[1] is ITextView text) text.text = NumberOfBuildable.ToString();
    }

    public virtual void Init(BuildController buildController, int numberOfBuildable)
    {
        this.buildController = buildController;
        NumberOfBuildable = numberOfBuildable;
    }

    protected Tile? TileAt((int x, int y) tileIndex) => buildController?.GetTileGenerator?.GetTile(tileIndex.x, tileIndex.y);

    public BuildResult CreateWall((int x, int y) tileIndex)
    {
        var result = Check(tileIndex);
        if (result != BuildResult.Create)
        {
            NoteRefusal(result, TileAt(tileIndex));
            return result;
        }
        return Place(TileAt(tileIndex)!);
    }

    /// <summary>What placing a block on the cell would give, changing nothing (the pointer's hover asks it every frame).</summary>
    public BuildResult Check((int x, int y) tileIndex)
    {
        // The budget is tested before the cell, so with none left even an occupied cell gives
        // Lack.
        if (NumberOfBuildable <= 0) return BuildResult.Lack;
        var tile = TileAt(tileIndex);
        if (tile == null || !Accepts(tile)) return BuildResult.AlreadyBlockOrNoLand;
        if (!blocksRoute) return BuildResult.Create;
        var board = buildController!.GetTileGenerator!;
        var nodes = board.GetNodes();
        // The cell is marked as a wall before HasPass runs, so the route is judged as if the block
        // already stood there. The grid is indexed row first: cell (3, 1) is nodes[1, 3].
        nodes[tileIndex.y, tileIndex.x].isWall = true;
        return buildController.HasPass(nodes) ? BuildResult.Create : BuildResult.BlockRoad;
    }

    /// <summary>Its blocks stand in the zombie's way, so a block must leave every exit reachable.</summary>
    protected virtual bool blocksRoute => true;

    /// <summary>A refused placement, for the log.</summary>
    protected virtual void NoteRefusal(BuildResult result, Tile? tile)
    {
    }

    /// <summary>Makes the block, hands it to the tile, counts it and tells the owner.</summary>
    protected BuildResult Place(Tile tile)
    {
        // The block is made before anything is counted, so a missing or unusable template costs no
        // budget. The count drops before OnCreateWall fires, so its listeners read the reduced
        // number.
        var block = MakeBlock(tile);
        if (block == null) return BuildResult.AlreadyBlockOrNoLand;
        tile.AssignmentTileObject(block);
        SetNumberOfWallsToBuild(NumberOfBuildable - 1);
        OnCreateWall?.Invoke(this);
        return BuildResult.Create;
    }

    protected TileObject? MakeBlock(Tile tile)
    {
        if (tileObjectTemplate == null)
        {
            Log.Error($"The {GetName()} builder has no block template.");
            return null;
        }
        var obj = tileObjectTemplate.Instantiate(tile.transform);
        var block = obj.GetComponent<TileObject>();
        if (block == null)
        {
            Log.Error($"The block template '{tileObjectTemplate.name}' has no board object.");
            // The copy already hangs under the tile's transform, so it is destroyed here rather
            // than left on the board without a TileObject.
            obj.DestroyNow();
            return null;
        }
        foreach (var sorter in obj.GetComponentsInChildren<LayerSorter>(includeInactive: true))
            sorter._sortingSelector = SortingOrigin.Bottom;
        return block;
    }

    public virtual void DestroyWall((int x, int y) tileIndex)
    {
        TileAt(tileIndex)?.DisposeTileObject();
        AfterTakeBack();
    }

    /// <summary>
    /// Gives one block back and then raises OnDestroyWall. It does not look at the tile, so callers
    /// first make sure a block of this kind stands there, as BuildHistory does with
    /// IsTileHasSameTypeWall.
    /// </summary>
    protected void AfterTakeBack()
    {
        SetNumberOfWallsToBuild(NumberOfBuildable + 1);
        OnDestroyWall?.Invoke(this);
    }

    /// <summary>
    /// Stores the value as given, with no clamping, and raises the event even when the number is
    /// unchanged. Placing, taking back and the timed modifier all change the budget through here.
    /// </summary>
    public virtual void SetNumberOfWallsToBuild(int value)
    {
        NumberOfBuildable = value;
        OnNumberOfWallsToBuildChanged?.Invoke(this, value);
    }

    /// <summary>The base rule: nothing stands on the cell and it has ground.</summary>
    public virtual bool IsBuildable(Tile tile) => Accepts(tile);

    /// <summary>The kind's placing rule on a cell, quietly.</summary>
    protected virtual bool Accepts(Tile tile) => !tile.HasObject && tile.HasGround;

    public bool IsTileHasSameTypeWall((int x, int y) tileIndex)
    {
        var tile = TileAt(tileIndex);
        return tile != null && IsTileHasSameTypeWall(tile);
    }

    /// <summary>
    /// HasObject is tested first, which is what allows the null-forgiving access after it.
    /// </summary>
    public bool IsTileHasSameTypeWall(Tile tile) => tile.HasObject && tile.GetTileObject!.type == tileObjectType;

    protected static bool IsPlainFloor(Tile tile) =>
        !tile.HasObject && tile.HasGround && tile.GetGround?.groundType == Ground.GroundType.GroundBasic;
}

/// <summary>Walls on empty plain floor, in the player's chosen skin.</summary>
public class CreateWallBuilder : Builder
{
    public const string TEMPLATE_PATH_PREFIX = "Prefabs/CreateWall/WallCreate_";

    public override void Init(BuildController buildController, int numberOfBuildable)
    {
        base.Init(buildController, numberOfBuildable);
        var path = TEMPLATE_PATH_PREFIX + buildController.blockSkin;
        var skinned = Resources.HasTemplate(path) ? Resources.LoadTemplate(path) : null;
        // Without a template for the skin, tileObjectTemplate keeps the value it had, so walls can
        // still be built.
        if (skinned != null) tileObjectTemplate = skinned;
        else Log.Warning($"There is no wall template '{path}'; walls keep the basic look.");
    }

    protected override bool Accepts(Tile tile) => IsPlainFloor(tile);
}

/// <summary>Crack walls, only on cracks; taking one back leaves a crack.</summary>
public class CrackWallBuilder : Builder
{
    public Template? crackTemplate;

    protected override bool Accepts(Tile tile) =>
        tile.HasGround && tile.HasObject && tile.GetTileObject!.type == TileObject.TileObjectType.Crack;

    /// <summary>
    /// Same verdict as Accepts, but logs a hint when something other than a crack occupies the
    /// cell. Check uses the quiet Accepts, so hovering does not fill the log.
    /// </summary>
    public override bool IsBuildable(Tile tile)
    {
        if (Accepts(tile)) return true;
        if (tile.HasGround && tile.HasObject) Log.Info("크랙 위에만 놓을 수 있습니다.");
        return false;
    }

    protected override void NoteRefusal(BuildResult result, Tile? tile)
    {
        // Called only for the hint it logs; the returned verdict is not needed.
        if (result == BuildResult.AlreadyBlockOrNoLand && tile != null) IsBuildable(tile);
    }

    public override void DestroyWall((int x, int y) tileIndex)
    {
        var tile = TileAt(tileIndex);
        if (tile != null)
        {
            // The wall goes first and a new crack takes its place, so Accepts holds again and a
            // redo can rebuild here. Without a crack template the cell stays empty.
            tile.DisposeTileObject();
            var crack = crackTemplate?.Instantiate(tile.transform).GetComponent<TileObject>();
            if (crack != null) tile.AssignmentTileObject(crack);
        }
        // Only the counting is shared with the base; calling base.DestroyWall here would dispose
        // of the crack just assigned.
        AfterTakeBack();
    }
}

/// <summary>Thunder walls on empty plain floor.</summary>
public class ThunderWallBuilder : Builder
{
    protected override bool Accepts(Tile tile) => IsPlainFloor(tile);
}

/// <summary>Fishing-rod meat on bait ground; a bait never blocks, so there is no route test.</summary>
public class ObjectBuilder : Builder
{
    /// <summary>
    /// With false, Check returns Create as soon as Accepts agrees and never reaches HasPass.
    /// </summary>
    protected override bool blocksRoute => false;

    protected override void NoteRefusal(BuildResult result, Tile? tile)
    {
        if (result == BuildResult.Lack) Log.Info("더 이상 지을 수 없습니다.");
    }

    protected override bool Accepts(Tile tile) =>
        !tile.HasObject && tile.HasGround && tile.GetGround?.groundType == Ground.GroundType.ObjectBuildableGround;
}
